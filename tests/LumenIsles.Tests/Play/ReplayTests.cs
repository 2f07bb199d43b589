/*
 * Records a level's input as text, replays that text in a second level started the same way, and
 * compares what the two leave behind: island poses and steps left in one test, the save file in
 * the other. The recorder is attached before the first step and neither level warms up, so the
 * recording covers the entrance as well. The first level is disposed before the second starts, and
 * Poses reads whichever board the static IslandsContainer.Instance holds at that moment.
 */
using System.Globalization;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Tests.Levels;

namespace LumenIsles.Tests.Play;

/// <summary>A session recorded while a level is played, replayed in a fresh game.</summary>
public sealed class ReplayTests
{
    // A rotatable island and a movable one with room to slide.
    private const string Board = PlayerInputTests.Board;

    /// <summary>Where every island stands and how it is turned.</summary>
    private static string[] Poses()
    {
        var poses = new List<string>();
        foreach (var island in IslandsContainer.Instance!.Islands)
        {
            var t = island.Transform;
            // Poses are compared as text, so differences smaller than the rounding (two decimals
            // of position, one of yaw) do not count.
            poses.Add(string.Create(CultureInfo.InvariantCulture, $"{island.GameObject.Name} at {t.Position:F2} yaw {t.LocalEulerAngles.Y:F1}"));
        }
        return [.. poses];
    }

    [Fact]
    public void A_replay_of_a_recorded_session_leaves_the_board_as_the_player_left_it()
    {
        var text = new StringWriter();
        string[] start, played;
        int stepsLeft;
        using (var level = LevelHarness.FromJson(Board, warmUpSeconds: 0f))
        {
            start = Poses();
            using (var recorder = new InputRecorder(text))
            {
                level.Host.Recorder = recorder;
                level.Host.StepSeconds(LevelHarness.ENTRANCE_SECONDS);
                level.Tap("r");
                level.Swipe("m", Direction.DownRight);
                level.Tap("r");
                level.Tap("r");
                level.Undo();
            }
            played = Poses();
            stepsLeft = level.StepsLeft;
        }
        // The undo takes back the last of the four moves, so three count against the budget.
        Assert.Equal(7, stepsLeft);
        // Without this, moves that did nothing would let an equally idle replay pass.
        Assert.NotEqual(start, played);

        var record = InputRecordReader.Read(new StringReader(text.ToString()));
        using var replay = LevelHarness.FromJson(Board, warmUpSeconds: 0f);
        // No stepping follows, so Play has to run the whole recording before it returns.
        replay.Host.Play(record);
        Assert.Equal(played, Poses());
        Assert.Equal(stepsLeft, replay.StepsLeft);
    }

    [Fact]
    public void A_replay_of_a_session_that_completes_a_level_writes_the_same_save_file()
    {
        var level1 = ShippedLevels.Catalog.Level(1, out _)!;
        var text = new StringWriter();
        string saved;
        using (var level = LevelHarness.Start(level1, warmUpSeconds: 0f))
        {
            using (var recorder = new InputRecorder(text))
            {
                level.Host.Recorder = recorder;
                level.Host.StepSeconds(LevelHarness.ENTRANCE_SECONDS);
                // Each move of this solution must be a tap; a swipe would leave Tap null.
                foreach (var move in level1.Solution) level.Tap(move.Tap!);
                // M works once the completed panel shows its Menu button.
                level.Host.StepSeconds(1.5f);
                level.Host.PressKey(Key.M);
                level.Host.StepSeconds(2f);
            }
            saved = level.Engine.Storage.ReadAllText("data.sv");
        }
        // Shows that the completion was saved, so the comparison below is not between two
        // untouched saves.
        Assert.Contains("\"CurrentLevel\":2", saved, StringComparison.Ordinal);

        var record = InputRecordReader.Read(new StringReader(text.ToString()));
        using var replay = LevelHarness.Start(level1, warmUpSeconds: 0f);
        replay.Host.Play(record);
        Assert.Equal(saved, replay.Engine.Storage.ReadAllText("data.sv"));
    }
}
