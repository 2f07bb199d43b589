/*
 * Plays slides on a five-step board where island m, on its track at cell [2, 2], is the one that
 * moves. Board writes the level as JSON, LevelHarness starts it, and each test swipes or drags m,
 * then compares its position and the steps left with what the rules allow. The track test goes
 * through Swipe and looks at the end result, while the other two drag over a single frame so that
 * they can look in the middle of a shake or a slide.
 */
using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Board;

/// <summary>Slides along tracks, and the cells and walls that refuse them.</summary>
public class MovableIslandTests
{
    /// <summary>
    /// The text of extraIslands must end with its own comma, because island f follows it in the
    /// array; walls stands alone and must not. With two dollar signs only doubled braces are filled
    /// in, so single ones stay plain JSON.
    /// </summary>
    private static string Board(string track, int yaw, string extraIslands = "", string walls = "") => $$"""
        {
          "steps": 5,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "m", "cell": [2, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight",
              "yaw": {{yaw}}, "action": "move", "track": "{{track}}" },
            {{extraIslands}}
            { "id": "f", "cell": [5, 5], "kind": "Finish", "input": "UpperLeft" }
          ],
          "walls": [ {{walls}} ]
        }
        """;


    /// <summary>
    /// The yaw turns the track with the island: UpperLeftToDownRight at 90 degrees takes UpperRight
    /// and DownLeft and refuses UpperLeft, which it takes at 0. Default takes the swipes tried here
    /// at either yaw.
    /// </summary>
    [Theory]
    [InlineData("UpperLeftToDownRight", 0, Direction.DownRight, true)]
    [InlineData("UpperLeftToDownRight", 0, Direction.UpperLeft, true)]
    [InlineData("UpperLeftToDownRight", 0, Direction.UpperRight, false)]
    [InlineData("UpperLeftToDownRight", 90, Direction.UpperRight, true)]
    [InlineData("UpperLeftToDownRight", 90, Direction.DownLeft, true)]
    [InlineData("UpperLeftToDownRight", 90, Direction.UpperLeft, false)]
    [InlineData("DownLeftToUpperRight", 0, Direction.DownLeft, true)]
    [InlineData("DownLeftToUpperRight", 0, Direction.DownRight, false)]
    [InlineData("Default", 0, Direction.UpperRight, true)]
    [InlineData("Default", 270, Direction.DownRight, true)]
    public void A_track_turned_by_the_island_decides_where_it_may_slide(string track, int yaw, Direction swipe, bool slides)
    {
        using var level = LevelHarness.FromJson(Board(track, yaw));
        level.Swipe("m", swipe);
        // A slide covers one cell, so DownRight from (2, 2) ends at (2, 3) with 4 steps left; a
        // refused one stays put with 5.
        var expected = LevelHarness.Cell(2, 2) + (slides ? BoardGrid.CellSize * Island.ConvertDirectionToVector(swipe) : Vector3.Zero);
        LevelHarness.AssertAt(expected, level.Island("m").Transform);
        Assert.Equal(slides ? 4 : 5, level.StepsLeft);
    }

    /// <summary>
    /// An Empty island blocks as a Default one does. The last row has no obstacle at all, so only
    /// the track can refuse it.
    /// </summary>
    public static TheoryData<string, string, string, MoveRefusal> Obstacles => new()
    {
        { "Default", """{ "id": "x", "cell": [2, 3], "kind": "Default", "input": "UpperLeft", "output": "DownRight" },""", "", MoveRefusal.IslandInTheWay },
        { "Default", """{ "id": "x", "cell": [2, 3], "kind": "Empty" },""", "", MoveRefusal.IslandInTheWay },
        { "Default", "", """{ "between": [[2, 2], [2, 3]] }""", MoveRefusal.Wall },
        { "UpperLeftToDownRight", "", "", MoveRefusal.Track },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_refused_slide_says_why_shakes_and_sounds_but_spends_nothing_and_locks_nothing(string track, string island, string wall, MoveRefusal why)
    {
        // Across the track for the track case (DownLeft), into the obstacle for the others (DownRight).
        var blocked = why == MoveRefusal.Track ? Direction.DownLeft : Direction.DownRight;
        using var level = LevelHarness.FromJson(Board(track, 0, island, wall));
        // Large cells keep the short drag on m, short of the obstacle.
        level.Engine.Screen.Width = 2160;
        level.Engine.Screen.Height = 3840;
        // One frame runs at the new size before PixelOf reads where m is on the screen.
        level.Host.Step();
        var m = level.Island("m");
        // The shake moves this child and not the island itself, so m's own transform can be
        // checked against its cell while the shake runs.
        var look = m.Transform.GetChild(0);
        Assert.Equal(why, m.SwipeRefusal(blocked));
        var from = level.PixelOf("m");
        var played = ((LumenIsles.Platform.SilentAudioDevice)level.Engine.Audio).Played;
        // The effects only: the music starts a few seconds into the game.
        List<string> Sounds() => [.. played.Where(p => !p.Clip.IsStreamed).Select(p => p.Clip.Name)];
        // One past the threshold is just enough for the drag to count as a swipe.
        level.Host.Drag(from, from + LevelHarness.SwipeOffset(blocked, PlayerInput.SWIPE_THRESHOLD + 1f), steps: 1);
        // The input must be free straight after the refusal, or the second drag below would be
        // ignored.
        Assert.False(level.Input.isIslandUpdating);
        Assert.Equal(5, level.StepsLeft);
        Assert.Equal(["refused"], Sounds());
        // A third of the way in, the shake is still running and the look is off its place.
        level.Host.StepSeconds(Island.SHAKE_DURATION / 3f);
        Assert.NotEqual(Vector3.Zero, look.LocalPosition);
        LevelHarness.AssertAt(LevelHarness.Cell(2, 2), m.Transform);

        // The very next frame takes a slide the other way, and the shake dies away where the look belongs.
        level.Host.Drag(from, from + LevelHarness.SwipeOffset(Direction.UpperLeft), steps: 1);
        level.Settle();
        LevelHarness.AssertAt(LevelHarness.Cell(2, 1), m.Transform);
        Assert.Equal(Vector3.Zero, look.LocalPosition);
        Assert.Equal(4, level.StepsLeft);
        Assert.Equal(["refused", "slide"], Sounds());
    }

    [Fact]
    public void A_slide_takes_its_time_and_spends_its_step_at_the_start()
    {
        using var level = LevelHarness.FromJson(Board("Default", 0));
        var m = level.Island("m");
        var from = level.PixelOf("m");
        level.Host.Drag(from, from + LevelHarness.SwipeOffset(Direction.DownRight), steps: 1);
        // The step is already gone while m is still on its way.
        Assert.Equal(4, level.StepsLeft);
        level.Host.StepSeconds(0.15f);
        // Z runs from 2 to 3 cells during this slide, so the range means well under way but not
        // there yet.
        Assert.InRange(m.Transform.Position.Z, 2.2f * BoardGrid.CellSize, 2.99f * BoardGrid.CellSize);
        level.Host.StepSeconds(0.2f);
        LevelHarness.AssertAt(LevelHarness.Cell(2, 3), m.Transform);
    }
}
