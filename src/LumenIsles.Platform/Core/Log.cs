namespace LumenIsles.Platform;

/// <summary>Information and error lines to the console and, once a folder is set, to a log file.</summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;

    public bool ToConsole { get; set; } = true;

    /// <summary>Every line written, kept for tests that assert on diagnostics.</summary>
    public List<string> Lines { get; } = [];

    public string? FilePath { get; private set; }

    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(path, append: false) { AutoFlush = true };
            FilePath = path;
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
            Lines.Add(line);
            if (ToConsole)
            {
                if (level == "error") Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            _file?.WriteLine(line);
        }
    }
}
