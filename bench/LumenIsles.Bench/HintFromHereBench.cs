using System.Diagnostics;
using LumenIsles.Board.Model;
using LumenIsles.Hints;
using LumenIsles.Levels;

namespace LumenIsles.Bench;

/// <summary>
/// The hint from here, searched as the game does it, a few milliseconds a frame, on every shipped level: from
/// the start with the level's whole budget (a solution), and with one step fewer than its optimum (no solution,
/// so the search goes through every board it may reach). The longest slice is what a frame pays; the first,
/// which makes the search, counts too.
/// </summary>
internal static class HintFromHereBench
{
    /// <summary>
    /// A frame at 60 a second less what the level's own frame takes (a few milliseconds under software GL): with
    /// the slice the frame still comes in time. The slice asks for a third of this; the rest is the machine's noise.
    /// </summary>
    public const double SliceBudgetMs = 12;

    public static IEnumerable<Figure> Run(LevelCatalog catalog)
    {
        // The first search compiles the search's code; the native build the game ships compiles nothing.
        if (catalog.Level(1, out _) is { } first) Search(first, first.Steps);
        int collections = GC.CollectionCount(0);
        double longest = 0, longestNone = 0;
        int frames = 0, framesNone = 0;
        string where = "", whereNone = "";
        for (int n = 1; n <= catalog.LevelsCount; n++)
        {
            if (catalog.Level(n, out _) is not { } level) continue;
            var (slice, count, result) = Search(level, level.Steps);
            if (slice > longest) (longest, where) = (slice, $"level {n}");
            frames = Math.Max(frames, count);
            if (result.Optimum <= 1) continue;
            var (sliceNone, countNone, none) = Search(level, result.Optimum - 1);
            if (sliceNone > longestNone) (longestNone, whereNone) = (sliceNone, $"level {n}, {none.StatesExplored} boards{(none.GaveUp ? ", gave up" : "")}");
            framesNone = Math.Max(framesNone, countNone);
        }
        // Collections during the searches: a slice that waits for one would show here.
        where += $"; {GC.CollectionCount(0) - collections} collections in all the searches";
        yield return new Figure("hint from here: longest slice, a solution", "ms", longest, null, null, Target.AtMost(SliceBudgetMs), where);
        yield return new Figure("hint from here: most frames, a solution", "frames", frames, null, null, null);
        yield return new Figure("hint from here: longest slice, no solution", "ms", longestNone, null, null, Target.AtMost(SliceBudgetMs), whereNone);
        yield return new Figure("hint from here: most frames, no solution", "frames", framesNone, null, null, null);
    }

    /// <summary>Made once, as a level's hint makes them on its first search.</summary>
    private static readonly SearchTables Tables = new(HintFromHere.EXPECTED_BOARDS);

    private static (double LongestMs, int Frames, SolveResult Result) Search(LevelFile level, int steps)
    {
        var clock = new Stopwatch();
        int frames = 0;
        clock.Start();
        var search = new BoardSearch(level, [], steps, HintFromHere.MAX_BOARDS, Tables);
        // The click's frame makes the search and takes its first slice.
        bool done = HintFromHere.Slice(search, HintFromHere.FRAME_BUDGET_MS);
        double longest = clock.Elapsed.TotalMilliseconds;
        while (!done)
        {
            clock.Restart();
            done = HintFromHere.Slice(search, HintFromHere.FRAME_BUDGET_MS);
            longest = Math.Max(longest, clock.Elapsed.TotalMilliseconds);
            frames++;
        }
        return (longest, frames, search.Result!);
    }
}
