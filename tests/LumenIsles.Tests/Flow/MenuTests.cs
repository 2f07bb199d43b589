/*
 * Checks the level select menu against save files written for the purpose: the state of the level
 * buttons, the paging of the list, the turning island and the title beside the settings column.
 * MenuWith writes the save, opens the game and steps it until the menu stands uncovered; the tests
 * then act through taps, keys or the menu's own methods and step the host wherever a change needs
 * frames to show. Menu.Instance is static and belongs to the running game, so it is read only
 * after MenuWith has returned. Level counts and bonus levels come from the shipped catalogue, so
 * the tests that use them follow it when levels are added.
 */
using LumenIsles.Flow;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Tests.Levels;
using LumenIsles.UI;

namespace LumenIsles.Tests.Flow;

/// <summary>The level select menu as the save record leaves it: which levels are open, done, locked, and their stars.</summary>
public sealed class MenuTests
{
    /// <summary>
    /// A save whose CurrentLevel is Count + 1 stands for a game with all levels completed; several
    /// tests below start from it.
    /// </summary>
    private static int Count => ShippedLevels.Catalog.LevelsCount;

    /// <summary>The game opened on the menu with a save file of the given progress.</summary>
    internal static HeadlessHost MenuWith(int currentLevel, string bonuses = "")
    {
        var host = HeadlessHost.Create();
        // The file has to be in storage before GameScenes.Open, or the game would start without
        // this progress. TutorialCompleted is true because a save without it leads to the tutorial
        // instead of the menu. The bonuses go in as raw JSON list text, so "3,7" becomes [3,7].
        host.Engine.Storage.WriteAllText("data.sv",
            $"{{\"CurrentLevel\":{currentLevel},\"CompletedLevelsWithBonus\":[{bonuses}],\"TutorialCompleted\":true}}");
        GameScenes.Open(host.Engine, ShippedLevels.Catalog);
        // Both conditions are needed: the menu is loaded behind the transition, so it can exist
        // while the cover still hides it.
        host.StepUntil(() => Menu.Instance is not null && ScenesTransition.Current is null, 300);
        host.Step();
        return host;
    }

    /// <summary>
    /// The list is in level order and starts at level 1, hence the shift by one. A level outside 1
    /// to Count throws.
    /// </summary>
    private static LevelButton Button(int level) => Menu.Instance!.LevelButtons[level - 1];

    /// <summary>A button's state as it shows: a locked one carries the padlock, an open one none.</summary>
    private static string State(LevelButton b) =>
        (b.isLevelLocked ? "locked" : "open") + (b.lockedMark!.ActiveSelf != b.isLevelLocked ? "+wrong padlock" : "")
        + (b.completedPanel!.ActiveSelf ? "+done" : "");

    /// <summary>
    /// The second number is the one level expected open but not done. In the last row CurrentLevel
    /// lies beyond the catalogue, so no level is left in that state and 0, which matches no button,
    /// says so.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(99, 0)]
    public void Levels_below_the_open_one_are_done_it_is_open_and_those_above_are_locked(int currentLevel, int open)
    {
        using var host = MenuWith(currentLevel);
        var buttons = Menu.Instance!.LevelButtons;
        Assert.Equal(Count, buttons.Count);
        for (int n = 1; n <= Count; n++)
        {
            // The Min caps progress at one past the last level, so 99 makes each n count as done.
            // With CurrentLevel 5, levels 1 to 4 are "open+done", 5 is "open" and 6 onwards are
            // "locked".
            string expected = n < Math.Min(currentLevel, Count + 1) ? "open+done" : n == open ? "open" : "locked";
            Assert.True(expected == State(buttons[n - 1]), $"level {n}: expected {expected}, found {State(buttons[n - 1])}");
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), buttons[n - 1].levelNumberText!.Value);
        }
    }

    [Fact]
    public void A_locked_level_is_dimmed_and_takes_no_click_while_an_open_one_loads()
    {
        using var host = MenuWith(1);
        // The list has to be open and its entrance animations over before the alpha is read, since
        // the buttons fade in from 0.
        Menu.Instance!.OpenLevels();
        host.StepSeconds(2f);
        var locked = Button(2);
        Assert.Equal(0.45f, locked.graphics!.Alpha, 0.01f);
        host.Tap(ScreenPoints.Of(locked.button!));
        // A click that was taken would have put up a transition by now, so none on screen means
        // the tap was ignored.
        host.StepSeconds(0.2f);
        Assert.Null(ScenesTransition.Current);

        host.Tap(ScreenPoints.Of(Button(1).button!));
        // The loader changes its level number only once the screen is covered, so waiting for 1
        // keeps the test from passing on the moment before the load, when Current is null as well.
        host.StepUntil(() => ScenesLoader.Instance.LastLoadedLevelNumber == 1 && ScenesTransition.Current is null, 300);
        Assert.Equal("Level 1", host.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void The_bonus_marks_follow_the_levels_that_offer_one_and_the_record_of_stars_won()
    {
        // The record below deliberately holds one level that offers a bonus and one that does not,
        // so the two marks can be seen to depend on different sources: the offer on the catalogue,
        // the star on the save.
        int offered = ShippedLevels.Catalog.NumbersOfLevelsWithBonus[0];
        int notOffered = Enumerable.Range(1, Count).First(n => !ShippedLevels.Catalog.NumbersOfLevelsWithBonus.Contains(n));
        using var host = MenuWith(Count + 1, $"{offered},{notOffered}");
        Assert.True(Button(offered).bonusPanel!.ActiveSelf);
        Assert.True(Button(offered).bonusReceivedPanel!.ActiveSelf);
        // A star won stays marked even where the level no longer offers one.
        Assert.False(Button(notOffered).bonusPanel!.ActiveSelf);
        Assert.True(Button(notOffered).bonusReceivedPanel!.ActiveSelf);
        // A second bonus level that is missing from the record shows the offer without the star.
        int other = ShippedLevels.Catalog.NumbersOfLevelsWithBonus.First(n => n != offered);
        Assert.True(Button(other).bonusPanel!.ActiveSelf);
        Assert.False(Button(other).bonusReceivedPanel!.ActiveSelf);
    }

    [Fact]
    public void Opening_the_list_staggers_the_entrances_and_a_locked_button_fades_only_to_its_dimmed_alpha()
    {
        using var host = MenuWith(1);
        var menu = Menu.Instance!;
        // The delay is set before OpenLevels so that the staggering uses a known value. The third
        // button must still be invisible after 0.1 s and settled by 0.4 s in all.
        menu.nextLevelButtonAnimationDelay = 0.05f;
        menu.OpenLevels();
        var third = Button(3);
        Assert.Equal(0f, third.graphics!.Alpha);
        Assert.Equal(third.graphicsClosedPosition, third.graphics.Transform.LocalPosition.Y);
        host.StepSeconds(0.1f);
        Assert.Equal(0f, third.graphics.Alpha);
        host.StepSeconds(0.3f);
        // Level 3 is locked in this save, so its fade ends at 0.45 and not at 1.
        Assert.Equal(0.45f, third.graphics.Alpha, 0.01f);
        Assert.Equal(0f, third.graphics.Transform.LocalPosition.Y, 0.01f);
    }

    /// <summary>
    /// With 0 the host does not step between opening and the key press, so Escape arrives in the
    /// very first frame of the open list; 30 covers a list that has been open for a while.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void Escape_closes_the_level_list_from_the_frame_after_it_opens_and_again_when_it_is_closed(int framesOpen)
    {
        using var host = MenuWith(1);
        var menu = Menu.Instance!;
        menu.OpenLevels();
        host.Step(framesOpen);
        Assert.True(menu.levelsPanel!.isOpened);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.False(menu.levelsPanel.isOpened);
        // A second Escape must leave the closed list closed; a plain toggle would open it again
        // here.
        host.PressKey(Key.Escape);
        host.Step();
        Assert.False(menu.levelsPanel.isOpened);
    }

    [Fact]
    public void Play_opens_the_first_level_not_yet_completed_and_the_last_once_all_are()
    {
        // Each game is disposed at the end of its block, before the next one opens, because the
        // menu and the loader are reached through static instances.
        using (var host = MenuWith(5))
        {
            Menu.Instance!.Play();
            host.StepUntil(() => ScenesLoader.Instance.LastLoadedLevelNumber == 5, 300);
        }
        using (var host = MenuWith(Count + 1))
        {
            Menu.Instance!.Play();
            host.StepUntil(() => ScenesLoader.Instance.LastLoadedLevelNumber == Count, 300);
        }
    }

    [Fact]
    public void Every_level_is_reachable_in_the_pages_of_the_list()
    {
        using var host = MenuWith(Count + 1);
        var menu = Menu.Instance!;
        var pages = menu.levelPages!;
        // The list opens on the page of the level to play.
        Assert.Equal(pages.PageCount - 1, pages.Page);
        var seen = new HashSet<int>();
        for (int page = 0; page < pages.PageCount; page++)
        {
            // Only the buttons of the page on show are active, so the union over the pages has to
            // give each level from 1 to Count.
            pages.ShowPage(page);
            foreach (var b in menu.LevelButtons)
                if (b.GameObject.ActiveSelf) seen.Add(b.levelNumber);
        }
        Assert.Equal(Enumerable.Range(1, Count), seen.Order());
    }

    /// <summary>
    /// Level 1 puts the list on its first page and level 61 on its last, so each row has one arrow
    /// with nowhere to go.
    /// </summary>
    [Theory]
    [InlineData(1, "previous")]
    [InlineData(61, "next")]
    public void The_arrow_with_no_page_that_way_looks_locked_and_turns_nothing_while_the_other_turns(int currentLevel, string dead)
    {
        using var host = MenuWith(currentLevel);
        var menu = Menu.Instance!;
        var pages = menu.levelPages!;
        menu.OpenLevels();
        host.StepSeconds(1f);
        int page = pages.Page;
        Assert.Equal(dead == "previous" ? 0 : pages.PageCount - 1, page);
        var (stuck, free) = dead == "previous" ? (pages.previousButton!, pages.nextButton!) : (pages.nextButton!, pages.previousButton!);

        Assert.False(stuck.Interactable);
        Assert.Equal(Look.LockedAlpha, stuck.GetComponent<CanvasGroup>()!.Alpha, 0.01f);
        Assert.Equal(1f, free.GetComponent<CanvasGroup>()!.Alpha, 0.01f);
        // Tap and arrow key are both tried in the dead direction, and the page is compared only
        // after both.
        host.Tap(ScreenPoints.Of(stuck));
        host.PressKey(dead == "previous" ? Key.Left : Key.Right);
        host.StepSeconds(0.5f);
        Assert.Equal(page, pages.Page);

        host.Tap(ScreenPoints.Of(free));
        host.StepSeconds(0.5f);
        Assert.NotEqual(page, pages.Page);
        // Having turned away from the end, the list has a page behind it again, so the arrow that
        // was locked must come back to life and full alpha. This needs at least two pages.
        Assert.True(stuck.Interactable);
        Assert.Equal(1f, stuck.GetComponent<CanvasGroup>()!.Alpha, 0.01f);
    }

    [Fact]
    public void The_menu_island_stands_still_under_reduced_motion_and_turns_on_from_there_without_it()
    {
        using var host = MenuWith(1);
        var island = Menu.Instance!.menuIslands.First(o => o.ActiveSelf).Transform;
        float Yaw() => island.LocalEulerAngles.Y;
        float start = Yaw();
        host.StepSeconds(1f);
        // Here the third argument is a tolerance: the yaw must differ by more than half a degree,
        // which shows that the island turns at all before the setting is tried.
        Assert.NotEqual(start, Yaw(), 0.5f);

        Comfort.SetReducedMotion(true);
        // One frame passes before the yaw is taken, so the resting angle is read with the setting
        // already in force.
        host.Step();
        float still = Yaw();
        host.StepSeconds(1f);
        Assert.Equal(still, Yaw(), 0.001f);

        Comfort.SetReducedMotion(false);
        host.StepSeconds(1f);
        // One second at MenuIslandTurnSpeed is added to the resting angle, so a jump to where the
        // island would have been without the pause fails.
        Assert.Equal(still + Look.MenuIslandTurnSpeed, Yaw(), 0.5f);
    }

    /// <summary>
    /// In the tall window the opened column reaches the title; in the wide one there is room for
    /// both and the title stays.
    /// </summary>
    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(1920, 1080, false)]
    public void The_title_gives_way_to_the_settings_column_where_it_would_cover_the_words_and_comes_back_when_it_folds(int width, int height, bool covered)
    {
        using var host = MenuWith(1);
        host.Resize(width, height);
        var settings = Menu.Instance!.GameObject.GetComponentInChildren<MenuSettingsUI>()!;
        var title = Menu.Instance.GameObject.GetComponentInChildren<GivesWay>()!;
        var alpha = title.GetComponent<CanvasGroup>()!;
        host.StepSeconds(0.5f);
        Assert.Equal(1f, alpha.Alpha);

        // The call toggles: this one unfolds the column and the one further down folds it again.
        // The half second after each lets the fade finish, as the alphas are compared exactly.
        settings.ChangeSettingsPanelVisibility();
        host.StepSeconds(0.5f);
        Assert.Equal(covered, title.Covered);
        Assert.Equal(covered ? 0f : 1f, alpha.Alpha);
        settings.ChangeSettingsPanelVisibility();
        host.StepSeconds(0.5f);
        Assert.False(title.Covered);
        Assert.Equal(1f, alpha.Alpha);
    }
}
