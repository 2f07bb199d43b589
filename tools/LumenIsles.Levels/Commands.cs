/*
 * Runs the level tool's commands: each writes its findings to the given writer and returns an exit
 * code, 0 when it succeeded and 1 otherwise. Validate, Solve and Render load and handle the files
 * one at a time, so a bad file is reported, counted and passed over. Check, Reach and Report
 * instead take their studies from LevelStudy.Run, and Check runs Validate before that. Code and
 * Decode turn a single level into a code and back. ReportRow gives Report and its chart the
 * figures derived from a study, while Progress keeps its own count and draws on the error stream,
 * apart from the commands' output.
 */
using System.Diagnostics;
using System.Globalization;
using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.LevelTool;

/// <summary>The tool's commands over lists of level files.</summary>
internal static class Commands
{
    /// <summary>
    /// Keeps the decimal point a dot whatever the machine's culture, so timings and table columns
    /// read the same everywhere.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// The rules and limits of each file and, unless a proof follows that plays it anyway, its stored solution played
    /// on the board: what the game refuses a level for.
    /// </summary>
    public static int Validate(List<string> files, TextWriter output, bool playSolutions = true)
    {
        int errors = 0;
        foreach (var path in files)
        {
            var file = LevelFiles.Load(path);
            var found = file.Errors;
            // The solution is played only on a file without load errors, because Level is taken to
            // be non-null from there on. A problem replaces the empty list, so it adds exactly one
            // error.
            if (playSolutions && found.Count == 0 && LevelProof.SolutionProblem(file.Level!) is { } wrong) found = [wrong];
            foreach (var e in found) output.WriteLine(LevelFiles.Describe(file, e));
            // Counts problems, not files: one file with three errors is summed up as "3 errors in
            // 1 level files".
            errors += found.Count;
        }
        output.WriteLine(errors == 0 ? $"{files.Count} level files valid" : $"{errors} errors in {files.Count} level files");
        return errors == 0 ? 0 : 1;
    }

    /// <summary>
    /// Searches each level for its fewest moves and, with write set, stores the moves found. An
    /// unusable file, an overlap, a search given up and a level without a solution each count as
    /// one failure, and the loop goes on to the next file.
    /// </summary>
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
            // A given depth overrides the level's own budget in both directions: a level with 12
            // steps is searched to 12 moves by default, but to 20 when depth is 20.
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
            // Tested before Solved, so that a search cut short is reported as unproven and not as
            // a level without a solution.
            if (result.GaveUp)
            {
                output.WriteLine($"{file.Name}: too large to prove within {maxDepth} moves ({result.StatesExplored} states, {time})");
                failures++;
                continue;
            }
            if (!result.Solved)
            {
                output.WriteLine($"{file.Name}: no solution within {maxDepth} moves ({result.StatesExplored} states, {time})");
                failures++;
                continue;
            }
            output.WriteLine($"{file.Name}: optimum {result.Optimum}, {result.StatesExplored} states explored, {time}");
            // An optimum of 0 means the board needs no move, so there is nothing to store and the
            // file stays untouched.
            if (write && result.Optimum > 0)
            {
                // The solver's moves are translated against a board built from the same level,
                // then replace the stored solution before the level is saved over its own file.
                level.Solution = LevelProof.ToLevelMoves(BoardModel.FromLevel(level), result.Moves);
                LevelFiles.Save(path, level);
            }
        }
        output.WriteLine($"{files.Count} levels in {total.Elapsed.TotalSeconds.ToString("0.00", Invariant)} s");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The code of a level file whose board meets the file's rules.</summary>
    public static int Code(string file, TextWriter output)
    {
        var loaded = LevelFiles.Load(file);
        // Once a level could be read, the draft rules alone decide and its load errors are set
        // aside; those are used only when there is no level to judge.
        var errors = loaded.Level is null ? loaded.Errors : DraftRules.Validate(loaded.Level);
        foreach (var e in errors) output.WriteLine(LevelFiles.Describe(loaded, e));
        if (errors.Count > 0) return 1;
        output.WriteLine(LevelCode.Encode(loaded.Level!));
        return 0;
    }

    /// <summary>Writes the level of a code to a new file; a code that will not do is refused with its reason.</summary>
    public static int Decode(string code, string file, TextWriter output)
    {
        try
        {
            var level = LevelCode.Decode(code, checkRules: false);
            // The decoder's own rule check is off, so the rules are applied here. Throwing the
            // first broken one sends it through the same catch as a code that cannot be decoded,
            // and it happens before Export, so a refused code writes no file.
            if (DraftRules.Validate(level) is [var first, ..]) throw new LevelFileException("code", first.Field, first.Value, first.Problem);
            LumenIsles.Persistence.OwnLevels.Export(level, file);
            output.WriteLine($"{file}: {level.Islands.Count} islands");
            return 0;
        }
        catch (Exception e) when (e is LevelFileException or IOException or UnauthorizedAccessException)
        {
            output.WriteLine(e.Message);
            return 1;
        }
    }

    public static int Check(List<string> files, TextWriter output)
    {
        // Validate's result adds at most 1 however many errors it printed; for the exit code it
        // matters only whether the sum is zero.
        int errors = Validate(files, output, playSolutions: false) == 0 ? 0 : 1;
        var total = Stopwatch.StartNew();
        var studies = LevelStudy.Run(files);
        int proven = 0;
        foreach (var study in studies)
        {
            foreach (var e in study.Problems) output.WriteLine(LevelFiles.Describe(study.File, e));
            // Validate has already made the run fail for these files, so they count neither as
            // proven nor as a further error.
            if (study.File.Errors.Count > 0) continue;
            // Proven is settled before the reach and depth target checks, so a run can report
            // every level proven and still return 1.
            if (study.Problems.Count == 0) proven++;
            else errors++;
        }
        foreach (var study in studies)
        {
            // A study without Depth passes here, its problems having been printed above. A Depth
            // whose Reach is null, or differs from the cells in the file, is an error.
            if (ReachProblem(study) is not { } problem) continue;
            output.WriteLine(LevelFiles.Describe(study.File, problem));
            errors++;
        }
        // The targets are judged over the whole set of studies, not level by level. Report prints
        // the same lines but does not let them change its exit code.
        foreach (var line in DepthTargets.Missed(studies))
        {
            output.WriteLine(line);
            errors++;
        }
        output.WriteLine($"{proven} of {files.Count} levels proven in {total.Elapsed.TotalSeconds.ToString("0.00", Invariant)} s");
        output.WriteLine(DepthTargets.Summary(studies));
        return errors == 0 ? 0 : 1;
    }

    /// <summary>The cells a proven level lists for its camera are not the ones its islands can stand on while it can be won.</summary>
    private static LevelError? ReachProblem(LevelStudy study) => study.Depth switch
    {
        null => null, // broken or unproven, and said so
        { Reach: null } => new LevelError("reach", "?", "too many boards within the budget to find the cells the camera frames"),
        { Reach: { } found } when LevelReach.Same(found, study.File.Level!.Reach) => null,
        { Reach: { } found } => new LevelError("reach", $"{study.File.Level!.Reach.Count} cells",
            $"the islands can stand on {found.Count} cells while the level can be won, not these; the reach command writes them"),
    };

    /// <summary>Writes into each proven level the cells its islands can stand on while it can be won, which the level camera frames.</summary>
    public static int Reach(List<string> files, TextWriter output)
    {
        int failures = 0;
        foreach (var study in LevelStudy.Run(files))
        {
            foreach (var e in study.Problems) output.WriteLine(LevelFiles.Describe(study.File, e));
            // Catches both a missing Depth and a Depth without Reach; either way the file is not
            // written.
            if (study.Depth?.Reach is not { } cells)
            {
                output.WriteLine($"{study.File.Name}: left as it is (broken, unproven or too many boards to search)");
                failures++;
                continue;
            }
            study.File.Level!.Reach = cells;
            LevelFiles.Save(study.File.Path, study.File.Level);
            output.WriteLine($"{study.File.Name}: {cells.Count} cells");
        }
        return failures == 0 ? 0 : 1;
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
            // Only the extension changes: a Name of a.json becomes a.png in the output folder.
            string png = Path.Combine(outputFolder, Path.ChangeExtension(file.Name, ".png"));
            TopView.Draw(BoardModel.FromLevel(file.Level!)).SavePng(png);
            output.WriteLine($"{file.Name} -> {png}");
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns 0 only if every file earned a row and every row is proven.
    /// </summary>
    public static int Report(List<string> files, string chartPath, TextWriter output)
    {
        var studies = LevelStudy.Run(files);
        var rows = new List<ReportRow>();
        foreach (var study in studies)
        {
            foreach (var e in study.Problems) output.WriteLine(LevelFiles.Describe(study.File, e));
            // A file with load errors gets no row, which leaves fewer rows than files and so makes
            // the command return 1.
            if (study.File.Level is not null && study.File.Errors.Count == 0) rows.Add(new ReportRow(study));
        }
        output.WriteLine("level          islands  optimum  budget  slack  bonus  states  start moves  difficulty  freedom    sets  dead   reach  decisions  movers  run    proven");
        foreach (var r in rows)
        {
            var level = r.Study.File.Level!;
            var result = r.Study.Result;
            var depth = r.Study.Depth;
            string bonus = level.StepsForBonus > 0 ? level.StepsForBonus.ToString(Invariant) : "-";
            string optimum = result.Solved ? result.Optimum.ToString(Invariant) : "none";
            // Slack is the moves left over after the shortest solution: a budget of 14 with an
            // optimum of 11 gives 3.
            string slack = result.Solved ? (level.Steps - result.Optimum).ToString(Invariant) : "-";
            // The blank takes the place of the "~", so the digits line up whether or not the share
            // was sampled. This column needs only a Depth; the next three also need it to be
            // Explored.
            string freedom = depth is null ? "-" : depth.Order.Share.ToString("0.000", Invariant) + (depth.Order.Sampled ? "~" : " ");
            string sets = depth is not { Explored: true } ? "-" : depth.OptimalMoveSets.ToString(Invariant) + (depth.MoveSetsCapped ? "+" : "");
            string dead = depth is not { Explored: true } ? "-" : depth.DeadEnds.ToString("0.00", Invariant);
            // This column counts boards, unlike Depth.Reach, which holds the cells that Check
            // compares and the Reach command writes.
            string reach = depth is not { Explored: true } ? "-" : depth.States.ToString(Invariant);
            // Missing or unmeasured decisions fall back to the default value, whose Measured is
            // false, so the three columns below show a dash.
            var choices = r.Study.Decisions is { Measured: true } d ? d : default;
            string decisions = choices.Measured ? choices.Decisions.ToString(Invariant) : "-";
            string movers = choices.Measured ? choices.Movers.ToString(Invariant) : "-";
            string run = choices.Measured ? choices.LongestStoredRun.ToString(Invariant) : "-";
            // The widths here must be kept in step with the header text above. A value wider than
            // its column is not cut but pushes the rest of the row to the right.
            output.WriteLine(string.Create(Invariant,
                $"{r.Study.File.Name,-15}{level.Islands.Count,7}{optimum,9}{level.Steps,8}{slack,7}{bonus,7}{result.StatesExplored,8}{result.MovesAtStart,13}{r.Difficulty,12:0.0}  {freedom,-9}{sets,6}{dead,6}{reach,9}{decisions,11}{movers,8}{run,5}    {(r.Proven ? "yes" : "NO")}"));
        }
        int withBonus = rows.Count(r => r.Study.File.Level!.StepsForBonus > 0);
        output.WriteLine($"{rows.Count} levels, {withBonus} with a bonus, {rows.Count(r => r.Proven)} proven");
        output.WriteLine("freedom: the share of the orderings of the stored solution's moves that solve the level (~: sampled); sets: optimal move sets; dead: the share of boards within the budget that can no longer finish; reach: boards within the budget; decisions: the fewest runs of moves of one island or group over the optimal solutions; movers: the fewest islands and groups they move; run: the longest such run in the stored solution");
        output.WriteLine(DepthTargets.Summary(studies));
        foreach (var line in DepthTargets.Missed(studies)) output.WriteLine(line);
        // Taking the full path first lets a bare file name resolve to the current folder; a path
        // without a parent gives null and needs no folder.
        if (Path.GetDirectoryName(Path.GetFullPath(chartPath)) is { } folder) Directory.CreateDirectory(folder);
        LevelChart.Draw(rows).SavePng(chartPath);
        output.WriteLine($"depth chart -> {chartPath}");
        return rows.Count == files.Count && rows.TrueForAll(r => r.Proven) ? 0 : 1;
    }

    /// <summary>
    /// Prints the file's errors itself, so callers only count the failure. A true result is what
    /// lets them use Level without a null check.
    /// </summary>
    private static bool Usable(LoadedLevel file, TextWriter output)
    {
        foreach (var e in file.Errors) output.WriteLine(LevelFiles.Describe(file, e));
        return file.Level is not null && file.Errors.Count == 0;
    }
}

/// <summary>One level's line of the report.</summary>
internal sealed record ReportRow(LevelStudy Study)
{
    public bool Proven => Study.Problems.Count == 0;

    /// <summary>
    /// The fewest moves plus the bits of search they take: a long solution is harder, and so is one hidden
    /// among many boards.
    /// </summary>
    public double Difficulty => Study.Result.Solved ? Study.Result.Optimum + Math.Log2(Math.Max(1, Study.Result.StatesExplored)) : 0;
}

/// <summary>A progress bar on the error stream for runs over many levels; silent when the stream is redirected.</summary>
internal sealed class Progress(int total) : IDisposable
{
    private const int Width = 30;
    /// <summary>
    /// Totals of 5 or fewer stay silent, which also keeps a total of 0 away from the division in
    /// Next.
    /// </summary>
    private readonly bool _shown = total > 5 && !Console.IsErrorRedirected;
    private int _done;

    public void Next(string name)
    {
        _done++;
        if (!_shown) return;
        // Integer division rounds down: 7 of 40 fills 210 / 40 = 5 cells and leaves 25 blank. Next
        // must not be called more than total times, as a count past Width would make the number of
        // blanks negative and throw.
        int filled = Width * _done / total;
        Console.Error.Write($"\r[{new string('#', filled)}{new string(' ', Width - filled)}] {_done}/{total} {name,-20}");
    }

    public void Dispose()
    {
        // Blanks 70 columns, enough for the 59 that the bar takes with two-digit counts and a name
        // of up to 20 characters.
        if (_shown && _done > 0) Console.Error.Write("\r" + new string(' ', Width + 40) + "\r");
        // With the count back at zero, a second Dispose writes nothing.
        _done = 0;
    }
}
