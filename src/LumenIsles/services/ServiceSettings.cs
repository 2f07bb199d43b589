using System.Globalization;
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
    /// <summary>A public web site over plain HTTP: a HEAD request there tells whether the network can be reached.</summary>
    public const string DEFAULT_PROBE_ADDRESS = "http://example.com/";
    /// <summary>
    /// An environment variable that replaces <see cref="DEFAULT_PROBE_ADDRESS"/> (empty: no check), below the
    /// settings file: the tests and tools set it so that no run of theirs asks the public site.
    /// </summary>
    public const string PROBE_ADDRESS_VARIABLE = "LUMEN_PROBE_ADDRESS";
    /// <summary>How much of a value that will not do the log repeats.</summary>
    private const int QUOTED_LENGTH = 40;

    public SimulatedAdBehaviour Ads { get; init; } = SimulatedAdBehaviour.Fill;
    public float AdFillDelaySeconds { get; init; } = 3f;
    public float AdLengthSeconds { get; init; } = 5f;
    public string AdGameId { get; init; } = "";
    public bool AdTestMode { get; init; } = true;
    public bool ShowAds { get; init; } = true;
    public int AdLoadAttempts { get; init; } = 5;
    public int AdLoadingWaitSeconds { get; init; } = 15;
    /// <summary>Where the reachability probe asks; none turns the check off, and the network counts as reachable.</summary>
    public Uri? ProbeAddress { get; init; } = new(DEFAULT_PROBE_ADDRESS);

    /// <summary>
    /// The settings file's values over <paramref name="defaults"/> (else the built-in ones, the probe address from
    /// <see cref="PROBE_ADDRESS_VARIABLE"/> when it is set); <paramref name="ads"/> (the command line's) over the file's.
    /// </summary>
    public static ServiceSettings Load(Storage storage, Log log, SimulatedAdBehaviour? ads = null, ServiceSettings? defaults = null)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(log);
        var problems = new Problems(log);
        var settings = defaults ?? FromEnvironment(problems);
        if (storage.FileExists(FILE_NAME))
        {
            try
            {
                var file = JsonSerializer.Deserialize(storage.ReadAllText(FILE_NAME), ServiceSettingsJson.Default.ServiceSettingsFile);
                if (file is not null) settings = settings.Over(file, problems);
            }
            catch (JsonException e)
            {
                // The reader's message may quote what it could not place (an unknown key of any length): only its start is kept.
                string at = e.LineNumber is { } line ? string.Create(CultureInfo.InvariantCulture, $" at line {line + 1}") : "";
                log.Error($"{FILE_NAME} cannot be read{at} ({Quoted(e.Message)}); the services keep their defaults");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"{FILE_NAME} cannot be read ({e.Message}); the services keep their defaults");
            }
        }
        return ads is { } behaviour ? settings with { Ads = behaviour } : settings;
    }

    /// <summary>The probe as the log may show it: its address without a user name, password, query or fragment, or that it is off.</summary>
    public string PrintableProbe => ProbeAddress is null ? "no reachability check"
        : "the reachability probe asks " + ProbeAddress.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    private static ServiceSettings FromEnvironment(Problems problems)
    {
        var settings = new ServiceSettings();
        string? probe = Environment.GetEnvironmentVariable(PROBE_ADDRESS_VARIABLE);
        return probe is null ? settings : settings with { ProbeAddress = problems.Probe(probe, PROBE_ADDRESS_VARIABLE, settings.ProbeAddress) };
    }

    private ServiceSettings Over(ServiceSettingsFile file, Problems problems) => this with
    {
        Ads = file.Ads is null ? Ads
            : SimulatedAdBehaviours.TryParse(file.Ads, out var b) ? b
            : problems.Refuse(Key("ads"), "one of " + string.Join(", ", SimulatedAdBehaviours.All), Ads),
        AdFillDelaySeconds = problems.Seconds(file.AdFillDelaySeconds, "adFillDelaySeconds", 0, 600, AdFillDelaySeconds),
        AdLengthSeconds = problems.Seconds(file.AdLengthSeconds, "adLengthSeconds", 1, 600, AdLengthSeconds),
        AdGameId = file.AdGameId is null ? AdGameId
            : file.AdGameId.Length is > 0 and <= 64 && file.AdGameId.All(char.IsAsciiDigit) ? file.AdGameId
            : problems.Refuse(Key("adGameId"), "decimal digits", AdGameId),
        AdTestMode = file.AdTestMode ?? AdTestMode,
        ShowAds = file.ShowAds ?? ShowAds,
        AdLoadAttempts = problems.Count(file.AdLoadAttempts, "adLoadAttempts", 1, 100, AdLoadAttempts),
        AdLoadingWaitSeconds = problems.Count(file.AdLoadingWaitSeconds, "adLoadingWaitSeconds", 1, 600, AdLoadingWaitSeconds),
        ProbeAddress = file.ProbeAddress is null ? ProbeAddress : problems.Probe(file.ProbeAddress, Key("probeAddress"), ProbeAddress),
    };

    private static string Key(string key) => $"{FILE_NAME}: \"{key}\"";

    private static string Quoted(string text) => text.Length <= QUOTED_LENGTH ? text : string.Concat(text.AsSpan(0, QUOTED_LENGTH), "…");

    /// <summary>Reports a value that will not do, without repeating it (it might be something private, or very long).</summary>
    private sealed class Problems(Log log)
    {
        public T Refuse<T>(string name, string expected, T fallback)
        {
            log.Error($"{name} must be {expected}; its default is used");
            return fallback;
        }

        /// <summary>Empty: no check. Otherwise only a plain (unencrypted) web address: nothing that names a file or carries a password.</summary>
        public Uri? Probe(string text, string name, Uri? fallback)
        {
            if (text.Length == 0) return null;
            return Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp
                && uri.UserInfo.Length == 0 ? uri
                : Refuse(name, "empty or an http:// address without a user name or password", fallback);
        }

        /// <summary>A number of seconds from <paramref name="min"/> to <paramref name="max"/>.</summary>
        public float Seconds(JsonElement? value, string key, int min, int max, float fallback) =>
            value is not { } v ? fallback
            : Number(v) is { } n && n >= min && n <= max ? (float)n
            : Refuse(Key(key), string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"), fallback);

        /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
        public int Count(JsonElement? value, string key, int min, int max, int fallback) =>
            value is not { } v ? fallback
            : Number(v) is { } n && n >= min && n <= max && n == Math.Floor(n) ? (int)n
            : Refuse(Key(key), string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}"), fallback);

        // A number too large for a double (1e400) is no number here, like a string or a list.
        private static double? Number(JsonElement v) =>
            v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) ? d : null;
    }
}

/// <summary>The settings file as written: every value may be left out; numbers are checked against their range as read.</summary>
internal sealed class ServiceSettingsFile
{
    public string? Ads { get; set; }
    public JsonElement? AdFillDelaySeconds { get; set; }
    public JsonElement? AdLengthSeconds { get; set; }
    public string? AdGameId { get; set; }
    public bool? AdTestMode { get; set; }
    public bool? ShowAds { get; set; }
    public JsonElement? AdLoadAttempts { get; set; }
    public JsonElement? AdLoadingWaitSeconds { get; set; }
    public string? ProbeAddress { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ServiceSettingsFile))]
internal sealed partial class ServiceSettingsJson : JsonSerializerContext;
