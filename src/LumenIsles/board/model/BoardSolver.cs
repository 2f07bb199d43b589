using LumenIsles.Levels;

namespace LumenIsles.Board.Model;

/// <summary>What a search of a level found.</summary>
public sealed class SolveResult
{
    /// <summary>The fewest moves that complete the path, or -1 when none within the search depth does.</summary>
    public int Optimum { get; init; } = -1;

    /// <summary>Distinct boards seen by the search.</summary>
    public int StatesExplored { get; init; }

    /// <summary>Different boards one move away from the start.</summary>
    public int MovesAtStart { get; init; }

    /// <summary>
    /// The search stopped at its cap on boards (or the board has too many moving objects to search at all): the level
    /// is too large to prove this way, and unsolved says nothing about the boards beyond.
    /// </summary>
    public bool GaveUp { get; init; }

    /// <summary>An optimal solution, in playing order.</summary>
    public IReadOnlyList<BoardMove> Moves { get; init; } = [];

    public TimeSpan Elapsed { get; init; }

    public bool Solved => Optimum >= 0;
}

/// <summary>
/// Packs the poses of every object that can change into one 128-bit key: two bits of yaw for what turns, and
/// each coordinate that can slide as an offset from its start, wide enough for the search depth.
/// </summary>
public sealed class BoardStateCodec
{
    private readonly int[] _yawShift, _columnShift, _rowShift;
    private readonly int _offset, _width;

    /// <summary>The codec of a board whose poses fit in a key; one with too many moving objects throws.</summary>
    public BoardStateCodec(BoardModel board, int reach)
        : this(board, reach, out int bits)
    {
        if (bits > KeyBits) throw new InvalidOperationException($"the board has too many moving objects for a compact key ({bits} bits)");
    }

    private const int KeyBits = 128;

    private BoardStateCodec(BoardModel board, int reach, out int bits)
    {
        ArgumentNullException.ThrowIfNull(board);
        _offset = reach;
        _width = 1;
        while ((1 << _width) <= 2 * reach) _width++;
        int n = board.ObjectCount;
        _yawShift = new int[n];
        _columnShift = new int[n];
        _rowShift = new int[n];
        int taken = 0;
        for (int o = 0; o < n; o++)
        {
            bool turns = false, slidesColumn = false, slidesRow = false;
            foreach (int i in board.ObjectIslands(o))
            {
                if (board.Action(i) == IslandAction.Rotate) turns = true;
                if (board.Action(i) != IslandAction.Move) continue;
                foreach (var d in Directions)
                {
                    if (!board.AllowedToMoveInDirection(i, d) && !board.IsGroup(o)) continue;
                    if (BoardModel.Step(d).Column != 0) slidesColumn = true;
                    else slidesRow = true;
                }
            }
            if (turns && slidesColumn | slidesRow) slidesColumn = slidesRow = true;
            _yawShift[o] = turns ? Take(2) : -1;
            _columnShift[o] = slidesColumn ? Take(_width) : -1;
            _rowShift[o] = slidesRow ? Take(_width) : -1;
        }
        bits = taken;

        int Take(int count)
        {
            int shift = taken;
            taken += count;
            return shift;
        }
    }

    /// <summary>The codec of the board, or null when its moving objects are too many for one key.</summary>
    public static BoardStateCodec? TryCreate(BoardModel board, int reach)
    {
        var codec = new BoardStateCodec(board, reach, out int bits);
        return bits <= KeyBits ? codec : null;
    }

    public static readonly Direction[] Directions = DirectionExtensions.All;

    public UInt128 Encode(BoardModel board)
    {
        UInt128 key = 0;
        for (int o = 0; o < board.ObjectCount; o++) key |= Field(board, o);
        return key;
    }

    /// <summary>The key with one object's pose replaced by its pose on the board.</summary>
    public UInt128 Replace(UInt128 key, BoardModel board, int obj) => (key & ~Mask(obj)) | Field(board, obj);

    /// <summary>Puts every object at the pose the key holds.</summary>
    public void Decode(UInt128 key, BoardModel board)
    {
        for (int o = 0; o < board.ObjectCount; o++)
        {
            var start = board.StartPoseOf(o);
            var pose = new Pose(
                _columnShift[o] < 0 ? start.Column : start.Column + (int)Read(key, _columnShift[o], _width) - _offset,
                _rowShift[o] < 0 ? start.Row : start.Row + (int)Read(key, _rowShift[o], _width) - _offset,
                _yawShift[o] < 0 ? start.Yaw : 90 * (int)Read(key, _yawShift[o], 2));
            if (pose != board.PoseOf(o)) board.SetPose(o, pose);
        }
    }

    private UInt128 Field(BoardModel board, int o)
    {
        var pose = board.PoseOf(o);
        var start = board.StartPoseOf(o);
        UInt128 f = 0;
        if (_yawShift[o] >= 0) f |= (UInt128)(uint)(pose.Yaw / 90) << _yawShift[o];
        if (_columnShift[o] >= 0) f |= (UInt128)(uint)Offset(pose.Column - start.Column) << _columnShift[o];
        if (_rowShift[o] >= 0) f |= (UInt128)(uint)Offset(pose.Row - start.Row) << _rowShift[o];
        return f;
    }

    private int Offset(int delta)
    {
        if (delta < -_offset || delta > _offset) throw new InvalidOperationException($"an object left the search's reach ({delta} cells)");
        return delta + _offset;
    }

    private UInt128 Mask(int o)
    {
        UInt128 m = 0;
        if (_yawShift[o] >= 0) m |= (UInt128)3u << _yawShift[o];
        if (_columnShift[o] >= 0) m |= ((UInt128.One << _width) - 1) << _columnShift[o];
        if (_rowShift[o] >= 0) m |= ((UInt128.One << _width) - 1) << _rowShift[o];
        return m;
    }

    private static ulong Read(UInt128 key, int shift, int width) => (ulong)((key >> shift) & ((UInt128.One << width) - 1));
}

/// <summary>Breadth-first search over the poses of every object that can move, with the game's own rules.</summary>
public static class BoardSolver
{
    /// <summary>Every input a player can give the board: a tap on each rotatable island, four swipes of each movable one.</summary>
    public static List<BoardMove> Inputs(BoardModel board)
    {
        var moves = new List<BoardMove>();
        for (int i = 0; i < board.IslandCount; i++)
        {
            if (board.Action(i) == IslandAction.Rotate) moves.Add(new BoardMove(i, true, Direction.UpperLeft));
            if (board.Action(i) != IslandAction.Move) continue;
            foreach (var d in BoardStateCodec.Directions) moves.Add(new BoardMove(i, false, d));
        }
        return moves;
    }

    /// <summary>
    /// The fewest moves that complete the level, searching at most <paramref name="maxDepth"/> moves deep and
    /// giving up unsolved past <paramref name="maxStates"/> boards (or <see cref="BoardsWithin"/> the work a proof may do).
    /// </summary>
    public static SolveResult Solve(LevelFile level, int maxDepth, int maxStates = LevelLimits.ProofBoards) =>
        SolveFrom(level, [], maxDepth, maxStates);

    /// <summary>
    /// Boards a search or an exploration may look at within <see cref="LevelLimits.ProofWork"/>: each costs a try of
    /// every input, and each try a walk of the path over the islands.
    /// </summary>
    public static int BoardsWithin(BoardModel board, int inputs)
    {
        ArgumentNullException.ThrowIfNull(board);
        long perBoard = (long)Math.Max(1, inputs) * Math.Max(1, board.IslandCount);
        return (int)Math.Min(int.MaxValue, LevelLimits.ProofWork / perBoard);
    }

    /// <summary>
    /// The next move of a shortest solution from the board as it stands (<paramref name="poses"/>, one per object
    /// of the level's model) within <paramref name="stepsLeft"/> moves; none when no solution fits the steps, or
    /// when the search passes <paramref name="maxStates"/> boards, which bounds its time.
    /// </summary>
    public static BoardMove? NextMove(LevelFile level, IReadOnlyList<Pose> poses, int stepsLeft, int maxStates)
    {
        var result = SolveFrom(level, poses, stepsLeft, maxStates);
        return result.Moves.Count > 0 ? result.Moves[0] : null;
    }

    /// <summary>As <see cref="Solve"/>, from the objects at <paramref name="poses"/> (the start, when empty).</summary>
    public static SolveResult SolveFrom(LevelFile level, IReadOnlyList<Pose> poses, int maxDepth, int maxStates = LevelLimits.ProofBoards)
    {
        var search = new BoardSearch(level, poses, maxDepth, maxStates);
        search.Advance(int.MaxValue);
        return search.Result!;
    }

    /// <summary>
    /// Every board reachable within <paramref name="maxDepth"/> moves, as play allows it: a complete board ends the
    /// level, so nothing leaves it. Null when the boards outnumber <paramref name="maxStates"/> (or what the work a
    /// proof may do allows), or the board's moving objects are too many to search.
    /// </summary>
    public static StateGraph? Explore(LevelFile level, int maxDepth, int maxStates = LevelLimits.ProofBoards)
    {
        var board = BoardModel.FromLevel(level, maxDepth);
        var codec = BoardStateCodec.TryCreate(board, maxDepth);
        if (codec is null) return null;
        var inputs = Inputs(board);
        maxStates = Math.Min(maxStates, BoardsWithin(board, inputs.Count));
        var graph = new StateGraph(inputs);
        var index = new Dictionary<UInt128, int>();
        UInt128 start = codec.Encode(board);
        index[start] = 0;
        graph.Add(start, 0, board.CheckPath());
        for (int s = 0; s < graph.Count; s++)
        {
            graph.EdgeStart.Add(graph.EdgeTargets.Count);
            if (graph.Complete[s] || graph.Depth[s] >= maxDepth) continue;
            var next = new BoardSuccessors(board, codec, inputs, graph.Keys[s]);
            while (next.MoveNext())
            {
                if (!index.TryGetValue(next.Key, out int t))
                {
                    if (graph.Count >= maxStates) return null;
                    t = graph.Count;
                    index[next.Key] = t;
                    graph.Add(next.Key, graph.Depth[s] + 1, board.CheckPath());
                }
                graph.EdgeTargets.Add(t);
                graph.EdgeInputs.Add((short)next.Input);
            }
        }
        graph.EdgeStart.Add(graph.EdgeTargets.Count);
        return graph;
    }

    /// <summary>Different boards one accepted move away from the start.</summary>
    internal static int CountMovesAtStart(BoardModel board, BoardStateCodec codec, List<BoardMove> inputs, UInt128 start)
    {
        var found = new HashSet<UInt128>();
        var next = new BoardSuccessors(board, codec, inputs, start);
        while (next.MoveNext()) found.Add(next.Key);
        return found.Count;
    }

    internal static List<BoardMove> Path(int state, List<int> parents, List<short> via, List<BoardMove> inputs)
    {
        var moves = new List<BoardMove>();
        for (int s = state; parents[s] >= 0; s = parents[s]) moves.Add(inputs[via[s]]);
        moves.Reverse();
        return moves;
    }
}

/// <summary>
/// The boards a search reached, in the order it found them (so by depth), each with its fewest moves from the
/// start and whether it completes the path, and the moves between them (compressed rows: the moves out of
/// board s are EdgeStart[s] to EdgeStart[s + 1]).
/// </summary>
public sealed class StateGraph(List<BoardMove> inputs)
{
    public List<BoardMove> Inputs { get; } = inputs;

    public List<UInt128> Keys { get; } = [];

    public List<int> Depth { get; } = [];

    public List<bool> Complete { get; } = [];

    public List<int> EdgeStart { get; } = [];

    public List<int> EdgeTargets { get; } = [];

    /// <summary>The input of each move, an index into <see cref="Inputs"/>.</summary>
    public List<short> EdgeInputs { get; } = [];

    public int Count => Keys.Count;

    internal void Add(UInt128 key, int depth, bool complete)
    {
        Keys.Add(key);
        Depth.Add(depth);
        Complete.Add(complete);
    }

    /// <summary>The fewest moves from each board to a complete one, within the graph; int.MaxValue where none leads.</summary>
    public int[] DistanceToFinish()
    {
        int n = Count;
        // The moves reversed, in compressed rows.
        var inStart = new int[n + 1];
        foreach (int t in EdgeTargets) inStart[t + 1]++;
        for (int i = 0; i < n; i++) inStart[i + 1] += inStart[i];
        var sources = new int[EdgeTargets.Count];
        var fill = (int[])inStart.Clone();
        for (int s = 0; s < n; s++)
        {
            for (int e = EdgeStart[s]; e < EdgeStart[s + 1]; e++) sources[fill[EdgeTargets[e]]++] = s;
        }
        var distance = new int[n];
        Array.Fill(distance, int.MaxValue);
        var queue = new Queue<int>();
        for (int s = 0; s < n; s++)
        {
            if (!Complete[s]) continue;
            distance[s] = 0;
            queue.Enqueue(s);
        }
        while (queue.TryDequeue(out int t))
        {
            for (int e = inStart[t]; e < inStart[t + 1]; e++)
            {
                int s = sources[e];
                if (distance[s] != int.MaxValue) continue;
                distance[s] = distance[t] + 1;
                queue.Enqueue(s);
            }
        }
        return distance;
    }
}
