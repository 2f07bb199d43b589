/*
 * Pins the arithmetic of the four directions: angle to direction, direction to yaw, opposite and
 * unit vector. The yaws are UpperLeft 180, UpperRight 270, DownLeft 90 and DownRight 0.
 */
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.Tests.Board;

public class DirectionTests
{
    /// <summary>
    /// 0.5 and 89.5 still count as 0 and 90, but 1.5 and 45 match no quarter turn and give
    /// UpperLeft. One turn too many or too few is made up for, so 450 reads as 90 and -90 as 270;
    /// 720 and -450 lie further out and give UpperLeft too.
    /// </summary>
    [Theory]
    [InlineData(0f, Direction.DownRight)]
    [InlineData(0.5f, Direction.DownRight)]
    [InlineData(89.5f, Direction.DownLeft)]
    [InlineData(90.5f, Direction.DownLeft)]
    [InlineData(89.6f, Direction.DownLeft)]
    [InlineData(359.6f, Direction.DownRight)]
    [InlineData(1.5f, Direction.UpperLeft)]
    [InlineData(45f, Direction.UpperLeft)]
    [InlineData(-90f, Direction.UpperRight)]
    [InlineData(180f, Direction.UpperLeft)]
    [InlineData(450f, Direction.DownLeft)]
    [InlineData(630f, Direction.UpperRight)]
    [InlineData(720f, Direction.UpperLeft)]
    [InlineData(-450f, Direction.UpperLeft)]
    public void An_angle_names_the_direction_it_rounds_to(float angle, Direction expected) =>
        Assert.Equal(expected, DirectionExtensions.GetDirectionFromAngle(angle));

    [Theory]
    [InlineData(Direction.UpperLeft, 180, Direction.DownRight)]
    [InlineData(Direction.UpperRight, 270, Direction.DownLeft)]
    [InlineData(Direction.DownLeft, 90, Direction.UpperRight)]
    [InlineData(Direction.DownRight, 0, Direction.UpperLeft)]
    public void Each_direction_has_its_yaw_vector_and_opposite(Direction d, int yaw, Direction mirrored)
    {
        Assert.Equal(yaw, d.ToDegrees());
        Assert.Equal(mirrored, d.GetMirroredDirection());
        Assert.Equal(d, d.GetMirroredDirection().GetMirroredDirection());
        var v = Island.ConvertDirectionToVector(d);
        // Yaw runs from +Z towards +X, so X is its sine and Z its cosine: DownLeft, at 90, is (1,
        // 0, 0). The tolerance absorbs float error, as the sine of a rounded pi is not exactly 0.
        Assert.Equal(MathF.Sin(yaw * MathF.PI / 180f), v.X, 1e-5f);
        Assert.Equal(MathF.Cos(yaw * MathF.PI / 180f), v.Z, 1e-5f);
        Assert.Equal(0f, v.Y);
    }

    [Fact]
    public void A_value_outside_the_four_counts_as_yaw_zero()
    {
        // C# lets any number be cast to an enum, so such a value can occur. Its opposite follows
        // from yaw 0: 180, UpperLeft.
        var odd = (Direction)7;
        Assert.Equal(0, odd.ToDegrees());
        Assert.Equal(Direction.UpperLeft, odd.GetMirroredDirection());
    }
}
