using LumenIsles.Levels;

namespace LumenIsles.Board.Model;

/// <summary>
/// How many choices a level's optimal play asks for. A <em>decision</em> is a run of consecutive moves of one mover
/// (a free island or a group): a level whose fewest moves are one island walking across the board is one decision,
/// however long the walk.
/// </summary>
public readonly record struct DecisionsResult(int Optimum, int Decisions, int Movers, int LongestStoredRun)
{
    /// <summary>The optimum and both fewest counts are known (the search did not give up, a solution exists).</summary>
    public bool Measured => Optimum > 0 && Decisions > 0 && Movers > 0;
}

/// <summary>
/// Measures decisions over every optimal solution, not only the stored one: the fewest decisions and the fewest
/// movers any optimal solution gets by with, from the boards within the optimum and the moves between them that
/// stay on a shortest way to the finish.
/// </summary>
public static class LevelDecisions
{
    /// <summary>More moving objects than a mover set holds: the fewest movers is not counted.</summary>
    private const int MaskObjects = 64;

    /// <summary>Mover sets kept per board before counting movers gives up.</summary>
    private const int MaskLimit = 4096;

    /// <summary>
    /// The level's decisions and movers over its optimal solutions and the longest run of one mover in its stored
    /// solution; the counts are 0 when the boards within the optimum outnumber <paramref name="maxStates"/>.
    /// </summary>
    public static DecisionsResult Measure(LevelFile level, int maxStates = LevelLimits.ProofBoards)
    {
        ArgumentNullException.ThrowIfNull(level);
        int run = LongestRun(level, level.Solution);
        var dag = OptimalMoves.Find(level, level.Steps, maxStates);
        if (dag is null) return new DecisionsResult(-1, 0, 0, run);
        return new DecisionsResult(dag.Optimum, FewestDecisions(dag), FewestMovers(dag), run);
    }

    /// <summary>The longest run of moves of one mover in a solution given in the level file's words.</summary>
    public static int LongestRun(LevelFile level, IReadOnlyList<LevelMove> solution)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(solution);
        var board = BoardModel.FromLevel(level);
        var movers = new int[solution.Count];
        for (int k = 0; k < solution.Count; k++)
        {
            int island = board.IndexOf(solution[k].Tap ?? solution[k].Swipe ?? "");
            movers[k] = island < 0 ? -1 - k : board.ObjectOf(island);
        }
        return LongestRun(movers);
    }

    /// <summary>The longest run of equal values.</summary>
    public static int LongestRun(ReadOnlySpan<int> movers)
    {
        int longest = 0;
        for (int k = 0, length = 0; k < movers.Length; k++)
        {
            length = k > 0 && movers[k] == movers[k - 1] ? length + 1 : 1;
            longest = Math.Max(longest, length);
        }
        return longest;
    }

    /// <summary>
    /// An optimal solution whose longest run of one mover is as short as any optimal solution allows, and among
    /// those one found first in the order of the board's inputs; null when the boards within the optimum outnumber
    /// <paramref name="maxStates"/> or no solution fits the budget.
    /// </summary>
    public static List<BoardMove>? SolutionWithShortestRuns(LevelFile level, int maxStates = LevelLimits.ProofBoards)
    {
        ArgumentNullException.ThrowIfNull(level);
        var dag = OptimalMoves.Find(level, level.Steps, maxStates);
        if (dag is null) return null;
        for (int most = 1; most <= dag.Optimum; most++)
            if (PathWithRunsUpTo(dag, most) is { } path) return path;
        return null;
    }

    /// <summary>The fewest runs along a path of the optimal moves: a forward pass by depth over (board, last mover).</summary>
    private static int FewestDecisions(OptimalMoves dag)
    {
        int objects = dag.Objects;
        var best = new int[dag.Graph.Count * objects];
        Array.Fill(best, int.MaxValue);
        int fewest = int.MaxValue;
        foreach (int s in dag.Order)
        {
            for (int e = dag.Graph.EdgeStart[s]; e < dag.Graph.EdgeStart[s + 1]; e++)
            {
                if (!dag.OnWay[e]) continue;
                int t = dag.Graph.EdgeTargets[e], mover = dag.Mover[e];
                int cost = int.MaxValue;
                if (s == 0) cost = 1;
                else
                {
                    for (int m = 0; m < objects; m++)
                    {
                        int here = best[s * objects + m];
                        if (here != int.MaxValue) cost = Math.Min(cost, here + (m == mover ? 0 : 1));
                    }
                }
                if (cost == int.MaxValue) continue;
                ref int there = ref best[t * objects + mover];
                there = Math.Min(there, cost);
                if (dag.Graph.Complete[t]) fewest = Math.Min(fewest, there);
            }
        }
        return fewest == int.MaxValue ? 0 : fewest;
    }

    /// <summary>
    /// The fewest distinct movers along a path of the optimal moves: the sets of movers each board can be reached
    /// with, keeping only sets no smaller set of them undercuts; 0 when the sets grow past their limit.
    /// </summary>
    private static int FewestMovers(OptimalMoves dag)
    {
        if (dag.Objects > MaskObjects) return 0;
        var sets = new List<ulong>?[dag.Graph.Count];
        sets[0] = [0UL];
        int fewest = int.MaxValue;
        foreach (int s in dag.Order)
        {
            if (sets[s] is not { } here) continue;
            sets[s] = null;
            for (int e = dag.Graph.EdgeStart[s]; e < dag.Graph.EdgeStart[s + 1]; e++)
            {
                if (!dag.OnWay[e]) continue;
                int t = dag.Graph.EdgeTargets[e];
                ulong bit = 1UL << dag.Mover[e];
                var there = sets[t] ??= [];
                foreach (ulong set in here)
                {
                    if (!AddMinimal(there, set | bit)) continue;
                    if (there.Count > MaskLimit) return 0;
                }
                if (dag.Graph.Complete[t])
                    foreach (ulong set in there) fewest = Math.Min(fewest, System.Numerics.BitOperations.PopCount(set));
            }
        }
        return fewest == int.MaxValue ? 0 : fewest;
    }

    /// <summary>Adds a set unless one of its subsets is there, dropping the supersets it undercuts.</summary>
    private static bool AddMinimal(List<ulong> sets, ulong set)
    {
        foreach (ulong other in sets)
            if ((other & set) == other) return false;
        sets.RemoveAll(other => (other & set) == set);
        sets.Add(set);
        return true;
    }

    /// <summary>A path of the optimal moves with no run longer than <paramref name="most"/>, over (board, last mover, run).</summary>
    private static List<BoardMove>? PathWithRunsUpTo(OptimalMoves dag, int most)
    {
        // Node (board, mover, run) reached, with the move it came by: searched by depth, the first found kept.
        var from = new Dictionary<(int Board, int Mover, int Run), (int Board, int Mover, int Run, int Edge)>();
        var layer = new List<(int Board, int Mover, int Run)> { (0, -1, 0) };
        for (int depth = 0; depth < dag.Optimum; depth++)
        {
            var next = new List<(int Board, int Mover, int Run)>();
            foreach (var node in layer)
            {
                for (int e = dag.Graph.EdgeStart[node.Board]; e < dag.Graph.EdgeStart[node.Board + 1]; e++)
                {
                    if (!dag.OnWay[e]) continue;
                    int mover = dag.Mover[e];
                    int run = mover == node.Mover ? node.Run + 1 : 1;
                    if (run > most) continue;
                    var target = (dag.Graph.EdgeTargets[e], mover, run);
                    if (!from.TryAdd(target, (node.Board, node.Mover, node.Run, e))) continue;
                    if (dag.Graph.Complete[target.Item1]) return Walk(dag, from, target);
                    next.Add(target);
                }
            }
            layer = next;
        }
        return null;
    }

    private static List<BoardMove> Walk(OptimalMoves dag, Dictionary<(int, int, int), (int Board, int Mover, int Run, int Edge)> from, (int, int, int) end)
    {
        var moves = new List<BoardMove>();
        for (var at = end; at.Item1 != 0 || at.Item2 != -1;)
        {
            var step = from[at];
            moves.Add(dag.Graph.Inputs[dag.Graph.EdgeInputs[step.Edge]]);
            at = (step.Board, step.Mover, step.Run);
        }
        moves.Reverse();
        return moves;
    }

    /// <summary>
    /// The boards within the optimum and the moves that lie on some shortest way from the start to a complete board
    /// (a move from depth d to d + 1 whose target is as far from the finish as the optimum leaves), each with its mover.
    /// </summary>
    private sealed class OptimalMoves
    {
        public required StateGraph Graph { get; init; }

        public required int Optimum { get; init; }

        public required int Objects { get; init; }

        public required bool[] OnWay { get; init; }

        public required int[] Mover { get; init; }

        /// <summary>The boards on a shortest way, by depth (the order the search found them).</summary>
        public required List<int> Order { get; init; }

        public static OptimalMoves? Find(LevelFile level, int budget, int maxStates)
        {
            var solved = BoardSolver.Solve(level, budget, maxStates);
            if (!solved.Solved || solved.Optimum == 0) return null;
            int optimum = solved.Optimum;
            var graph = BoardSolver.Explore(level, optimum, maxStates);
            if (graph is null) return null;
            var distance = graph.DistanceToFinish();
            var board = BoardModel.FromLevel(level);
            var onWay = new bool[graph.EdgeTargets.Count];
            var mover = new int[graph.EdgeTargets.Count];
            var order = new List<int>();
            var reached = new bool[graph.Count];
            reached[0] = true;
            for (int s = 0; s < graph.Count; s++)
            {
                if (!reached[s]) continue;
                order.Add(s);
                for (int e = graph.EdgeStart[s]; e < graph.EdgeStart[s + 1]; e++)
                {
                    int t = graph.EdgeTargets[e];
                    if (graph.Depth[t] != graph.Depth[s] + 1 || distance[t] == int.MaxValue || graph.Depth[t] + distance[t] != optimum) continue;
                    onWay[e] = true;
                    reached[t] = true;
                    mover[e] = board.ObjectOf(graph.Inputs[graph.EdgeInputs[e]].Island);
                }
            }
            return new OptimalMoves { Graph = graph, Optimum = optimum, Objects = board.ObjectCount, OnWay = onWay, Mover = mover, Order = order };
        }
    }
}
