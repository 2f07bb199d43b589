using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Platform;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Board;

/// <summary>Slides along tracks, and the cells and walls that refuse them.</summary>
public class MovableIslandTests
{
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
        var expected = LevelHarness.Cell(2, 2) + (slides ? Island.CELL_SIZE * Island.ConvertDirectionToVector(swipe) : Vector3.Zero);
        LevelHarness.AssertAt(expected, level.Island("m").Transform);
        Assert.Equal(slides ? 4 : 5, level.StepsLeft);
    }

    public static TheoryData<string, string> Obstacles => new()
    {
        { """{ "id": "x", "cell": [2, 3], "kind": "Default", "input": "UpperLeft", "output": "DownRight" },""", "" },
        { """{ "id": "x", "cell": [2, 3], "kind": "Empty" },""", "" },
        { "", """{ "between": [[2, 2], [2, 3]] }""" },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_refused_slide_spends_nothing_and_locks_nothing(string island, string wall)
    {
        using var level = LevelHarness.FromJson(Board("Default", 0, island, wall));
        var m = level.Island("m");
        var from = level.PixelOf("m");
        var played = ((LumenIsles.Platform.SilentAudioDevice)level.Engine.Audio).Played;
        // The effects only: the music starts a few seconds into the game.
        List<string> Sounds() => [.. played.Where(p => !p.Clip.IsStreamed).Select(p => p.Clip.Name)];
        level.Host.Drag(from, from + LevelHarness.SwipeOffset(Direction.DownRight), steps: 1);
        Assert.False(level.Input.isIslandUpdating);
        Assert.Equal(5, level.StepsLeft);
        Assert.Empty(Sounds());

        // The very next frame takes a slide the other way.
        level.Host.Drag(from, from + LevelHarness.SwipeOffset(Direction.UpperLeft), steps: 1);
        level.Settle();
        LevelHarness.AssertAt(LevelHarness.Cell(2, 1), m.Transform);
        Assert.Equal(4, level.StepsLeft);
        Assert.Equal("slide", Assert.Single(Sounds()));
    }

    [Fact]
    public void A_slide_takes_its_time_and_spends_its_step_at_the_start()
    {
        using var level = LevelHarness.FromJson(Board("Default", 0));
        var m = level.Island("m");
        var from = level.PixelOf("m");
        level.Host.Drag(from, from + LevelHarness.SwipeOffset(Direction.DownRight), steps: 1);
        Assert.Equal(4, level.StepsLeft);
        level.Host.StepSeconds(0.15f);
        Assert.InRange(m.Transform.Position.Z, 2.2f * Island.CELL_SIZE, 2.99f * Island.CELL_SIZE);
        level.Host.StepSeconds(0.2f);
        LevelHarness.AssertAt(LevelHarness.Cell(2, 3), m.Transform);
    }
}
