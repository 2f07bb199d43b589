using LumenIsles.Flow;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Services;

namespace LumenIsles.Scenes;

using Localization = LumenIsles.Localization.Localization;

/// <summary>
/// The services among the start scene's managers, over the desktop's clients: the simulated ad network under the
/// advertising manager, the analytics file under the analytics, the desktop store under the reviews. Their
/// settings are the ones the game was started with, else those of the data folder's settings file.
/// </summary>
public static class ServiceManagers
{
    public static void Add(Transform holder)
    {
        var engine = Engine.Current;
        var settings = engine.Get<ServiceSettings>() ?? ServiceSettings.Load(engine.Storage, engine.Log);
        engine.Log.Info($"services: the simulated ad network answers '{SimulatedAdBehaviours.NameOf(settings.Ads)}', "
            + $"{settings.PrintableProbe}, analytics go to {AnalyticsFile.FILE_NAME}");
        var network = StartScene.Manager<SimulatedAdNetwork>(holder, n =>
        {
            n.behaviour = settings.Ads;
            n.fillDelaySeconds = settings.AdFillDelaySeconds;
            n.adLengthSeconds = settings.AdLengthSeconds;
            n.localize = Localized;
        });
        StartScene.Manager<AdsManager>(holder, a =>
        {
            a.adNetwork = network;
            a.webRequests = new HttpWebRequests();
            a.gameID = settings.AdGameId;
            a.testMode = settings.AdTestMode;
            a.showAds = settings.ShowAds;
            a.MaxAutomaticallyAttempsToReloadAd = settings.AdLoadAttempts;
            a.maxTimeForAdLoadingInSeconds = settings.AdLoadingWaitSeconds;
            a.probeAddress = settings.ProbeAddress;
        });
        StartScene.Manager<Analytics>(holder, a => a.client = new AnalyticsFile(engine, TimeProvider.System, LevelBeingPlayed));
        var store = StartScene.Manager<DesktopReviewStore>(holder, s => s.present = ReviewRequestPanel.ShowThanks);
        StartScene.Manager<Reviews>(holder, r => r.client = store);
    }

    private static string? Localized(string key) => Localization.Instance.GetLocalizedValue(key);

    // An outside level is numbered 0 and is no level of the analytics.
    private static int? LevelBeingPlayed() =>
        LevelSettings.Instance is null || ScenesLoader.Instance.LastLoadedLevelNumber == 0 ? null : ScenesLoader.Instance.LastLoadedLevelNumber;
}
