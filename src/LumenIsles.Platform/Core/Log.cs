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

    /// <summary>
    /// Starts writing the log to a file (its folder made if need be); false, with the reason, when the file system
    /// refuses, and the lines then go to the console alone.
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
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(path, append: false) { AutoFlush = true };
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
