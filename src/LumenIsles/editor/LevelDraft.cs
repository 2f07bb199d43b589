using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.Editor;

/// <summary>What a click of the editor puts on a cell.</summary>
public enum IslandTool
{
    Start,
    Finish,
    /// <summary>A conduit the player cannot act on.</summary>
    Plain,
    Empty,
    Turning,
    Sliding,
}

/// <summary>
/// A level being made: the board as a level file, changed only through the edits here, each of which can be
/// undone and redone. Sides are given as the player sees them on the board (after the island's turn); the file
/// keeps them in the island's own frame, as every level does. An edit that changes nothing is no step of the history.
/// </summary>
public sealed class LevelDraft
{
    /// <summary>Edits kept to undo; the oldest goes when a new one would pass it, so a long session holds its memory level.</summary>
    public const int HISTORY = 200;

    private readonly List<string> _undo = [];
    private readonly List<string> _redo = [];

    public LevelDraft(LevelFile? level = null)
    {
        Level = level ?? new LevelFile();
    }

    /// <summary>The level as it stands; read it, change it only through the draft.</summary>
    public LevelFile Level { get; private set; }

    /// <summary>Counts every change, undo and redo included: the live proof asks again when it moves.</summary>
    public int Version { get; private set; }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>Raised after every change to the level, undo and redo included.</summary>
    public event Action? Changed;

    public bool Undo() => Restore(_undo, _redo);

    public bool Redo() => Restore(_redo, _undo);

    public LevelIsland? IslandAt(int column, int row) =>
        Level.Islands.Find(i => i.Cell.Length == 2 && i.Cell[0] == column && i.Cell[1] == row);

    public LevelGroup? GroupOf(string islandId) => Level.Groups.Find(g => g.Members.Contains(islandId));

    /// <summary>
    /// Puts an island of the tool's kind on the cell, in place of the one there; a start or a finish is the level's
    /// only one, so placing one takes the old one away.
    /// </summary>
    public bool Place(int column, int row, IslandTool tool) => Edit(level =>
    {
        var old = IslandAt(column, row);
        if (old is not null && KindOf(old) == tool) return false;
        if (tool is IslandTool.Start or IslandTool.Finish)
        {
            var kind = tool == IslandTool.Start ? IslandTypes.Start : IslandTypes.Finish;
            foreach (var other in level.Islands.FindAll(i => i.Kind == kind)) RemoveIsland(level, other);
        }
        if (old is not null && level.Islands.Contains(old)) RemoveIsland(level, old);
        var island = new LevelIsland { Cell = [column, row] };
        island.Id = tool switch
        {
            IslandTool.Start => FreeId(level, "s", numbered: false),
            IslandTool.Finish => FreeId(level, "f", numbered: false),
            _ => FreeId(level, "i", numbered: true),
        };
        SetKind(island, tool, old);
        level.Islands.Add(island);
        return true;
    });

    /// <summary>Takes the island off its cell, out of its group (a group left empty goes too).</summary>
    public bool Remove(int column, int row) => Edit(level =>
    {
        var island = IslandAt(column, row);
        if (island is null) return false;
        RemoveIsland(level, island);
        return true;
    });

    /// <summary>Moves the island to a free cell, keeping everything else about it.</summary>
    public bool Move(int fromColumn, int fromRow, int toColumn, int toRow) => Edit(_ =>
    {
        var island = IslandAt(fromColumn, fromRow);
        if (island is null || IslandAt(toColumn, toRow) is not null) return false;
        island.Cell = [toColumn, toRow];
        return true;
    });

    /// <summary>The output side (as seen on the board) moves a quarter round to the next side that is not the input.</summary>
    public bool TurnOutput(int column, int row) => Edit(_ => NextSide(IslandAt(column, row), output: true));

    /// <summary>The input side (as seen on the board) moves a quarter round to the next side that is not the output.</summary>
    public bool TurnInput(int column, int row) => Edit(_ => NextSide(IslandAt(column, row), output: false));

    /// <summary>The island's turn at the start: a quarter turn more, its sides turning with it.</summary>
    public bool Turn(int column, int row) => Edit(_ =>
    {
        var island = IslandAt(column, row);
        if (island is null) return false;
        island.Yaw = (Wrap(island.Yaw) + 90) % 360;
        return true;
    });

    /// <summary>A sliding island's track: any way, then along one diagonal, then the other, then any way again.</summary>
    public bool NextTrack(int column, int row) => Edit(_ =>
    {
        var island = IslandAt(column, row);
        if (island is not { Action: "move" }) return false;
        island.Track = island.Track switch
        {
            null or MoveDirections.Default => MoveDirections.UpperLeftToDownRight,
            MoveDirections.UpperLeftToDownRight => MoveDirections.DownLeftToUpperRight,
            _ => null,
        };
        return true;
    });

    /// <summary>Puts a wall between two neighbouring cells, or takes the one there away.</summary>
    public bool ToggleWall(int column, int row, Direction side) => Edit(level =>
    {
        var (dc, dr) = BoardModel.Step(side);
        int[] a = [column, row], b = [column + dc, row + dr];
        int at = level.Walls.FindIndex(w => w.Between.Length == 2 && (Same(w.Between[0], a) && Same(w.Between[1], b) || Same(w.Between[0], b) && Same(w.Between[1], a)));
        if (at >= 0) level.Walls.RemoveAt(at);
        else level.Walls.Add(new LevelWall { Between = [a, b] });
        return true;
    });

    /// <summary>
    /// Puts the island into the group (made, with its pivot on this island, when there is none of that id), or takes
    /// it out when it is already a member; the group turns when its members do, and returns the group's id, or null.
    /// </summary>
    public string? ToggleMember(string? groupId, int column, int row)
    {
        string? result = null;
        Edit(level =>
        {
            var island = IslandAt(column, row);
            if (island is null || island.Action is null) return false;
            var own = GroupOf(island.Id);
            if (own is not null)
            {
                LeaveGroup(level, own, island.Id);
                result = own.Members.Count > 0 ? own.Id : null;
                return true;
            }
            var group = groupId is null ? null : level.Groups.Find(g => g.Id == groupId);
            if (group is null)
            {
                group = new LevelGroup { Id = FreeId(level, "g", numbered: true), Pivot = [column, row] };
                level.Groups.Add(group);
            }
            group.Members.Add(island.Id);
            // A member that turns stands unturned in its group: the group's turn is its turn.
            if (island.Action == "rotate") island.Yaw = 0;
            group.Rotatable = group.Members.Exists(m => level.Islands.Find(i => i.Id == m)?.Action == "rotate");
            result = group.Id;
            return true;
        });
        return result;
    }

    /// <summary>The cell a group turns about.</summary>
    public bool SetPivot(string groupId, int column, int row) => Edit(level =>
    {
        var group = level.Groups.Find(g => g.Id == groupId);
        if (group is null || group.Pivot is [var c, var r] && c == column && r == row) return false;
        group.Pivot = [column, row];
        return true;
    });

    /// <summary>A turning member's offset: the way its group's turn is tested from it, a quarter more each time.</summary>
    public bool NextOffset(int column, int row) => Edit(_ =>
    {
        var island = IslandAt(column, row);
        if (island is not { Action: "rotate" } || GroupOf(island.Id) is not { } group) return false;
        int next = ((group.Offsets.TryGetValue(island.Id, out int now) ? Wrap(now) : 0) + 90) % 360;
        if (next == 0) group.Offsets.Remove(island.Id);
        else group.Offsets[island.Id] = next;
        return true;
    });

    /// <summary>The step budget and the bonus as the author sets them (0: they follow the optimum).</summary>
    public bool SetBudget(int steps, int stepsForBonus) => Edit(level =>
    {
        steps = Math.Clamp(steps, 0, LevelLimits.Steps);
        stepsForBonus = Math.Clamp(stepsForBonus, 0, LevelLimits.Steps);
        if (level.Steps == steps && level.StepsForBonus == stepsForBonus) return false;
        level.Steps = steps;
        level.StepsForBonus = stepsForBonus;
        return true;
    });

    /// <summary>The tool that makes an island like this one.</summary>
    public static IslandTool KindOf(LevelIsland island)
    {
        ArgumentNullException.ThrowIfNull(island);
        return island.Kind switch
        {
            IslandTypes.Start => IslandTool.Start,
            IslandTypes.Finish => IslandTool.Finish,
            IslandTypes.Empty => IslandTool.Empty,
            _ => island.Action switch { "rotate" => IslandTool.Turning, "move" => IslandTool.Sliding, _ => IslandTool.Plain },
        };
    }

    /// <summary>A side of the island as the board shows it, after its turn.</summary>
    public static Direction? WorldSide(LevelIsland island, Direction? side)
    {
        ArgumentNullException.ThrowIfNull(island);
        return side is { } own ? DirectionExtensions.GetDirectionFromAngle(own.ToDegrees() + Wrap(island.Yaw)) : null;
    }

    private static Direction OwnSide(LevelIsland island, Direction world) =>
        DirectionExtensions.GetDirectionFromAngle((world.ToDegrees() - Wrap(island.Yaw) + 360) % 360);

    /// <summary>A new island keeps the sides of the one it replaces where its kind has them; a conduit starts straight.</summary>
    private static void SetKind(LevelIsland island, IslandTool tool, LevelIsland? old)
    {
        island.Yaw = old?.Yaw ?? 0;
        island.Kind = tool switch
        {
            IslandTool.Start => IslandTypes.Start,
            IslandTool.Finish => IslandTypes.Finish,
            IslandTool.Empty => IslandTypes.Empty,
            _ => IslandTypes.Default,
        };
        bool input = tool is not (IslandTool.Start or IslandTool.Empty);
        bool output = tool is not (IslandTool.Finish or IslandTool.Empty);
        island.Input = input ? old?.Input ?? Direction.UpperLeft : null;
        island.Output = output ? old?.Output ?? Direction.DownRight : null;
        if (island.Input is { } side && island.Output == side) island.Output = side.GetMirroredDirection();
        island.Action = tool switch { IslandTool.Turning => "rotate", IslandTool.Sliding => "move", _ => null };
        ShapeFromSides(island);
    }

    private static bool NextSide(LevelIsland? island, bool output)
    {
        if (island is null) return false;
        var current = output ? island.Output : island.Input;
        var other = output ? island.Input : island.Output;
        if (WorldSide(island, current) is not { } world) return false;
        var otherWorld = WorldSide(island, other);
        var next = world;
        do next = Clockwise(next); while (next == otherWorld);
        if (output) island.Output = OwnSide(island, next);
        else island.Input = OwnSide(island, next);
        ShapeFromSides(island);
        return true;
    }

    /// <summary>A conduit runs straight or turns a corner as its sides say.</summary>
    private static void ShapeFromSides(LevelIsland island)
    {
        if (island.Kind is not (IslandTypes.Default or IslandTypes.Corner) || island.Input is not { } input || island.Output is not { } output) return;
        island.Kind = BoardRules.Opposite(input, output) ? IslandTypes.Default : IslandTypes.Corner;
    }

    private static Direction Clockwise(Direction d) => d switch
    {
        Direction.UpperLeft => Direction.UpperRight,
        Direction.UpperRight => Direction.DownRight,
        Direction.DownRight => Direction.DownLeft,
        _ => Direction.UpperLeft,
    };

    private static void RemoveIsland(LevelFile level, LevelIsland island)
    {
        level.Islands.Remove(island);
        if (level.Groups.Find(g => g.Members.Contains(island.Id)) is { } group) LeaveGroup(level, group, island.Id);
    }

    private static void LeaveGroup(LevelFile level, LevelGroup group, string id)
    {
        group.Members.Remove(id);
        group.Offsets.Remove(id);
        if (group.Members.Count == 0) level.Groups.Remove(group);
        else group.Rotatable = group.Members.Exists(m => level.Islands.Find(i => i.Id == m)?.Action == "rotate");
    }

    private static string FreeId(LevelFile level, string prefix, bool numbered)
    {
        for (int n = numbered ? 1 : 0; ; n++)
        {
            string id = n == 0 ? prefix : prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!level.Islands.Exists(i => i.Id == id) && !level.Groups.Exists(g => g.Id == id)) return id;
        }
    }

    private static bool Same(int[] a, int[] b) => a.Length == 2 && b.Length == 2 && a[0] == b[0] && a[1] == b[1];

    private static int Wrap(int degrees) => ((degrees % 360) + 360) % 360;

    /// <summary>
    /// Runs an edit on the level (each returns false before it changes anything); one that changes the level is kept
    /// as a step of the history, the level before it.
    /// </summary>
    private bool Edit(Func<LevelFile, bool> change)
    {
        string before = LevelFileReader.Write(Level);
        if (!change(Level) || LevelFileReader.Write(Level) == before) return false;
        _undo.Add(before);
        if (_undo.Count > HISTORY) _undo.RemoveAt(0);
        _redo.Clear();
        Version++;
        Changed?.Invoke();
        return true;
    }

    private bool Restore(List<string> from, List<string> to)
    {
        if (from.Count == 0) return false;
        to.Add(LevelFileReader.Write(Level));
        Level = LevelFileReader.Deserialize("draft", from[^1]);
        from.RemoveAt(from.Count - 1);
        Version++;
        Changed?.Invoke();
        return true;
    }
}
