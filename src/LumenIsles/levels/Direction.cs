namespace LumenIsles.Levels;

/// <summary>The four board directions, named after the screen diagonals the camera shows them on.</summary>
public enum Direction
{
    UpperLeft = 0,
    UpperRight = 1,
    DownLeft = 2,
    DownRight = 3,
}

/// <summary>Conversions between directions and yaws (degrees from +Z towards +X).</summary>
public static class DirectionExtensions
{
    /// <summary>Every board direction, in the order of their values.</summary>
    public static readonly Direction[] All = [Direction.UpperLeft, Direction.UpperRight, Direction.DownLeft, Direction.DownRight];

    public static int ToDegrees(this Direction direction) => direction switch
    {
        Direction.UpperLeft => 180,
        Direction.UpperRight => 270,
        Direction.DownLeft => 90,
        _ => 0,
    };

    /// <summary>
    /// The direction of a yaw that lies within half a degree of a right angle; any other yaw gives UpperLeft.
    /// The yaw is wrapped once only, so 720 stays 360 and gives UpperLeft.
    /// </summary>
    public static Direction GetDirectionFromAngle(float angle)
    {
        float a = MathF.Round(angle, MidpointRounding.ToEven);
        if (a < 0f) a += 360f;
        else if (a >= 360f) a -= 360f;
        return a switch
        {
            270f => Direction.UpperRight,
            180f => Direction.UpperLeft,
            90f => Direction.DownLeft,
            0f => Direction.DownRight,
            _ => Direction.UpperLeft,
        };
    }

    public static Direction GetMirroredDirection(this Direction direction) =>
        GetDirectionFromAngle(direction.ToDegrees() + 180);
}
