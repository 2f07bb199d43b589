using System.Text.Json;
using System.Text.Json.Serialization;

namespace LumenIsles.Platform;

/// <summary>An analytics service: events by name, collected only once collection is switched on.</summary>
public interface IAnalyticsClient
{
    /// <summary>The service's own name for a completed tutorial.</summary>
    string TutorialCompleteEventName { get; }

    /// <summary>Checks that the client can work; the status comes back in a later frame, on the engine's thread.</summary>
    void CheckAndFixDependencies(Action<AnalyticsDependencyStatus> onChecked);

    void SetCollectionEnabled(bool enabled);

    void LogEvent(string name);
}

public enum AnalyticsDependencyStatus
{
    Available,
    /// <summary>The client has nowhere to keep its events.</summary>
    UnavailableStorage,
}

/// <summary>
/// The desktop's analytics: each event collected is one JSON line (its name, the time and the level being played)
/// appended to a file in the data folder. Nothing is sent anywhere.
/// </summary>
public sealed class AnalyticsFile : IAnalyticsClient
{
    public const string FILE_NAME = "analytics.jsonl";

    private readonly Engine _engine;
    private readonly TimeProvider _clock;
    private readonly Func<int?> _level;
    private bool _collecting;
    private bool _writeFailed;

    /// <param name="engine">The engine whose data folder holds the file and whose thread hears the check.</param>
    /// <param name="clock">The wall clock the lines are stamped with.</param>
    /// <param name="level">The level being played, or null, for each line.</param>
    public AnalyticsFile(Engine engine, TimeProvider clock, Func<int?> level)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _clock = clock;
        _level = level;
    }

    public string TutorialCompleteEventName => "tutorial_complete";

    public string FilePath => Path.Combine(_engine.Storage.DataFolder, FILE_NAME);

    public void CheckAndFixDependencies(Action<AnalyticsDependencyStatus> onChecked)
    {
        AnalyticsDependencyStatus status;
        try
        {
            Directory.CreateDirectory(_engine.Storage.DataFolder);
            status = AnalyticsDependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            status = AnalyticsDependencyStatus.UnavailableStorage;
        }
        _engine.Post(() => onChecked(status));
    }

    public void SetCollectionEnabled(bool enabled) => _collecting = enabled;

    public void LogEvent(string name)
    {
        if (!_collecting) return;
        var line = new AnalyticsLine(name, _clock.GetUtcNow(), _level());
        try
        {
            _engine.Storage.AppendAllText(FILE_NAME, JsonSerializer.Serialize(line, AnalyticsJson.Default.AnalyticsLine) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Losing an event costs nothing but the event; the log says so once.
            if (!_writeFailed) _engine.Log.Error($"analytics: {FilePath} cannot be written: {e.Message}");
            _writeFailed = true;
        }
    }
}

internal sealed record AnalyticsLine(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("time")] DateTimeOffset Time,
    [property: JsonPropertyName("level")] int? Level);

[JsonSerializable(typeof(AnalyticsLine))]
internal sealed partial class AnalyticsJson : JsonSerializerContext;
