using LumenIsles.Platform;

namespace LumenIsles.Services;

/// <summary>
/// Advertising: which levels are followed by an interstitial, and the load and show requests the scene loader
/// makes. It stands in for the advertising manager over the simulated ad network: requests are logged, nothing shows.
/// </summary>
public class AdsManager : Component
{
    public static AdsManager Instance => Engine.Current.Get<AdsManager>()!;

    /// <summary>Levels above 8 whose number is a multiple of 4 are followed by an interstitial advertisement.</summary>
    public static bool AdLevel(int levelNumber) => levelNumber > 8 && levelNumber % 4 == 0;

    /// <summary>How many interstitials were asked for; the scene loader's rules are checked against it.</summary>
    public int InterstitialRequests { get; private set; }

    public void LoadAds() => Engine.Log.Info("ads: loading the rewarded and the interstitial advertisements");

    /// <summary>Standing in for the rewarded advertisement: taken as watched to the end at once.</summary>
    public void ShowRewardedAd(Action? onComplete, Action? onFailure)
    {
        Engine.Log.Info("ads: rewarded advertisement requested (standing in: watched at once)");
        onComplete?.Invoke();
    }

    /// <summary>Standing in for the reachability test: the network is always there.</summary>
    public static void CheckInternetConnection(Action<bool>? onComplete) => onComplete?.Invoke(true);

    public void ShowInterstitialAd(Action? onComplete, Action? onFailure)
    {
        InterstitialRequests++;
        Engine.Log.Info("ads: interstitial advertisement requested");
    }

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<AdsManager>() == this) Engine.Publish<AdsManager>(null);
    }
}
