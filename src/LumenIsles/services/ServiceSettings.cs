using System.Text.Json;
using System.Text.Json.Serialization;
using LumenIsles.Platform;

namespace LumenIsles.Services;

/// <summary>
/// How the game's services behave on this machine: the simulated ad network's answers, the advertising manager's
/// values and the reachability probe's address. Read from "services.json" in the data folder; every value left
/// out, and every one that will not do (the log says which), keeps its default.
/// </summary>
public sealed record ServiceSettings
{
    public const string FILE_NAME = "services.json";
    /// <summary>A local address where nothing answers: a default install sees the game offline.</summary>
    public const string DEFAULT_PROBE_ADDRESS = "http://127.0.0.1:9/";

    public SimulatedAdBehaviour Ads { get; init; } = SimulatedAdBehaviour.Fill;
    public float AdFillDelaySeconds { get; init; } = 3f;
    public float AdLengthSeconds { get; init; } = 5f;
    public string AdGameId { get; init; } = "";
    public bool AdTestMode { get; init; } = true;
    public bool ShowAds { get; init; } = true;
    public int AdLoadAttempts { get; init; } = 5;
    public int AdLoadingWaitSeconds { get; init; } = 15;
    public Uri ProbeAddress { get; init; } = new(DEFAULT_PROBE_ADDRESS);

    /// <summary>The settings file's values over the defaults; <paramref name="ads"/> (the command line's) over the file's.</summary>
    public static ServiceSettings Load(Storage storage, Log log, SimulatedAdBehaviour? ads = null)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(log);
        var settings = new ServiceSettings();
        if (storage.FileExists(FILE_NAME))
        {
            try
            {
                var file = JsonSerializer.Deserialize(storage.ReadAllText(FILE_NAME), ServiceSettingsJson.Default.ServiceSettingsFile);
                if (file is not null) settings = settings.Over(file, new Problems(log));
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                log.Error($"{FILE_NAME} cannot be read ({e.Message}); the services keep their defaults");
            }
        }
        return ads is { } behaviour ? settings with { Ads = behaviour } : settings;
    }

    private ServiceSettings Over(ServiceSettingsFile file, Problems problems) => this with
    {
        Ads = file.Ads is null ? Ads
            : SimulatedAdBehaviours.TryParse(file.Ads, out var b) ? b
            : problems.Refuse("ads", "one of " + string.Join(", ", SimulatedAdBehaviours.All), Ads),
        AdFillDelaySeconds = problems.Check(file.AdFillDelaySeconds, v => v >= 0f, "adFillDelaySeconds", "0 or more", AdFillDelaySeconds),
        AdLengthSeconds = problems.Check(file.AdLengthSeconds, v => v >= 1f, "adLengthSeconds", "1 or more", AdLengthSeconds),
        AdGameId = problems.Check(file.AdGameId, v => v.Length > 0 && v.All(char.IsAsciiDigit), "adGameId", "decimal digits", AdGameId),
        AdTestMode = file.AdTestMode ?? AdTestMode,
        ShowAds = file.ShowAds ?? ShowAds,
        AdLoadAttempts = problems.Check(file.AdLoadAttempts, v => v >= 1, "adLoadAttempts", "1 or more", AdLoadAttempts),
        AdLoadingWaitSeconds = problems.Check(file.AdLoadingWaitSeconds, v => v >= 1, "adLoadingWaitSeconds", "1 or more", AdLoadingWaitSeconds),
        ProbeAddress = file.ProbeAddress is null ? ProbeAddress
            : ProbeUri(file.ProbeAddress) ?? problems.Refuse("probeAddress", "an http:// or https:// address without a user name or password", ProbeAddress),
    };

    // Only a plain web address: nothing that names a file or carries a password.
    private static Uri? ProbeUri(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.UserInfo.Length == 0 ? uri : null;

    /// <summary>Reports a value that will not do, without repeating it (it might be something private).</summary>
    private sealed class Problems(Log log)
    {
        public T Refuse<T>(string key, string expected, T fallback)
        {
            log.Error($"{FILE_NAME}: \"{key}\" must be {expected}; its default is used");
            return fallback;
        }

        public T Check<T>(T? value, Func<T, bool> valid, string key, string expected, T fallback) where T : struct =>
            value is not { } v ? fallback : valid(v) ? v : Refuse(key, expected, fallback);

        public string Check(string? value, Func<string, bool> valid, string key, string expected, string fallback) =>
            value is null ? fallback : valid(value) ? value : Refuse(key, expected, fallback);
    }
}

/// <summary>The settings file as written: every value may be left out.</summary>
internal sealed class ServiceSettingsFile
{
    public string? Ads { get; set; }
    public float? AdFillDelaySeconds { get; set; }
    public float? AdLengthSeconds { get; set; }
    public string? AdGameId { get; set; }
    public bool? AdTestMode { get; set; }
    public bool? ShowAds { get; set; }
    public int? AdLoadAttempts { get; set; }
    public int? AdLoadingWaitSeconds { get; set; }
    public string? ProbeAddress { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ServiceSettingsFile))]
internal sealed partial class ServiceSettingsJson : JsonSerializerContext;
