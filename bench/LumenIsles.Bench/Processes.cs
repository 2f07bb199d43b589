using System.Diagnostics;

namespace LumenIsles.Bench;

/// <summary>Whole processes, timed from their start to a line they print and to their end.</summary>
internal static class Processes
{
    /// <summary>The repository's root: the folder above this program that holds the solution.</summary>
    public static string RepositoryRoot { get; } = FindRoot();

    public sealed record Run(double MsToLine, double MsToExit, List<string> Lines);

    /// <summary>Runs a program to its end; <see cref="Run.MsToLine"/> is when the first line containing <paramref name="marker"/> came.</summary>
    public static Run Time(string program, IEnumerable<string> arguments, string? marker = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? RepositoryRoot,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        var lines = new List<string>();
        double toLine = double.NaN;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        for (string? line = process.StandardOutput.ReadLine(); line is not null; line = process.StandardOutput.ReadLine())
        {
            if (double.IsNaN(toLine) && marker is not null && line.Contains(marker, StringComparison.Ordinal)) toLine = clock.Elapsed.TotalMilliseconds;
            lines.Add(line);
        }
        process.WaitForExit();
        double toExit = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({process.ExitCode}):\n{string.Join('\n', lines)}\n{errors.Result}");
        if (marker is not null && double.IsNaN(toLine)) throw new InvalidOperationException($"{program} never printed '{marker}':\n{string.Join('\n', lines)}");
        return new Run(toLine, toExit, lines);
    }

    /// <summary>
    /// Runs a program to its end and returns its peak working set in MiB: the high-water mark of its resident set
    /// (VmHWM, which the kernel keeps for the process), read every few milliseconds until it exits, so the last
    /// reading holds the peak of all but its last moments.
    /// </summary>
    public static double PeakMiB(string program, IEnumerable<string> arguments) => PeakMiBAndLines(program, arguments).PeakMiB;

    /// <summary>As <see cref="PeakMiB"/>, with the lines the program printed.</summary>
    public static (double PeakMiB, List<string> Lines) PeakMiBAndLines(string program, IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = RepositoryRoot,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        string status = $"/proc/{process.Id}/status";
        long peakKib = 0;
        while (!process.WaitForExit(5)) peakKib = Math.Max(peakKib, HighWaterKib(status));
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({process.ExitCode}):\n{output.Result}\n{errors.Result}");
        if (peakKib == 0) throw new InvalidOperationException($"{program} ended before its memory could be read (no {status})");
        return (peakKib / 1024.0, [.. output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries)]);
    }

    /// <summary>VmHWM of a running process in KiB; 0 once it has gone (or on a system without /proc).</summary>
    private static long HighWaterKib(string status)
    {
        try
        {
            foreach (string line in File.ReadLines(status))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>
    /// A fresh data folder with a save that has the tutorial done, every guide seen and the review asked for, as a
    /// returning player has, and advertisements off (a guide, an interstitial or the review request would cover
    /// the levels the benchmark plays).
    /// </summary>
    public static string ReturningPlayerData()
    {
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "data.sv"), "{\"TutorialCompleted\":true,\"ReviewRequested\":true,\"CompletedLevelsWithGuides\":["
            + string.Join(',', Enumerable.Range(1, 99)) + "]}");
        // The probe asks a closed local port, as every run before: offline at once, and nothing leaves the machine.
        File.WriteAllText(Path.Combine(folder, "services.json"), "{\"showAds\":false,\"probeAddress\":\"http://127.0.0.1:9/\"}");
        return folder;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LumenIsles.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the benchmark runs from inside the repository (no LumenIsles.slnx above " + AppContext.BaseDirectory + ")");
    }
}

/// <summary>
/// The game and the bare window as players get them: published as native code (the README's command), into
/// out/game and out/bare-window under the repository.
/// </summary>
internal static class Published
{
    public static string Folder => Path.Combine(Processes.RepositoryRoot, "out");

    public static string Game => Path.Combine(Folder, "game", OperatingSystem.IsWindows() ? "LumenIsles.exe" : "LumenIsles");

    public static string BareWindow => Path.Combine(Folder, "bare-window", OperatingSystem.IsWindows() ? "LumenIsles.BareWindow.exe" : "LumenIsles.BareWindow");

    /// <summary>Publishes both, unless <paramref name="reuse"/> and both are there already.</summary>
    public static void Ensure(bool reuse)
    {
        if (reuse && File.Exists(Game) && File.Exists(BareWindow)) return;
        Console.WriteLine("publishing the game and the bare window (native code) ...");
        Processes.Time("dotnet", ["publish", "src/LumenIsles", "-c", "Release", "-o", Path.Combine(Folder, "game")]);
        Processes.Time("dotnet", ["publish", "bench/LumenIsles.BareWindow", "-c", "Release", "-o", Path.Combine(Folder, "bare-window")]);
    }
}
