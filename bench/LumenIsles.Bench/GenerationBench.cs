using System.Diagnostics;
using System.Globalization;
using LumenIsles.Generation;

namespace LumenIsles.Bench;

/// <summary>
/// Generated puzzles at each difficulty, seed after seed, in a process of their own pinned to one core: the time
/// of each puzzle (its median and 95th percentile) and the peak memory the puzzles take, the process's peak above
/// that of the same process that loads the game's code and makes nothing (the runtime's own floor, under the JIT).
/// The process makes one puzzle first and leaves it out, as the published game, compiled ahead of time, has nothing
/// to compile on its first. Its collector runs as the game's does (not concurrent).
/// </summary>
internal static class GenerationBench
{
    public const double MedianBudgetMs = 1000;
    public const double P95BudgetMs = 3000;
    public const double MemoryBudgetMiB = 64;

    /// <summary>The flag that makes the benchmark's own process the child that generates.</summary>
    public const string ChildFlag = "--generation-child";

    public static IEnumerable<Figure> Run(int seeds)
    {
        double floor = Processes.PeakMiBAndLines(Self.Program, [.. Self.Arguments, ChildFlag, nameof(PuzzleDifficulty.Easy), "0"], Environment).PeakMiB;
        foreach (var difficulty in Enum.GetValues<PuzzleDifficulty>())
        {
            var (peak, lines) = Processes.PeakMiBAndLines(Self.Program, [.. Self.Arguments, ChildFlag, difficulty.ToString(), seeds.ToString(CultureInfo.InvariantCulture)], Environment);
            var times = lines.Where(l => l.StartsWith("ms ", StringComparison.Ordinal)).Select(l => double.Parse(l[3..], CultureInfo.InvariantCulture)).ToList();
            string name = $"generation, {difficulty.ToString().ToLowerInvariant()}";
            string note = $"{times.Count} seeds from 1, one core; slowest {Figure.Format(times.Max())} ms";
            yield return new Figure($"{name}: median per puzzle", "ms", Stats.Median(times), null, null, Target.AtMost(MedianBudgetMs), note);
            yield return new Figure($"{name}: 95th percentile per puzzle", "ms", Stats.Percentile(times, 0.95), null, null, Target.AtMost(P95BudgetMs));
            yield return new Figure($"{name}: peak memory above the runtime's", "MiB", peak - floor, "the process making nothing", floor, Target.AtMost(MemoryBudgetMiB),
                $"the process's peak {Figure.Format(peak)} MiB");
        }
    }

    /// <summary>The child: pinned to one core, a puzzle to warm up, then one line "ms N" per seed.</summary>
    public static int Child(string difficultyName, string count)
    {
        var difficulty = Enum.Parse<PuzzleDifficulty>(difficultyName);
        int seeds = int.Parse(count, CultureInfo.InvariantCulture);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
            Process.GetCurrentProcess().ProcessorAffinity = (nint)(1L << (System.Environment.ProcessorCount - 1));
        // The generator's code loaded, nothing made: the floor the figures stand on.
        _ = PuzzleGenerator.TargetOf(difficulty);
        if (seeds == 0) return 0;
        PuzzleGenerator.Generate(0, difficulty);
        for (int seed = 1; seed <= seeds; seed++)
        {
            long start = Stopwatch.GetTimestamp();
            PuzzleGenerator.Generate((ulong)seed, difficulty);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ms {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0}"));
        }
        return 0;
    }

    /// <summary>The collector as the game has it (its project turns concurrent collection off).</summary>
    private static readonly Dictionary<string, string> Environment = new(StringComparer.Ordinal) { ["DOTNET_gcConcurrent"] = "0" };

    /// <summary>This program again, whether it runs as its own executable or through dotnet.</summary>
    private static class Self
    {
        public static string Program => System.Environment.ProcessPath!;

        public static string[] Arguments =>
            Path.GetFileNameWithoutExtension(System.Environment.ProcessPath) == "dotnet" ? [typeof(GenerationBench).Assembly.Location] : [];
    }
}
