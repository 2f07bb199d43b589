using System.Globalization;
using System.Text.RegularExpressions;
using LumenIsles.Platform;
using LumenIsles.Services;

namespace LumenIsles.Tests.Services;

/// <summary>The advertisements as a player meets them, over the simulated ad network told how to answer.</summary>
public sealed partial class AdsManagerTests
{
    private static ServiceSettings Network(SimulatedAdBehaviour behaviour, float fillDelaySeconds = 3f) =>
        new() { Ads = behaviour, AdFillDelaySeconds = fillDelaySeconds };

    private static string Text(string key) => ServicesGame.Text(key);

    [Theory]
    [InlineData(4, false)]
    [InlineData(8, false)]
    [InlineData(9, false)]
    [InlineData(10, false)]
    [InlineData(12, true)]
    [InlineData(16, true)]
    [InlineData(20, true)]
    public void An_interstitial_follows_the_levels_above_8_that_are_multiples_of_4(int level, bool followed) =>
        Assert.Equal(followed, AdsManager.AdLevel(level));

    [Fact]
    public void A_rewarded_advertisement_asked_for_while_it_loads_shows_once_loaded_and_the_loading_dialog_waits_for_its_end()
    {
        // Every load takes 8 s, so the first one is still under way when the player asks.
        using var game = ServicesGame.Start(Network(SimulatedAdBehaviour.Slow, 8f));
        int completed = 0, failed = 0;
        game.Ads.ShowRewardedAd(() => completed++, () => failed++);
        game.Host.StepSeconds(0.5f);
        Assert.Equal([Text("loading_ad")], game.Dialogs());
        Assert.False(game.Dialog("loading_ad").cancelButton!.GameObject.ActiveSelf);
        Assert.Null(game.Network.Overlay);

        game.Host.StepUntil(() => game.Network.Overlay is not null, 8 * 60);
        Assert.Equal([Text("loading_ad")], game.Dialogs());
        game.Host.StepSeconds(5.2f);
        game.Press(game.Network.CloseButton!);
        game.Host.StepSeconds(0.5f);
        Assert.Equal((1, 0), (completed, failed));
        Assert.Empty(game.Dialogs());

        // The wait ended when the advertisement came: no message follows. The next one loads meanwhile and
        // then shows at once.
        game.Host.StepSeconds(16f);
        Assert.Empty(game.Dialogs());
        game.Ads.ShowRewardedAd(null, null);
        Assert.NotNull(game.Network.Overlay);
        Assert.Empty(game.Dialogs());
    }

    [Fact]
    public void A_rewarded_advertisement_not_loaded_within_15_seconds_is_given_up_with_a_message_and_kept_when_it_comes()
    {
        using var game = ServicesGame.Start(Network(SimulatedAdBehaviour.Slow, 30f));
        int calls = 0;
        game.Ads.ShowRewardedAd(() => calls++, () => calls++);
        game.Host.StepSeconds(14.9f);
        Assert.Equal([Text("loading_ad")], game.Dialogs());
        game.Host.StepSeconds(0.6f);
        Assert.Equal([Text("cant_load_ad")], game.Dialogs());
        Assert.True(game.Dialog("cant_load_ad").cancelButton!.GameObject.ActiveSelf);

        // It loads after all: it waits, ready, instead of showing, and the next request shows it at once.
        game.Host.StepSeconds(16f);
        Assert.Null(game.Network.Overlay);
        Assert.Equal(0, calls);
        game.Ads.ShowRewardedAd(null, null);
        Assert.NotNull(game.Network.Overlay);
    }

    [Fact]
    public void Loads_that_keep_failing_are_tried_five_times_then_reported_once_and_given_up()
    {
        // Both advertisements make their five attempts while the menu opens.
        using var game = ServicesGame.Start(Network(SimulatedAdBehaviour.NoFill));
        Assert.Equal([2, 2, 3, 3, 4, 4, 5, 5], Retries(game));
        Assert.Equal([Analytics.AD_FAILED_TO_LOAD_EVENT, Analytics.AD_FAILED_TO_LOAD_EVENT], game.AnalyticsEvents());

        // Given up, the rewarded advertisement is neither ready nor loading: a request starts a new cycle of its
        // own. It loses its dialog at the first failure, is told nothing by the last one, and the player gets
        // the message when the wait runs out.
        int calls = 0;
        game.Ads.ShowRewardedAd(() => calls++, () => calls++);
        Assert.Equal([Text("loading_ad")], game.Dialogs());
        game.Host.StepSeconds(1f);
        Assert.Empty(game.Dialogs());
        Assert.Equal([2, 2, 3, 3, 4, 4, 5, 5, 2, 3, 4, 5], Retries(game));
        Assert.Equal(3, game.AnalyticsEvents().Count);
        game.Host.StepSeconds(14.5f);
        Assert.Equal([Text("cant_load_ad")], game.Dialogs());
        Assert.Equal(0, calls);

        // The next change of scene starts a new cycle of both.
        game.Ads.LoadAds();
        game.Host.StepSeconds(1f);
        Assert.Equal(5, game.AnalyticsEvents().Count);
    }

    [Theory]
    [InlineData(SimulatedAdBehaviour.Fill, 5.2f, true, 1)]
    [InlineData(SimulatedAdBehaviour.Fill, 1f, true, 0)]
    [InlineData(SimulatedAdBehaviour.Skip, 1.5f, false, 0)]
    public void Only_a_show_watched_to_the_end_rewards_the_player_and_the_next_request_always_brings_an_advertisement(
        SimulatedAdBehaviour behaviour, float watchSeconds, bool pressClose, int rewards)
    {
        using var game = ServicesGame.Start(Network(behaviour));
        int completed = 0, failed = 0, skipped = 0;
        game.Ads.ShowRewardedAd(() => completed++, () => failed++, () => skipped++);
        Assert.NotNull(game.Network.Overlay);
        game.Host.StepSeconds(watchSeconds);
        if (pressClose) game.Press(game.Network.CloseButton!);
        game.Host.Step(2);
        Assert.Null(game.Network.Overlay);
        Assert.Equal((rewards, 0, 1 - rewards), (completed, failed, skipped));

        // After a completed show the next advertisement is loaded and shows at once. A skipped one started no
        // load: the request loads one behind the loading dialog, and it shows as soon as it has come.
        game.Network.behaviour = SimulatedAdBehaviour.Fill;
        game.Ads.ShowRewardedAd(() => completed++, () => failed++, () => skipped++);
        if (rewards == 0)
        {
            Assert.Null(game.Network.Overlay);
            Assert.Equal([Text("loading_ad")], game.Dialogs());
            game.Host.Step(3);
        }
        Assert.NotNull(game.Network.Overlay);
        game.Host.StepSeconds(5.2f);
        game.Press(game.Network.CloseButton!);
        game.Host.StepSeconds(0.5f);
        Assert.Equal((rewards + 1, 0, 1 - rewards), (completed, failed, skipped));
        Assert.Empty(game.Dialogs());
    }

    [Fact]
    public void The_log_gives_the_probe_address_without_its_query()
    {
        using var game = ServicesGame.Start(null, servicesFile: """{ "probeAddress": "http://probe.invalid/ping?token=SECRET123#part" }""");
        Assert.Equal(new Uri("http://probe.invalid/ping?token=SECRET123#part"), game.Ads.probeAddress);
        var lines = game.Engine.Log.Lines;
        Assert.Contains(lines, l => l.Contains("the reachability probe asks http://probe.invalid/ping,", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("SECRET123", StringComparison.Ordinal) || l.Contains("token", StringComparison.Ordinal));
    }

    [Fact]
    public void A_show_that_fails_tells_the_caller_and_shows_nothing()
    {
        using var game = ServicesGame.Start(Network(SimulatedAdBehaviour.FailShow));
        int completed = 0, failed = 0;
        game.Ads.ShowRewardedAd(() => completed++, () => failed++);
        game.Host.Step(2);
        Assert.Equal((0, 1), (completed, failed));
        Assert.Null(game.Network.Overlay);
        Assert.Empty(game.Dialogs());
    }

    [Fact]
    public void An_interstitial_that_is_not_loaded_yet_is_dropped_without_a_dialog()
    {
        using var game = ServicesGame.Start(Network(SimulatedAdBehaviour.Slow, 30f));
        int calls = 0;
        game.Ads.ShowInterstitialAd(() => calls++, () => calls++);
        game.Host.StepSeconds(16f);
        Assert.Null(game.Network.Overlay);
        Assert.Empty(game.Dialogs());
        Assert.Equal(0, calls);
    }

    [Fact]
    public void With_advertising_switched_off_no_advertisement_shows_and_nobody_is_called()
    {
        // Level 12 would be followed by an interstitial.
        using var game = ServicesGame.Start(new ServiceSettings { ShowAds = false }, levelOnStart: 12);
        Assert.Null(game.Network.Overlay);
        int calls = 0;
        game.Ads.ShowRewardedAd(() => calls++, () => calls++);
        game.Host.StepSeconds(16f);
        Assert.Null(game.Network.Overlay);
        Assert.Empty(game.Dialogs());
        Assert.Equal(0, calls);
    }

    /// <summary>The attempt numbers of the retries, in the order the log has them.</summary>
    private static List<int> Retries(ServicesGame game) =>
        [.. game.Engine.Log.Lines.Select(l => RetryLine().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))];

    [GeneratedRegex(@"Trying to load ad \.\.\. \(attemp №(\d+)\)")]
    private static partial Regex RetryLine();
}
