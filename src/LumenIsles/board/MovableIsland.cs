using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Persistence;
using LumenIsles.Platform;

namespace LumenIsles.Board;

/// <summary>An island that answers a swipe with a slide of one cell along its track, if the cell is free.</summary>
public class MovableIsland : Island
{
    public const float MOVE_DURATION = 0.3f;
    public const Ease MOVE_EASE = Ease.OutCubic;

    public MoveDirections IslandMoveDirections;

    /// <summary>One cell the way of the slide; a group's member slides the whole group.</summary>
    protected override Tween Animate(IslandMove move)
    {
        Vector3 v = ConvertDirectionToVector(move.Direction);
        Transform target = Parent is not null ? Parent.Transform : Transform;
        Vector3 p = target.Position;
        return target.TweenLocalPosition(new Vector3(p.X + BoardGrid.CellSize * v.X, p.Y, p.Z + BoardGrid.CellSize * v.Z), Comfort.MoveDuration(MOVE_DURATION))
            .SetEase(MOVE_EASE);
    }

    /// <summary>The group agrees first, then the island's own way must be free.</summary>
    public override MoveRefusal SwipeRefusal(Direction direction) =>
        BoardRules.SwipeRefusal(default(IslandRays), (Island)this, slides: true, Parent is null ? [] : Parent.Members, direction);

    public override MoveRefusal AdditionalUpdatingRefusal(Direction direction) => OwnRefusal(direction);

    private MoveRefusal OwnRefusal(Direction direction) => BoardRules.SlideRefusal(
        default(IslandRays), (Island)this, BoardRules.TrackAllows(IslandMoveDirections, direction, Transform.EulerAngles.Y), direction);
}
