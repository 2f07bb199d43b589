/*
 * Drives a level through a headless host and checks what its screen shows. A test opens a small
 * JSON board in a LevelHarness, sends taps and key presses, steps simulated time, then reads the
 * screen, the step count, the move recorder, the save data or the scene transition. The screen,
 * the save and the guide are reached through static instances, so a harness has to be open before
 * they are read. Panels and fades run on simulated seconds, so the step lengths between assertions
 * are part of what is tested: changing one moves every later check in that test.
 */
using System.Text.Json;
using LumenIsles.Board;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Onboarding;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Services;
using LumenIsles.Sound;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Onboarding;
using LumenIsles.Tests.Play;
using LumenIsles.UI;

namespace LumenIsles.Tests.Flow;

using Localization = LumenIsles.Localization.Localization;

/// <summary>The level screen as a player meets it: the counter, the buttons and their keys, pause, and how a level ends.</summary>
public class LevelScreenTests
{
    // Island r lies across the flow: three quarter turns complete the path, and a budget of 4 leaves room for more.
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

    /// <summary>One turn of r completes the path.</summary>
    private static readonly string Solved = Board.Replace("\"yaw\": 90", "\"yaw\": 270", StringComparison.Ordinal);

    /// <summary>One turn of r spends the only step and leaves the path broken.</summary>
    private static readonly string OneStep = Board.Replace("\"steps\": 4", "\"steps\": 1", StringComparison.Ordinal);

    // A budget of 12 with a bonus for exactly 7; island d stands apart, so its turns spend steps and light nothing.
    private const string BonusBoard = """
        {
          "steps": 12, "stepsForBonus": 7,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "r", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "yaw": 270, "action": "rotate" },
            { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" },
            { "id": "d", "cell": [3, 0], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" }
          ]
        }
        """;

    /// <summary>
    /// Looked up afresh on each use, because a restart or a next level brings another screen. A
    /// local copy taken before a scene change would still point to the old one.
    /// </summary>
    private static BaseUI Screen => BaseUI.Instance!;

    /// <summary>A board as it stands; one with <paramref name="solutionTaps"/> taps of r as its solution is checked as a whole level.</summary>
    private static LevelFile Parse(string json, int solutionTaps = 0) => solutionTaps == 0
        ? JsonSerializer.Deserialize(json, LevelFileJson.Default.LevelFile)!
        : LevelFileReader.Parse("board", json.Replace("\"islands\"",
            "\"solution\": [" + string.Join(", ", Enumerable.Repeat("{ \"tap\": \"r\" }", solutionTaps)) + "], \"islands\"", StringComparison.Ordinal));

    /// <summary>The button in row <paramref name="index"/> of a panel.</summary>
    internal static AnimatedButton ButtonOf(PanelAnimator panel, int index) =>
        panel.buttons[index].GameObject.GetComponentInChildren<AnimatedButton>(includeInactive: true)!;

    /// <summary>
    /// Sends the key and runs one step, so that an assertion right after the call already sees the
    /// reaction to it.
    /// </summary>
    private static void Press(LevelHarness level, Key key)
    {
        level.Host.PressKey(key);
        level.Host.Step();
    }

    /// <summary>
    /// Goes through the host at the button's place on the screen instead of calling its handler, so
    /// the tap takes the same route as a player's.
    /// </summary>
    private static void Click(LevelHarness level, AnimatedButton button) => level.Host.Tap(ScreenPoints.Of(button));

    /// <summary>
    /// True as soon as a transition exists, so a test can tell that a restart or a next level was
    /// asked for without waiting for the scene to load.
    /// </summary>
    private static bool SceneChangeAsked => ScenesTransition.Current is not null;

    private static int CompletionSounds(LevelHarness level) => Plays(level, LevelSounds.Completed);

    /// <summary>
    /// Counts the plays of one clip in the device's log. The count runs over the whole log, so 0
    /// means not yet played and 1 also rules out a repeat.
    /// </summary>
    private static int Plays(LevelHarness level, AudioClip clip) => ((SilentAudioDevice)level.Engine.Audio).Played.Count(p => p.Clip == clip);

    /// <summary>Taps r and runs until the turn has been judged.</summary>
    private static void FinishingTap(LevelHarness level)
    {
        level.Host.Tap(level.PixelOf("r"));
        // Stops at the first step where the turn is over, so the seconds a test steps afterwards
        // are measured from the moment the level was won or lost.
        level.Host.StepUntil(() => !level.Input.isIslandUpdating);
    }

    /// <summary>
    /// The bump is sampled twice: about 1.1 at 0.2 s after the tap, and back to 1 at 0.36 s.
    /// </summary>
    [Fact]
    public void The_counter_shows_the_budget_and_bumps_at_every_change_undo_included()
    {
        using var level = LevelHarness.FromJson(Board);
        var counter = Screen.stepsLeftText!;
        Assert.Equal("4", counter.Value);
        Assert.Equal(1f, counter.Transform.LocalScale.X);

        level.Host.Tap(level.PixelOf("r"));
        // Read without waiting for the turn to end: the step is spent when the move starts.
        Assert.Equal("3", counter.Value);
        level.Host.StepSeconds(0.2f);
        Assert.Equal(1.1f, counter.Transform.LocalScale.X, 0.01f);
        level.Host.StepSeconds(0.16f);
        Assert.Equal(1f, counter.Transform.LocalScale.X, 0.001f);

        // Lets the turn finish before the undo is asked for, so the second bump is measured from a
        // board at rest.
        level.Settle();
        Press(level, Key.Backspace);
        Assert.Equal("4", counter.Value);
        level.Host.StepSeconds(0.2f);
        Assert.Equal(1.1f, counter.Transform.LocalScale.Y, 0.01f);
    }

    /// <summary>
    /// The button follows the history: off on a fresh board, on after one move, and off again once
    /// that move is taken back.
    /// </summary>
    [Fact]
    public void The_undo_button_works_once_there_is_a_move_to_undo()
    {
        using var level = LevelHarness.FromJson(Board);
        var undo = Screen.previousStepButton!;
        Assert.False(undo.Interactable);
        level.Tap("r");
        Assert.True(undo.Interactable);
        Click(level, undo);
        level.Settle();
        // The tap turned r from 90 to 180. Undo has to give back both the yaw of 90 and the spent
        // step, from 3 to 4.
        Assert.Equal(90f, level.Island("r").Transform.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(4, level.StepsLeft);
        Assert.False(undo.Interactable);
    }

    /// <summary>
    /// Z is pressed first without Ctrl and must leave the count at 3; only the second press, with
    /// Ctrl held, may bring it back to 4.
    /// </summary>
    [Fact]
    public void Ctrl_z_undoes_the_last_move_and_z_alone_does_not()
    {
        using var level = LevelHarness.FromJson(Board);
        level.Tap("r");
        Press(level, Key.Z);
        level.Settle();
        Assert.Equal(3, level.StepsLeft);
        // The modifier has to stay down through the step inside Press, and is released afterwards
        // so that it does not affect later keys.
        level.Host.HoldKey(Key.LeftControl);
        Press(level, Key.Z);
        level.Host.ReleaseKey(Key.LeftControl);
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
        // Kept so that the old board can be told from the new one: both have an island called r.
        var before = level.Island("r");
        Press(level, Key.R);
        // IsOpen alone could already hold for the board being left, so the wait also asks for the
        // old island to be gone.
        level.Host.StepUntil(() => LevelHarness.IsOpen && !before.IsAlive());
        level.Host.StepSeconds(LevelHarness.ENTRANCE_SECONDS);
        var after = level.Island("r");
        Assert.True(before.IsDestroyed);
        Assert.Equal(90f, after.Transform.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(4, level.StepsLeft);
        Assert.Equal(0, level.Recorder.CurrentStep);
        // One more tap shows that the new board takes moves and counts from the full budget: 4
        // becomes 3.
        level.Tap("r");
        Assert.Equal(3, level.StepsLeft);
    }

    /// <summary>
    /// With 2 steps, r goes from 90 to 180 and then to 270. The path needs a third turn, so the
    /// second tap spends the last step on a broken path and the level is lost.
    /// </summary>
    [Fact]
    public void A_wrong_path_with_steps_left_changes_nothing_and_with_none_left_the_level_is_lost_with_its_sound()
    {
        using var level = LevelHarness.FromJson(Board.Replace("\"steps\": 4", "\"steps\": 2", StringComparison.Ordinal));
        level.Tap("r");
        // One step is left here, so the broken path must bring no panel, no backdrop and no sound.
        Assert.False(Screen.levelNotPassedPanel!.GameObject.ActiveSelf);
        Assert.False(Screen.background!.GameObject.ActiveSelf);
        Assert.Equal(1f, Screen.mainUI!.Alpha);
        Assert.Equal(0, Plays(level, LevelSounds.OutOfSteps));

        FinishingTap(level);
        Assert.False(Screen.isLevelCompleted);
        Assert.True(Screen.levelNotPassedPanel.GameObject.ActiveSelf);
        Assert.Equal(1, Plays(level, LevelSounds.OutOfSteps));
        Assert.True(Screen.background.GameObject.ActiveSelf);
        // 0.1 s after the loss the backdrop is partly faded in; at 0.3 s it is full and the
        // controls are gone.
        level.Host.StepSeconds(0.1f);
        Assert.InRange(Screen.background.Alpha, 0.1f, 0.9f);
        level.Host.StepSeconds(0.2f);
        Assert.Equal(1f, Screen.background.Alpha);
        Assert.Equal(0f, Screen.mainUI.Alpha);
        // A loss must not advance the save, which still stands at level 1.
        Assert.Equal(1, SaveSystem.Instance.Data.CurrentLevel);
    }

    /// <summary>
    /// One step below, exactly at and one step above the board's stepsForBonus of 7. The 6 shows
    /// that using fewer steps does not earn the bonus either.
    /// </summary>
    public static TheoryData<int, bool> UsedSteps => new() { { 6, false }, { 7, true }, { 8, false } };

    /// <summary>
    /// Follows the result after the win by adding up the steps: controls hidden at 0.25 s, no panel
    /// yet at 0.85 s, panel and sound by 1.05 s, bonus banner still closed at 1.40 s and open by
    /// 1.60 s if it was earned.
    /// </summary>
    [Theory]
    [MemberData(nameof(UsedSteps))]
    public void A_win_records_the_level_and_brings_its_result_in_on_time_with_the_bonus_only_for_the_exact_count(int used, bool bonus)
    {
        using var level = LevelHarness.FromJson(BonusBoard);
        Assert.True(Screen.bonusPanel!.ActiveSelf);
        Assert.Equal("Bonus: 7", Screen.stepsForBonusText!.Value);
        Assert.False(Screen.bonusFilledStar!.ActiveSelf);
        // Spends used - 1 steps on d, which lies off the path, and leaves the last one for r. For
        // 7 that is six taps of d and one of r.
        for (int i = 1; i < used; i++) level.Tap("d");
        FinishingTap(level);

        Assert.True(Screen.isLevelCompleted);
        var save = SaveSystem.Instance.Data;
        // The save is already written when the move has been judged, before any panel shows, so
        // leaving early does not lose the win.
        Assert.Equal(2, save.CurrentLevel);
        Assert.Equal(bonus ? [1] : [], save.CompletedLevelsWithBonus);
        level.Host.StepSeconds(0.25f);
        Assert.Equal(0f, Screen.mainUI!.Alpha);

        level.Host.StepSeconds(0.6f);
        Assert.False(Screen.levelCompletedPanel!.GameObject.ActiveSelf);
        Assert.Equal(0, CompletionSounds(level));
        level.Host.StepSeconds(0.2f);
        Assert.True(Screen.levelCompletedPanel.GameObject.ActiveSelf);
        Assert.False(Screen.allLevelsCompletedPanel!.GameObject.ActiveSelf);
        Assert.Equal(1, CompletionSounds(level));
        Assert.True(Screen.background!.Alpha > 0f);

        level.Host.StepSeconds(0.35f);
        Assert.False(Screen.bonusRecievedPanel!.isOpened);
        level.Host.StepSeconds(0.2f);
        Assert.Equal(bonus, Screen.bonusRecievedPanel.isOpened);
        // The banner's text is filled in whether or not the bonus was won; only isOpened tells the
        // two cases apart.
        Assert.Equal("Bonus star earned! Steps: 7", Screen.bonusRecievedText!.Value);
        // Checked again after the banner's time, to show that bringing it in does not record the
        // bonus a second time.
        Assert.Equal(bonus ? [1] : [], save.CompletedLevelsWithBonus);
    }

    /// <summary>
    /// Translations differ in length, so the layout is measured from the real font width of each
    /// text instead of being compared with fixed positions.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tests.Localization.StringTablesTests.LanguageCodes), MemberType = typeof(Tests.Localization.StringTablesTests))]
    public void The_bonus_banner_shows_its_star_just_before_its_words_as_one_centred_line_in_every_language(string code)
    {
        using var level = LevelHarness.FromJson(BonusBoard);
        level.Engine.Get<Localization>()!.ChangeLanguage(code);
        // Six turns of d and the finishing turn of r make exactly 7 steps, without which the
        // banner would not open.
        for (int i = 1; i < 7; i++) level.Tap("d");
        FinishingTap(level);
        level.Host.StepSeconds(3f);
        Assert.True(Screen.bonusRecievedPanel!.isOpened);

        var text = Screen.bonusRecievedText!;
        var canvas = Screen.GameObject.GetComponent<Canvas>()!.Rect;
        // Brings the three rectangles into the canvas's space; otherwise edges of elements with
        // different parents could not be compared.
        Rect RectOf(Component c) => c.GameObject.RectTransform.CanvasRect(canvas);
        var banner = RectOf(Screen.bonusRecievedPanel);
        var words = RectOf(text);
        var star = RectOf(text.Transform.Parent!.Find("Star")!.GameObject.GetComponent<Image>()!);
        float width = FontMetrics.Load(level.Engine)!.Width(text.Value, text.FontSize);
        // One line, the star a gap before it, and the row inside the banner with its middle on the banner's.
        Assert.True(words.Width >= width, $"{code}: '{text.Value}' ({width:F0} wide) wraps in {words.Width:F0}");
        // The distance runs from the star's right edge to the left edge of the words.
        Assert.Equal(StarLine.GAP, words.X - star.Max.X, 0.01f);
        Assert.InRange(star.X, banner.X, banner.Max.X - width);
        // The row ends at words.X + width, the end of the measured text, because the text's
        // rectangle may be wider than what is written in it. The allowed offset grows with the
        // text's width.
        Assert.InRange((star.X + words.X + width) / 2f - banner.Center.X, -StarLine.SLACK * width, StarLine.SLACK * width);
    }

    /// <summary>
    /// The save stands at level 5 while level 1 is played, so the bonus must be added for level 1
    /// without moving CurrentLevel back or forward.
    /// </summary>
    [Fact]
    public void A_bonus_won_on_a_replayed_level_is_recorded_and_its_star_shows_from_then_on()
    {
        using var level = LevelHarness.Start(Parse(BonusBoard), save: "{\"CurrentLevel\":5,\"TutorialCompleted\":true}");
        Assert.False(Screen.bonusFilledStar!.ActiveSelf);
        for (int i = 1; i < 7; i++) level.Tap("d");
        FinishingTap(level);
        var save = SaveSystem.Instance.Data;
        Assert.Equal([1], save.CompletedLevelsWithBonus);
        Assert.Equal(5, save.CurrentLevel);

        // R does nothing until the result panel offers its button, so the panel needs time to come
        // in first.
        level.Host.StepSeconds(1.5f);
        Press(level, Key.R);
        // The finished screen could still count as open, so the wait looks for one whose level is
        // not completed. Only that one was built after the bonus was saved.
        level.Host.StepUntil(() => LevelHarness.IsOpen && BaseUI.Instance is { isLevelCompleted: false });
        Assert.True(Screen.bonusFilledStar!.ActiveSelf);
    }

    /// <summary>
    /// Board has no stepsForBonus, and that absence is what hides the indicator.
    /// </summary>
    [Fact]
    public void A_level_without_a_bonus_hides_the_indicator()
    {
        using var level = LevelHarness.FromJson(Board);
        Assert.False(Screen.bonusPanel!.ActiveSelf);
        Assert.Equal("Level 1", Screen.levelNumberText!.Value);
    }

    /// <summary>
    /// The language changes after the texts were filled in, so each has to be formatted again with
    /// its number. The banner's text must follow too, although the banner is not showing.
    /// </summary>
    [Fact]
    public void Texts_with_numbers_follow_a_change_of_language()
    {
        using var level = LevelHarness.FromJson(BonusBoard);
        Localization.Instance.ChangeLanguage("fr");
        Assert.Equal("Niveau 1", Screen.levelNumberText!.Value);
        // French puts a no-break space before the colon, written here as an escape because it
        // looks like an ordinary space.
        Assert.Equal("Bonus\u00a0: 7", Screen.stepsForBonusText!.Value);
        Assert.Equal("\u00c9toile bonus gagn\u00e9e\u00a0! Coups\u00a0: 7", Screen.bonusRecievedText!.Value);
    }

    /// <summary>
    /// Enter is tried before the move and again after it, while the panel is not yet up, and must
    /// ask for nothing. After another second the same key, or a click on the panel's first button,
    /// moves on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_completed_level_offers_the_next_one_by_its_button_or_enter_once_the_panel_shows(bool byKey)
    {
        using var level = LevelHarness.FromJson(Solved);
        Press(level, Key.Enter);
        level.Tap("r");
        Press(level, Key.Enter);
        Assert.False(SceneChangeAsked);

        level.Host.StepSeconds(1f);
        var next = ButtonOf(Screen.levelCompletedPanel!, 0);
        if (byKey) Press(level, Key.Enter);
        else Click(level, next);
        Assert.True(SceneChangeAsked);
        // The scene's name is checked as well, because a restart of level 1 would also end with an
        // open level.
        level.Host.StepUntil(() => LevelHarness.IsOpen && level.Engine.Scenes.Active.Name == GameScenes.LevelSceneName(2));
        // The budget comes from the settings of the level now loaded, so equality shows that the
        // new level starts with all its steps.
        Assert.Equal(LevelSettings.Instance!.Steps, level.StepsLeft);
    }

    [Fact]
    public void The_last_level_ends_on_the_all_levels_panel_which_offers_no_next_level()
    {
        int last = ShippedLevels.Paths().Length;
        // The review request, long answered, does not cover the board.
        using var level = LevelHarness.Start(Parse(Solved, solutionTaps: 1), number: last, save: "{\"ReviewRequested\":true}");
        // Guards the set-up: if the container's count differed from the number of shipped files,
        // the level under test would not be the last one.
        Assert.Equal(last, LevelsContainer.Instance!.LevelsCount);
        // An advertisement follows some levels: the player closes it first.
        if (AdsManager.AdLevel(last)) level.Host.Tap(ScreenPoints.Of(((SimulatedAdNetwork)AdsManager.Instance.adNetwork!).CloseButton!));
        level.Tap("r");
        level.Host.StepSeconds(1.5f);
        Assert.True(Screen.allLevelsCompletedPanel!.GameObject.ActiveSelf);
        Assert.False(Screen.levelCompletedPanel!.GameObject.ActiveSelf);
        // Enter takes the next level from the ordinary result panel, so here it must ask for no
        // scene change.
        Press(level, Key.Enter);
        Assert.False(SceneChangeAsked);
    }

    public static TheoryData<string> Ends => ["won", "lost"];

    /// <summary>
    /// Both boards end with a single tap of r. Undo is tried by key and by pointer and R is pressed
    /// at once, and none may have any effect; R works only after the result has had a second to
    /// show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ends))]
    public void After_the_end_undo_does_nothing_and_restart_waits_for_its_button(string end)
    {
        using var level = LevelHarness.FromJson(end == "won" ? Solved : OneStep);
        var undo = Screen.previousStepButton!;
        // Taken while the button still shows, since the controls fade out once the level ends.
        var undoPixel = ScreenPoints.Of(undo);
        FinishingTap(level);
        float yaw = level.Island("r").Transform.LocalEulerAngles.Y;

        Press(level, Key.Backspace);
        level.Host.Tap(undoPixel);
        Press(level, Key.R);
        level.Settle();
        Assert.Equal(yaw, level.Island("r").Transform.LocalEulerAngles.Y, 0.01f);
        // Just the finishing move is spent: 4 - 1 = 3 on the won board, 1 - 1 = 0 on the lost one.
        // An undo that got through would give the step back.
        Assert.Equal(level.Level.Steps - 1, level.StepsLeft);
        Assert.Equal(1, level.Recorder.CurrentStep);
        Assert.False(SceneChangeAsked);
        Assert.Equal(end == "won", Screen.isLevelCompleted);

        level.Host.StepSeconds(1f);
        Press(level, Key.R);
        Assert.True(SceneChangeAsked);
    }

    /// <summary>
    /// One move before the pause leaves 3 steps and r at 180. Both values must survive the keys
    /// pressed during the pause.
    /// </summary>
    [Fact]
    public void Escape_pauses_and_resumes_and_the_paused_board_takes_no_move()
    {
        using var level = LevelHarness.FromJson(Board);
        level.Tap("r");
        Press(level, Key.Escape);
        Assert.True(Screen.isGamePaused);
        Assert.False(level.Input.isInputAllowed);
        Assert.True(Screen.pausePanel!.GameObject.ActiveSelf);
        Assert.True(Screen.background!.GameObject.ActiveSelf);

        // The panel's buttons stand over the board's middle, where r shows; the board's own key for a turn is refused.
        level.Host.StepSeconds(0.5f);
        Press(level, Key.Space);
        Press(level, Key.Backspace);
        level.Settle();
        Assert.Equal(3, level.StepsLeft);
        Assert.Equal(180f, level.Island("r").Transform.LocalEulerAngles.Y, 0.01f);

        Press(level, Key.Escape);
        Assert.False(Screen.isGamePaused);
        level.Host.StepSeconds(0.5f);
        Assert.False(Screen.pausePanel.GameObject.ActiveSelf);
        Assert.False(Screen.background.GameObject.ActiveSelf);
        // A move after resuming brings the count from 3 to 2, so the board really takes input
        // again.
        level.Tap("r");
        Assert.Equal(2, level.StepsLeft);
    }

    [Fact]
    public void The_pause_panel_resumes_by_its_button_and_leaves_for_the_menu_by_another()
    {
        using var level = LevelHarness.FromJson(Board);
        Click(level, Screen.pauseButton!);
        level.Host.StepSeconds(0.5f);
        Click(level, ButtonOf(Screen.pausePanel!, 0));
        Assert.False(Screen.isGamePaused);
        Assert.True(level.Input.isInputAllowed);

        // The closing panel gets time to leave before Escape opens it once more; the menu is then
        // reached by the key M.
        level.Host.StepSeconds(0.5f);
        Press(level, Key.Escape);
        level.Host.StepSeconds(0.5f);
        Press(level, Key.M);
        level.Host.StepUntil(() => level.Engine.Scenes.Active.Name == GameScenes.MENU);
    }

    public static TheoryData<string> Untouchable => ["a guide", "won"];

    /// <summary>
    /// Covers a level whose guide has not been read and a level just won. In both, Escape must
    /// neither open the panel nor block input.
    /// </summary>
    [Theory]
    [MemberData(nameof(Untouchable))]
    public void Escape_does_nothing_during_a_guide_or_once_the_level_has_ended(string when)
    {
        using var level = LevelHarness.Start(Parse(when == "lost" ? OneStep : Solved), when == "a guide" ? Guides.GUIDED_LEVEL : 1);
        if (when != "a guide") FinishingTap(level);
        level.Host.StepSeconds(1.5f);
        Press(level, Key.Escape);
        level.Host.StepSeconds(0.5f);
        Assert.False(Screen.isGamePaused);
        Assert.False(Screen.pausePanel!.GameObject.ActiveSelf);
        // Pausing turns this flag off, so its still being true confirms that no pause took place
        // behind a hidden panel.
        Assert.True(level.Input.isInputAllowed);
    }

    [Fact]
    public void Escape_pauses_while_the_controls_still_fade_in()
    {
        // From the first frame the transition no longer covers the middle of the screen.
        using var level = LevelHarness.FromJson(Board, warmUpSeconds: 0f);
        var canvas = ButtonShortcut.CanvasOf(Screen.Transform)!;
        // Runs only until the middle of the screen is uncovered, to reach the earliest moment at
        // which Escape should work.
        level.Host.StepUntil(() => !ButtonShortcut.IsCovered(canvas));
        // Guards the case itself: with the controls already faded in, the test would pass without
        // covering the fade.
        Assert.True(Screen.mainUI!.Alpha < ButtonShortcut.SHOWN_ALPHA, $"the controls are already at {Screen.mainUI.Alpha}");
        Press(level, Key.Escape);
        Assert.True(Screen.isGamePaused);
        Assert.False(level.Input.isInputAllowed);
        Assert.True(Screen.pausePanel!.GameObject.ActiveSelf);
        level.Host.Step();
        Press(level, Key.Escape);
        Assert.False(Screen.isGamePaused);
        Assert.True(level.Input.isInputAllowed);
    }

    /// <summary>
    /// The out-of-steps panel and the pause share one backdrop. Pausing swaps the panels over it,
    /// and resuming must bring back the first panel without hiding the backdrop, as an ordinary
    /// resume does.
    /// </summary>
    [Fact]
    public void Escape_pauses_on_the_out_of_steps_panel_and_resuming_gives_the_panel_back()
    {
        using var level = LevelHarness.FromJson(OneStep);
        FinishingTap(level);
        // The panel and the backdrop need to be fully in before the pause, or the alpha of 1
        // checked below would not hold.
        level.Host.StepSeconds(1f);
        var notPassed = Screen.levelNotPassedPanel!;

        Press(level, Key.Escape);
        level.Host.StepSeconds(0.5f);
        Assert.True(Screen.isGamePaused);
        Assert.True(Screen.pausePanel!.GameObject.ActiveSelf);
        // The pause stands in for the panel, over the same backdrop.
        Assert.False(notPassed.GameObject.ActiveSelf);
        Assert.Equal(1f, Screen.background!.Alpha);

        Press(level, Key.Escape);
        level.Host.StepSeconds(0.5f);
        Assert.False(Screen.isGamePaused);
        Assert.False(Screen.pausePanel.GameObject.ActiveSelf);
        Assert.True(notPassed.GameObject.ActiveSelf);
        Assert.True(Screen.background.GameObject.ActiveSelf);
        Assert.Equal(1f, Screen.background.Alpha);
        // The level is still lost: its board takes no move, and its panel's keys work again.
        level.Tap("r");
        Assert.Equal(0, level.StepsLeft);
        // R is the restart key of the returned panel, so a scene change shows that the panel is
        // usable and not merely visible.
        Press(level, Key.R);
        Assert.True(SceneChangeAsked);
    }

    [Fact]
    public void A_move_that_ends_during_the_pause_still_wins_and_its_result_replaces_the_pause_panel()
    {
        using var level = LevelHarness.FromJson(Solved);
        level.Host.Tap(level.PixelOf("r"));
        // Pressed while r is still turning, so the winning move is judged only after the pause has
        // begun.
        Press(level, Key.Escape);
        Assert.True(Screen.isGamePaused);
        level.Host.StepSeconds(1.5f);
        Assert.True(Screen.isLevelCompleted);
        // The win itself ends the pause; no second Escape is sent.
        Assert.False(Screen.isGamePaused);
        Assert.False(Screen.pausePanel!.GameObject.ActiveSelf);
        Assert.True(Screen.levelCompletedPanel!.GameObject.ActiveSelf);
        Assert.Equal(1f, Screen.background!.Alpha);
    }

    /// <summary>
    /// After the guide is read, the controls are still at 0 at 0.45 s, partly in at 0.85 s, and
    /// full and usable at 1.55 s.
    /// </summary>
    [Fact]
    public void The_controls_wait_for_the_guide_and_fade_in_after_it()
    {
        using var host = HeadlessHost.Create();
        LevelHarness.Open(host.Engine, Parse(Board), Guides.GUIDED_LEVEL);
        host.StepUntil(() => LevelHarness.IsOpen);
        // Two seconds are longer than the whole fade takes once it may start, so an alpha of 0
        // shows that the controls wait for the guide and not for time to pass.
        host.StepSeconds(2f);
        var main = Screen.mainUI!;
        Assert.Equal(0f, main.Alpha);
        Assert.False(main.Interactable);

        Guides.ReadThrough(GuideSystem.Instance!);
        host.StepSeconds(0.45f);
        Assert.Equal(0f, main.Alpha);
        host.StepSeconds(0.4f);
        Assert.InRange(main.Alpha, 0.3f, 0.99f);
        host.StepSeconds(0.7f);
        Assert.Equal(1f, main.Alpha);
        Assert.True(main.Interactable);
    }

    /// <summary>
    /// The win comes while the fade-in is running. That fade must not carry on and bring the
    /// controls back over the result.
    /// </summary>
    [Fact]
    public void A_level_won_while_the_controls_still_fade_in_keeps_them_hidden()
    {
        using var level = LevelHarness.Start(Parse(Solved, solutionTaps: 1), warmUpSeconds: 0.05f);
        Assert.True(Screen.mainUI!.Alpha < 0.9f, "the controls have already faded in");
        FinishingTap(level);
        Assert.True(Screen.isLevelCompleted);
        // Long enough for the fade-in to have finished, had it not been stopped.
        level.Host.StepSeconds(2f);
        Assert.Equal(0f, Screen.mainUI.Alpha);
    }

    /// <summary>
    /// Levels 9 and 10 stand on either side of the limit. After the answer "Later", a restart of
    /// level 10 must not bring the request back.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_review_request_shows_once_from_level_ten(int number, bool asked)
    {
        using var level = LevelHarness.Start(Parse(Board), number: number);
        var offers = ReviewOffers(level);
        Assert.Equal(asked ? 1 : 0, offers.Count);
        // Already saved while the offer is on the screen, before any answer, so leaving without
        // one counts as asked.
        Assert.Equal(asked, SaveSystem.Instance.Data.ReviewRequested);
        if (!asked) return;
        var texts = new List<Text>();
        offers[0].GameObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.Value == Localization.Instance.GetLocalizedValue("review.message"));
        Assert.Equal("Later", UiKit.LabelOf(offers[0].laterButton!).Value);

        Click(level, offers[0].laterButton!);
        level.Host.StepSeconds(1f);
        Assert.Empty(ReviewOffers(level));
        Press(level, Key.R);
        level.Host.StepUntil(() => LevelHarness.IsOpen);
        level.Host.StepSeconds(1f);
        Assert.Empty(ReviewOffers(level));
    }

    /// <summary>
    /// Level 14 is past the limit of ten, so the request is due and only the guide holds it back.
    /// </summary>
    [Fact]
    public void On_a_level_with_a_guide_the_review_request_waits_until_the_guide_is_read()
    {
        const int guided = 14;
        using var level = LevelHarness.Start(ShippedLevels.Catalog.Level(guided, out _)!, number: guided);
        // Confirms that this shipped level does open with a guide; without one the next check
        // would say nothing about waiting.
        Assert.True(GuideSystem.Instance!.isGuideShowing);
        Assert.Empty(ReviewOffers(level));
        Guides.ReadThrough(GuideSystem.Instance);
        level.Host.StepSeconds(0.5f);
        Assert.Single(ReviewOffers(level));
    }

    /// <summary>
    /// Goes through the loaded scenes root by root, passing over roots that are inactive or
    /// destroyed, so a test need not know where the panel lives. The list is empty when there is no
    /// offer, which is what the tests check once it has been answered.
    /// </summary>
    private static List<ReviewRequestPanel> ReviewOffers(LevelHarness level)
    {
        var found = new List<ReviewRequestPanel>();
        foreach (var scene in level.Engine.Scenes.Loaded)
            foreach (var root in scene.RootObjects)
                if (root.ActiveSelf && !root.IsDestroyed) root.GetComponentsInChildren(found);
        return found;
    }
}
