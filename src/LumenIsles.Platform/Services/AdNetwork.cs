namespace LumenIsles.Platform;

/// <summary>
/// An advertising network: initialized once with the game's identifier, then asked to load and to show
/// advertisements by placement. Every answer comes back through a listener, on the engine's thread.
/// </summary>
public interface IAdNetworkClient
{
    /// <summary>Whether <see cref="Initialize"/> has finished; loads and shows before that fail.</summary>
    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode);

    /// <summary>Fetches an advertisement for <paramref name="placementId"/>; the listener hears whether it came.</summary>
    void Load(string placementId, IAdLoadListener listener);

    /// <summary>Shows the advertisement loaded for <paramref name="placementId"/>; the listener hears how the show went.</summary>
    void Show(string placementId, IAdShowListener listener);
}

public interface IAdLoadListener
{
    void OnAdLoaded(string placementId);

    void OnAdFailedToLoad(string placementId, AdLoadError error, string message);
}

public interface IAdShowListener
{
    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    void OnShowComplete(string placementId, AdShowCompletionState state);

    void OnShowFailure(string placementId, AdShowError error, string message);
}

public enum AdLoadError
{
    Unknown,
    NotInitialized,
    NoFill,
}

public enum AdShowError
{
    Unknown,
    NotInitialized,
    NotReady,
    AlreadyShowing,
    Internal,
}

/// <summary>How a show ended: watched to the end, closed early, or the network cannot tell.</summary>
public enum AdShowCompletionState
{
    Unknown,
    Skipped,
    Completed,
}
