using System.Diagnostics;
using System.Globalization;

namespace LumenIsles.Bench;

/// <summary>
/// Start-up to the first frame: the game drawing one frame of its first scene and exiting, against a bare
/// raylib program opening the same window and presenting one frame. Both are whole .NET processes, started
/// alternately; the medians are compared.
/// </summary>
internal static class StartupBench
{
    public const string BareArgument = "--bare-window";
    private const int Runs = 5;

    public static IEnumerable<(string Name, string Value)> Run()
    {
        string dataFolder = Path.Combine(Path.GetTempPath(), "lumen-isles-bench", Guid.NewGuid().ToString("N"));
        var game = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "LumenIsles"));
        foreach (var a in (string[])["--data-dir", dataFolder, "--frames", "1"]) game.ArgumentList.Add(a);
        var bare = new ProcessStartInfo(Environment.ProcessPath!);
        if (!Environment.ProcessPath!.EndsWith("LumenIsles.Bench", StringComparison.Ordinal))
            bare.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        bare.ArgumentList.Add(BareArgument);

        var gameMs = new double[Runs];
        var bareMs = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            gameMs[i] = Time(game);
            bareMs[i] = Time(bare);
        }
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        double g = Program.Median(gameMs), b = Program.Median(bareMs);
        yield return ("start-up to first frame, game: ms (median)", g.ToString("0", CultureInfo.InvariantCulture));
        yield return ("start-up to first frame, bare raylib: ms (median)", b.ToString("0", CultureInfo.InvariantCulture));
        yield return ("start-up game / bare raylib", (g / b).ToString("0.00", CultureInfo.InvariantCulture));
    }

    private static double Time(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        double ms = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"{start.FileName} failed ({process.ExitCode}): {output}{error.Result}");
        return ms;
    }
}
