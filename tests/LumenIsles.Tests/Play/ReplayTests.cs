using System.Globalization;
using LumenIsles.Board;
using LumenIsles.Platform;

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
                level.Settle();
                level.Tap("r");
                level.Swipe("m", Direction.DownRight);
                level.Tap("r");
                level.Tap("r");
                level.Undo();
            }
            played = Poses();
            stepsLeft = level.StepsLeft;
        }
        Assert.Equal(7, stepsLeft);
        Assert.NotEqual(start, played);

        var record = InputRecordReader.Read(new StringReader(text.ToString()));
        using var replay = LevelHarness.FromJson(Board, warmUpSeconds: 0f);
        replay.Host.Play(record);
        Assert.Equal(played, Poses());
        Assert.Equal(stepsLeft, replay.StepsLeft);
    }
}
