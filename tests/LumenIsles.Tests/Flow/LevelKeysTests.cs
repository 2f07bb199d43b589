/*
 * Plays one small board on a headless host and checks undo, restart and the move to the next level
 * through keys, taps and the LevelOverlay buttons. Each test starts its own LevelHarness and
 * disposes it at the end, so no moves carry over. Input comes first, then the host is stepped
 * until the turn or scene change is over, and then yaw, steps left and the active scene are read.
 * The static Instance properties are read after the harness has started, since the level fills
 * them.
 */
using System.Numerics;
using LumenIsles.Flow;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Levels;
using LumenIsles.Scenes;
using LumenIsles.Services;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Flow;

public class LevelKeysTests
{
    /// <summary>One rotatable island between the start and the finish: three quarter turns complete it, one if its yaw is 270.</summary>
    internal const string Board = """
        {
          "steps": 4,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "r", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "yaw": 90, "action": "rotate" },
            { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
          ]
        }
        """;

    /// <summary>
    /// A tap turns r from 90 to 180 and leaves 3 of 4 steps; undo must give back both the yaw and
    /// the step.
    /// </summary>
    [Fact]
    public void Ctrl_z_undoes_the_last_move()
    {
        using var level = LevelHarness.FromJson(Board);
        level.Tap("r");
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
        level.Tap("r");
        level.Tap("r");
        // Keeps the old island so that a restart can be told from two undos: the yaw and steps
        // would match either way, but a restart destroys this object and builds another r.
        var before = level.Island("r");
        level.Host.PressKey(Key.R);
        level.Host.Step();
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

    /// <summary>
    /// Converts the button's centre from canvas units to a screen pixel, so that the host can tap
    /// it as a pointer would.
    /// </summary>
    private static Vector2 PixelOf(Button button)
    {
        var canvas = LevelOverlay.Instance!.GetComponent<Canvas>()!;
        var rect = button.GameObject.RectTransform.CanvasRect(canvas.Rect);
        return canvas.CanvasToScreen(rect.Center);
    }

    [Fact]
    public void The_undo_button_works_once_there_is_a_move_to_undo()
    {
        using var level = LevelHarness.FromJson(Board);
        var undo = LevelOverlay.Instance!.undoButton!;
        Assert.False(undo.IsInteractable);
        level.Tap("r");
        Assert.True(undo.IsInteractable);
        level.Host.Tap(PixelOf(undo));
        level.Settle();
        Assert.Equal(90f, level.Island("r").Transform.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(4, level.StepsLeft);
        Assert.False(undo.IsInteractable);
    }

    [Fact]
    public void A_completed_level_offers_the_next_one()
    {
        // Starting at 270, one tap brings r to a full 360 and completes the path. The replacement
        // matches the exact text of Board, so a change of spacing there would leave the yaw at 90.
        using var level = LevelHarness.FromJson(Board.Replace("\"yaw\": 90", "\"yaw\": 270", StringComparison.Ordinal));
        var next = LevelOverlay.Instance!.nextButton!;
        Assert.False(next.GameObject.ActiveSelf);
        level.Tap("r");
        Assert.True(LevelOverlay.Instance.IsComplete);
        Assert.True(next.GameObject.ActiveSelf);
        level.Host.Tap(PixelOf(next));
        level.Host.StepSeconds(1f);
        Assert.Equal(GameScenes.LevelSceneName(2), level.Engine.Scenes.Active.Name);
        Assert.Equal(LevelSettings.Instance!.Steps, level.StepsLeft);
    }

    [Fact]
    public void The_last_level_offers_no_next_one()
    {
        // Taken from the shipped levels, so the test still aims at the last one when levels are
        // added.
        int last = ShippedLevels.Paths().Length;
        var solvable = LevelFileReader.Parse("board", Board.Replace("\"yaw\": 90", "\"yaw\": 270", StringComparison.Ordinal)
            .Replace("\"steps\": 4,", "\"steps\": 4, \"solution\": [{ \"tap\": \"r\" }],", StringComparison.Ordinal));
        using var level = LevelHarness.Start(solvable, number: last);
        Assert.Equal(last, LevelsContainer.Instance!.LevelsCount);
        // An advertisement follows some levels: the player closes it first.
        if (AdsManager.AdLevel(last)) level.Host.Tap(ScreenPoints.Of(((SimulatedAdNetwork)AdsManager.Instance.adNetwork!).CloseButton!));
        level.Tap("r");
        Assert.True(LevelOverlay.Instance!.IsComplete);
        Assert.False(LevelOverlay.Instance.nextButton!.GameObject.ActiveSelf);
        Assert.False(LevelKeys.Instance!.HasNextLevel);
    }
}
