/*
 * Decides from the command line which benchmarks run, gathers their figures, and turns them into a
 * table and an exit code. Main first handles the child process of the generation benchmark, then
 * the modes that need no window, then those that need a display. A full run goes from sounds
 * through the published programs to game sessions in this process, closes the window, and ends
 * with the searches, generation and proofs. Only that full run compares itself with an earlier one
 * and writes JSON. The helpers at the end pick the levels to measure by scanning the catalog.
 */
using System.Diagnostics;
using System.Globalization;
using LumenIsles.Levels;
using LumenIsles.Platform.Raylib;
using LumenIsles.Scenes;
using LumenIsles.Sound;

namespace LumenIsles.Bench;

/// <summary>
/// The game's benchmark, one process, one run: each figure measured alternately with its reference, printed as a
/// table and written as JSON under bench/results/ beside the run before. --quick is the short form CI runs; it fails
/// only on a figure far outside its budget, the machines being noisy.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 when the figures hold, 1 when one fails, and 2 when the arguments are unknown or
    /// no display is available.
    /// </summary>
    public static int Main(string[] args)
    {
        // Must come before the flag check: GenerationBench starts this program again with exactly
        // these three arguments, which the check would reject as unknown.
        if (args is [GenerationBench.ChildFlag, var difficulty, var seeds]) return GenerationBench.Child(difficulty, seeds);
        bool quick = args.Contains("--quick");
        // Reuse only skips publishing when both executables exist, so a quick run on a clean
        // checkout still publishes them.
        bool reuse = quick || args.Contains("--reuse-published");
        bool boardsOnly = args.Contains("--boards-only");
        bool memoryOnly = args.Contains("--memory-only");
        // A new flag has to be added here as well as where it is read. Flags that name different
        // modes are not refused together: the first one tested below wins, so --generation beats
        // --hint-from-here.
        if (args.Any(a => a is not ("--quick" or "--reuse-published" or "--hint-from-here" or "--editor-proof" or "--boards-only" or "--memory-only" or "--generation")))
        {
            Console.Error.WriteLine("usage: LumenIsles.Bench [--quick] [--reuse-published] [--boards-only | --memory-only] | --hint-from-here | --editor-proof | --generation");
            return 2;
        }
        if (args.Contains("--generation"))
        {
            // The generator alone, no window.
            var generated = GenerationBench.Run(GenerationSeeds).ToList();
            Report.Print(generated, [], Console.Out);
            return generated.All(f => f.Pass) ? 0 : 1;
        }
        if (args.Contains("--hint-from-here"))
        {
            // The search alone, no window: its figures without the rest of the run.
            var alone = HintFromHereBench.Run(GameSession.Catalog).ToList();
            Report.Print(alone, [], Console.Out);
            return alone.All(f => f.Pass) ? 0 : 1;
        }
        if (args.Contains("--editor-proof"))
        {
            var proof = EditorProofBench.Run(GameSession.Catalog).ToList();
            Report.Print(proof, [], Console.Out);
            return proof.All(f => f.Pass) ? 0 : 1;
        }
        // The modes above have returned by now, so they also work on a machine without a display.
        if (!WindowHost.DisplayAvailable)
        {
            Console.Error.WriteLine("the benchmark draws in a window: run it under xvfb-run -a");
            return 2;
        }
        var clock = Stopwatch.StartNew();
        var figures = new List<Figure>();
        if (boardsOnly)
        {
            // The synthetic boards alone, where the game's own cost per object shows most: nothing written down.
            figures.AddRange(ScaleBench.Run(quick ? 1 : 10));
            WindowHost.CloseWindow();
            Report.Print(figures, [], Console.Out);
            return figures.All(f => quick ? !f.FarOff : f.Pass) ? 0 : 1;
        }
        if (memoryOnly)
        {
            // The peak memory alone, of the published game and bare window: printed, not written down.
            Published.Ensure(reuse);
            figures.AddRange(MemoryBench.Run(quick ? 1 : 3, SmallestAndLargest(GameSession.Catalog).Largest));
            Report.Print(figures, [], Console.Out);
            return figures.All(f => quick ? !f.FarOff : f.Pass) ? 0 : 1;
        }
        // First of all, so that nothing has made the sounds or compiled their code before.
        figures.Add(SoundsFigure());

        var catalog = GameSession.Catalog;
        var (smallest, largest) = SmallestAndLargest(catalog);
        Published.Ensure(reuse);
        figures.AddRange(StartupBench.Run(quick ? 3 : 15, largest));
        figures.AddRange(LoadBench.Run(quick ? 1 : 5, quick ? 1 : 4, largest));
        figures.AddRange(MemoryBench.Run(quick ? 1 : 3, largest));

        int rounds = quick ? 3 : 20;
        int frames = quick ? 120 : 600;
        // Each session is disposed before the next one is made, so no two of these scenes are
        // alive at once.
        using (var menu = GameSession.Menu())
        {
            figures.AddRange(FrameBench.Idle("menu", menu, rounds));
            figures.Add(AllocationBench.PerFrame("menu", menu, frames));
            figures.Add(AllocationBench.SettingsOpen(menu, frames));
        }
        using (var small = GameSession.Level(smallest))
            figures.AddRange(FrameBench.Idle($"level {smallest} (smallest)", small, rounds));
        using (var large = GameSession.Level(largest))
        {
            var level = catalog.Level(largest, out _)!;
            figures.AddRange(FrameBench.Idle($"level {largest} (largest)", large, rounds));
            figures.AddRange(FrameBench.DuringMoves($"level {largest} (largest), moving", large, level.Solution[0], rounds));
            figures.Add(AllocationBench.PerFrame($"level {largest}", large, frames));
            figures.Add(AllocationBench.Looking($"level {largest}", large, frames));
            figures.Add(AllocationBench.Paused(large, frames));
            // Opened only after the plain figures of this level are taken, and left open for the
            // three that follow, so the order of these lines decides what each figure measures.
            var hint = AllocationBench.OpenHint(large);
            figures.AddRange(FrameBench.Idle($"level {largest}, hint panel open", large, rounds));
            figures.Add(AllocationBench.PerFrame($"level {largest}, hint panel open", large, frames));
            figures.Add(AllocationBench.Recording($"level {largest}, hint panel open", large, frames));
            hint.ClosePanel();
        }
        int movesLevel = LevelWithEveryMove(catalog);
        using (var moves = GameSession.Level(movesLevel))
            figures.AddRange(AllocationBench.Moves(moves, catalog.Level(movesLevel, out _)!, movesLevel));
        figures.AddRange(ScaleBench.Run(quick ? 1 : 10));
        // The sessions above are disposed by this point; what follows runs without the window.
        WindowHost.CloseWindow();

        // The level tool is built and then run over every level, which the short form leaves out.
        if (!quick) figures.Add(LevelToolBench.Run());
        figures.AddRange(HintFromHereBench.Run(catalog));
        figures.AddRange(GenerationBench.Run(quick ? 20 : GenerationSeeds));
        figures.AddRange(EditorProofBench.Run(catalog));

        string results = Path.Combine(Processes.RepositoryRoot, "bench", "results");
        // Read before this run's own file is written, so that the run can't be compared with
        // itself.
        var previous = Report.Previous(results);
        Console.WriteLine();
        Report.Print(figures, previous, Console.Out);
        // A fixed-width UTC stamp makes the file names sort in the order of the runs.
        string stamp = DateTimeOffset.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(results, $"bench-{stamp}{(quick ? "-quick" : "")}.json");
        Report.WriteJson(path, figures, quick, $"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        Console.WriteLine($"written to {Path.GetRelativePath(Processes.RepositoryRoot, path)} in {clock.Elapsed.TotalSeconds:0} s");

        var failing = figures.Where(f => quick ? f.FarOff : !f.Pass).ToList();
        foreach (var f in failing) Console.WriteLine($"over budget: {f.Name}");
        return failing.Count == 0 ? 0 : 1;
    }

    /// <summary>Seeds per difficulty of the generation figures.</summary>
    private const int GenerationSeeds = 100;

    /// <summary>
    /// The first read of LevelSounds.All is the work being timed, so its value is dropped. The
    /// figure has no reference and no budget.
    /// </summary>
    private static Figure SoundsFigure()
    {
        var clock = Stopwatch.StartNew();
        _ = LevelSounds.All;
        return new Figure("short sounds made on first use", "ms", clock.Elapsed.TotalMilliseconds, null, null, null);
    }

    /// <summary>The levels with the fewest and the most islands (the first of each).</summary>
    private static (int Smallest, int Largest) SmallestAndLargest(LevelCatalog catalog)
    {
        // Level 1 is the starting point for both and must load, since the comparisons below read
        // it unchecked. They are strict, so a tie keeps the earlier level: island counts 5, 3, 3,
        // 9 give smallest 2 and largest 4.
        int smallest = 1, largest = 1;
        for (int n = 1; n <= catalog.LevelsCount; n++)
        {
            int islands = catalog.Level(n, out _)?.Islands.Count ?? 0;
            // A level that doesn't load counts as 0 islands and is skipped, or it would become the
            // smallest.
            if (islands == 0) continue;
            if (islands < catalog.Level(smallest, out _)!.Islands.Count) smallest = n;
            if (islands > catalog.Level(largest, out _)!.Islands.Count) largest = n;
        }
        return (smallest, largest);
    }

    /// <summary>The largest level whose solution, short of its last move, taps, slides and moves a group.</summary>
    private static int LevelWithEveryMove(LevelCatalog catalog)
    {
        int best = 0, bestIslands = -1;
        for (int n = 1; n <= catalog.LevelsCount; n++)
        {
            if (catalog.Level(n, out _) is not { } level) continue;
            var kinds = new HashSet<string>(StringComparer.Ordinal);
            // The last move is left out: a solution of four moves is judged by its first three,
            // and one of a single move gives no kinds.
            for (int i = 0; i + 1 < level.Solution.Count; i++) kinds.Add(AllocationBench.KindOf(level, level.Solution[i]));
            // Needs exactly three distinct kinds, so a further kind returned by KindOf would have
            // to be reflected here.
            if (kinds.Count == 3 && level.Islands.Count > bestIslands) (best, bestIslands) = (n, level.Islands.Count);
        }
        // When no level qualifies, the last level of the catalog is used, whatever moves it has.
        return best > 0 ? best : catalog.LevelsCount;
    }
}
