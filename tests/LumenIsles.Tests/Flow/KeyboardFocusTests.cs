using System.Text.Json;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Services;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Play;
using LumenIsles.UI;

namespace LumenIsles.Tests.Flow;

/// <summary>
/// The buttons by keyboard: the focus goes only where a click could press, Enter presses as a click does, a dialog
/// on top takes the keys, Esc is each screen's back key.
/// </summary>
public sealed class KeyboardFocusTests
{
    /// <summary>A keystroke (with Shift held, if asked) and a frame after it with the key up.</summary>
    internal static void Press(HeadlessHost host, Key key, bool shift = false)
    {
        if (shift) host.HoldKey(Key.LeftShift);
        host.PressKey(key);
        host.Step();
        if (shift) host.ReleaseKey(Key.LeftShift);
        // A frame with the key up, so that the same key can go down again.
        host.Step();
    }

    private static Button? Focused => KeyboardFocus.Instance!.Focused;

    private static Button Target(AnimatedButton button) => button.GetComponent<Button>()!;

    /// <summary>The menu's button of that name, shown or not.</summary>
    private static AnimatedButton Named(string name)
    {
        var all = new List<AnimatedButton>();
        Menu.Instance!.GameObject.GetComponentsInChildren(all, includeInactive: true);
        return all.Single(b => b.GameObject.Name == name);
    }

    [Fact]
    public void Tab_walks_the_buttons_a_click_could_press_in_reading_order_skipping_locked_covered_and_hidden_ones()
    {
        using var host = MenuTests.MenuWith(3);
        var menu = Menu.Instance!;
        // The menu: Settings at the top, then Play, Levels, Daily and Endless, Create and My levels; the folded column and the lists off screen count for nothing.
        var walk = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            Press(host, Key.Tab);
            walk.Add(Focused!.GameObject.Name);
        }
        Assert.Equal(["Settings Button", "Play Button", "Levels Button", "Daily Button", "Endless Button", "Create Button", "My levels Button", "Settings Button"], walk);
        Press(host, Key.Tab, shift: true);
        Assert.Equal("My levels Button", Focused!.GameObject.Name);
        Press(host, Key.Tab, shift: true);
        Press(host, Key.Tab, shift: true);
        Press(host, Key.Tab, shift: true);
        Press(host, Key.Tab, shift: true);
        Assert.Equal("Levels Button", Focused!.GameObject.Name);

        // Enter presses it: the list opens over the menu with the focus on the level to play, and only the list's
        // own buttons can take it.
        Press(host, Key.Enter);
        host.StepSeconds(1f);
        Assert.True(menu.levelsPanel!.isOpened);
        var buttons = menu.LevelButtons;
        Assert.Same(Target(buttons[2].button!), Focused);
        var pages = menu.levelPages!;
        var expected = new List<Button> { Target(buttons[0].button!), Target(buttons[1].button!), Target(buttons[2].button!) };
        // The page before the first is locked; the next page's button, beside Back in the bottom row, counts only when there is one.
        expected.Add(Target(Named("Back Button")));
        if (pages.PageCount > 1) expected.Add(Target(pages.nextButton!));
        var seen = new List<Button>();
        for (int i = 0; i < expected.Count; i++)
        {
            Press(host, Key.Tab);
            seen.Add(Focused!);
        }
        Assert.Equal([.. expected[3..], .. expected[..3]], seen);
    }

    [Fact]
    public void A_key_presses_nothing_a_click_could_not_under_a_dialog_or_a_running_transition()
    {
        using var host = MenuTests.MenuWith(3);
        Press(host, Key.Tab);
        Press(host, Key.Tab);
        Assert.Equal("Play Button", Focused!.GameObject.Name);

        // A dialog covers Play: Enter does not reach it, and the dialog's own button is all Tab finds.
        var dialog = OverlayPanels.CreateNewInformationPanel("message", null, true);
        host.StepSeconds(0.5f);
        Press(host, Key.Enter);
        Assert.Null(ScenesTransition.Current);
        Assert.True(dialog.IsAlive());
        for (int i = 0; i < 2; i++)
        {
            Press(host, Key.Tab);
            Assert.Same(Target(dialog.cancelButton!), Focused);
        }
        Press(host, Key.Down);
        Assert.Same(Target(dialog.cancelButton!), Focused);
        Press(host, Key.Space);
        host.StepSeconds(1f);
        Assert.False(dialog.IsAlive());

        // Play by keys starts the level's transition; while it covers the screen no button takes the focus or a key.
        Press(host, Key.Up);
        Press(host, Key.Down);
        Assert.Equal("Play Button", Focused!.GameObject.Name);
        Press(host, Key.Enter);
        Assert.NotNull(ScenesTransition.Current);
        host.StepSeconds(0.4f);
        Press(host, Key.Tab);
        Assert.Null(Focused);
        host.StepUntil(() => ScenesLoader.Instance.LastLoadedLevelNumber == 3 && ScenesTransition.Current is null, 600);
    }

    [Fact]
    public void Esc_closes_the_top_dialog_only_as_its_cancel_would_then_the_level_list_and_folds_the_settings()
    {
        using var host = MenuTests.MenuWith(1);
        var menu = Menu.Instance!;
        var answers = new List<string>();
        menu.OpenLevels();
        var below = OverlayPanels.CreateNewConfirmationPanel("below", () => answers.Add("cancel"), () => answers.Add("confirm"));
        host.Step();
        var top = OverlayPanels.CreateNewInformationPanel("top", () => answers.Add("top"), true);
        host.StepSeconds(0.5f);

        Press(host, Key.Escape);
        host.StepSeconds(1f);
        Assert.False(top.IsAlive());
        Assert.True(below.IsAlive());
        Assert.True(menu.levelsPanel!.isOpened);
        Press(host, Key.Escape);
        host.StepSeconds(1f);
        Assert.False(below.IsAlive());
        Assert.Equal(["top", "cancel"], answers);
        Assert.True(menu.levelsPanel.isOpened);
        Press(host, Key.Escape);
        host.StepSeconds(0.5f);
        Assert.False(menu.levelsPanel.isOpened);

        // At the menu's root Esc unfolds nothing (the menu offers no way to quit); with the column out it folds it.
        var settings = Menu.Instance!.GameObject.GetComponentInChildren<MenuSettingsUI>()!;
        Press(host, Key.Escape);
        Assert.False(settings.isSettingsOpened);
        settings.ChangeSettingsPanelVisibility();
        host.StepSeconds(0.3f);
        Press(host, Key.Escape);
        Assert.False(settings.isSettingsOpened);
    }

    // A start, a turning corner r and a finish out of reach: no move ends the level.
    private const string Board = """
        {
          "steps": 5,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "r", "cell": [0, 1], "kind": "Corner", "input": "UpperLeft", "output": "DownLeft", "action": "rotate" },
            { "id": "f", "cell": [3, 3], "kind": "Finish", "input": "UpperLeft" }
          ]
        }
        """;

    [Fact]
    public void On_the_level_screen_the_board_keeps_its_keys_until_Tab_or_a_dialog_takes_them_to_the_buttons()
    {
        using var level = LevelHarness.FromJson(Board, warmUpSeconds: 2f);
        var host = level.Host;
        var ui = BaseUI.Instance!;
        Press(host, Key.Right);
        Assert.Equal("Island r", BoardFocus.Instance!.Current!.GameObject.Name);
        Assert.Null(Focused);

        // Shift+Tab from the board: the last button, Pause. Enter presses it and turns no island.
        Press(host, Key.Tab, shift: true);
        Assert.Same(Target(ui.pauseButton!), Focused);
        Press(host, Key.Enter);
        host.StepSeconds(0.5f);
        Assert.True(ui.isGamePaused);
        Assert.Equal(5, level.StepsLeft);
        // Paused, the arrows walk the pause panel; Esc resumes as its Resume button does.
        Press(host, Key.Down);
        Assert.Same(Target(ui.resumeButton!), Focused);
        Press(host, Key.Escape);
        host.StepSeconds(0.5f);
        Assert.False(ui.isGamePaused);

        // Back in play an arrow is the board's again (nothing lies that way: r keeps its focus), and so is Enter.
        Press(host, Key.Tab);
        Assert.NotNull(Focused);
        Press(host, Key.Up);
        Assert.Null(Focused);
        Assert.Equal("Island r", BoardFocus.Instance.Current!.GameObject.Name);
        Press(host, Key.Enter);
        level.Settle();
        Assert.Equal(4, level.StepsLeft);

        // A dialog over the board takes the keys: no turn, no slide, no step, until it is answered.
        var dialog = OverlayPanels.CreateNewInformationPanel("message", null, true);
        host.StepSeconds(0.5f);
        float yaw = level.Island("r").Transform.EulerAngles.Y;
        Press(host, Key.Enter);
        Press(host, Key.Space);
        Press(host, Key.Down, shift: true);
        level.Settle();
        Assert.Equal(4, level.StepsLeft);
        Assert.Equal(yaw, level.Island("r").Transform.EulerAngles.Y, 0.01f);
        Press(host, Key.Up);
        Assert.Same(Target(dialog.cancelButton!), Focused);
        Press(host, Key.Enter);
        host.StepSeconds(1f);
        Assert.False(dialog.IsAlive());
        Press(host, Key.Enter);
        level.Settle();
        Assert.Equal(3, level.StepsLeft);
    }

    /// <summary>The board opened as a level after which an advertisement comes, so that one covers it from the start.</summary>
    private static LevelHarness UnderAdvertisement(out SimulatedAdNetwork network)
    {
        int number = Enumerable.Range(1, ShippedLevels.Catalog.LevelsCount).First(AdsManager.AdLevel);
        var board = JsonSerializer.Deserialize(Board, LevelFileJson.Default.LevelFile)!;
        var level = LevelHarness.Start(board, number: number, save: "{\"ReviewRequested\":true}");
        network = (SimulatedAdNetwork)AdsManager.Instance!.adNetwork!;
        return level;
    }

    [Fact]
    public void Esc_skips_the_advertisement_over_a_level_and_reaches_nothing_under_it()
    {
        using var level = UnderAdvertisement(out var network);
        Assert.NotNull(network.CloseButton);
        Press(level.Host, Key.Escape);
        Assert.Null(network.CloseButton);
        level.Host.StepSeconds(0.5f);
        Assert.False(BaseUI.Instance!.isGamePaused);
    }

    [Fact]
    public void Under_the_advertisement_no_key_acts_but_its_own_back_key()
    {
        using var level = UnderAdvertisement(out var network);
        var close = network.CloseButton;
        Assert.NotNull(close);
        int steps = level.StepsLeft;
        foreach (var modifier in new[] { Key.None, Key.LeftShift, Key.LeftControl })
            foreach (var key in Enum.GetValues<Key>())
            {
                // Esc is the overlay's own; F11 is the window's; the modifiers are tried with every key.
                if (key is Key.None or Key.Escape or Key.F11 or Key.LeftShift or Key.RightShift or Key.LeftControl
                    or Key.RightControl or Key.LeftAlt or Key.RightAlt) continue;
                string what = modifier == Key.None ? key.ToString() : modifier + "+" + key;
                if (modifier != Key.None) level.Host.HoldKey(modifier);
                Press(level.Host, key);
                if (modifier != Key.None) level.Host.ReleaseKey(modifier);
                // Tab rings the overlay's own button, the one thing on screen: each key is tried without it.
                KeyboardFocus.Instance!.Focus(null);
                Assert.Same(close, network.CloseButton);
                Assert.False(ShortcutSheet.Instance!.IsShown, what);
                Assert.False(BaseUI.Instance!.isGamePaused, what);
                Assert.False(BaseUI.Instance.HintUI!.HintOpened, what);
                Assert.True(LevelHarness.IsOpen, what);
            }
        level.Settle();
        Assert.Equal(steps, level.StepsLeft);
        Assert.Equal(0, level.Recorder.CurrentStep);
    }

    [Fact]
    public void The_key_sheet_comes_with_F1_or_the_question_mark_key_covers_the_screen_and_goes_by_the_same_key_Esc_or_a_click()
    {
        using var host = MenuTests.MenuWith(1);
        var sheet = ShortcutSheet.Instance!;
        var menu = Menu.Instance!;
        menu.OpenLevels();
        host.StepSeconds(0.5f);
        var ways = new (string Name, Action Hide)[]
        {
            ("F1", () => Press(host, Key.F1)),
            ("Esc", () => Press(host, Key.Escape)),
            ("a click beside the window", () => host.Tap(new System.Numerics.Vector2(10f, 10f))),
        };
        foreach (var (name, hide) in ways)
        {
            Press(host, name == "F1" ? Key.Slash : Key.F1);
            host.StepSeconds(0.3f);
            Assert.True(sheet.IsShown, name);
            // Under it the list's Back is covered: Tab finds only the sheet's Close.
            Press(host, Key.Tab);
            Assert.Equal("Close Button", Focused!.GameObject.Name);
            hide();
            host.StepSeconds(0.3f);
            Assert.False(sheet.IsShown, name);
            Assert.False(sheet.sheet!.GameObject.ActiveSelf, name);
            // The key that took the sheet away went no further: the list is still open.
            Assert.True(menu.levelsPanel!.isOpened, name);
        }
    }

    [Fact]
    public void The_pad_shows_the_sheet_with_its_own_buttons_and_a_key_brings_back_the_keys()
    {
        using var host = MenuTests.MenuWith(1);
        var sheet = ShortcutSheet.Instance!;
        host.HoldPad(PadButton.MiddleLeft);
        host.Step();
        host.ReleasePad(PadButton.MiddleLeft);
        host.StepSeconds(0.3f);
        Assert.True(sheet.IsShown);
        Assert.True(sheet.padColumn!.ActiveInHierarchy);
        Assert.False(sheet.keyboardColumn!.ActiveInHierarchy);
        Press(host, Key.Tab);
        Assert.False(sheet.padColumn.ActiveInHierarchy);
        Assert.True(sheet.keyboardColumn.ActiveInHierarchy);
    }

    [Theory]
    [MemberData(nameof(Localization.StringTablesTests.LanguageCodes), MemberType = typeof(Localization.StringTablesTests))]
    public void The_key_sheet_and_the_comfort_buttons_have_their_words_in_every_language(string code)
    {
        using var host = MenuTests.MenuWith(1);
        host.Engine.Get<global::LumenIsles.Localization.Localization>()!.ChangeLanguage(code);
        host.Step();
        var texts = new List<Text>();
        ShortcutSheet.Instance!.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        // The title and the left column for the keyboard and for a pad, what each row does, and Close.
        Assert.Equal(3 + 3 * ShortcutSheetScreen.RowKeys.Length, texts.Count);
        Menu.Instance!.GameObject.GetComponentInChildren<MenuSettingsUI>()!.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t.Value), $"{code}: '{t.GameObject.Name}' has no text"));
    }
}
