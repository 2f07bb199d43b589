using System.Globalization;
using LumenIsles.Core;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Services;

using Localization = LumenIsles.Localization.Localization;

/// <summary>
/// The game's one contact with the ad network. It keeps a rewarded advertisement (watched for a hint) and an
/// interstitial one (shown between levels) loaded, loads one again once it has been watched to the end, retries
/// failed loads a few times, and when the rewarded one is asked for while it is still loading it shows a
/// "loading" dialog and waits for it for a while. It also tells whether the network can be reached.
/// </summary>
public class AdsManager : Component, IAdLoadListener, IAdShowListener
{
    /// <summary>Seconds the reachability test waits for an answer.</summary>
    public const float PROBE_TIMEOUT_SECONDS = 5f;
    public const string LOADING_AD_KEY = "loading_ad";
    public const string CANT_LOAD_AD_KEY = "cant_load_ad";

    /// <summary>Handed to the ad network when it is initialized.</summary>
    public bool testMode = true;
    /// <summary>When false, no advertisement is shown at all.</summary>
    public bool showAds = true;
    /// <summary>How many load attempts one loading cycle may make.</summary>
    public int MaxAutomaticallyAttempsToReloadAd = 5;
    /// <summary>How long a request for the rewarded advertisement waits for its loading, in seconds of game time.</summary>
    public int maxTimeForAdLoadingInSeconds = 15;
    /// <summary>The ad network's identifier of the game (decimal digits); a setting, not part of the code.</summary>
    public string gameID = "";
    /// <summary>Where the reachability test sends its HEAD request; a setting. None: no test, the network counts as reachable.</summary>
    public Uri? probeAddress = new(ServiceSettings.DEFAULT_PROBE_ADDRESS);
    public IAdNetworkClient? adNetwork;
    public IWebRequests? webRequests;

    private readonly string _rewardedAdPlacementID = "Rewarded_Android";
    private readonly string _interstitialAdPlacementID = "Interstitial_Android";
    private Ad? _rewardedAd;
    private Ad? _interstitialAd;
    // The last "loading" dialog; it may have been closed and destroyed since.
    private ConfirmationPanel? _overlayPanel;
    private Timer? _adLoadingTimer;

    public static AdsManager Instance => Engine.Current.Get<AdsManager>()!;

    /// <summary>Levels above 8 whose number is a multiple of 4 are followed by an interstitial advertisement.</summary>
    public static bool AdLevel(int levelNumber) => levelNumber > 8 && levelNumber % 4 == 0;

    /// <summary>Tells <paramref name="onComplete"/>, in a later frame, whether the probe address answered.</summary>
    public static void CheckInternetConnection(Action<bool>? onComplete)
    {
        var self = Instance;
        self.StartRoutine(self.CheckInternetConnectionRoutine(onComplete));
    }

    public void LoadAds()
    {
        LoadAd(_rewardedAd!);
        LoadAd(_interstitialAd!);
    }

    /// <summary>
    /// Shows the rewarded advertisement: <paramref name="onComplete"/> once it was watched to the end,
    /// <paramref name="onFailure"/> if it could not be shown, <paramref name="onSkipped"/> when the viewer closed it
    /// early. When none is loaded or loading (after a skipped one, or loads that failed for good), a new one is
    /// loaded and shown behind the loading dialog, so the request is never dropped without a word.
    /// </summary>
    public void ShowRewardedAd(Action? onComplete, Action? onFailure, Action? onSkipped = null)
    {
        var ad = _rewardedAd!;
        if (showAds && !ad.isAdReady) LoadAd(ad);
        ad.OnAdSkipped = onSkipped;
        ShowAd(ad, onComplete, onFailure);
    }

    /// <summary>Shows the interstitial advertisement if one is loaded; otherwise nothing happens.</summary>
    public void ShowInterstitialAd(Action? onComplete, Action? onFailure) => ShowAd(_interstitialAd!, onComplete, onFailure);

    public void OnAdLoaded(string placementId) => GetAdByPlacementID(placementId).AdLoaded();

    public void OnAdFailedToLoad(string placementId, AdLoadError error, string message)
    {
        Engine.Log.Info($"OnAdFailedToLoad: {placementId}, {error}: {message}");
        CloseLoadingOverlay();
        var ad = GetAdByPlacementID(placementId);
        ad.isAdLoading = false;
        if (ad.AttempsToReloadAd < MaxAutomaticallyAttempsToReloadAd)
        {
            LoadAd(ad);
            Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Trying to load ad ... (attemp №{0})", ad.AttempsToReloadAd));
            return;
        }
        Analytics.AdFailedToLoad();
        ad.AdFailedToLoad();
    }

    public void OnShowStart(string placementId) => Engine.Log.Info("OnShowStart: " + placementId);

    public void OnShowClick(string placementId) => Engine.Log.Info("OnShowClick: " + placementId);

    public void OnShowComplete(string placementId, AdShowCompletionState state)
    {
        Engine.Log.Info($"OnShowComplete: {placementId}, {state}");
        var ad = GetAdByPlacementID(placementId);
        if (state == AdShowCompletionState.Completed)
        {
            ad.AdShowed();
            LoadAd(ad);
        }
        // No reward and no new load: the next request loads one (see ShowRewardedAd).
        else if (state == AdShowCompletionState.Skipped) ad.AdSkipped();
        CloseLoadingOverlay();
    }

    public void OnShowFailure(string placementId, AdShowError error, string message)
    {
        Engine.Log.Info($"OnShowFailure: {placementId}, {error}: {message}");
        GetAdByPlacementID(placementId).OnAdFailure?.Invoke();
        CloseLoadingOverlay();
    }

    protected override void OnCreate()
    {
        Engine.Publish(this);
        StartRoutine(Init());
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<AdsManager>() == this) Engine.Publish<AdsManager>(null);
    }

    private IEnumerator<object?> Init()
    {
        _rewardedAd = new Ad(_rewardedAdPlacementID, skipAdIfItIsNotNotReady: false);
        _interstitialAd = new Ad(_interstitialAdPlacementID, skipAdIfItIsNotNotReady: true);
        adNetwork!.Initialize(gameID, testMode);
        while (!adNetwork.IsInitialized) yield return null;
        LoadAds();
    }

    private void LoadAd(Ad ad)
    {
        if (ad.isAdLoading) return;
        ad.isAdLoading = true;
        ad.AttempsToReloadAd++;
        adNetwork!.Load(ad.PlacementID, this);
    }

    private void ShowAd(Ad ad, Action? onComplete, Action? onFailure)
    {
        if (!showAds) return;
        Engine.Log.Info("ShowAd(), ad info:");
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "PlacementID: {0}, isAdReady: {1}, isAdLoading: {2}, AttempsToReloadAd: {3}",
            ad.PlacementID, ad.isAdReady, ad.isAdLoading, ad.AttempsToReloadAd));
        if (ad.isAdReady)
        {
            _adLoadingTimer?.Stop(invokeOnCompleteCallback: false);
            ad.SetCallbacks(onComplete, onFailure, null);
            ad.isAdReady = false;
            adNetwork!.Show(ad.PlacementID, this);
            return;
        }
        if (ad.SkipAdIfItIsNotNotReady || !ad.isAdLoading) return;
        // Still loading: the player sees that it is on its way, and the request is made again once it has loaded.
        Engine.Log.Info("Ad not ready. Waiting for loading");
        _overlayPanel = OverlayPanels.CreateNewInformationPanel(Localized(LOADING_AD_KEY), null, cancelButtonActive: false);
        _adLoadingTimer = TimeOperations.CreateTimer(maxTimeForAdLoadingInSeconds, null, () => AdLoadingTimedOut(ad));
        ad.OnAdLoaded += () => ShowAd(ad, onComplete, onFailure);
    }

    private void AdLoadingTimedOut(Ad ad)
    {
        OverlayPanels.CreateNewInformationPanel(Localized(CANT_LOAD_AD_KEY), null, cancelButtonActive: true);
        CloseLoadingOverlay();
        // A load that succeeds later leaves the advertisement ready, not shown.
        ad.OnAdLoaded = null;
    }

    private void CloseLoadingOverlay()
    {
        if (_overlayPanel.IsAlive()) _overlayPanel!.Cancel();
        _overlayPanel = null;
    }

    private Ad GetAdByPlacementID(string placementId)
    {
        if (placementId == _rewardedAdPlacementID) return _rewardedAd!;
        if (placementId == _interstitialAdPlacementID) return _interstitialAd!;
        return new Ad("", skipAdIfItIsNotNotReady: true);
    }

    private IEnumerator<object?> CheckInternetConnectionRoutine(Action<bool>? onComplete)
    {
        if (probeAddress is null)
        {
            // The check is off: reachable, in a later frame like an answer.
            yield return null;
            onComplete?.Invoke(true);
            yield break;
        }
        using var request = webRequests!.Head(probeAddress, TimeSpan.FromSeconds(PROBE_TIMEOUT_SECONDS));
        yield return request;
        onComplete?.Invoke(request.Result == WebRequestResult.Success);
    }

    private static string Localized(string key) => Localization.Instance.GetLocalizedValue(key) ?? key;
}
