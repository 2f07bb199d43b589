using System.Globalization;
using System.Text;
using LumenIsles.Platform;
using LumenIsles.Play;

namespace LumenIsles.Services;

/// <summary>
/// Reports what the game wants to know about its players to the analytics service: each completed level, the
/// completed tutorial and an advertisement that failed its last load. Events carry nothing but their names.
/// </summary>
public sealed class Analytics : Component
{
    public const string LEVEL_COMPLETED_EVENT = "event_level_{0}_completed";
    public const string AD_FAILED_TO_LOAD_EVENT = "event_ad_failed_to_load";

    private static readonly CompositeFormat LevelCompletedFormat = CompositeFormat.Parse(LEVEL_COMPLETED_EVENT);

    public IAnalyticsClient? client;

    public static Analytics Instance => Engine.Current.Get<Analytics>()!;

    public static void LevelCompleted(int levelNumber) => Instance.client!.LogEvent(LevelCompletedEvent(levelNumber));

    /// <summary>The event's name for a completed level.</summary>
    public static string LevelCompletedEvent(int levelNumber) => string.Format(CultureInfo.InvariantCulture, LevelCompletedFormat, levelNumber);

    public static void TutorialCompleted()
    {
        var events = Instance.client!;
        events.LogEvent(events.TutorialCompleteEventName);
    }

    public static void AdFailedToLoad() => Instance.client!.LogEvent(AD_FAILED_TO_LOAD_EVENT);

    protected override void OnCreate()
    {
        Engine.Publish(this);
        client!.CheckAndFixDependencies(status =>
        {
            if (status == AnalyticsDependencyStatus.Available) client.SetCollectionEnabled(true);
            else Engine.Log.Error("analytics: the client cannot be used: " + status);
        });
    }

    /// <summary>Subscribes a handler to every level that has loaded, with its number; the scene builder sets it to the loader's.</summary>
    public Action<Action<int>>? followLevelLoads;

    protected override void OnStart() => followLevelLoads?.Invoke(GameLevelLoaded);

    protected override void OnDestroy()
    {
        if (Engine.Get<Analytics>() == this) Engine.Publish<Analytics>(null);
    }

    // The subscription ends with the level's path checker. A level whose file could not be played has none.
    private void GameLevelLoaded(int levelNumber)
    {
        if (PathChecker.Instance is not { } checker) return;
        checker.OnMoveFinished += finished =>
        {
            if (finished.Outcome == MoveOutcome.Won) LevelCompleted(levelNumber);
        };
    }
}
