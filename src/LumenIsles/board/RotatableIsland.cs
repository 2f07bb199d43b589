using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Persistence;
using LumenIsles.Platform;

namespace LumenIsles.Board;

/// <summary>An island that answers a tap with a quarter turn clockwise (its group's, when it has one).</summary>
public class RotatableIsland : Island
{
    public const float ROTATION_DURATION = 0.275f;
    public const Ease ROTATION_EASE = Ease.OutCubic;

    /// <summary>A quarter turn from where the island stands; a group's member turns the whole group.</summary>
    protected override Tween Animate(IslandMove move)
    {
        Transform target = Parent is not null ? Parent.Transform : Transform;
        Vector3 e = Transform.EulerAngles;
        return target.TweenLocalRotation(new Vector3(e.X, e.Y + 90f, e.Z), Comfort.MoveDuration(ROTATION_DURATION))
            .SetEase(ROTATION_EASE);
    }

    /// <summary>A lone island always turns; a group's members must find the way of the turn free.</summary>
    public override MoveRefusal TapRefusal() => Parent is null
        ? BoardRules.TapRefusal(default(IslandRays), turns: true, ReadOnlySpan<Island>.Empty, 0f)
        : BoardRules.TapRefusal(default(IslandRays), turns: true, Parent.Members, Parent.Transform.EulerAngles.Y);
}
