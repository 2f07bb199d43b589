using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.Generation;

/// <summary>How hard a generated puzzle is.</summary>
public enum PuzzleDifficulty
{
    Easy,
    Medium,
    Hard,
}

/// <summary>A generated level, proven: valid, solvable within its budget, its optimum known and its solution stored.</summary>
public sealed record GeneratedPuzzle(LevelFile Level, ulong Seed, PuzzleDifficulty Difficulty, int Optimum)
{
    /// <summary>The fewest decisions (runs of moves of one island or group) any optimal solution gets by with.</summary>
    public int Decisions { get; init; }

    /// <summary>The fewest islands and groups any optimal solution moves.</summary>
    public int Movers { get; init; }

    /// <summary>Candidates drawn before this one was kept.</summary>
    public int Draws { get; init; }
}

/// <summary>
/// What a level must show to be kept: its fewest moves in a range, and over every optimal solution at least so many
/// decisions and movers; its stored solution walks no mover longer than <see cref="LongestRun"/> moves in a row.
/// </summary>
public sealed record DepthTarget(int LeastOptimum, int MostOptimum, int LeastDecisions, int LeastMovers, int LongestRun, int Slack);

/// <summary>Makes proven puzzles from a seed: the same seed and difficulty give the same level on every machine.</summary>
public static class PuzzleGenerator
{
    /// <summary>Boards a candidate's searches may look at: a bound on the time and memory one draw takes.</summary>
    public const int DrawBoards = 30_000;

    /// <summary>Boards within the budget past which a puzzle's reach is left empty (the camera then frames the start board).</summary>
    public const int ReachBoards = 15_000;

    /// <summary>Draws before the generator gives up; far above what any difficulty needs, so a bug cannot loop for ever.</summary>
    public const int MostDraws = 20_000;

    /// <summary>
    /// The targets of each difficulty, by optimum and decisions: easy 4 to 6 moves in 3 decisions or more (3 steps to
    /// spare), medium 7 to 9 in 4 or more, hard 10 to 14 in 5 or more (2 to spare); from medium on, 3 movers or more.
    /// </summary>
    public static DepthTarget TargetOf(PuzzleDifficulty difficulty) => difficulty switch
    {
        PuzzleDifficulty.Easy => new DepthTarget(4, 6, 3, 2, 3, 3),
        PuzzleDifficulty.Medium => new DepthTarget(7, 9, 4, 3, 4, 2),
        _ => new DepthTarget(10, 14, 5, 3, 4, 2),
    };

    /// <summary>
    /// Short bent paths of turning and sliding islands, a wall or two and an empty slider, scrambled backwards: few
    /// objects, so the backward search reaches deep, and every island on the path, so the way back needs most of them.
    /// </summary>
    public static IReadOnlyList<PuzzleRecipe> Recipes { get; } =
    [
        Recipe(Path: (3, 5), Empties: 1, Walls: 1, Rotate: 0.5),
        Recipe(Path: (3, 5), Empties: 0, Walls: 1, Rotate: 0.3),
        Recipe(Path: (3, 5), Empties: 1, Walls: 2, Rotate: 0.3),
        Recipe(Path: (4, 6), Empties: 1, Walls: 1, Rotate: 0.3),
    ];

    /// <summary>Boards the backward scramble and the first proof of a candidate may look at: most draws fail, and cheaply.</summary>
    private const int ScrambleBoards = 10_000;

    private static PuzzleRecipe Recipe((int, int) Path, int Empties, int Walls, double Rotate) =>
        new("deep", Path: Path, OptimumRange: (1, 1), Slack: 2, Rotate: Rotate, Move: 1 - Rotate, Tracks: TrackUse.Any, Corners: true,
            Empties: Empties, Walls: Walls, Bonus: true, MovingEmpties: 0.9, MaxStates: ScrambleBoards, Backward: true);

    /// <summary>
    /// The puzzle of <paramref name="seed"/> at <paramref name="difficulty"/>. Runs on the calling thread; reports its
    /// progress from 0 to 1 and stops with <see cref="OperationCanceledException"/> when cancelled. Draw after draw
    /// from the seed's own random numbers, the first candidate that meets the difficulty's targets is kept.
    /// </summary>
    public static GeneratedPuzzle Generate(ulong seed, PuzzleDifficulty difficulty, IProgress<float>? progress = null,
        CancellationToken cancel = default)
    {
        var target = TargetOf(difficulty);
        ulong stream = PuzzleRandom.Derive(seed, (ulong)difficulty);
        for (int draw = 0; draw < MostDraws; draw++)
        {
            cancel.ThrowIfCancellationRequested();
            // Most puzzles come within some tens of draws: the bar creeps towards its end and never reaches it early.
            progress?.Report(draw / (draw + 40f));
            var recipe = Recipes[draw % Recipes.Count];
            if (Draw(recipe, target, PuzzleRandom.Derive(stream, (ulong)draw)) is not { } found) continue;
            var level = found.Candidate.Level;
            level.Reach = LevelReach.Cells(level, ReachBoards) ?? [];
            progress?.Report(1f);
            return new GeneratedPuzzle(level, seed, difficulty, found.Candidate.Optimum)
            {
                Decisions = found.Decisions.Decisions,
                Movers = found.Decisions.Movers,
                Draws = draw + 1,
            };
        }
        throw new InvalidOperationException($"no {difficulty} puzzle in {MostDraws} draws from seed {seed}");
    }

    /// <summary>
    /// One candidate from a recipe and a seed, kept when it meets the target: built and proven, its decisions and
    /// movers counted over every optimal solution, its stored solution one with the fewest decisions among those
    /// whose runs of one mover stay within the target's.
    /// </summary>
    /// <param name="maxStates">Boards the count of decisions may look at (the optimum's search, every optimal move).</param>
    public static (PuzzleCandidate Candidate, DecisionsResult Decisions)? Draw(PuzzleRecipe recipe, DepthTarget target, ulong seed, int maxStates = DrawBoards)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentNullException.ThrowIfNull(target);
        var shaped = recipe with { OptimumRange = (target.LeastOptimum, target.MostOptimum), Slack = target.Slack };
        DecisionsResult decisions = default;
        bool Deep(LevelFile level, int optimum)
        {
            (DecisionsResult Result, List<BoardMove> Solution)? measured;
            try
            {
                measured = LevelDecisions.MeasureWithSolution(level, target.LongestRun, maxStates, optimum);
            }
            catch (BoardOverlapException)
            {
                return false;
            }
            if (measured is not var (found, solution) || !found.Measured || found.Decisions < target.LeastDecisions
                || found.Movers < target.LeastMovers || found.LongestStoredRun > target.LongestRun) return false;
            decisions = found;
            level.Solution = LevelProof.ToLevelMoves(BoardModel.FromLevel(level), solution);
            return PuzzleCandidates.SwipesLead(level);
        }
        return PuzzleCandidates.Build(shaped, new PuzzleRandom(seed), Deep) is { } candidate ? (candidate, decisions) : null;
    }
}

/// <summary>The puzzle of a calendar date: the same for every player on that date.</summary>
public static class DailyPuzzle
{
    public static ulong SeedFor(DateOnly date) => (ulong)date.DayNumber;

    public static PuzzleDifficulty DifficultyFor(DateOnly date) => PuzzleDifficulty.Medium;

    public static GeneratedPuzzle For(DateOnly date, IProgress<float>? progress = null, CancellationToken cancel = default) =>
        PuzzleGenerator.Generate(SeedFor(date), DifficultyFor(date), progress, cancel);
}
