using System.Numerics;
using System.Runtime.CompilerServices;
using LumenIsles.Levels;

namespace LumenIsles.Board.Model;

/// <summary>What the player can do with an island.</summary>
public enum IslandAction
{
    None,
    Rotate,
    Move,
}

/// <summary>The pose of a board object: the cell it stands on (a group's pivot) and its yaw in degrees.</summary>
public readonly record struct Pose(int Column, int Row, int Yaw);

/// <summary>A tap on an island, or a swipe of it in a direction.</summary>
public readonly record struct BoardMove(int Island, bool Tap, Direction Direction);

/// <summary>An accepted move: the object it changed (a free island or a group) and that object's pose afterwards.</summary>
public readonly record struct MoveResult(int Object, bool Rotated, Pose Pose)
{
    /// <summary>The pose as the level data states it: Euler angles for a turn, the local position for a slide.</summary>
    public Vector3 TargetCoordinates => Rotated
        ? new Vector3(0f, Pose.Yaw, 0f)
        : BoardGrid.CellToWorld(Pose.Column, Pose.Row);
}

/// <summary>A move tried on a board, to be taken back: the object it changed and that object's pose before.</summary>
public readonly record struct BoardStep(int Object, Pose Before);

/// <summary>A move that puts two islands on one cell; the level's group offsets do not describe the sweep.</summary>
public sealed class BoardOverlapException(string message) : Exception(message);

/// <summary>
/// A level's board without the engine: the islands' cells and yaws, the walls, the objects that move (free
/// islands and groups), the moves the islands accept and the energy path, following the game's rules exactly.
/// A neighbour is what a one-cell ray from an island's centre meets first: a wall on the cell's edge, else the
/// island on the next cell.
/// </summary>
public sealed class BoardModel
{
    private const int NoIsland = -1;
    private const int NoOffset = int.MinValue;

    // Islands, in the order the level lists them.
    private readonly string[] _ids;
    private readonly IslandTypes[] _kinds;
    private readonly Direction[] _inputs;
    private readonly Direction[] _outputs;
    private readonly int[] _ownYaws;
    private readonly IslandAction[] _actions;
    private readonly MoveDirections[] _tracks;
    private readonly int[] _objectOf;
    private readonly int[] _groupOf;
    private readonly int[] _localColumns;
    private readonly int[] _localRows;
    private readonly int[] _turnOffsets;
    private readonly int[] _columns;
    private readonly int[] _rows;
    private readonly bool[] _lit;
    private readonly bool[] _reached;
    private readonly int _start;

    // Objects that can change pose; a group object is listed with its members.
    private readonly string[] _objectIds;
    private readonly int[][] _objectIslands;
    private readonly bool[] _objectIsGroup;
    private readonly bool[] _groupRotatable;
    private readonly Pose[] _poses;
    private readonly Pose[] _startPoses;

    private readonly List<(int Column, int Row, Direction Side)> _walls = [];
    private int[] _occupant = [];
    private byte[] _wallSides = [];
    private int _gridColumn0, _gridRow0, _gridWidth, _gridHeight;

    private BoardModel(LevelFile level, int margin)
    {
        int n = level.Islands.Count;
        _ids = new string[n];
        _kinds = new IslandTypes[n];
        _inputs = new Direction[n];
        _outputs = new Direction[n];
        _ownYaws = new int[n];
        _actions = new IslandAction[n];
        _tracks = new MoveDirections[n];
        _objectOf = new int[n];
        _groupOf = new int[n];
        _localColumns = new int[n];
        _localRows = new int[n];
        _turnOffsets = new int[n];
        _columns = new int[n];
        _rows = new int[n];
        _lit = new bool[n];
        _reached = new bool[n];
        _start = NoIsland;

        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            var def = level.Islands[i];
            index[def.Id] = i;
            _ids[i] = def.Id;
            _kinds[i] = def.Kind;
            _inputs[i] = def.InputSide;
            _outputs[i] = def.OutputSide;
            _ownYaws[i] = Wrap(def.Yaw);
            _actions[i] = def.Action switch { "rotate" => IslandAction.Rotate, "move" => IslandAction.Move, _ => IslandAction.None };
            _tracks[i] = def.TrackOrDefault;
            _objectOf[i] = NoIsland;
            _groupOf[i] = NoIsland;
            _turnOffsets[i] = NoOffset;
            _columns[i] = def.Cell[0];
            _rows[i] = def.Cell[1];
            if (_kinds[i] == IslandTypes.Start && _start == NoIsland) _start = i;
        }
        if (_start == NoIsland) throw new ArgumentException("the level has no Start island", nameof(level));

        var objectIds = new List<string>();
        var objectIslands = new List<int[]>();
        var isGroup = new List<bool>();
        var rotatable = new List<bool>();
        var poses = new List<Pose>();
        for (int i = 0; i < n; i++)
        {
            if (_actions[i] == IslandAction.None || level.Groups.Exists(g => g.Members.Contains(_ids[i]))) continue;
            _objectOf[i] = objectIds.Count;
            objectIds.Add(_ids[i]);
            objectIslands.Add([i]);
            isGroup.Add(false);
            rotatable.Add(false);
            poses.Add(new Pose(_columns[i], _rows[i], _ownYaws[i]));
        }
        foreach (var group in level.Groups)
        {
            int o = objectIds.Count;
            var members = new int[group.Members.Count];
            int yaw = Wrap(group.Yaw);
            for (int m = 0; m < members.Length; m++)
            {
                int i = index[group.Members[m]];
                members[m] = i;
                _objectOf[i] = o;
                _groupOf[i] = o;
                // Members stand at their cells at the start; inside the group they sit relative to the pivot.
                (_localColumns[i], _localRows[i]) = Turn(_columns[i] - group.Pivot[0], _rows[i] - group.Pivot[1], Wrap(-yaw));
                if (group.Offsets.TryGetValue(_ids[i], out int offset) && _actions[i] == IslandAction.Rotate) _turnOffsets[i] = offset;
            }
            objectIds.Add(group.Id);
            objectIslands.Add(members);
            isGroup.Add(true);
            rotatable.Add(group.Rotatable);
            poses.Add(new Pose(group.Pivot[0], group.Pivot[1], yaw));
        }
        _objectIds = [.. objectIds];
        _objectIslands = [.. objectIslands];
        _objectIsGroup = [.. isGroup];
        _groupRotatable = [.. rotatable];
        _poses = [.. poses];
        _startPoses = [.. poses];

        foreach (var wall in level.Walls)
        {
            int[] a = wall.Between[0], b = wall.Between[1];
            var towardsB = SideTowards(b[0] - a[0], b[1] - a[1]);
            _walls.Add((a[0], a[1], towardsB));
            _walls.Add((b[0], b[1], towardsB.GetMirroredDirection()));
        }
        BuildGrid(margin);
        // The start island is lit from its creation; the level shows the starting path lit once it has started.
        _lit[_start] = true;
        CheckPath();
    }

    /// <summary>The board of a level at its start. <paramref name="reach"/>: how far objects may travel before the cell grid grows.</summary>
    public static BoardModel FromLevel(LevelFile level, int reach = 8) => new(level, reach);

    public int IslandCount => _ids.Length;

    /// <summary>Number of objects whose pose can change: free islands with an action, and groups.</summary>
    public int ObjectCount => _poses.Length;

    public int StartIsland => _start;

    public string IslandId(int island) => _ids[island];

    public IslandTypes Kind(int island) => _kinds[island];

    public IslandAction Action(int island) => _actions[island];

    public Direction InputSide(int island) => _inputs[island];

    public Direction OutputSide(int island) => _outputs[island];

    /// <summary>The object that carries the island (its group, or itself), or -1 for an island that never changes pose.</summary>
    public int ObjectOf(int island) => _objectOf[island];

    /// <summary>The island's group object, or -1.</summary>
    public int GroupOf(int island) => _groupOf[island];

    public string ObjectId(int obj) => _objectIds[obj];

    public bool IsGroup(int obj) => _objectIsGroup[obj];

    public IReadOnlyList<int> ObjectIslands(int obj) => _objectIslands[obj];

    public Pose PoseOf(int obj) => _poses[obj];

    public Pose StartPoseOf(int obj) => _startPoses[obj];

    public int IndexOf(string id) => Array.IndexOf(_ids, id);

    /// <summary>The cell the island stands on now.</summary>
    public (int Column, int Row) CellOf(int island) => (_columns[island], _rows[island]);

    /// <summary>The island's yaw in the world: its own, plus its group's.</summary>
    public int WorldYaw(int island) => _groupOf[island] == NoIsland
        ? (_objectOf[island] == NoIsland ? _ownYaws[island] : _poses[_objectOf[island]].Yaw)
        : Wrap(_poses[_groupOf[island]].Yaw + _ownYaws[island]);

    /// <summary>The island carries energy, as the last path check left it.</summary>
    public bool IsLit(int island) => _lit[island];

    public IReadOnlyList<(int Column, int Row, Direction Side)> WallSides => _walls;

    /// <summary>The island on a cell, or -1.</summary>
    private int IslandAt(int column, int row)
    {
        int at = GridIndex(column, row);
        return at < 0 ? NoIsland : _occupant[at];
    }

    /// <summary>A tap: a rotatable island turns a quarter (its group, when the group agrees); anything else refuses.</summary>
    public bool TryTap(int island, out MoveResult result)
    {
        result = default;
        if (TapRefusal(island) != MoveRefusal.None) return false;
        int obj = _objectOf[island];
        var pose = _poses[obj];
        // The moved object takes the tapped island's world yaw plus a quarter.
        var after = pose with { Yaw = Wrap(WorldYaw(island) + 90) };
        SetPose(obj, after, checkOverlap: true);
        result = new MoveResult(obj, true, after);
        return true;
    }

    /// <summary>A swipe: a movable island slides one cell (its group, when the group agrees); anything else refuses.</summary>
    public bool TrySwipe(int island, Direction direction, out MoveResult result)
    {
        result = default;
        if (SwipeRefusal(island, direction) != MoveRefusal.None) return false;
        int obj = _objectOf[island];
        var pose = _poses[obj];
        var (dc, dr) = Step(direction);
        var after = pose with { Column = pose.Column + dc, Row = pose.Row + dr };
        SetPose(obj, after, checkOverlap: true);
        result = new MoveResult(obj, false, after);
        return true;
    }

    /// <summary>Why a tap on the island would be refused, as the game's island answers it.</summary>
    public MoveRefusal TapRefusal(int island)
    {
        int group = _groupOf[island];
        return BoardRules.TapRefusal(new Grid(this), _actions[island] == IslandAction.Rotate, Members(group), group == NoIsland ? 0 : _poses[group].Yaw);
    }

    /// <summary>Why a swipe of the island would be refused: its group's answer first, then its own way.</summary>
    public MoveRefusal SwipeRefusal(int island, Direction direction) =>
        BoardRules.SwipeRefusal(new Grid(this), island, _actions[island] == IslandAction.Move, Members(_groupOf[island]), direction);

    public bool TryApply(BoardMove move, out MoveResult result) =>
        move.Tap ? TryTap(move.Island, out result) : TrySwipe(move.Island, move.Direction, out result);

    /// <summary>A move of the level file's solution; an unknown island is refused like a blocked move.</summary>
    public bool TryApply(LevelMove move, out MoveResult result)
    {
        result = default;
        int island = IndexOf(move.Tap ?? move.Swipe ?? "");
        if (island < 0) return false;
        if (move.Tap is not null) return TryTap(island, out result);
        return move.Direction is { } d && TrySwipe(island, d, out result);
    }

    /// <summary>
    /// The successor step of every search: applies a move if the board accepts it, keeping what
    /// <see cref="TakeBack"/> needs to put the board as it was.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryStep(BoardMove move, out BoardStep step)
    {
        int obj = _objectOf[move.Island];
        if (obj == NoIsland)
        {
            step = default;
            return false;
        }
        step = new BoardStep(obj, _poses[obj]);
        return move.Tap ? TryTap(move.Island, out _) : TrySwipe(move.Island, move.Direction, out _);
    }

    /// <summary>Takes a step back: its object returns to its pose before.</summary>
    public void TakeBack(BoardStep step) => SetPose(step.Object, step.Before, checkOverlap: false);

    /// <summary>Puts an object at a pose, as an undo or a search does; its islands follow.</summary>
    public void SetPose(int obj, Pose pose) => SetPose(obj, pose, checkOverlap: false);

    /// <summary>
    /// Walks the energy from the start island and updates the glow as the game's path check does: on a break the
    /// start and the connected islands are lit and the rest dark; on reaching a finish only the path is lit anew.
    /// </summary>
    public bool CheckPath()
    {
        Array.Clear(_reached);
        int current = _start;
        bool complete = false;
        while (BoardRules.TryGetNextIsland(new Grid(this), current, out int next) && next != _start && !_reached[next])
        {
            _reached[next] = true;
            current = next;
            if (_kinds[next] == IslandTypes.Finish)
            {
                complete = true;
                break;
            }
        }
        for (int i = 0; i < _lit.Length; i++)
            if (BoardRules.GlowAfterWalk(_kinds[i], _reached[i], complete) is bool glow) _lit[i] = glow;
        return complete;
    }

    // The neighbour lookups: what a one-cell ray from the island's centre meets first.

    /// <summary>The island within one cell; a fellow member of the island's group is reported but, unless counted, is no obstacle.</summary>
    private bool TryGetIslandInDirection(int island, Direction direction, out int found, bool includingParentIslands)
    {
        found = NoIsland;
        if (HasWall(_columns[island], _rows[island], direction)) return false;
        var (dc, dr) = Step(direction);
        found = IslandAt(_columns[island] + dc, _rows[island] + dr);
        if (found == NoIsland) return false;
        return includingParentIslands || _groupOf[island] == NoIsland || _groupOf[found] != _groupOf[island];
    }

    /// <summary>The island's track allows the direction, turned by the island's world yaw.</summary>
    public bool AllowedToMoveInDirection(int island, Direction direction) =>
        BoardRules.TrackAllows(_tracks[island], direction, WorldYaw(island));

    /// <summary>The island's side turned into the world by its world yaw.</summary>
    public Direction WorldSide(int island, Direction side) => DirectionOf(side.ToDegrees() + WorldYaw(island));

    /// <summary>A group's members, or none for an island without a group.</summary>
    private ReadOnlySpan<int> Members(int group) => group == NoIsland ? [] : _objectIslands[group];

    /// <summary>The model's answer to the rules' question, from its cell grid.</summary>
    private readonly struct Grid(BoardModel board) : IBoardQuestion<int>
    {
        public bool TryGetIslandInDirection(int island, Direction direction, out int found, bool includingParentIslands) =>
            board.TryGetIslandInDirection(island, direction, out found, includingParentIslands);

        public bool TryGetWallInDirection(int island, Direction direction) => board.HasWall(board._columns[island], board._rows[island], direction);

        public MoveRefusal OwnRefusal(int island, Direction direction) => board._actions[island] != IslandAction.Move
            ? MoveRefusal.None
            : BoardRules.SlideRefusal(this, island, board.AllowedToMoveInDirection(island, direction), direction);

        public bool TryGetTurnOffset(int member, out int offset)
        {
            offset = board._turnOffsets[member];
            return board._groupRotatable[board._groupOf[member]] && offset != NoOffset;
        }

        public IslandTypes Kind(int island) => board._kinds[island];

        public Direction WorldOutput(int island) => board.WorldSide(island, board._outputs[island]);

        public Direction WorldInput(int island) => board.WorldSide(island, board._inputs[island]);
    }

    private void SetPose(int obj, Pose pose, bool checkOverlap)
    {
        var members = _objectIslands[obj];
        // Objects are put back one at a time, so another may already stand on a cell this one leaves: the cell stays the other's.
        foreach (int i in members)
        {
            int at = GridIndex(_columns[i], _rows[i]);
            if (_occupant[at] == i) _occupant[at] = NoIsland;
        }
        _poses[obj] = pose;
        bool fits = true;
        foreach (int i in members)
        {
            (_columns[i], _rows[i]) = (pose.Column, pose.Row);
            if (_objectIsGroup[obj])
            {
                var (dc, dr) = Turn(_localColumns[i], _localRows[i], pose.Yaw);
                _columns[i] += dc;
                _rows[i] += dr;
            }
            int there = IslandAt(_columns[i], _rows[i]);
            if (checkOverlap && there != NoIsland)
                throw new BoardOverlapException($"'{_objectIds[obj]}' puts island '{_ids[i]}' on the cell of '{_ids[there]}'");
            fits &= GridIndex(_columns[i], _rows[i]) >= 0;
        }
        if (!fits)
        {
            BuildGrid(_gridWidth + _gridHeight);
            return;
        }
        foreach (int i in members) _occupant[GridIndex(_columns[i], _rows[i])] = i;
    }

    /// <summary>The cell's index in the grid, or -1 outside it.</summary>
    private int GridIndex(int column, int row)
    {
        int c = column - _gridColumn0, r = row - _gridRow0;
        return c < 0 || r < 0 || c >= _gridWidth || r >= _gridHeight ? -1 : r * _gridWidth + c;
    }

    /// <summary>A cell grid around everything on the board, <paramref name="margin"/> cells wider on each side.</summary>
    private void BuildGrid(int margin)
    {
        int c0 = int.MaxValue, r0 = int.MaxValue, c1 = int.MinValue, r1 = int.MinValue;
        void Include(int c, int r)
        {
            c0 = Math.Min(c0, c);
            r0 = Math.Min(r0, r);
            c1 = Math.Max(c1, c);
            r1 = Math.Max(r1, r);
        }
        for (int i = 0; i < _ids.Length; i++) Include(_columns[i], _rows[i]);
        foreach (var (c, r, _) in _walls) Include(c, r);
        int spread = 0;
        for (int i = 0; i < _ids.Length; i++) spread = Math.Max(spread, Math.Abs(_localColumns[i]) + Math.Abs(_localRows[i]));
        // A level within its limits keeps every figure here small; a board beyond them throws rather than wraps.
        checked
        {
            margin += 2 * spread + 1;
            _gridColumn0 = c0 - margin;
            _gridRow0 = r0 - margin;
            _gridWidth = c1 - c0 + 1 + 2 * margin;
            _gridHeight = r1 - r0 + 1 + 2 * margin;
            _occupant = new int[_gridWidth * _gridHeight];
        }
        Array.Fill(_occupant, NoIsland);
        _wallSides = new byte[_gridWidth * _gridHeight];
        foreach (var (c, r, side) in _walls) _wallSides[(r - _gridRow0) * _gridWidth + (c - _gridColumn0)] |= (byte)(1 << (int)side);
        for (int i = 0; i < _ids.Length; i++) _occupant[(_rows[i] - _gridRow0) * _gridWidth + (_columns[i] - _gridColumn0)] = i;
    }

    private bool HasWall(int column, int row, Direction side)
    {
        int at = GridIndex(column, row);
        return at >= 0 && (_wallSides[at] & (1 << (int)side)) != 0;
    }

    private static Direction DirectionOf(int degrees) => DirectionExtensions.GetDirectionFromAngle(degrees);

    /// <summary>The cell step of a direction: its world vector (sin, cos of its yaw) in cells.</summary>
    public static (int Column, int Row) Step(Direction direction) => direction switch
    {
        Direction.UpperLeft => (0, -1),
        Direction.UpperRight => (-1, 0),
        Direction.DownLeft => (1, 0),
        _ => (0, 1),
    };

    private static Direction SideTowards(int dc, int dr) => (dc, dr) switch
    {
        (0, -1) => Direction.UpperLeft,
        (-1, 0) => Direction.UpperRight,
        (1, 0) => Direction.DownLeft,
        _ => Direction.DownRight,
    };

    /// <summary>A cell offset turned by a yaw (a multiple of 90): +Z goes to (sin, cos), +X to (cos, −sin).</summary>
    public static (int Column, int Row) Turn(int column, int row, int yaw) => Wrap(yaw) switch
    {
        90 => (row, -column),
        180 => (-column, -row),
        270 => (-row, column),
        _ => (column, row),
    };

    public static int Wrap(int degrees) => ((degrees % 360) + 360) % 360;
}
