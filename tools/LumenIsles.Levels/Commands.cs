using System.Diagnostics;
using System.Globalization;
using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.LevelTool;

/// <summary>The tool's commands over lists of level files.</summary>
internal static class Commands
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static int Validate(List<string> files, TextWriter output)
    {
        int errors = 0;
        foreach (var path in files)
        {
            var file = LevelFiles.Load(path);
            foreach (var e in file.Errors) output.WriteLine(LevelFiles.Describe(file, e));
            errors += file.Errors.Count;
        }
        output.WriteLine(errors == 0 ? $"{files.Count} level files valid" : $"{errors} errors in {files.Count} level files");
        return errors == 0 ? 0 : 1;
    }

    public static int Solve(List<string> files, bool write, int? depth, TextWriter output)
    {
        int failures = 0;
        var total = Stopwatch.StartNew();
        foreach (var path in files)
        {
            var file = LevelFiles.Load(path);
            if (!Usable(file, output))
            {
                failures++;
                continue;
            }
            var level = file.Level!;
            int maxDepth = depth ?? level.Steps;
            SolveResult result;
            try
            {
                result = BoardSolver.Solve(level, maxDepth);
            }
            catch (BoardOverlapException e)
            {
                output.WriteLine($"{file.Name}: groups = offsets: {e.Message}");
                failures++;
                continue;
            }
            string time = $"{result.Elapsed.TotalMilliseconds.ToString("0.0", Invariant)} ms";
            if (!result.Solved)
            {
                output.WriteLine($"{file.Name}: no solution within {maxDepth} moves ({result.StatesExplored} states, {time})");
                failures++;
                continue;
            }
            output.WriteLine($"{file.Name}: optimum {result.Optimum}, {result.StatesExplored} states explored, {time}");
            if (write && result.Optimum > 0)
            {
                level.Solution = LevelProof.ToLevelMoves(BoardModel.FromLevel(level), result.Moves);
                LevelFiles.Save(path, level);
            }
        }
        output.WriteLine($"{files.Count} levels in {total.Elapsed.TotalSeconds.ToString("0.00", Invariant)} s");
        return failures == 0 ? 0 : 1;
    }

    public static int Check(List<string> files, TextWriter output)
    {
        int errors = Validate(files, output) == 0 ? 0 : 1;
        var total = Stopwatch.StartNew();
        int proven = 0;
        using var progress = new Progress(files.Count);
        foreach (var path in files)
        {
            var file = LevelFiles.Load(path);
            progress.Next(file.Name);
            if (file.Level is null || file.Errors.Count > 0) continue;
            var (_, problems) = LevelProof.Prove(file.Level);
            foreach (var e in problems) output.WriteLine(LevelFiles.Describe(file, e));
            if (problems.Count == 0) proven++;
            else errors++;
        }
        progress.Dispose();
        output.WriteLine($"{proven} of {files.Count} levels proven in {total.Elapsed.TotalSeconds.ToString("0.00", Invariant)} s");
        return errors == 0 ? 0 : 1;
    }

    public static int Render(List<string> files, string outputFolder, TextWriter output)
    {
        Directory.CreateDirectory(outputFolder);
        int failures = 0;
        foreach (var path in files)
        {
            var file = LevelFiles.Load(path);
            if (!Usable(file, output))
            {
                failures++;
                continue;
            }
            string png = Path.Combine(outputFolder, Path.ChangeExtension(file.Name, ".png"));
            TopView.Draw(BoardModel.FromLevel(file.Level!)).SavePng(png);
            output.WriteLine($"{file.Name} -> {png}");
        }
        return failures == 0 ? 0 : 1;
    }

    public static int Report(List<string> files, string chartPath, TextWriter output)
    {
        var rows = new List<ReportRow>();
        int failures = 0;
        using (var progress = new Progress(files.Count))
        {
            foreach (var path in files)
            {
                var file = LevelFiles.Load(path);
                progress.Next(file.Name);
                if (file.Level is null || file.Errors.Count > 0)
                {
                    failures++;
                    continue;
                }
                var (result, problems) = LevelProof.Prove(file.Level);
                if (problems.Count > 0) failures++;
                rows.Add(new ReportRow(file.Name, file.Level, result, problems.Count == 0));
            }
        }
        output.WriteLine("level          islands  optimum  budget  slack  bonus  states  start moves  difficulty  ms      proven");
        foreach (var r in rows)
        {
            string bonus = r.Level.StepsForBonus > 0 ? r.Level.StepsForBonus.ToString(Invariant) : "-";
            string optimum = r.Result.Solved ? r.Result.Optimum.ToString(Invariant) : "none";
            string slack = r.Result.Solved ? (r.Level.Steps - r.Result.Optimum).ToString(Invariant) : "-";
            output.WriteLine(string.Create(Invariant,
                $"{r.Name,-15}{r.Level.Islands.Count,7}{optimum,9}{r.Level.Steps,8}{slack,7}{bonus,7}{r.Result.StatesExplored,8}{r.Result.MovesAtStart,13}{r.Difficulty,12:0.0}  {r.Result.Elapsed.TotalMilliseconds,-8:0.0}{(r.Proven ? "yes" : "NO")}"));
        }
        int withBonus = rows.Count(r => r.Level.StepsForBonus > 0);
        output.WriteLine($"{rows.Count} levels, {withBonus} with a bonus, {rows.Count(r => r.Proven)} proven");
        DifficultyChart.Draw(rows.ConvertAll(r => r.Difficulty)).SavePng(chartPath);
        output.WriteLine($"difficulty chart -> {chartPath}");
        return failures == 0 ? 0 : 1;
    }

    private static bool Usable(LoadedLevel file, TextWriter output)
    {
        foreach (var e in file.Errors) output.WriteLine(LevelFiles.Describe(file, e));
        return file.Level is not null && file.Errors.Count == 0;
    }
}

/// <summary>One level's line of the report.</summary>
internal sealed record ReportRow(string Name, LevelFile Level, SolveResult Result, bool Proven)
{
    /// <summary>
    /// The fewest moves plus the bits of search they take: a long solution is harder, and so is one hidden
    /// among many boards.
    /// </summary>
    public double Difficulty => Result.Solved ? Result.Optimum + Math.Log2(Math.Max(1, Result.StatesExplored)) : 0;
}

/// <summary>A progress bar on the error stream for runs over many levels; silent when the stream is redirected.</summary>
internal sealed class Progress(int total) : IDisposable
{
    private const int Width = 30;
    private readonly bool _shown = total > 5 && !Console.IsErrorRedirected;
    private int _done;

    public void Next(string name)
    {
        _done++;
        if (!_shown) return;
        int filled = Width * _done / total;
        Console.Error.Write($"\r[{new string('#', filled)}{new string(' ', Width - filled)}] {_done}/{total} {name,-20}");
    }

    public void Dispose()
    {
        if (_shown && _done > 0) Console.Error.Write("\r" + new string(' ', Width + 40) + "\r");
        _done = 0;
    }
}
