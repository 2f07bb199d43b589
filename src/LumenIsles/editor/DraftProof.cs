using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.Editor;

/// <summary>One thing wrong with a draft, at the island it concerns when there is one.</summary>
public readonly record struct DraftError(LevelError Error, string? IslandId, int[]? Cell);

/// <summary>Why a draft is not yet a level the game can play, beyond the file's own rules.</summary>
public enum ProofVerdict
{
    /// <summary>The search is still under way.</summary>
    Working,
    /// <summary>The board breaks a rule of the level file: see the errors.</summary>
    BrokenRules,
    Proven,
    StartsComplete,
    NoSolution,
    /// <summary>The search passed what a proof may look at.</summary>
    TooLarge,
    /// <summary>The author's bonus does not ask for the fewest steps.</summary>
    BonusOffOptimum,
}

/// <summary>What the proof of one version of a draft found; figures not yet measured are -1.</summary>
public sealed class ProofAnswer
{
    public int Version { get; init; }

    public ProofVerdict Verdict { get; init; }

    public IReadOnlyList<DraftError> Errors { get; init; } = [];

    public int Optimum { get; init; } = -1;

    /// <summary>Boards the search has looked at.</summary>
    public int Boards { get; init; }

    /// <summary>The draft made playable: its solution, budget and bonus filled in; null until proven.</summary>
    public LevelFile? Level { get; init; }

    /// <summary>The figures of depth are in (the last answer of a version).</summary>
    public bool Measured { get; init; }

    public long Solutions { get; init; } = -1;

    public bool SolutionsCapped { get; init; }

    public int OptimalMoveSets { get; init; } = -1;

    public OrderFreedom Order { get; init; }

    public double DeadEnds { get; init; } = -1;

    /// <summary>Decisions and movers of the fewest-move solutions; -1 where not measured.</summary>
    public int Decisions { get; init; } = -1;

    public int Movers { get; init; } = -1;

    public TimeSpan Elapsed { get; init; }

    public bool Proven => Verdict == ProofVerdict.Proven;
}

/// <summary>
/// The proof of a draft as a pure computation, in stages: the file's rules, then the fewest moves (a search that
/// can be stopped between slices), then the depth figures. Each stage hands its answer on as soon as it has it.
/// </summary>
public static class DraftProof
{
    /// <summary>How deep the search goes when the author has set no budget.</summary>
    public const int SearchDepth = 40;

    /// <summary>Boards a slice of the search looks at before it asks whether it should stop.</summary>
    public const int Slice = 4096;

    /// <summary>
    /// Proves <paramref name="draft"/>: <paramref name="report"/> gets each stage's answer; <paramref name="stale"/>
    /// says the answer is no longer wanted, and the proof then stops at the next slice.
    /// </summary>
    public static void Run(LevelFile draft, int version, int slack, Action<ProofAnswer> report, Func<bool> stale) =>
        Run(draft, version, slack, report, stale, ProgressEvery);

    /// <summary>How often a search under way says how far it has come.</summary>
    public static readonly TimeSpan ProgressEvery = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// As the other, saying how far the search has come every <paramref name="progressEvery"/>; without
    /// <paramref name="bonus"/>, a draft that sets no bonus is proven with none rather than the optimum's.
    /// </summary>
    public static void Run(LevelFile draft, int version, int slack, Action<ProofAnswer> report, Func<bool> stale, TimeSpan progressEvery, bool bonus = true)
    {
        ArgumentNullException.ThrowIfNull(draft);
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(stale);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var errors = BoardErrors(draft);
        if (errors.Count > 0)
        {
            report(new ProofAnswer { Version = version, Verdict = ProofVerdict.BrokenRules, Errors = errors, Measured = true, Elapsed = clock.Elapsed });
            return;
        }
        int depth = draft.Steps > 0 ? draft.Steps : SearchDepth;
        SearchResult found;
        try
        {
            found = Search(draft, depth, version, report, stale, progressEvery);
        }
        catch (BoardOverlapException e)
        {
            var overlap = new DraftError(new LevelError("groups", "offsets", e.Message), null, null);
            report(new ProofAnswer { Version = version, Verdict = ProofVerdict.BrokenRules, Errors = [overlap], Measured = true, Elapsed = clock.Elapsed });
            return;
        }
        if (found.Result is not { } result) return;
        var verdict = result.GaveUp ? ProofVerdict.TooLarge
            : result.Optimum == 0 ? ProofVerdict.StartsComplete
            : !result.Solved ? ProofVerdict.NoSolution
            : draft.StepsForBonus > 0 && draft.StepsForBonus != result.Optimum ? ProofVerdict.BonusOffOptimum
            : ProofVerdict.Proven;
        if (verdict != ProofVerdict.Proven)
        {
            report(new ProofAnswer { Version = version, Verdict = verdict, Optimum = result.Optimum, Boards = result.StatesExplored, Measured = true, Elapsed = clock.Elapsed });
            return;
        }
        var level = Playable(draft, found.Board, result, slack, bonus);
        var proven = new ProofAnswer { Version = version, Verdict = verdict, Optimum = result.Optimum, Boards = result.StatesExplored, Level = level, Elapsed = clock.Elapsed };
        report(proven);
        if (stale()) return;
        report(Measure(proven, level, clock));
    }

    /// <summary>Everything wrong with the draft's board by the level file's rules; what the proof fills in is not looked at.</summary>
    public static List<DraftError> BoardErrors(LevelFile draft)
    {
        ArgumentNullException.ThrowIfNull(draft);
        var errors = new List<DraftError>();
        foreach (var e in DraftRules.Validate(draft)) errors.Add(At(draft, e));
        return errors;
    }

    /// <summary>The error with the island its field names (an island's field, or a group's first member).</summary>
    public static DraftError At(LevelFile level, LevelError error)
    {
        ArgumentNullException.ThrowIfNull(level);
        LevelIsland? island = null;
        if (Index(error.Field, "islands[") is int i && i < level.Islands.Count) island = level.Islands[i];
        else if (Index(error.Field, "groups[") is int g && g < level.Groups.Count && level.Groups[g] is { } group)
        {
            foreach (string? id in group.Members)
            {
                island = level.Islands.Find(x => x?.Id == id);
                if (island is not null) break;
            }
        }
        else if (error.Field == "islands" && error.Value.Contains("Start", StringComparison.Ordinal)) island = level.Islands.FindLast(x => x?.Kind == IslandTypes.Start);
        else if (error.Field == "islands" && error.Value.Contains("Finish", StringComparison.Ordinal)) island = level.Islands.FindLast(x => x?.Kind == IslandTypes.Finish);
        return island is { Cell.Length: 2 } ? new DraftError(error, island.Id, island.Cell) : new DraftError(error, island?.Id, null);
    }

    private static int? Index(string field, string prefix)
    {
        if (!field.StartsWith(prefix, StringComparison.Ordinal)) return null;
        int end = field.IndexOf(']', prefix.Length);
        return end > prefix.Length && int.TryParse(field.AsSpan(prefix.Length, end - prefix.Length), out int n) ? n : null;
    }

    private readonly record struct SearchResult(SolveResult? Result, BoardModel Board);

    private static SearchResult Search(LevelFile draft, int depth, int version, Action<ProofAnswer> report, Func<bool> stale, TimeSpan progressEvery)
    {
        var search = new BoardSearch(draft, [], depth, LevelLimits.ProofBoards);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!search.Advance(Slice))
        {
            if (stale()) return new SearchResult(null, null!);
            // A long search says how far it has come, a few times a second.
            if (clock.Elapsed >= progressEvery)
            {
                report(new ProofAnswer { Version = version, Verdict = ProofVerdict.Working, Boards = search.StatesExplored });
                clock.Restart();
            }
        }
        return new SearchResult(search.Result, BoardModel.FromLevel(draft));
    }

    /// <summary>The draft with what play needs: the solution found, the budget and bonus (the author's, or the optimum's unless <paramref name="bonus"/> is off), the reach.</summary>
    public static LevelFile Playable(LevelFile draft, BoardModel board, SolveResult result, int slack, bool bonus)
    {
        ArgumentNullException.ThrowIfNull(draft);
        ArgumentNullException.ThrowIfNull(result);
        var level = LevelFileReader.Deserialize("draft", LevelFileReader.Write(draft));
        level.Solution = LevelProof.ToLevelMoves(board, result.Moves);
        if (level.Steps == 0) level.Steps = Math.Min(LevelLimits.Steps, result.Optimum + Math.Max(0, slack));
        if (level.StepsForBonus == 0 && bonus) level.StepsForBonus = result.Optimum;
        return level;
    }

    private static ProofAnswer Measure(ProofAnswer proven, LevelFile level, System.Diagnostics.Stopwatch clock)
    {
        // The three measures search the level each in its own way and share nothing: side by side, the slowest sets the
        // time. Each on a thread of its own, so a busy thread pool never holds the proof up.
        var depthTask = Task.Factory.StartNew(() => LevelDepth.Measure(level), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var decisionsTask = Task.Factory.StartNew(() => LevelDecisions.Measure(level), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var graph = BoardSolver.Explore(level, proven.Optimum);
        var (solutions, capped) = graph is null ? (-1L, false) : OptimalSolutions.Count(graph, graph.DistanceToFinish());
        var depth = depthTask.Result;
        var decisions = decisionsTask.Result;
        // The answer before this one holds the level already: this one's is a level of its own.
        level = LevelFileReader.Deserialize("draft", LevelFileReader.Write(level));
        if (depth.Reach is { } reach) level.Reach = reach;
        return new ProofAnswer
        {
            Version = proven.Version,
            Verdict = proven.Verdict,
            Optimum = proven.Optimum,
            Boards = proven.Boards,
            Level = level,
            Measured = true,
            Solutions = solutions,
            SolutionsCapped = capped,
            OptimalMoveSets = depth.OptimalMoveSets,
            Order = depth.Order,
            DeadEnds = depth.Explored ? depth.DeadEnds : -1,
            Decisions = decisions.Measured ? decisions.Decisions : -1,
            Movers = decisions.Measured ? decisions.Movers : -1,
            Elapsed = clock.Elapsed,
        };
    }
}
