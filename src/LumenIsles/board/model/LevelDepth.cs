using System.Text;
using LumenIsles.Levels;

namespace LumenIsles.Board.Model;

/// <summary>How freely the moves of a stored solution may be reordered: the share that still solves the level.</summary>
public readonly record struct OrderFreedom(double Share, UInt128 Orderings, int Samples)
{
    /// <summary>The orderings were too many to count one by one; the share is that of random orderings.</summary>
    public bool Sampled => Samples > 0;
}

/// <summary>How deep a level plays, beyond its fewest moves.</summary>
public sealed class LevelDepthResult
{
    public OrderFreedom Order { get; init; }

    /// <summary>The fewest moves that complete the level, or -1 when none within the budget does.</summary>
    public int Optimum { get; init; } = -1;

    /// <summary>Boards reachable within the budget; 0 when there were too many to search.</summary>
    public int States { get; init; }

    /// <summary>Different sets of moves (whatever their order) that complete the level in the fewest moves.</summary>
    public int OptimalMoveSets { get; init; }

    /// <summary>More optimal move sets were found than were counted.</summary>
    public bool MoveSetsCapped { get; init; }

    /// <summary>The share of reachable boards from which the finish can no longer be reached within the steps left.</summary>
    public double DeadEnds { get; init; }

    /// <summary>The cells the islands can stand on while the level can still be won (<see cref="LevelReach"/>); null when not explored.</summary>
    public List<int[]>? Reach { get; init; }

    public bool Explored => States > 0;
}

/// <summary>
/// Measures a level's depth: the order freedom of its stored solution (orderings of its moves, identical
/// moves alike, that are all accepted and complete the level exactly at the last move), the optimum, the
/// number of distinct optimal move sets and the share of dead ends among the boards within the budget.
/// </summary>
public static class LevelDepth
{
    /// <summary>Memo entries the exact count of orderings may keep before it turns to sampling.</summary>
    public const int MemoLimit = 1 << 20;

    public const int Samples = 20_000;

    /// <summary>Optimal move sets counted before counting stops.</summary>
    public const int MoveSetLimit = 1000;

    /// <summary>Everything, with a search of the whole budget bounded by <paramref name="maxStates"/> boards.</summary>
    public static LevelDepthResult Measure(LevelFile level, int maxStates = LevelLimits.ProofBoards)
    {
        var order = Order(level);
        var graph = BoardSolver.Explore(level, level.Steps, maxStates);
        if (graph is null) return new LevelDepthResult { Order = order, Optimum = BoardSolver.Solve(level, level.Steps).Optimum };

        var distance = graph.DistanceToFinish();
        int optimum = -1, dead = 0;
        for (int s = 0; s < graph.Count; s++)
        {
            if (graph.Complete[s] && (optimum < 0 || graph.Depth[s] < optimum)) optimum = graph.Depth[s];
            if (distance[s] == int.MaxValue || graph.Depth[s] + distance[s] > level.Steps) dead++;
        }
        var (sets, capped) = optimum > 0 ? OptimalMoveSets(level, graph, distance, optimum) : (0, false);
        return new LevelDepthResult
        {
            Order = order,
            Optimum = optimum,
            States = graph.Count,
            OptimalMoveSets = sets,
            MoveSetsCapped = capped,
            DeadEnds = (double)dead / graph.Count,
            Reach = LevelReach.Cells(level, graph, distance),
        };
    }

    /// <summary>
    /// The order freedom of the stored solution: counted exactly through a memo of (board, moves left), else sampled;
    /// the memo and the samples stay within the work a proof may do (<see cref="LevelLimits.ProofWork"/>), so a large
    /// board is sampled, fewer times the larger it is.
    /// </summary>
    public static OrderFreedom Order(LevelFile level, int memoLimit = MemoLimit, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(level);
        int n = level.Solution.Count;
        if (n == 0) return new OrderFreedom(0, 0, 0);
        var board = BoardModel.FromLevel(level, n + 1);
        var codec = BoardStateCodec.TryCreate(board, n + 1);
        var moves = new List<BoardMove>();
        var counts = new List<int>();
        foreach (var m in level.Solution)
        {
            var move = ToBoardMove(board, m);
            int at = moves.IndexOf(move);
            if (at < 0)
            {
                moves.Add(move);
                counts.Add(1);
            }
            else
            {
                counts[at]++;
            }
        }
        var weights = new int[moves.Count];
        for (int i = 0, w = 1; i < moves.Count; w *= counts[i] + 1, i++) weights[i] = w;
        UInt128 orderings = Multinomial(counts);

        if (codec is not null)
        {
            int memo = Math.Min(memoLimit, BoardSolver.BoardsWithin(board, moves.Count));
            var counter = new OrderCounter(board, codec, moves, [.. counts], weights, memo);
            if (counter.TryCount(codec.Encode(board), n, out UInt128 solving)) return new OrderFreedom(Share(solving, orderings), orderings, 0);
            ToStart(board);
        }

        int samples = Math.Max(1, Math.Min(Samples, BoardSolver.BoardsWithin(board, n)));
        var random = new Random(seed);
        var sequence = new BoardMove[n];
        for (int i = 0, k = 0; i < moves.Count; i++)
        {
            for (int c = 0; c < counts[i]; c++) sequence[k++] = moves[i];
        }
        int solved = 0;
        for (int t = 0; t < samples; t++)
        {
            random.Shuffle(sequence);
            if (Solves(board, sequence)) solved++;
            ToStart(board);
        }
        return new OrderFreedom((double)solved / samples, orderings, samples);
    }

    private static void ToStart(BoardModel board)
    {
        for (int o = 0; o < board.ObjectCount; o++)
            if (board.PoseOf(o) != board.StartPoseOf(o)) board.SetPose(o, board.StartPoseOf(o));
    }

    /// <summary>The moves, in order, are all accepted and complete the level at the last one and not before.</summary>
    private static bool Solves(BoardModel board, BoardMove[] sequence)
    {
        for (int i = 0; i < sequence.Length; i++)
        {
            if (!board.TryApply(sequence[i], out _)) return false;
            if (board.CheckPath() != (i == sequence.Length - 1)) return false;
        }
        return true;
    }

    private static double Share(UInt128 part, UInt128 whole) => (double)part / (double)whole;

    private static UInt128 Multinomial(List<int> counts)
    {
        UInt128 result = 1;
        int placed = 0;
        foreach (int c in counts)
        {
            // (placed + c choose c), built up one factor at a time so every step divides exactly.
            for (int k = 1; k <= c; k++) result = result * (UInt128)(placed + k) / (UInt128)k;
            placed += c;
        }
        return result;
    }

    private static BoardMove ToBoardMove(BoardModel board, LevelMove move)
    {
        int island = board.IndexOf(move.Tap ?? move.Swipe ?? "");
        if (island < 0) throw new ArgumentException($"the solution names an unknown island '{move.Tap ?? move.Swipe}'", nameof(move));
        return move.Tap is not null
            ? new BoardMove(island, true, Direction.UpperLeft)
            : new BoardMove(island, false, move.Direction ?? throw new ArgumentException("a swipe without its direction", nameof(move)));
    }

    /// <summary>Counts the solving orderings of a multiset of moves from a board, with a memo on (board, moves left).</summary>
    private sealed class OrderCounter(BoardModel board, BoardStateCodec codec, List<BoardMove> moves, int[] left, int[] weights, int memoLimit)
    {
        private readonly Dictionary<(UInt128 Board, int Left), UInt128> _memo = [];

        public bool TryCount(UInt128 key, int remaining, out UInt128 count)
        {
            try
            {
                count = Count(key, remaining, LeftIndex());
                return true;
            }
            catch (MemoFullException)
            {
                count = 0;
                return false;
            }
        }

        private int LeftIndex()
        {
            int index = 0;
            for (int i = 0; i < left.Length; i++) index += left[i] * weights[i];
            return index;
        }

        private UInt128 Count(UInt128 key, int remaining, int leftIndex)
        {
            if (_memo.TryGetValue((key, leftIndex), out UInt128 known)) return known;
            if (_memo.Count >= memoLimit) throw new MemoFullException();
            UInt128 total = 0;
            var next = new BoardSuccessors(board, codec, moves, key, left);
            while (next.MoveNext())
            {
                int i = next.Input;
                bool complete = board.CheckPath();
                if (remaining == 1) total += complete ? 1u : 0u;
                else if (!complete)
                {
                    left[i]--;
                    total += Count(next.Key, remaining - 1, leftIndex - weights[i]);
                    left[i]++;
                }
            }
            _memo[(key, leftIndex)] = total;
            return total;
        }
    }

    private sealed class MemoFullException : Exception;

    /// <summary>
    /// The distinct multisets of moves along the fewest-move paths to a complete board. A move is what it does
    /// (the object and its turn or slide), so two islands of one group swiped alike count once.
    /// </summary>
    private static (int Count, bool Capped) OptimalMoveSets(LevelFile level, StateGraph graph, int[] distance, int optimum)
    {
        var board = BoardModel.FromLevel(level);
        var sets = new Dictionary<int, HashSet<string>> { [0] = [""] };
        var found = new HashSet<string>();
        // Boards come by depth, so every board's sets are whole before its moves are followed.
        for (int s = 0; s < graph.Count; s++)
        {
            if (!sets.Remove(s, out var here)) continue;
            if (graph.Complete[s])
            {
                found.UnionWith(here);
                if (found.Count > MoveSetLimit) return (MoveSetLimit, true);
                continue;
            }
            for (int e = graph.EdgeStart[s]; e < graph.EdgeStart[s + 1]; e++)
            {
                int t = graph.EdgeTargets[e];
                if (graph.Depth[t] != graph.Depth[s] + 1 || graph.Depth[t] + distance[t] != optimum || distance[t] == int.MaxValue) continue;
                char move = Effect(board, graph.Inputs[graph.EdgeInputs[e]]);
                if (!sets.TryGetValue(t, out var there)) sets[t] = there = [];
                foreach (var set in here) there.Add(Insert(set, move));
                if (there.Count > MoveSetLimit) return (MoveSetLimit, true);
            }
        }
        return (found.Count, false);
    }

    private static char Effect(BoardModel board, BoardMove move) =>
        (char)('0' + 5 * board.ObjectOf(move.Island) + (move.Tap ? 4 : (int)move.Direction));

    private static string Insert(string sorted, char move)
    {
        int at = 0;
        while (at < sorted.Length && sorted[at] <= move) at++;
        return new StringBuilder(sorted).Insert(at, move).ToString();
    }
}
