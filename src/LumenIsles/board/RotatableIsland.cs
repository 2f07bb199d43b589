using System.Numerics;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;

namespace LumenIsles.Board;

/// <summary>An island that answers a tap with a quarter turn clockwise (its group's, when it has one).</summary>
public class RotatableIsland : Island
{
    public const float ROTATION_DURATION = 0.275f;
    public const Ease ROTATION_EASE = Ease.OutCubic;

    public override void OnClick()
    {
        if (Parent is not null)
        {
            Direction facing = DirectionExtensions.GetDirectionFromAngle(Parent.Transform.EulerAngles.Y + 90f);
            if (!Parent.AllChildIslandsCanBeUpdated(facing)) return;
        }
        Transform target = Parent is not null ? Parent.Transform : Transform;
        Vector3 e = Transform.EulerAngles;
        target.TweenLocalRotation(new Vector3(e.X, e.Y + 90f, e.Z), ROTATION_DURATION)
            .SetEase(ROTATION_EASE)
            .OnComplete(UpdatingFinished);
        PlayerInput.Instance!.IslandUpdating();
        AudioPlayer.PlayClip(updatingSound);
    }
}
