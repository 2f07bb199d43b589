using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace LumenIsles.Platform;

/// <summary>The app's data folder (saves, preferences, logs), text resources from assets/, and the device's language.</summary>
public sealed class Storage
{
    private const string PreferencesFile = "preferences.json";
    /// <summary>A few short values; a longer file is not a preferences file and is not read into memory.</summary>
    public const long MAX_PREFERENCES_LENGTH = 64 << 10;
    /// <summary>What a read of the data folder or the assets takes at most unless its caller says otherwise.</summary>
    public const long MAX_READ_LENGTH = 1 << 20;
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private Dictionary<string, string>? _preferences;

    public Storage(string dataFolder, string assetsFolder)
    {
        DataFolder = dataFolder;
        AssetsFolder = assetsFolder;
    }

    public string DataFolder { get; }

    /// <summary>Where a damaged preferences file or a preference that will not do is reported; the engine sets its own.</summary>
    public Log? Log { get; set; }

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

    /// <summary>A folder stands where the file of that name belongs.</summary>
    public bool FolderExists(string name) => Directory.Exists(DataPath(name));

    /// <summary>
    /// A whole file of the data folder as text. An <see cref="IOException"/> says why a file is refused: longer than
    /// <paramref name="maxLength"/> bytes, or not a regular file (a named pipe, a device), which is never opened.
    /// </summary>
    public string ReadAllText(string name, long maxLength = MAX_READ_LENGTH) => ReadBounded(DataPath(name), maxLength);

    /// <summary>Adds text at the end of a file of the data folder, made if need be; a file that is not a regular one is refused.</summary>
    public void AppendAllText(string name, string text)
    {
        string path = DataPath(name);
        RefuseIrregular(path);
        File.AppendAllText(path, text, Utf8);
    }

    /// <summary>
    /// Writes a whole file so that a crash or power cut mid-write leaves the old file or the new one, never a
    /// torn one. With <paramref name="backupName"/>, the file being replaced is first kept under that name.
    /// </summary>
    public void WriteAllText(string name, string text, string? backupName = null)
    {
        string path = DataPath(name);
        RefuseIrregular(path);
        // A name may lie in a folder of the data folder ("my-levels/a.json"): that folder is made and synced.
        string folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        if (backupName is not null && File.Exists(path)) ReplaceDurably(DataPath(backupName), File.ReadAllBytes(path));
        ReplaceDurably(path, Utf8.GetBytes(text));
        SyncFolder(folder);
    }

    /// <summary>The names (relative to the data folder) of the files in one of its folders that end in <paramref name="extension"/>, in ordinal order.</summary>
    public List<string> ListFiles(string folder, string extension)
    {
        string path = DataPath(folder);
        var names = new List<string>();
        if (!Directory.Exists(path)) return names;
        foreach (string file in Directory.EnumerateFiles(path, "*" + extension))
            names.Add(Path.Combine(folder, Path.GetFileName(file)));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public void DeleteFile(string name)
    {
        File.Delete(DataPath(name));
        SyncFolder(Path.GetDirectoryName(DataPath(name))!);
    }

    /// <summary>
    /// Renames a file to the first free "name.label-N" (N from 1), so that nothing already there is overwritten,
    /// and returns the new name.
    /// </summary>
    public string MoveAside(string name, string label)
    {
        string path = DataPath(name);
        for (int n = 1; ; n++)
        {
            string aside = name + "." + label + "-" + n.ToString(CultureInfo.InvariantCulture);
            string asidePath = DataPath(aside);
            if (Path.Exists(asidePath)) continue;
            File.Move(path, asidePath, overwrite: false);
            SyncFolder(DataFolder);
            return aside;
        }
    }

    /// <summary>A text resource under assets/, by relative path with or without its extension.</summary>
    public string? LoadText(string resourcePath)
    {
        string path = AssetPath(resourcePath);
        if (File.Exists(path)) return ReadBounded(path, MAX_READ_LENGTH);
        foreach (var ext in (ReadOnlySpan<string>)[".json", ".txt"])
            if (File.Exists(path + ext)) return ReadBounded(path + ext, MAX_READ_LENGTH);
        return null;
    }

    /// <summary>The full path of an asset; refuses paths that leave the assets folder.</summary>
    public string AssetPath(string resourcePath) => Contained(AssetsFolder, resourcePath);

    public string? GetPreference(string key)
    {
        LoadPreferences();
        return _preferences!.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>
    /// A preference that <paramref name="valid"/> accepts, else null. A stored value it refuses is reported once,
    /// cut short, as not being <paramref name="expected"/>, and is forgotten, so the caller's default holds.
    /// </summary>
    public string? GetPreference(string key, Func<string, bool> valid, string expected)
    {
        ArgumentNullException.ThrowIfNull(valid);
        string? value = GetPreference(key);
        if (value is null || valid(value)) return value;
        _preferences!.Remove(key);
        Log?.Error($"{PreferencesFile}: \"{key}\" must be {expected}, not {Log.Excerpt(value)}; its default is used");
        return null;
    }

    public bool HasPreference(string key) => GetPreference(key) is not null;

    /// <summary>
    /// Sets a preference and writes the preferences file; false, with the value kept for this run only, when the
    /// data folder refuses the write.
    /// </summary>
    public bool SetPreference(string key, string value)
    {
        LoadPreferences();
        _preferences![key] = value;
        try
        {
            WriteAllText(PreferencesFile, JsonSerializer.Serialize(_preferences, StorageJson.Default.DictionaryStringString));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private string DataPath(string name) => Contained(DataFolder, name);

    // Opening a named pipe waits for a writer and a device may never end, so the file's type is asked first.
    private static void RefuseIrregular(string path)
    {
        if (RegularFile.Problem(path) is { } problem) throw new IOException($"{Path.GetFileName(path)} is {problem}");
    }

    // At most maxLength bytes are read, whatever length the file claims (a file of /proc says 0).
    private static string ReadBounded(string path, long maxLength)
    {
        RefuseIrregular(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        string max = maxLength.ToString(CultureInfo.InvariantCulture);
        if (stream.Length > maxLength)
            throw new IOException($"{Path.GetFileName(path)} is {stream.Length.ToString(CultureInfo.InvariantCulture)} bytes long, more than the {max} it may hold");
        using var kept = new MemoryStream();
        var buffer = new byte[16 << 10];
        for (int n; (n = stream.Read(buffer)) > 0;)
        {
            if (kept.Length + n > maxLength) throw new IOException($"{Path.GetFileName(path)} is more than {max} bytes long, the most it may hold");
            kept.Write(buffer, 0, n);
        }
        // As File.ReadAllText: a byte order mark is skipped.
        var bytes = kept.GetBuffer().AsSpan(0, (int)kept.Length);
        return Utf8.GetString(bytes.StartsWith(Utf8.Preamble) ? bytes[Utf8.Preamble.Length..] : bytes);
    }

    // The bytes reach the disk under a temporary name before the rename makes them the file.
    private static void ReplaceDurably(string path, byte[] bytes)
    {
        string tmp = path + ".tmp";
        RefuseIrregular(tmp);
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            if (File.Exists(tmp)) File.Delete(tmp);
            throw;
        }
    }

    // A rename is only durable once the folder's entry list is on disk too. Linux lets a folder be opened and
    // synced; elsewhere the file system gives no such handle and the rename stands as it is.
    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = Posix.Open(folder, Posix.O_RDONLY);
            if (fd < 0) return;
            _ = Posix.Fsync(fd);
            _ = Posix.Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without these calls: the rename stands unsynced.
        }
    }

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
        // A damaged or unreadable preferences file only loses preferences: the game starts with defaults. The
        // reason never quotes the file, whose bad value may be any length.
        string problem;
        try
        {
            _preferences = JsonSerializer.Deserialize(ReadAllText(PreferencesFile, MAX_PREFERENCES_LENGTH), StorageJson.Default.DictionaryStringString) ?? [];
            return;
        }
        catch (JsonException e)
        {
            problem = $"not an object of text values, at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        _preferences = [];
        Log?.Error($"{Path.Combine(DataFolder, PreferencesFile)} cannot be read ({problem}); the preferences keep their defaults");
    }
}

internal static partial class Posix
{
    internal const int O_RDONLY = 0;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    internal static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    internal static partial int Close(int fd);
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class StorageJson : System.Text.Json.Serialization.JsonSerializerContext;
