using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Hints;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Screens;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Play;
using LumenIsles.Tests.Services;
using LumenIsles.UI;
using static LumenIsles.Tests.Hints.HintViews;

namespace LumenIsles.Tests.Hints;

/// <summary>The unlocked hint's next move from the board as it stands, or the news that no solution fits the steps left.</summary>
public class HintFromHereTests
{
    // m belongs on (0, 1), between s and f; the player slides it the wrong way first.
    private static LevelFile Board(int steps) => LevelFileReader.Parse("from here", $$"""
        {
          "steps": {{steps}},
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "m", "cell": [1, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
            { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
          ],
          "solution": [{ "swipe": "m", "direction": "UpperRight" }]
        }
        """);

    /// <summary>Asks the open panel for the hint from here and waits for the answer, which says it is looking meanwhile.</summary>
    private static HintFromHere Ask(LevelHarness level)
    {
        // No time passes after the click, so the loop below can see the search while it is still
        // running.
        Click(level, Panel.fromHereButton!, 0f);
        var search = HintFromHere.Instance!;
        int frames = 0;
        // A search that is over at once skips the loop, and 600 frames is the limit for a long
        // one; the callers check the final state.
        for (; search.State == HintFromHereState.Searching && frames < 600; frames++)
        {
            Assert.Equal("Looking for the next move…", Panel.fromHereText!.Value);
            Assert.False(Panel.fromHereButton!.Interactable);
            level.Host.Step();
        }
        // A move found shows behind the panel's short flash.
        level.Host.StepSeconds(HintUI.OVERLAY_SHOW_DURATION + 0.05f);
        return search;
    }

    /// <summary>m slid away from the gap (a step spent), the hint unlocked, then asked from here.</summary>
    private static HintFromHere AskAfterWrongSlide(LevelHarness level)
    {
        // The slide comes before the unlocking, so the search starts from a board that has left
        // the stored solution.
        level.Swipe("m", Direction.DownLeft);
        Unlock(level);
        return Ask(level);
    }

    [Fact]
    public void After_a_wrong_slide_the_hint_from_here_shows_the_way_back_and_the_step_buttons_return_to_the_solution()
    {
        using var server = new LoopbackServer(200);
        // Three steps are just enough: one spent on the wrong slide, one to bring m back to (1, 1)
        // and one to slide it into the gap.
        using var level = Start(Online(server), Board(3));
        var search = AskAfterWrongSlide(level);
        Assert.Equal(HintFromHereState.Found, search.State);
        Assert.Equal("The next move from here", Panel.fromHereText!.Value);
        var (moved, position, _) = WatchStep(level, "the hint from here");
        Assert.Equal(level.Island("m").Transform, moved);
        Assert.Equal(LevelHarness.Cell(1, 1), position);
        // The restart is offered only when no solution is left, so it must stay hidden here.
        Assert.False(Panel.restartButton!.GameObject.ActiveSelf);

        // The step buttons belong to the stored solution, which has one move; using one drops the
        // move from here and clears its text.
        Click(level, Panel.nextStepButton!);
        Assert.False(Hint.ShowsMoveFromHere);
        Assert.Equal("Step 1 of 1", Panel.stepsText!.Value);
        Assert.Equal("", Panel.fromHereText.Value);
    }

    [Fact]
    public void When_no_solution_fits_the_steps_left_it_says_so_and_offers_the_restart()
    {
        using var server = new LoopbackServer(200);
        using var level = Start(Online(server), Board(2));
        var search = AskAfterWrongSlide(level);
        Assert.Equal(HintFromHereState.NoSolution, search.State);
        Assert.Equal("No solution fits the steps left", Panel.fromHereText!.Value);
        Assert.False(Hint.ShowsMoveFromHere);
        Assert.True(Panel.restartButton!.GameObject.ActiveSelf);
        // Beside the answer the view shows the board as it stands, still, and no arrow of the solution's step.
        for (int frame = 0; frame < 70; frame++)
        {
            level.Host.Step();
            Assert.False(HintsRenderer.Instance!.HintMoveArrow!.slide!.ActiveSelf, $"an arrow {frame} frames after the answer");
            foreach (var copy in Hint.HintIslands)
                Assert.True(Alike(copy, BoardObjectOf(copy)), $"{copy.GameObject.Name} is not where its island stands, {frame} frames after the answer");
        }

        Click(level, Panel.restartButton);
        level.Host.StepUntil(() => LevelHarness.IsOpen && IslandsContainer.Instance!.Islands[0].Transform.LocalScale == Vector3.One);
        level.Host.StepSeconds(LevelHarness.ENTRANCE_SECONDS);
        Assert.Equal(2, level.StepsLeft);
        LevelHarness.AssertAt(LevelHarness.Cell(1, 1), LevelHarness.FindIsland("m").Transform);
    }

    [Fact]
    public void F_asks_from_here_only_while_its_button_could_be_clicked()
    {
        using var server = new LoopbackServer(200);
        using var level = Start(Online(server), Board(3));
        level.Swipe("m", Direction.DownLeft);
        var search = HintFromHere.Instance!;
        // The hint panel is not open yet, so the key must not start a search.
        KeyboardFocusTests.Press(level.Host, Key.F);
        Assert.Equal(HintFromHereState.Idle, search.State);

        // Open, but under a dialog: its button cannot be clicked, so the key does nothing either.
        Unlock(level);
        var dialog = OverlayPanels.CreateNewInformationPanel("message", null, true);
        level.Host.StepSeconds(0.5f);
        KeyboardFocusTests.Press(level.Host, Key.F);
        Assert.Equal(HintFromHereState.Idle, search.State);
        // Escape closes only the dialog; the hint panel stays open beneath it, as the next press
        // of F shows.
        KeyboardFocusTests.Press(level.Host, Key.Escape);
        level.Host.StepSeconds(0.5f);
        Assert.False(dialog.IsAlive());

        KeyboardFocusTests.Press(level.Host, Key.F);
        level.Host.StepUntil(() => search.State != HintFromHereState.Searching);
        Assert.Equal(HintFromHereState.Found, search.State);
    }

    /// <summary>Shipped levels of growing depth, the last with the longest solution, which the search spreads over frames.</summary>
    [Theory]
    [InlineData("level-10.json")]
    [InlineData("level-20.json")]
    [InlineData("level-59.json")]
    public void On_a_shipped_board_after_its_first_move_the_hint_from_here_is_the_first_of_a_shortest_solution(string file)
    {
        var levelFile = LevelFileReader.Parse(file, File.ReadAllText(Path.Combine(ShippedLevels.Folder, file)));
        using var server = new LoopbackServer(200);
        using var level = Start(Online(server), levelFile);
        var first = levelFile.Solution[0];
        if (first.Tap is { } tapped) level.Tap(tapped);
        else level.Swipe(first.Swipe!, first.Direction!.Value);
        var objects = HintFromHere.Instance!.objects;
        var here = HintFromHere.ReadPoses(objects);
        int optimum = BoardSolver.SolveFrom(levelFile, here, level.StepsLeft).Optimum;
        Assert.True(optimum > 0, $"{file}: no solution from the board after the first move");
        Unlock(level);

        var search = Ask(level);
        Assert.Equal(HintFromHereState.Found, search.State);
        int o = objects.IndexOf(search.MovedObject!);
        var pose = here[o];
        here[o] = search.Rotated
            ? pose with { Yaw = BoardModel.Wrap((int)MathF.Round(search.Target.Y)) }
            : pose with { Column = BoardGrid.WorldToCell(search.Target).Column, Row = BoardGrid.WorldToCell(search.Target).Row };
        Assert.Equal(optimum - 1, BoardSolver.SolveFrom(levelFile, here, level.StepsLeft - 1).Optimum);
    }
}
