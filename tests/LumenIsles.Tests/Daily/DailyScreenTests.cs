/*
 * Plays the daily calendar and the endless screen through a headless host and checks what the
 * player reads and where taps and keys lead. Game saves the progress and the daily records,
 * registers the scenes, puts the daily one on a fixed clock and loads the start scene. A test then
 * asks ScenesLoader for a screen, drives it with input and calls Settle after a step that changes
 * the scene. Screens are reached through static instances, so Settle has to finish before an
 * Instance or the active scene's name is read.
 */
using LumenIsles.Daily;
using LumenIsles.Flow;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Levels;

namespace LumenIsles.Tests.Daily;

/// <summary>The daily and endless screens as a player meets them, on a clock set to a chosen day.</summary>
public sealed class DailyScreenTests
{
    private static readonly DateOnly Today = new(2027, 1, 2);

    private sealed class FixedClock(DateOnly day) : TimeProvider
    {
        /// <summary>
        /// Noon UTC, with UTC as the local zone below, makes the local date the chosen day whatever
        /// zone the machine is in.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(day.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero);

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private static HeadlessHost Game(string daily)
    {
        var host = HeadlessHost.Create();
        host.Engine.Storage.WriteAllText("data.sv", "{\"TutorialCompleted\":true}");
        host.Engine.Storage.WriteAllText(DailyRecordStore.FILE_NAME, daily);
        GameScenes.Register(host.Engine, ShippedLevels.Catalog);
        // Comes after GameScenes.Register so that the daily scene is built with the fixed clock;
        // the January 2027 expectations depend on it.
        host.Engine.Scenes.Register(GameScenes.DAILY, _ => DailyScene.Build(new FixedClock(Today)));
        host.Engine.Scenes.LoadAsync(GameScenes.START);
        Settle(host);
        return host;
    }

    /// <summary>Runs until no transition covers the screen; a puzzle being made on a worker takes real time, which frames here do not.</summary>
    private static void Settle(HeadlessHost host)
    {
        // This first frame lets a load that was just asked for raise its transition; without it
        // the loop could find none and return too early.
        host.Step();
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while (ScenesTransition.Current is not null)
        {
            Assert.True(patience.Elapsed < TimeSpan.FromSeconds(60), "the transition never went");
            host.Step();
            Thread.Sleep(1);
        }
        host.StepSeconds(0.6f);
    }

    private static void Press(HeadlessHost host, Key key)
    {
        host.PressKey(key);
        host.Step();
    }

    [Fact]
    public void The_calendar_shows_the_days_solved_walks_its_months_and_plays_a_missed_day()
    {
        using var host = Game("{\"Days\":[{\"Date\":\"2026-12-31\",\"StepsUsed\":6},{\"Date\":\"2027-01-01\",\"StepsUsed\":5,\"Bonus\":true}]}");
        ScenesLoader.Instance.LoadDaily();
        Settle(host);
        var screen = DailyScreen.Instance!;
        Assert.Equal(new DateOnly(2027, 1, 1), screen.Month);
        // 31 December and 1 January make a run of two, and today, still unsolved, does not break
        // it.
        Assert.Equal("Streak 2 · best 2", screen.streakText!.Value);
        Assert.Equal("Today's puzzle is waiting for you", screen.todayText!.Value);
        Assert.Equal("January 2027", screen.monthText!.Value);
        // January 2027 starts on a Friday: four blank cells, then the first.
        Assert.False(screen.days[3].GameObject.ActiveSelf);
        Assert.Equal(DayState.SolvedWithBonus, screen.days[4].State);
        Assert.Equal(DayState.Today, screen.days[5].State);
        // Index 6 is 3 January, which is tomorrow on this clock and cannot be played yet.
        Assert.False(screen.days[6].button!.Interactable);
        Assert.False(screen.nextMonthButton!.Interactable);

        host.Tap(ScreenPoints.Of(screen.previousMonthButton!));
        host.Step();
        Assert.Equal("December 2026", screen.monthText.Value);
        Assert.False(screen.previousMonthButton!.Interactable);
        // December 2026 starts on a Tuesday, so one blank cell comes first and day n sits at index
        // n: 30 + 1 is the 31st, and 1 + 14 below is the 15th.
        Assert.Equal(DayState.Solved, screen.days[30 + 1].State);

        // A missed day of December plays under its own date; Menu brings the player back to the calendar.
        host.Tap(ScreenPoints.Of(screen.days[1 + 14].button!));
        Settle(host);
        Assert.Equal(GameScenes.OUTSIDE_LEVEL, host.Engine.Scenes.Active.Name);
        Assert.Equal("December 15", BaseUI.Instance!.levelNumberText!.Value);
        Press(host, Key.Escape);
        host.StepSeconds(0.5f);
        Press(host, Key.M);
        Settle(host);
        Assert.Equal(GameScenes.DAILY, host.Engine.Scenes.Active.Name);

        // The keyboard: Tab rings Play today and Enter presses it; Esc leaves the calendar for the menu.
        Press(host, Key.Tab);
        Press(host, Key.Enter);
        Settle(host);
        Assert.Equal("January 2", BaseUI.Instance!.levelNumberText!.Value);
        Press(host, Key.Escape);
        host.StepSeconds(0.5f);
        Press(host, Key.M);
        Settle(host);
        Press(host, Key.Escape);
        Settle(host);
        Assert.Equal(GameScenes.MENU, host.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void The_endless_screen_shows_the_counts_and_the_back_key_leaves_it()
    {
        using var host = Game("{\"Endless\":{\"Easy\":2,\"Medium\":0,\"Hard\":7}}");
        ScenesLoader.Instance.LoadEndless();
        Settle(host);
        // The texts come in the order Easy, Medium, Hard, and a count of zero is still written
        // out.
        Assert.Equal(["2 solved", "0 solved", "7 solved"], EndlessScreen.Instance!.solvedTexts.Select(t => t.Value));
        Press(host, Key.Escape);
        Settle(host);
        Assert.Equal(GameScenes.MENU, host.Engine.Scenes.Active.Name);
    }
}
