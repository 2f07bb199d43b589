using LumenIsles.Board;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Play;

namespace LumenIsles.Tests.Play;

/// <summary>The one result a move ends with: which move it was, the budget it left and what it made of the level.</summary>
public class MoveFinishedTests
{
    [Theory]
    [InlineData(true, 0, true, MoveOutcome.Won)]
    [InlineData(true, 4, true, MoveOutcome.Won)]
    [InlineData(false, 0, true, MoveOutcome.OutOfSteps)]
    [InlineData(false, 1, true, MoveOutcome.PlayGoesOn)]
    // Free moves (the tutorial) never run out; a level without settings only ever goes below 0.
    [InlineData(false, 0, false, MoveOutcome.PlayGoesOn)]
    [InlineData(false, -1, true, MoveOutcome.PlayGoesOn)]
    public void A_complete_path_wins_even_on_the_last_step_and_only_a_spent_budget_loses(bool complete, int stepsLeft, bool budgetEnds, MoveOutcome expected) =>
        Assert.Equal(expected, MoveFinished.Judge(null, complete, stepsLeft, budgetEnds).Outcome);

    [Fact]
    public void Each_move_by_pointer_or_key_ends_with_one_result_and_a_move_not_made_or_an_undo_with_none()
    {
        using var level = LevelHarness.FromJson(PlayerInputTests.Board.Replace("\"steps\": 10", "\"steps\": 3", StringComparison.Ordinal));
        var r = level.Island("r");
        var m = level.Island("m");
        var results = new List<MoveFinished>();
        PathChecker.Instance!.OnMoveFinished += results.Add;

        level.Tap("r");
        // A slider makes no turn, and an undo takes a move back without ending one.
        level.Tap("m");
        level.Undo();
        Assert.Equal(3, level.StepsLeft);
        // The keys turn the outlined island.
        BoardFocus.Instance!.Focus(r);
        level.Host.PressKey(Key.Enter);
        level.Host.Step();
        level.Settle();
        level.Swipe("m", Direction.DownRight);
        level.Tap("r");

        Assert.Equal(
        [
            new MoveFinished(IslandMove.TapOn(r), false, 2, MoveOutcome.PlayGoesOn),
            new MoveFinished(IslandMove.TapOn(r), false, 2, MoveOutcome.PlayGoesOn),
            new MoveFinished(IslandMove.Slide(m, Direction.DownRight), false, 1, MoveOutcome.PlayGoesOn),
            new MoveFinished(IslandMove.TapOn(r), false, 0, MoveOutcome.OutOfSteps),
        ], results);
        Assert.True(level.Input.IsGameEnded);
    }

    [Fact]
    public void The_move_that_completes_the_path_ends_as_won()
    {
        using var level = LevelHarness.FromJson("""
            {
              "steps": 2,
              "islands": [
                { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
                { "id": "r", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "yaw": 270, "action": "rotate" },
                { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
              ]
            }
            """);
        MoveFinished? result = null;
        PathChecker.Instance!.OnMoveFinished += finished => result = finished;
        level.Tap("r");
        Assert.Equal(new MoveFinished(IslandMove.TapOn(level.Island("r")), true, 1, MoveOutcome.Won), result);
    }
}
