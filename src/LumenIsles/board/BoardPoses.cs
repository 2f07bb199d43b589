using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Platform;

namespace LumenIsles.Board;

/// <summary>
/// A board object's pose (a free island or a group) as the model's <see cref="Pose"/>, read from its transform to
/// the nearest cell and quarter turn, and the transform's values back from a pose: the one shape the board's state
/// is kept in, by the model, the undo history, the hint view and the hint from here.
/// </summary>
public static class BoardPoses
{
    /// <summary>The pose of an object under the board's islands parent, from its local position and yaw.</summary>
    public static Pose Local(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var (column, row) = BoardGrid.WorldToCell(t.LocalPosition);
        return new Pose(column, row, QuarterTurns(t.LocalEulerAngles.Y));
    }

    /// <summary>The pose of an object from its world position and yaw; the board stands at the world's origin.</summary>
    public static Pose World(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var (column, row) = BoardGrid.WorldToCell(t.Position);
        return new Pose(column, row, QuarterTurns(t.EulerAngles.Y));
    }

    /// <summary>The local position of an object at the pose: its cell's centre.</summary>
    public static Vector3 Position(Pose pose) => BoardGrid.CellToWorld(pose.Column, pose.Row);

    /// <summary>The local Euler angles of an object at the pose.</summary>
    public static Vector3 EulerAngles(Pose pose) => new(0f, pose.Yaw, 0f);

    /// <summary>
    /// The pose after a step given as the level's solution gives it (<see cref="MoveResult.TargetCoordinates"/>):
    /// Euler angles for a turn, which set the yaw; a local position for a slide, which sets the cell.
    /// </summary>
    public static Pose After(Pose pose, bool rotated, Vector3 target)
    {
        if (rotated) return pose with { Yaw = QuarterTurns(target.Y) };
        var (column, row) = BoardGrid.WorldToCell(target);
        return pose with { Column = column, Row = row };
    }

    private static int QuarterTurns(float yaw) => BoardModel.Wrap(90 * (int)MathF.Round(yaw / 90f));
}
