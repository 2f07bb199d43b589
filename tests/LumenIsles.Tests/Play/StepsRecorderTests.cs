/*
 * Plays moves on a small board and takes them back by key, by button or by a direct call, then
 * checks the step counter, the budget, the poses and the glow. An undo has two phases: the refund
 * and the input lock come at its start, while the pose returns over a tenth of a second. A test
 * that looks inside the animation therefore steps single frames, and one that wants the result
 * calls Settle or the harness's Undo first.
 */
using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Tests.Platform;

namespace LumenIsles.Tests.Play;

/// <summary>The undo history: records after each move, animated undos, refunds.</summary>
public class StepsRecorderTests
{
    /// <summary>
    /// DownRight adds one to a cell's second index, so s feeds r, and r points at the empty cell
    /// [0, 2]. Energy reaches r but not f, which lets the tests move freely without completing the
    /// level.
    /// </summary>
    private const string Board = """
        {
          "steps": 6,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "r", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "m", "cell": [2, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
            { "id": "f", "cell": [0, 3], "kind": "Finish", "input": "UpperLeft" }
          ]
        }
        """;

    [Fact]
    public void The_history_starts_with_the_starting_board_and_the_undo_disabled()
    {
        using var level = LevelHarness.FromJson(Board);
        Assert.Equal(0, level.Recorder.CurrentStep);
        // The starting board is itself a record, so the count is one more than the current step.
        Assert.Equal(1, level.Recorder.RecordCount);
        Assert.False(level.Recorder.CanMoveToPrevStep());
        // With nothing to take back, the undo must not refund a step beyond the budget of 6.
        level.Undo();
        Assert.Equal(6, level.StepsLeft);
    }

    [Fact]
    public void Two_moves_and_two_undos_bring_back_the_board_the_budget_and_the_glow()
    {
        using var level = LevelHarness.FromJson(Board);
        var r = level.Island("r");
        var m = level.Island("m");
        level.Tap("r");
        level.Swipe("m", Direction.DownRight);
        Assert.Equal(2, level.Recorder.CurrentStep);
        Assert.Equal(4, level.StepsLeft);
        // A quarter turn points r's input away from s, so its glow goes out.
        Assert.False(r.IsEnergyGoing);
        int announced = 0;
        // Subscribed after both moves, so it counts only checks announced by the undos. The final
        // zero shows that an undo relights the path without raising this event.
        PathChecker.Instance!.OnPathChecked += _ => announced++;

        // The undo animates: half-way through its 0.1 s the island is between the two cells.
        level.Host.PressKey(LumenIsles.Platform.Key.Backspace);
        level.Host.Step();
        Assert.Equal(5, level.StepsLeft);
        Assert.True(level.Input.isIslandUpdating);
        level.Host.Step(3);
        float z = m.Transform.Position.Z;
        // The island slides back from cell index 3 to 2 along Z; the 0.1 margins rule out both end
        // positions.
        Assert.InRange(z, 2f * BoardGrid.CellSize + 0.1f, 3f * BoardGrid.CellSize - 0.1f);
        level.Settle();
        Assert.Equal(LevelHarness.Cell(2, 2), m.Transform.Position);

        level.Undo();
        Assert.Equal(0f, r.Transform.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(6, level.StepsLeft);
        Assert.Equal(0, level.Recorder.CurrentStep);
        // Undone records are dropped: the count went from 3 after two moves back to 1.
        Assert.Equal(1, level.Recorder.RecordCount);
        Assert.True(r.IsEnergyGoing);
        Assert.Equal(0, announced);
        Assert.False(level.Input.isIslandUpdating);
    }

    [Fact]
    public void An_undo_turns_back_the_short_way_over_a_tenth_of_a_second()
    {
        using var level = LevelHarness.FromJson(Board);
        var r = level.Island("r");
        for (int i = 0; i < 3; i++) level.Tap("r");
        Assert.Equal(270f, r.Transform.LocalEulerAngles.Y, 0.01f);

        level.Host.PressKey(LumenIsles.Platform.Key.Backspace);
        // 270 degrees is the same pose as -90, and turning from -90 up to 180 would sweep through
        // 0. Looking part-way catches that, which the end pose alone could not.
        level.Host.Step(4);
        // From 270 back to 180 the short way: between them, never through 0.
        Assert.InRange(r.Transform.LocalEulerAngles.Y, 180.5f, 269.5f);
        level.Host.StepSeconds(0.1f);
        Assert.Equal(180f, r.Transform.LocalEulerAngles.Y, 0.01f);
    }

    // A button's click runs before the frame's steps, so the undo starts in the frame it was asked for: its
    // tweens and its timer must count from the same frame, or the glow is judged on a board still turning.
    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(144)]
    public void An_undo_from_a_button_ends_with_its_tweens_and_lights_the_board_it_restored(int fps)
    {
        // The 0.1 s undo lasts 3 frames at 30 fps, 5 at 50 and 6 at 60, but 14.4 at 144, so its
        // end falls both on and between frames.
        using var level = LevelHarness.FromJson(Board, delta: 1f / fps);
        var r = level.Island("r");
        level.Tap("r");
        Assert.False(r.IsEnergyGoing);
        var canvas = TestWorld.Canvas();
        canvas.GetComponent<Canvas>()!.SortOrder = 5;
        var undo = TestWorld.Ui("Undo", canvas, 200, 200);
        undo.AddComponent<Image>();
        undo.AddComponent<Button>().Clicked += level.Recorder.GoToPreviousStep;
        // Made after the level's managers, the watch looks at the board in the frame step that unlocks the input.
        var watch = canvas.AddComponent<UnlockWatch>();
        watch.island = r.Transform;
        level.Host.Step();

        level.Host.Tap(new Vector2(270, 480));
        Assert.True(level.Input.isIslandUpdating);
        level.Host.StepUntil(() => !level.Input.isIslandUpdating, maxFrames: 60);
        Assert.Equal(0f, watch.YawWhenUnlocked!.Value, 0.001f);
        Assert.True(r.IsEnergyGoing);
        Assert.Equal(6, level.StepsLeft);
    }

    private sealed class UnlockWatch : Component
    {
        public Transform? island;

        public float? YawWhenUnlocked { get; private set; }

        protected internal override void OnUpdate()
        {
            // Clearing while locked discards the 90 degrees seen before the click, and ??= then
            // keeps only the first yaw after the unlock. A turn that finished a frame late would
            // therefore still show up here.
            if (PlayerInput.Instance!.isIslandUpdating) YawWhenUnlocked = null;
            else YawWhenUnlocked ??= island!.LocalEulerAngles.Y;
        }
    }

    [Fact]
    public void An_undo_asked_for_during_an_undo_is_refused()
    {
        using var level = LevelHarness.FromJson(Board);
        level.Tap("r");
        level.Tap("r");
        // Called directly because the second request must arrive while the first undo is still
        // animating.
        level.Recorder.GoToPreviousStep();
        level.Host.Step(2);
        level.Recorder.GoToPreviousStep();
        level.Settle();
        // Two taps reach step 2 at 180 degrees, and one undo gives step 1, 5 steps left and 90
        // degrees. Had the second request been accepted, these would be 0, 6 and 0.
        Assert.Equal(1, level.Recorder.CurrentStep);
        Assert.Equal(5, level.StepsLeft);
        Assert.Equal(90f, level.Island("r").Transform.LocalEulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Free_islands_are_recorded_before_groups()
    {
        using var level = LevelHarness.FromJson("""
            {
              "steps": 3,
              "islands": [
                { "id": "g1", "cell": [1, 0], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
                { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
                { "id": "g2", "cell": [1, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight" },
                { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
              ],
              "groups": [ { "id": "g", "pivot": [1, 0], "members": ["g1", "g2"] } ]
            }
            """);
        string[] names = [.. level.Recorder.islandsTransforms.Select(t => t.GameObject.Name)];
        // g1 comes first in the level file but is recorded only through its group, which follows
        // the free islands s and f.
        Assert.Equal(["Island s", "Island f", "Group g"], names);
    }
}
