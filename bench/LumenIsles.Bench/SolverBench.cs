/*
 * Solves the level files found beside the program one after another and yields name and value
 * pairs as text. All files are read and parsed before the clock and the allocation count start, so
 * neither includes loading. Both are read before the first yield, so the caller's work between
 * results is not counted either.
 */
using System.Diagnostics;
using System.Globalization;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Scenes;

namespace LumenIsles.Bench;

/// <summary>
/// Every shipped level solved optimally, as the level check does: the total time (the target is 10 s at
/// most), the largest search, the managed bytes the searches allocate and the process's peak working set.
/// </summary>
internal static class SolverBench
{
    public static IEnumerable<(string Name, string Value)> Run()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
        var levels = new List<LevelFile>();
        foreach (var path in Directory.GetFiles(folder, "level-*.json").Order(StringComparer.Ordinal))
            levels.Add(LevelFileReader.Parse(Path.GetFileName(path), File.ReadAllText(path)));

        GC.Collect();
        // Counts the bytes allocated by this thread alone, so the searches must run on it to be
        // included.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int largest = 0, unsolved = 0;
        string largestLevel = "";
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < levels.Count; i++)
        {
            var result = BoardSolver.Solve(levels[i], levels[i].Steps);
            if (!result.Solved) unsolved++;
            // On a tie the earlier level keeps its place.
            if (result.StatesExplored <= largest) continue;
            largest = result.StatesExplored;
            // The name is rebuilt from the position in the list, so it is right only while the
            // files sort in level order from 1 without gaps.
            largestLevel = LevelCatalog.FileName(i + 1);
        }
        double seconds = clock.Elapsed.TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        using var process = Process.GetCurrentProcess();
        var c = CultureInfo.InvariantCulture;
        yield return ($"solver: {levels.Count} levels solved optimally, s (target <= 10)", seconds.ToString("0.000", c));
        yield return ("solver: levels without a solution within budget", unsolved.ToString(c));
        yield return ($"solver: largest search, states ({largestLevel})", largest.ToString(c));
        yield return ("solver: managed MB allocated by all searches", (allocated / 1048576.0).ToString("0.0", c));
        yield return ("solver: peak working set of the process so far, MB", (process.PeakWorkingSet64 / 1048576.0).ToString("0.0", c));
    }
}
