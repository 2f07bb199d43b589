using System.Numerics;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;

namespace LumenIsles.Board;

/// <summary>An island that answers a swipe with a slide of one cell along its track, if the cell is free.</summary>
public class MovableIsland : Island
{
    public const float MOVE_DURATION = 0.3f;
    public const Ease MOVE_EASE = Ease.OutCubic;

    /// <summary>The directions a track allows, in the island's own frame.</summary>
    public enum MoveDirections
    {
        Default = 0,
        UpperLeftToDownRight = 1,
        DownLeftToUpperRight = 2,
    }

    public MoveDirections IslandMoveDirections;

    public override void OnSwipe(Direction direction)
    {
        Vector3 v = ConvertDirectionToVector(direction);
        if (Parent is not null && !Parent.AllChildIslandsCanBeUpdated(direction)) return;
        if (!CanMoveInDirection(direction)) return;
        Transform target = Parent is not null ? Parent.Transform : Transform;
        Vector3 p = target.Position;
        target.TweenLocalPosition(new Vector3(p.X + CELL_SIZE * v.X, p.Y, p.Z + CELL_SIZE * v.Z), MOVE_DURATION)
            .SetEase(MOVE_EASE)
            .OnComplete(UpdatingFinished);
        PlayerInput.Instance!.IslandUpdating();
        AudioPlayer.PlayClip(updatingSound);
    }

    /// <summary>The track allows the direction, and neither a foreign island nor a wall stands in the way.</summary>
    public bool CanMoveInDirection(Direction direction) =>
        AllowedToMoveInDirection(direction)
        && !TryGetIslandInDirection(direction, out _, includingParentIslands: false)
        && !TryGetWallInDirection(direction, out _);

    public override bool AdditionalUpdatingCondition(Direction direction) => CanMoveInDirection(direction);

    /// <summary>The track turns with the island: the direction is taken into the island's frame by its world yaw.</summary>
    private bool AllowedToMoveInDirection(Direction direction)
    {
        Direction a = DirectionExtensions.GetDirectionFromAngle(direction.ToDegrees() + Transform.EulerAngles.Y);
        return IslandMoveDirections switch
        {
            MoveDirections.UpperLeftToDownRight => a is Direction.UpperLeft or Direction.DownRight,
            MoveDirections.DownLeftToUpperRight => a is Direction.DownLeft or Direction.UpperRight,
            _ => true,
        };
    }
}
