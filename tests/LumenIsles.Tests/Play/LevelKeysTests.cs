/*
 * Checks the undo and restart keys on a level whose one movable island starts at yaw 90. Each test
 * makes moves by tapping, presses the key, and compares yaw and steps left with the starting
 * board.
 */
using LumenIsles.Platform;

namespace LumenIsles.Tests.Play;

public class LevelKeysTests
{
    private const string Board = """
        {
          "steps": 4,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "r", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "yaw": 90, "action": "rotate" },
            { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
          ]
        }
        """;

    [Fact]
    public void Ctrl_z_undoes_the_last_move()
    {
        using var level = LevelHarness.FromJson(Board);
        level.Tap("r");
        // Both keys go down before the one step, so that frame sees Z together with Control.
        level.Host.PressKey(Key.LeftControl);
        level.Host.PressKey(Key.Z);
        level.Host.Step();
        level.Settle();
        Assert.Equal(90f, level.Island("r").Transform.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(4, level.StepsLeft);
    }

    [Fact]
    public void R_restarts_the_level_from_its_starting_board()
    {
        using var level = LevelHarness.FromJson(Board);
        // Two turns leave r at yaw 270, one short of completing the path, so the restart happens
        // in an unfinished level.
        level.Tap("r");
        level.Tap("r");
        var before = level.Island("r");
        level.Host.PressKey(Key.R);
        level.Host.Step();
        // The rebuilt board takes no move until its islands have grown in, and the last tap needs
        // that.
        level.Host.StepSeconds(1f);
        var after = level.Island("r");
        Assert.NotSame(before, after);
        Assert.True(before.IsDestroyed);
        Assert.Equal(90f, after.Transform.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(4, level.StepsLeft);
        Assert.Equal(0, level.Recorder.CurrentStep);
        level.Tap("r");
        Assert.Equal(3, level.StepsLeft);
    }
}
