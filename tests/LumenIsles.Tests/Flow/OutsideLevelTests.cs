/*
 * Plays levels that do not belong to the numbered catalogue and checks that their results go to
 * the callbacks of their OutsideLevel while the player's saved progress stays as it was. Game
 * opens the menu on a fixed save, ScenesLoader.LoadOutsideLevel brings the puzzle to the screen,
 * and TurnR solves it by tapping its island as a player would. Settle has to follow a load before
 * anything is tapped or read, because the scene changes behind a transition that takes many
 * frames.
 */
using System.Numerics;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Flow;

/// <summary>A level from outside the numbered set plays in the level screen and leaves the save's progress alone.</summary>
public sealed class OutsideLevelTests
{
    /// <summary>
    /// Progress that is neither empty nor complete, so a write by an outside level would show up as
    /// a change to the 5 or to the list.
    /// </summary>
    private const string Save = "{\"CurrentLevel\":5,\"CompletedLevelsWithBonus\":[2],\"TutorialCompleted\":true}";

    /// <summary>The level screen's board, whose island r needs three turns; their exact use earns the bonus.</summary>
    private static LevelFile Puzzle() => LevelFileReader.Parse("puzzle", LevelScreenTests.Board.Replace("\"steps\": 4,",
        "\"steps\": 4, \"stepsForBonus\": 3, \"solution\": [{ \"tap\": \"r\" }, { \"tap\": \"r\" }, { \"tap\": \"r\" }],", StringComparison.Ordinal));

    /// <summary>
    /// The save is written before the game opens, and with the tutorial marked completed the game
    /// settles on the menu.
    /// </summary>
    private static HeadlessHost Game()
    {
        var host = HeadlessHost.Create();
        host.Engine.Storage.WriteAllText("data.sv", Save);
        GameScenes.Open(host.Engine, ShippedLevels.Catalog);
        Settle(host);
        return host;
    }

    private static void Settle(HeadlessHost host)
    {
        // The first step gives a requested load the chance to put up its transition; without it
        // the wait could end at once. The second at the end lets the new scene come to rest.
        host.Step();
        host.StepUntil(() => ScenesTransition.Current is null, 600);
        host.StepSeconds(1f);
    }

    private static void TurnR(HeadlessHost host, int times)
    {
        for (int i = 0; i < times; i++)
        {
            // The point is worked out afresh for each tap, a little above the island's position,
            // and rounded to a whole pixel. The wait after the tap lets one turn finish before the
            // next begins.
            var p = BaseCamera.Instance!.Camera.WorldToScreenPoint(LevelHarness.FindIsland("r").Transform.Position + new Vector3(0f, 0.4f, 0f));
            host.Tap(new Vector2(MathF.Round(p.X), MathF.Round(p.Y)));
            host.StepSeconds(LevelHarness.SETTLE_SECONDS);
        }
    }

    [Fact]
    public void A_win_goes_to_its_callback_with_its_title_shown_and_the_save_untouched()
    {
        using var host = Game();
        // Read after the game has settled, so whatever the start itself writes is already in the
        // text compared at the end.
        string savedBefore = host.Engine.Storage.ReadAllText("data.sv");
        var results = new List<OutsideLevelResult>();
        ScenesLoader.Instance.LoadOutsideLevel(new OutsideLevel(Puzzle(), () => "Puzzle of the day") { Completed = results.Add });
        Settle(host);

        var screen = BaseUI.Instance!;
        Assert.Equal("Puzzle of the day", screen.levelNumberText!.Value);
        // Three turns solve the board and equal its stepsForBonus, hence BonusEarned in the single
        // result expected below.
        TurnR(host, 3);
        host.StepSeconds(2f);

        Assert.Equal([new OutsideLevelResult(3, BonusEarned: true, HintUsed: false)], results);
        Assert.True(screen.levelCompletedPanel!.GameObject.ActiveSelf);
        // No Next: its slot is gone and Restart stands where it stood.
        Assert.False(screen.levelCompletedPanel.buttons[0].GameObject.ActiveSelf);
        var data = SaveSystem.Instance.Data;
        Assert.Equal(5, data.CurrentLevel);
        Assert.Equal([2], data.CompletedLevelsWithBonus);
        Assert.Equal(savedBefore, host.Engine.Storage.ReadAllText("data.sv"));
        // An outside level leaves the loader's level number at 0, so an analytics entry for
        // "level_0" would mean it had been recorded as a numbered one. No analytics file at all
        // passes too.
        Assert.False(host.Engine.Storage.FileExists("analytics.jsonl") && host.Engine.Storage.ReadAllText("analytics.jsonl").Contains("level_0", StringComparison.Ordinal));
    }

    [Fact]
    public void Next_restart_and_menu_go_where_the_level_says()
    {
        using var host = Game();
        var first = Puzzle();
        int nexts = 0, leaves = 0;
        OutsideLevel context = null!;
        context = new OutsideLevel(first, () => "Endless 1")
        {
            Next = () => nexts++,
            Leave = () =>
            {
                leaves++;
                ScenesLoader.Instance.LoadMenu();
            },
        };
        ScenesLoader.Instance.LoadOutsideLevel(context);
        Settle(host);

        // A restart plays the same outside level again, from its start, with the hint it unlocked.
        var data = SaveSystem.Instance.Data;
        // Set by hand in place of viewing an advertisement. The restart must keep it because the
        // same OutsideLevel object is loaded again.
        data.isAdViewed = true;
        TurnR(host, 1);
        host.PressKey(Key.R);
        Settle(host);
        Assert.Same(context, ScenesLoader.Instance.LastLoadedOutsideLevel);
        Assert.Equal(0, ScenesLoader.Instance.LastLoadedLevelNumber);
        // The turn before the restart used one of the 4 steps, so a full 4 shows that the board
        // started over.
        Assert.Equal(4, LumenIsles.Play.PlayerInput.Instance!.StepsLeft);
        Assert.True(data.isAdViewed);

        TurnR(host, 3);
        host.StepSeconds(2f);
        Assert.True(BaseUI.Instance!.levelCompletedPanel!.buttons[0].GameObject.ActiveSelf);
        host.PressKey(Key.Enter);
        host.Step();
        Assert.Equal(1, nexts);
        host.PressKey(Key.M);
        host.Step();
        Assert.Equal(1, leaves);
        Settle(host);
        Assert.Equal(GameScenes.MENU, host.Engine.Scenes.Active.Name);
        Assert.Equal(5, data.CurrentLevel);

        // Another outside level is another level: the unlock does not follow it.
        ScenesLoader.Instance.LoadOutsideLevel(new OutsideLevel(Puzzle(), () => "Endless 2"));
        // Checked without a single step: the unlock is dropped when the load is requested, not
        // when the new level appears. A different OutsideLevel object is enough, even with the
        // same puzzle inside.
        Assert.False(data.isAdViewed);
    }

    [Fact]
    public void A_level_that_will_not_do_is_left_with_a_notice_and_a_log_line()
    {
        using var host = Game();
        var broken = Puzzle();
        // Puzzle parses a new level for each call, so taking out the finish spoils only this copy.
        broken.Islands.RemoveAll(i => i.Kind == "Finish");
        ScenesLoader.Instance.LoadOutsideLevel(new OutsideLevel(broken, () => "Broken"));
        Settle(host);
        Assert.Equal(GameScenes.MENU, host.Engine.Scenes.Active.Name);
        Assert.Contains(host.Engine.Log.Lines, l => l.Contains("Broken cannot be played", StringComparison.Ordinal));
    }
}
