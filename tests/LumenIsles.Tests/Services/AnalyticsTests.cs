/*
 * Checks the JSON lines that analytics writes, one per event. Two tests start a game and read the
 * lines back through ServicesGame.AnalyticsLines; the third drives AnalyticsFile directly with a
 * fixed clock and a fixed level number, so the whole line can be predicted.
 */
using System.Text.Json;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Services;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Services;

/// <summary>What the analytics file learns from a game: completed levels, the tutorial, nothing while collection is off.</summary>
public sealed class AnalyticsTests
{
    [Fact]
    public void Completing_level_7_sends_event_level_7_completed_and_moves_that_do_not_complete_it_send_nothing()
    {
        // Level 7's guide was seen before, so the board takes the taps at once.
        using var level = LevelHarness.Start(JsonSerializer.Deserialize(LevelScreenTests.Board, LevelFileJson.Default.LevelFile)!, number: 7,
            save: """{"CompletedLevelsWithGuides":[7]}""");
        level.Tap("r");
        level.Tap("r");
        // Two taps leave the board unsolved and the third completes it, so the single event below
        // comes from the completion and not from a move.
        Assert.Empty(ServicesGame.AnalyticsLines(level.Engine));
        level.Tap("r");

        var line = Assert.Single(ServicesGame.AnalyticsLines(level.Engine));
        Assert.Equal("event_level_7_completed", line.GetProperty("name").GetString());
        Assert.Equal(7, line.GetProperty("level").GetInt32());
        // Names are compared in order, so adding or reordering a field fails here.
        Assert.Equal(["name", "time", "level"], line.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void The_completed_tutorial_is_the_service_s_own_event_sent_outside_any_level()
    {
        using var game = ServicesGame.Start(new ServiceSettings());
        Analytics.TutorialCompleted();
        var line = Assert.Single(ServicesGame.AnalyticsLines(game.Engine));
        Assert.Equal("tutorial_complete", line.GetProperty("name").GetString());
        // The level field is still written, as null; GetProperty would throw if it were left out.
        Assert.Equal(JsonValueKind.Null, line.GetProperty("level").ValueKind);
    }

    [Fact]
    public void Events_are_kept_only_while_collection_is_switched_on_each_as_one_line_stamped_with_the_clock()
    {
        using var host = HeadlessHost.Create();
        var file = new AnalyticsFile(host.Engine, new FixedClock(new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero)), () => 3);
        var checks = new List<AnalyticsDependencyStatus>();
        file.CheckAndFixDependencies(checks.Add);
        // The answer is not given inside the call but arrives with the next host step, and only
        // once.
        Assert.Empty(checks);
        host.Step();
        Assert.Equal([AnalyticsDependencyStatus.Available], checks);
        file.LogEvent("before");
        file.SetCollectionEnabled(true);
        file.LogEvent("during");
        file.SetCollectionEnabled(false);
        file.LogEvent("after");
        // The event logged before collection was switched on is dropped, not held back and written
        // later. The level 3 comes from the delegate passed to the constructor.
        Assert.Equal(["{\"name\":\"during\",\"time\":\"2030-01-02T03:04:05+00:00\",\"level\":3}"], File.ReadAllLines(file.FilePath));
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
