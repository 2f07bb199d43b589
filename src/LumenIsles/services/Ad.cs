namespace LumenIsles.Services;

/// <summary>
/// One advertisement placement as the advertising manager keeps it: whether one is loaded or loading, how many
/// loads this cycle has tried, and what to call when it has been shown, has failed or has loaded.
/// </summary>
public sealed class Ad(string placementID, bool skipAdIfItIsNotNotReady)
{
    public string PlacementID = placementID;
    /// <summary>A request that finds the advertisement not ready is dropped instead of waiting for it.</summary>
    public bool SkipAdIfItIsNotNotReady = skipAdIfItIsNotNotReady;
    public Action? OnAdComplete;
    public Action? OnAdFailure;
    /// <summary>Called when a show of this advertisement was closed before its end (no reward).</summary>
    public Action? OnAdSkipped;
    /// <summary>Called once when the next load succeeds; may combine several callbacks.</summary>
    public Action? OnAdLoaded;
    public bool isAdReady;
    public bool isAdLoading;
    /// <summary>Load attempts made in the current loading cycle.</summary>
    public int AttempsToReloadAd;

    /// <summary>Every callback given replaces the stored one of its kind; a null leaves it as it was.</summary>
    public void SetCallbacks(Action? onComplete, Action? onFailure, Action? onLoaded)
    {
        if (onComplete is not null) OnAdComplete = onComplete;
        if (onFailure is not null) OnAdFailure = onFailure;
        if (onLoaded is not null) OnAdLoaded = onLoaded;
    }

    public void AdLoaded()
    {
        isAdReady = true;
        isAdLoading = false;
        AttempsToReloadAd = 0;
        var loaded = OnAdLoaded;
        OnAdLoaded = null;
        loaded?.Invoke();
    }

    public void AdShowed()
    {
        OnAdComplete?.Invoke();
        Reset();
    }

    /// <summary>A show closed early: the skip is told, and the record forgets the show, as after a completed one.</summary>
    public void AdSkipped()
    {
        OnAdSkipped?.Invoke();
        Reset();
    }

    public void AdFailedToLoad()
    {
        OnAdFailure?.Invoke();
        Reset();
    }

    /// <summary>Forgets the show callbacks and the loading state; <see cref="OnAdLoaded"/> stays.</summary>
    public void Reset()
    {
        OnAdFailure = null;
        OnAdComplete = null;
        OnAdSkipped = null;
        isAdReady = false;
        isAdLoading = false;
        AttempsToReloadAd = 0;
    }
}
