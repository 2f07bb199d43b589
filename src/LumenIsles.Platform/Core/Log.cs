namespace LumenIsles.Platform;

/// <summary>Information and error lines to the console and, once a folder is set, to a log file.</summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;

    public bool ToConsole { get; set; } = true;

    /// <summary>How many of the latest lines stay in memory; the console and the file get every line.</summary>
    public const int KEPT_LINES = 1000;

    /// <summary>The latest lines written, for tests that assert on diagnostics; a long session does not pile them up.</summary>
    public List<string> Lines { get; } = [];

    public string? FilePath { get; private set; }

    /// <summary>How many earlier runs' logs are kept beside the file, as "name.1" (the last run) up to "name.3".</summary>
    public const int KEPT_FILES = 3;

    /// <summary>The longest part of a value that a line repeats; a bad value may be any length.</summary>
    public const int EXCERPT_LENGTH = 40;

    /// <summary>
    /// A value for a log line: quoted, control characters shown as '?' (a line feed would start a line of its own),
    /// and when long, cut short with its length said.
    /// </summary>
    public static string Excerpt(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int kept = value.Length <= EXCERPT_LENGTH ? value.Length
            : char.IsHighSurrogate(value[EXCERPT_LENGTH - 1]) ? EXCERPT_LENGTH - 1 : EXCERPT_LENGTH;
        var text = new System.Text.StringBuilder(kept + 32).Append('"');
        foreach (char c in value.AsSpan(0, kept)) text.Append(char.IsControl(c) ? '?' : c);
        text.Append(kept == value.Length ? "\"" : "…\"");
        if (kept < value.Length) text.Append(" (").Append(value.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" characters)");
        return text.ToString();
    }

    /// <summary>
    /// Starts writing the log to a file (its folder made if need be), the earlier runs' files moved along first so
    /// that the record of a run that crashed is still there after the next start. False, with the reason, when
    /// the file system refuses or the path is no regular file (a named pipe would block), and the lines then go
    /// to the console alone.
    /// </summary>
    public bool TryOpenFile(string path, out string problem)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
            try
            {
                if (RegularFile.Problem(path) is { } irregular) throw new IOException($"{Path.GetFileName(path)} is {irregular}");
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // A file that cannot be moved along is written on, so that its lines are kept all the same.
                _file = new StreamWriter(path, append: !KeepEarlier(path)) { AutoFlush = true };
                FilePath = path;
                problem = "";
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return false;
            }
        }
    }

    // Moves name.2 to name.3 and so on, then the file to name.1; false when they cannot be moved.
    private static bool KeepEarlier(string path)
    {
        if (!File.Exists(path)) return true;
        try
        {
            for (int n = KEPT_FILES - 1; n >= 1; n--)
            {
                string older = path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (File.Exists(older)) File.Move(older, path + "." + (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), overwrite: true);
            }
            File.Move(path, path + ".1", overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Info(string message) => Write("info", message);

    public void Error(string message) => Write("error", message);

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void Write(string level, string message)
    {
        string line = level + ": " + message;
        lock (_gate)
        {
            if (Lines.Count >= KEPT_LINES) Lines.RemoveAt(0);
            Lines.Add(line);
            if (ToConsole)
            {
                if (level == "error") Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException e)
            {
                // A full disk ends the file, not the game; the console keeps the lines.
                _file = null;
                Console.Error.WriteLine($"error: {FilePath}: the log file cannot be written ({e.Message}); the log goes on on the console only");
            }
        }
    }
}
