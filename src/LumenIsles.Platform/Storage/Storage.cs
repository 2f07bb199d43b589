using System.Globalization;
using System.Text.Json;

namespace LumenIsles.Platform;

/// <summary>The app's data folder (saves, preferences, logs), text resources from assets/, and the device's language.</summary>
public sealed class Storage
{
    private const string PreferencesFile = "preferences.json";
    private Dictionary<string, string>? _preferences;

    public Storage(string dataFolder, string assetsFolder)
    {
        DataFolder = dataFolder;
        AssetsFolder = assetsFolder;
    }

    public string DataFolder { get; }

    public string AssetsFolder { get; }

    /// <summary>The device's language as a two-letter code ("en", "ru").</summary>
    public string DeviceLanguage { get; set; } = DetectLanguage(Environment.GetEnvironmentVariable);

    /// <summary>
    /// The user's language from the locale variables (LC_ALL, LC_MESSAGES, LANG, as POSIX orders them), else from
    /// the UI culture, else "en". The game runs with invariant globalization, so on Linux the culture alone says nothing.
    /// </summary>
    public static string DetectLanguage(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? value = environment(name);
            if (string.IsNullOrEmpty(value)) continue;
            // "ru_RU.UTF-8", "pt_BR@euro", "C" and "POSIX" name no language.
            if (value.Length >= 2 && char.IsAsciiLetter(value[0]) && char.IsAsciiLetter(value[1])
                && (value.Length == 2 || value[2] is '_' or '.' or '@' or '-'))
                return value[..2].ToLowerInvariant();
            break;
        }
        string culture = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return culture.Length == 2 && culture != "iv" ? culture : "en";
    }

    /// <summary>The per-OS data folder for an app: XDG data home on Linux, AppData on Windows, Application Support on macOS.</summary>
    public static string DefaultDataFolder(string appName)
    {
        string root;
        if (OperatingSystem.IsWindows()) root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, appName);
    }

    public bool FileExists(string name) => File.Exists(DataPath(name));

    public string ReadAllText(string name) => File.ReadAllText(DataPath(name));

    /// <summary>Writes a whole file so that a crash mid-write leaves the old file, never a torn one.</summary>
    public void WriteAllText(string name, string text)
    {
        string path = DataPath(name);
        Directory.CreateDirectory(DataFolder);
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>A text resource under assets/, by relative path with or without its extension.</summary>
    public string? LoadText(string resourcePath)
    {
        string path = AssetPath(resourcePath);
        if (File.Exists(path)) return File.ReadAllText(path);
        foreach (var ext in (ReadOnlySpan<string>)[".json", ".txt"])
            if (File.Exists(path + ext)) return File.ReadAllText(path + ext);
        return null;
    }

    /// <summary>The full path of an asset; refuses paths that leave the assets folder.</summary>
    public string AssetPath(string resourcePath) => Contained(AssetsFolder, resourcePath);

    public string? GetPreference(string key)
    {
        LoadPreferences();
        return _preferences!.TryGetValue(key, out var v) ? v : null;
    }

    public bool HasPreference(string key) => GetPreference(key) is not null;

    public void SetPreference(string key, string value)
    {
        LoadPreferences();
        _preferences![key] = value;
        WriteAllText(PreferencesFile, JsonSerializer.Serialize(_preferences, StorageJson.Default.DictionaryStringString));
    }

    private string DataPath(string name) => Contained(DataFolder, name);

    private static string Contained(string folder, string relative)
    {
        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{relative}' is outside '{folder}'", nameof(relative));
        return full;
    }

    private void LoadPreferences()
    {
        if (_preferences is not null) return;
        _preferences = [];
        if (!FileExists(PreferencesFile)) return;
        try
        {
            _preferences = JsonSerializer.Deserialize(ReadAllText(PreferencesFile), StorageJson.Default.DictionaryStringString) ?? [];
        }
        catch (JsonException)
        {
            // A damaged preferences file only loses preferences; the game starts with defaults.
            _preferences = [];
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class StorageJson : System.Text.Json.Serialization.JsonSerializerContext;
