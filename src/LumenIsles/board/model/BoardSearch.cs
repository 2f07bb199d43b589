using System.Diagnostics;
using LumenIsles.Levels;

namespace LumenIsles.Board.Model;

/// <summary>
/// A breadth-first search for the fewest moves that complete a level from a board as it stands, which can be
/// run a slice at a time: each <see cref="Advance"/> looks at no more than the boards it is given, so that a
/// game can spread the search over frames. The answer is the same however it is sliced.
/// </summary>
public sealed class BoardSearch
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly BoardModel _board;
    private readonly BoardStateCodec? _codec;
    private readonly List<BoardMove> _inputs;
    private readonly List<UInt128> _keys;
    private readonly List<int> _parents;
    private readonly List<short> _via;
    private readonly HashSet<UInt128> _seen;
    private readonly int _maxDepth, _maxStates, _movesAtStart;
    private int _depth, _layerEnd, _next;

    /// <summary>
    /// A search at most <paramref name="maxDepth"/> moves deep from the objects at <paramref name="poses"/> (one per
    /// object of the level's model; the start, when empty), giving up unsolved past <paramref name="maxStates"/> boards
    /// or <see cref="BoardSolver.BoardsWithin"/> the work a proof may do, whichever comes first; a board with too many
    /// moving objects to search gives up at once.
    /// Given <paramref name="tables"/>, the search works in them (emptied first) and makes no new ones: a game that
    /// searches again and again keeps the room it took once, and no frame stops for the tables to grow or be collected.
    /// </summary>
    public BoardSearch(LevelFile level, IReadOnlyList<Pose> poses, int maxDepth, int maxStates = int.MaxValue, SearchTables? tables = null)
    {
        tables ??= new SearchTables(0);
        tables.Clear();
        (_keys, _parents, _via, _seen) = (tables.Keys, tables.Parents, tables.Via, tables.Seen);
        _parents.Add(-1);
        _via.Add(-1);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(poses);
        _maxDepth = maxDepth;
        _board = ModelAt(level, poses, Math.Max(0, maxDepth), out int reach);
        _inputs = BoardSolver.Inputs(_board);
        _maxStates = Math.Min(maxStates, BoardSolver.BoardsWithin(_board, _inputs.Count));
        _codec = BoardStateCodec.TryCreate(_board, reach);
        if (_codec is null)
        {
            Finish(gaveUp: true);
            return;
        }
        _keys.Add(_codec.Encode(_board));
        _seen.Add(_keys[0]);
        _layerEnd = 1;
        if (_board.CheckPath())
        {
            Result = new SolveResult { Optimum = 0, StatesExplored = 1, Elapsed = _clock.Elapsed };
            return;
        }
        _movesAtStart = BoardSolver.CountMovesAtStart(_board, _codec, _inputs, _keys[0]);
        if (maxDepth <= 0) Finish(gaveUp: false);
    }

    /// <summary>
    /// A model of the level with its objects at <paramref name="poses"/>, with room for <paramref name="moreMoves"/>
    /// moves; <paramref name="reach"/> is how far from its start an object may then stand.
    /// </summary>
    public static BoardModel ModelAt(LevelFile level, IReadOnlyList<Pose> poses, int moreMoves, out int reach)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(poses);
        // An object's travel counts from its start pose: a board already moved needs that much more reach.
        int travelled = 0;
        var start = BoardModel.FromLevel(level);
        for (int o = 0; o < poses.Count; o++)
        {
            var at = start.StartPoseOf(o);
            travelled = Math.Max(travelled, Math.Abs(poses[o].Column - at.Column) + Math.Abs(poses[o].Row - at.Row));
        }
        reach = moreMoves + travelled;
        var board = BoardModel.FromLevel(level, reach);
        for (int o = 0; o < poses.Count; o++) board.SetPose(o, poses[o]);
        return board;
    }

    /// <summary>The answer, once the search has ended; none while it runs.</summary>
    public SolveResult? Result { get; private set; }

    /// <summary>Boards seen so far.</summary>
    public int StatesExplored => _keys.Count;

    /// <summary>Looks at up to <paramref name="boards"/> more boards; true once the search has ended.</summary>
    public bool Advance(int boards)
    {
        for (int looked = 0; Result is null && looked < boards; looked++)
        {
            if (_keys.Count >= _maxStates)
            {
                Finish(gaveUp: true);
                break;
            }
            if (_next == _layerEnd)
            {
                // The layer is done: the next holds the boards it found, one move deeper.
                _depth++;
                if (_depth >= _maxDepth || _layerEnd == _keys.Count)
                {
                    Finish(gaveUp: false);
                    break;
                }
                _layerEnd = _keys.Count;
            }
            Expand(_next++);
        }
        return Result is not null;
    }

    /// <summary>Every move from board <paramref name="s"/>; ends the search at the first board that completes the path.</summary>
    private void Expand(int s)
    {
        var next = new BoardSuccessors(_board, _codec!, _inputs, _keys[s]);
        while (next.MoveNext())
        {
            if (!_seen.Add(next.Key)) continue;
            _keys.Add(next.Key);
            _parents.Add(s);
            _via.Add((short)next.Input);
            if (!_board.CheckPath()) continue;
            Result = new SolveResult
            {
                Optimum = _depth + 1,
                StatesExplored = _keys.Count,
                MovesAtStart = _movesAtStart,
                Moves = BoardSolver.Path(_keys.Count - 1, _parents, _via, _inputs),
                Elapsed = _clock.Elapsed,
            };
            return;
        }
    }

    private void Finish(bool gaveUp) => Result = new SolveResult
    {
        StatesExplored = _keys.Count,
        MovesAtStart = _movesAtStart,
        GaveUp = gaveUp,
        Elapsed = _clock.Elapsed,
    };
}

/// <summary>The boards a search has seen and how it reached each: kept between searches to keep their room.</summary>
public sealed class SearchTables(int capacity)
{
    internal List<UInt128> Keys { get; } = new(capacity);
    internal List<int> Parents { get; } = new(capacity);
    internal List<short> Via { get; } = new(capacity);
    internal HashSet<UInt128> Seen { get; } = new(capacity);

    internal void Clear()
    {
        Keys.Clear();
        Parents.Clear();
        Via.Clear();
        Seen.Clear();
    }
}
