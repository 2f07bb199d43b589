using System.Globalization;
using System.Text.RegularExpressions;
using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.LevelTool;

/// <summary>A level file with its proof and its depth; the depth is absent when the file is broken or unproven.</summary>
internal sealed record LevelStudy(LoadedLevel File, SolveResult Result, LevelDepthResult? Depth, List<LevelError> Problems)
{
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
            return new LevelStudy(file, result, LevelDepth.Measure(file.Level), problems);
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
/// freedom of at most a quarter) with a slack of one or two steps, and the last ten take 14 moves or more.
/// </summary>
internal static class DepthTargets
{
    public const int DeepFrom = 21;
    public const double MostOrderFreedom = 0.25;
    public const int LongTail = 10;
    public const int LongOptimum = 14;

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
            if (wholeSet && s.Number > studies.Count - LongTail && s.Result.Optimum < LongOptimum)
                lines.Add($"{s.File.Name}: one of the last {LongTail} levels, with an optimum of {s.Result.Optimum} below {LongOptimum}");
        }
        return lines;
    }

    /// <summary>The set's depth in a line: the highest order freedom of the deep levels and the optima of the last ten.</summary>
    public static string Summary(List<LevelStudy> studies)
    {
        var deep = studies.Where(s => s.Number >= DeepFrom && s.Depth is not null).ToList();
        var tail = studies.Skip(Math.Max(0, studies.Count - LongTail)).Select(s => s.Result.Optimum);
        double highest = deep.Count == 0 ? 0 : deep.Max(s => s.Depth!.Order.Share);
        return string.Create(CultureInfo.InvariantCulture,
            $"depth: highest order freedom from level {DeepFrom} on {highest:0.000}; optima of the last {LongTail}: {string.Join(' ', tail)}");
    }
}
