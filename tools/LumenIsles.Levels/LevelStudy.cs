using System.Globalization;
using System.Text.RegularExpressions;
using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.LevelTool;

/// <summary>A level file with its proof and its depth; the depth is absent when the file is broken or unproven.</summary>
internal sealed record LevelStudy(LoadedLevel File, SolveResult Result, LevelDepthResult? Depth, List<LevelError> Problems)
{
    /// <summary>The decisions over the level's optimal solutions; absent when the file is broken or unproven.</summary>
    public DecisionsResult? Decisions { get; init; }

    /// <summary>The level's number from its file name (level-NN.json), or 0.</summary>
    public int Number => Regex.Match(File.Name, @"^level-(\d+)\.json$") is { Success: true } m ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;

    /// <summary>Loads, proves and measures every file, several at once, and gives them back in the files' order.</summary>
    public static List<LevelStudy> Run(List<string> files)
    {
        var studies = new LevelStudy[files.Count];
        using var progress = new Progress(files.Count);
        Parallel.For(0, files.Count, i =>
        {
            studies[i] = Study(LevelFiles.Load(files[i]));
            lock (progress) progress.Next(studies[i].File.Name);
        });
        return [.. studies];
    }

    public static LevelStudy Study(LoadedLevel file)
    {
        if (file.Level is null || file.Errors.Count > 0) return new LevelStudy(file, new SolveResult(), null, []);
        var (result, problems) = LevelProof.Prove(file.Level);
        if (problems.Count > 0) return new LevelStudy(file, result, null, problems);
        try
        {
            return new LevelStudy(file, result, LevelDepth.Measure(file.Level), problems) { Decisions = LevelDecisions.Measure(file.Level) };
        }
        catch (BoardOverlapException e)
        {
            // A board within the budget that the first solution's search never reached puts two islands on one cell.
            return new LevelStudy(file, result, null, [new LevelError("groups", "offsets", e.Message)]);
        }
    }
}

/// <summary>
/// What the level set aims at beyond proof: past the teaching levels every level's order matters (an order
/// freedom of at most a quarter) with a slack of one or two steps, its optimal solutions ask for several decisions
/// of several movers (more from level 41 on, and more again in the last ten) and its stored solution walks no mover
/// more than four moves in a row; the last ten take 14 moves or more.
/// </summary>
internal static class DepthTargets
{
    public const int DeepFrom = 21;
    public const double MostOrderFreedom = 0.25;
    public const int LongTail = 10;
    public const int LongOptimum = 14;
    public const int DeeperFrom = 41;
    public const int LeastMovers = 3;
    public const int LongestStoredRun = 4;

    /// <summary>The fewest decisions a level must ask for: 4 from level 21, 5 from level 41, 6 in the last ten of a whole set.</summary>
    public static int LeastDecisions(int number, bool inLongTail) => inLongTail ? 6 : number >= DeeperFrom ? 5 : 4;

    /// <summary>Each level that misses a target, as a line; the last ten are judged only in a whole set (levels 1 to N).</summary>
    public static List<string> Missed(List<LevelStudy> studies)
    {
        var lines = new List<string>();
        bool wholeSet = studies.Count > 0 && studies.Select((s, i) => s.Number == i + 1).All(x => x);
        foreach (var s in studies)
        {
            if (s.Depth is null || s.Number < DeepFrom) continue;
            var level = s.File.Level!;
            if (s.Depth.Order.Share > MostOrderFreedom)
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{s.File.Name}: order freedom {s.Depth.Order.Share:0.000} is above {MostOrderFreedom}"));
            int slack = level.Steps - s.Result.Optimum;
            if (slack is < 1 or > 2) lines.Add($"{s.File.Name}: a slack of {slack} steps, not one or two");
            bool tail = wholeSet && s.Number > studies.Count - LongTail;
            if (tail && s.Result.Optimum < LongOptimum)
                lines.Add($"{s.File.Name}: one of the last {LongTail} levels, with an optimum of {s.Result.Optimum} below {LongOptimum}");
            lines.AddRange(DecisionsMissed(s, LeastDecisions(s.Number, tail)));
        }
        return lines;
    }

    private static IEnumerable<string> DecisionsMissed(LevelStudy s, int leastDecisions)
    {
        if (s.Decisions is not { } d) yield break;
        if (!d.Measured)
        {
            yield return $"{s.File.Name}: too many boards within the optimum to count its decisions";
            yield break;
        }
        if (d.Decisions < leastDecisions)
            yield return $"{s.File.Name}: an optimal solution gets by with {d.Decisions} decisions, fewer than {leastDecisions}";
        if (d.Movers < LeastMovers)
            yield return $"{s.File.Name}: an optimal solution gets by with {d.Movers} movers, fewer than {LeastMovers}";
        if (d.LongestStoredRun > LongestStoredRun)
            yield return $"{s.File.Name}: the stored solution moves one island or group {d.LongestStoredRun} times in a row, more than {LongestStoredRun}";
    }

    /// <summary>
    /// The set's depth in a line: the highest order freedom of the deep levels, their fewest decisions and movers
    /// and longest stored run, and the optima of the last ten.
    /// </summary>
    public static string Summary(List<LevelStudy> studies)
    {
        var deep = studies.Where(s => s.Number >= DeepFrom && s.Depth is not null).ToList();
        var tail = studies.Skip(Math.Max(0, studies.Count - LongTail)).Select(s => s.Result.Optimum);
        double highest = deep.Count == 0 ? 0 : deep.Max(s => s.Depth!.Order.Share);
        var measured = deep.Where(s => s.Decisions is { Measured: true }).Select(s => s.Decisions!.Value).ToList();
        string decisions = measured.Count == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
            $"; decisions {measured.Min(d => d.Decisions)} to {measured.Max(d => d.Decisions)}, movers {measured.Min(d => d.Movers)} to {measured.Max(d => d.Movers)}, longest stored run {measured.Max(d => d.LongestStoredRun)}");
        return string.Create(CultureInfo.InvariantCulture,
            $"depth: highest order freedom from level {DeepFrom} on {highest:0.000}{decisions}; optima of the last {LongTail}: {string.Join(' ', tail)}");
    }
}
