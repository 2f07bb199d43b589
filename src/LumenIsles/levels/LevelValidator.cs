/*
 * Checks a level that has been read against the rules of play and gathers every breach it finds as
 * a field, a value and a problem, instead of stopping at the first. LevelFileReader.Parse throws
 * only the first entry, so the order of the checks decides which problem a player sees. The counts
 * come first and bound the work of everything after them. The pass over the islands must then run
 * before the others, because it fills the table of ids that groups and solution moves are looked
 * up in. Islands, pivots and walls also widen one shared extent, which is measured once all three
 * have been read.
 */
using System.Globalization;

namespace LumenIsles.Levels;

/// <summary>One thing wrong with a level: the field (a JSON path), its value and what is wrong.</summary>
public readonly record struct LevelError(string Field, string Value, string Problem);

/// <summary>The rules a level must meet for the game to play it.</summary>
public static class LevelValidator
{
    /// <summary>Everything wrong with the level; a level too large for <see cref="LevelLimits"/> gives that alone, before its parts are looked at.</summary>
    public static List<LevelError> Validate(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var errors = new List<LevelError>();
        // Formats in the invariant culture, so a value reads the same on every machine, and
        // shortens the value only: a caller that puts text from the level into the field path has
        // to shorten it itself.
        void Err(string field, object? value, string problem) => errors.Add(new LevelError(field, Shorten(value is null ? "null" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""), problem));

        // The solution is measured against the step limit, since each of its moves costs a step
        // and it may not outrun the budget.
        CheckCount("islands", level.Islands.Count, "island", LevelLimits.Islands);
        CheckCount("groups", level.Groups.Count, "group", LevelLimits.Groups);
        CheckCount("walls", level.Walls.Count, "wall", LevelLimits.Walls);
        CheckCount("solution", level.Solution.Count, "move", LevelLimits.Steps);
        if (errors.Count > 0) return errors;
        void CheckCount(string field, int count, string what, int most)
        {
            if (count > most) Err(field, $"{count} {what}s", $"a level has at most {most} {what}s");
        }

        // Grows with islands, pivots and walls; the reach cells further down are not added to it.
        var extent = new Extent();
        // Maps an id to the island's index in level.Islands, compared by exact case. A repeated id
        // keeps the index of its first island, so later lookups judge that one.
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        // Maps a taken cell to the id of the first island there, so that the error for a second
        // one can name it.
        var cells = new Dictionary<(int, int), string>();
        int starts = 0, finishes = 0;
        for (int i = 0; i < level.Islands.Count; i++)
        {
            var isl = level.Islands[i];
            string at = $"islands[{i}]";
            // The reader refuses null fields; a null in a list is left to the rules here.
            if (isl is null) { Err(at, null, "an island is an object"); continue; }
            // Only an id that passes all three tests is registered. A group or move that refers to
            // an island with a refused id therefore reports "no island has this id" as well.
            if (string.IsNullOrEmpty(isl.Id)) Err(at + ".id", isl.Id, "an island needs an id");
            else if (isl.Id.Length > LevelLimits.IdLength) Err(at + ".id", isl.Id, $"an id has at most {LevelLimits.IdLength} characters");
            else if (!ids.TryAdd(isl.Id, i)) Err(at + ".id", isl.Id, "the id is used twice");
            // The shape is tested before the cell is indexed: a list of one number would otherwise
            // fail at isl.Cell[1].
            if (CellProblem(isl.Cell, "a cell is [column, row]") is { } cellProblem) Err(at + ".cell", Cell(isl.Cell), cellProblem);
            else if (!cells.TryAdd((isl.Cell[0], isl.Cell[1]), isl.Id))
                Err(at + ".cell", Cell(isl.Cell), $"island '{cells[(isl.Cell[0], isl.Cell[1])]}' already stands there");
            else extent.Include(isl.Cell);
            // The JSON converter already refuses unknown names, but a level built in code can hold
            // any number cast to the enum.
            if (!Enum.IsDefined(isl.Kind)) Err(at + ".kind", isl.Kind, "unknown island kind");
            if (isl.Kind == IslandTypes.Start) starts++;
            if (isl.Kind == IslandTypes.Finish) finishes++;
            if (isl.Input is { } input && !Enum.IsDefined(input)) Err(at + ".input", input, "unknown direction");
            if (isl.Output is { } output && !Enum.IsDefined(output)) Err(at + ".output", output, "unknown direction");
            if (TurnProblem(isl.Yaw, "yaw") is { } yawProblem) Err(at + ".yaw", isl.Yaw, yawProblem);
            if (isl.Action is not null and not ("rotate" or "move")) Err(at + ".action", isl.Action, "action is \"rotate\" or \"move\"");
            if (isl.Track is { } track && !Enum.IsDefined(track)) Err(at + ".track", track, "unknown track");
            if (isl.Track is not null && isl.Action != "move") Err(at + ".track", isl.Track, "only an island that moves has a track");
            CheckSides(isl, at, Err);
        }
        if (starts == 0) Err("islands", "no Start", "a level needs one Start island");
        else if (starts > 1) Err("islands", $"{starts} Start islands", "a level has exactly one Start island");
        // Without its finish a level cannot be won; with two, the path checker would judge by one of them.
        if (finishes == 0) Err("islands", "no Finish", "a level needs one Finish island");
        else if (finishes > 1) Err("islands", $"{finishes} Finish islands", "a level has exactly one Finish island");

        // Shared by all groups, so it catches an island listed twice in one group as well as one
        // listed in two.
        var grouped = new HashSet<string>(StringComparer.Ordinal);
        // Group ids are tested against the island ids too: the two kinds share one set of names.
        var groupIds = new HashSet<string>(StringComparer.Ordinal);
        for (int g = 0; g < level.Groups.Count; g++)
        {
            var grp = level.Groups[g];
            string at = $"groups[{g}]";
            if (grp is null) { Err(at, null, "a group is an object"); continue; }
            // The pivot is not looked up among the taken cells, so it may lie on an island's cell.
            if (CellProblem(grp.Pivot, "a pivot is [column, row]") is { } pivotProblem) Err(at + ".pivot", Cell(grp.Pivot), pivotProblem);
            else extent.Include(grp.Pivot);
            if (string.IsNullOrEmpty(grp.Id)) Err(at + ".id", grp.Id, "a group needs an id");
            else if (grp.Id.Length > LevelLimits.IdLength) Err(at + ".id", grp.Id, $"an id has at most {LevelLimits.IdLength} characters");
            else if (ids.ContainsKey(grp.Id) || !groupIds.Add(grp.Id)) Err(at + ".id", grp.Id, "the id is used twice");
            if (grp.Members.Count == 0) Err(at + ".members", "[]", "a group needs members");
            // An island is in one group at most, and an offset is a member's: longer lists cannot be right.
            if (grp.Members.Count > level.Islands.Count || grp.Offsets.Count > grp.Members.Count)
            {
                Err(at + ".members", $"{grp.Members.Count} members, {grp.Offsets.Count} offsets", "a group has no more members than the level has islands, and no more offsets than members");
                // Leaves before the loops below, where Contains scans the members once for each
                // offset: within the bounds that is at most 512 × 512 = 262,144 comparisons. The
                // group's yaw goes unchecked in this case.
                continue;
            }
            for (int m = 0; m < grp.Members.Count; m++)
            {
                string? id = grp.Members[m];
                // The order matters: an id joins the grouped set only once it is known to be an
                // island's, and the index found here serves the yaw test. A yaw of 360 passes as
                // unturned, 90 does not.
                if (id is null || !ids.TryGetValue(id, out int member)) Err($"{at}.members[{m}]", id, "no island has this id");
                else if (!grouped.Add(id)) Err($"{at}.members[{m}]", id, "the island is already in a group");
                // A turn gives the group the tapped member's world yaw plus a quarter, so a member that turns has no yaw of its own.
                else if (level.Islands[member].Action == "rotate" && level.Islands[member].Yaw % 360 != 0)
                    Err($"islands[{member}].yaw", level.Islands[member].Yaw, $"a member of group '{grp.Id}' that turns stands unturned in its group");
            }
            foreach (var (id, offset) in grp.Offsets)
            {
                // The id becomes part of the field path, so it is shortened here. In the next
                // branch it is a registered island's id, already within the length limit.
                if (!grp.Members.Contains(id)) Err($"{at}.offsets.{Shorten(id)}", offset, "offset for an island that is not a member");
                else if (ids.TryGetValue(id, out int member) && level.Islands[member].Action != "rotate")
                    Err($"{at}.offsets.{id}", offset, "only a member that turns has an offset");
                // Stands apart from the tests above, so one offset can be reported both for its
                // owner and for its angle.
                if (TurnProblem(offset, "an offset") is { } offsetProblem) Err($"{at}.offsets.{Shorten(id)}", offset, offsetProblem);
            }
            if (TurnProblem(grp.Yaw, "yaw") is { } groupYawProblem) Err(at + ".yaw", grp.Yaw, groupYawProblem);
        }

        // One key for each edge, whichever way round its cells are written: the lower column, the
        // lower row, and whether the columns differ. [[3, 2], [4, 2]] and [[4, 2], [3, 2]] both
        // give (3, 2, true), while [[3, 2], [3, 3]] gives (3, 2, false).
        var edges = new HashSet<(int, int, bool)>();
        for (int w = 0; w < level.Walls.Count; w++)
        {
            var b = level.Walls[w]?.Between;
            string at = $"walls[{w}].between";
            // The patterns also fail on null, so a null wall, a null pair and a null cell all end
            // here, before anything is indexed.
            if (b is not { Length: 2 } || b[0] is not { Length: 2 } || b[1] is not { Length: 2 }) { Err(at, b?.Length, "a wall stands between two cells [[c, r], [c, r]]"); continue; }
            string edge = $"[[{b[0][0]}, {b[0][1]}], [{b[1][0]}, {b[1][1]}]]";
            // Must come before the subtraction below: within ±1024 a difference is at most 2048,
            // while extreme numbers could overflow it or make Math.Abs throw.
            if ((OffLimits(b[0]) ?? OffLimits(b[1])) is { } wallProblem) { Err(at, edge, wallProblem); continue; }
            extent.Include(b[0]);
            extent.Include(b[1]);
            // Steps between the cells along columns and rows: 0 for the same cell, 1 for
            // neighbours, 2 for a diagonal pair.
            int d = Math.Abs(b[0][0] - b[1][0]) + Math.Abs(b[0][1] - b[1][1]);
            if (d != 1) Err(at, edge, "the cells are not neighbours");
            else if (!edges.Add((Math.Min(b[0][0], b[1][0]), Math.Min(b[0][1], b[1][1]), b[0][0] != b[1][0]))) Err(at, edge, "a wall already stands there");
        }

        // Checks only the form of each move and the island it names. Whether the moves win the
        // level is found by playing them, which LevelCatalog does after this validation.
        for (int s = 0; s < level.Solution.Count; s++)
        {
            var mv = level.Solution[s];
            string at = $"solution[{s}]";
            if (mv is null) { Err(at, null, "a move is an object"); continue; }
            // True when both are missing or both are given. Past this line exactly one is set,
            // which the lookup of the id relies on.
            if ((mv.Tap is null) == (mv.Swipe is null)) { Err(at, "?", "a move is either a tap or a swipe"); continue; }
            string id = mv.Tap ?? mv.Swipe!;
            string field = at + (mv.Tap is null ? ".swipe" : ".tap");
            if (!ids.TryGetValue(id, out int target)) Err(field, id, "no island has this id");
            else if (mv.Tap is not null && level.Islands[target].Action != "rotate") Err(field, id, "a tap turns only an island that turns");
            else if (mv.Swipe is not null && level.Islands[target].Action != "move") Err(field, id, "a swipe slides only an island that moves");
            if (mv.Swipe is not null && (mv.Direction is not { } way || !Enum.IsDefined(way)))
                Err(at + ".direction", mv.Direction, "unknown direction");
            if (mv.Tap is not null && mv.Direction is not null) Err(at + ".direction", mv.Direction, "a tap has no direction");
        }
        // The hint replays the solution: it needs at least one step.
        if (level.Solution.Count == 0) Err("solution", "[]", "a level needs a solution of at least one move");
        // The solution's length is compared only with a budget that is itself valid, so a bad
        // budget gives one error, not two.
        if (level.Steps < 1) Err("steps", level.Steps, "a level needs at least one step");
        else if (level.Steps > LevelLimits.Steps) Err("steps", level.Steps, $"a level has a budget of at most {LevelLimits.Steps} steps");
        else if (level.Solution.Count > level.Steps) Err("solution", $"{level.Solution.Count} moves", $"the solution takes more moves than the budget of {level.Steps} steps");
        // Zero and negative values pass, as they mean no bonus.
        if (level.StepsForBonus > level.Steps) Err("stepsForBonus", level.StepsForBonus, $"the bonus asks for more steps than the budget of {level.Steps}");
        // With each coordinate within ±1024 a span is at most 2049, so the counts cannot overflow.
        if (extent.Columns > LevelLimits.Extent || extent.Rows > LevelLimits.Extent)
            Err("islands", $"{extent.Columns} by {extent.Rows} cells", $"a board spans at most {LevelLimits.Extent} cells each way, with its pivots and walls");
        // 64 × 64 = 4096 cells, as many as the largest board has. A longer list is refused whole,
        // without a look at its cells.
        if (level.Reach.Count > LevelLimits.Extent * LevelLimits.Extent)
            Err("reach", $"{level.Reach.Count} cells", $"the islands stand on at most {LevelLimits.Extent * LevelLimits.Extent} cells");
        else
        {
            for (int c = 0; c < level.Reach.Count; c++)
            {
                if (level.Reach[c] is null) Err($"reach[{c}]", null, "a cell is [column, row]");
                else if (CellProblem(level.Reach[c], "a cell is [column, row]") is { } reachProblem) Err($"reach[{c}]", Cell(level.Reach[c]), reachProblem);
            }
        }
        if (level.Camera is { } camera)
        {
            // NaN fails both comparisons, and a number too large for a float reads as infinity.
            if (!(camera.Size >= LevelLimits.CameraSizeMin && camera.Size <= LevelLimits.CameraSizeMax))
                Err("camera.size", camera.Size, $"the camera's size lies between {LevelLimits.CameraSizeMin} and {LevelLimits.CameraSizeMax}");
            // An absent position matches neither pattern and passes. In the second test NaN and
            // infinity fail the comparison and are refused.
            if (camera.Position is { Length: not 3 } p) Err("camera.position", Numbers(p), "a camera position is [x, y, z]");
            else if (camera.Position is { } at && !Array.TrueForAll(at, x => Math.Abs(x) <= LevelLimits.CameraPosition))
                Err("camera.position", Numbers(at), $"each of the camera's coordinates lies within ±{LevelLimits.CameraPosition}");
        }
        return errors;
    }

    /// <summary>Why a list of ints is no cell within the limits, or null.</summary>
    private static string? CellProblem(int[] cell, string shape) => cell.Length != 2 ? shape : OffLimits(cell);

    /// <summary>
    /// Tests every number, whatever the length, with both limits allowed; callers make sure that
    /// there are two.
    /// </summary>
    private static string? OffLimits(int[] cell) =>
        Array.TrueForAll(cell, x => x is >= -LevelLimits.Coordinate and <= LevelLimits.Coordinate) ? null : $"columns and rows lie within ±{LevelLimits.Coordinate}";

    /// <summary>
    /// Takes a list of any length, so a malformed cell is shown as the level gives it, such as [3]
    /// or [].
    /// </summary>
    private static string Cell(int[] cell) => "[" + string.Join(", ", cell) + "]";

    /// <summary>
    /// The invariant culture keeps the decimal point: with a decimal comma the numbers would run
    /// into the separators.
    /// </summary>
    private static string Numbers(float[] xs) => "[" + string.Join(", ", Array.ConvertAll(xs, x => x.ToString(CultureInfo.InvariantCulture))) + "]";

    /// <summary>
    /// The remainder of a negative multiple is 0 too, so -90 passes. Both limits are allowed: 3600,
    /// ten full turns, passes and 3690 does not.
    /// </summary>
    private static string? TurnProblem(int degrees, string what) =>
        degrees % 90 != 0 ? $"{what} must be a multiple of 90"
        : degrees is < -LevelLimits.Turn or > LevelLimits.Turn ? $"{what} lies within ±{LevelLimits.Turn} degrees"
        : null;

    /// <summary>A value as an error shows it: a long one cut short, so that one bad field cannot fill the log.</summary>
    internal static string Shorten(string value) => value.Length <= 80 ? value : string.Concat(value.AsSpan(0, 77), "...");

    /// <summary>The columns and rows the board's cells run over.</summary>
    private sealed class Extent
    {
        /// <summary>
        /// The bounds start crossed, lowest above highest, so the first cell included sets all
        /// four.
        /// </summary>
        private int _c0 = int.MaxValue, _r0 = int.MaxValue, _c1 = int.MinValue, _r1 = int.MinValue;

        /// <summary>
        /// Both ends count: columns -2 to 3 make 3 + 2 + 1 = 6. Bounds still crossed mean that no
        /// cell was included, which gives 0.
        /// </summary>
        public int Columns => _c1 < _c0 ? 0 : _c1 - _c0 + 1;

        public int Rows => _r1 < _r0 ? 0 : _r1 - _r0 + 1;

        /// <summary>
        /// Needs a cell of two numbers; callers pass only cells that have met the shape and
        /// coordinate limits, which keeps the spans small.
        /// </summary>
        public void Include(int[] cell)
        {
            _c0 = Math.Min(_c0, cell[0]);
            _c1 = Math.Max(_c1, cell[0]);
            _r0 = Math.Min(_r0, cell[1]);
            _r1 = Math.Max(_r1, cell[1]);
        }
    }

    /// <summary>Each kind has the sides it uses: a start its output, a finish its input, others both, at the angle their shape has.</summary>
    private static void CheckSides(LevelIsland isl, string at, Action<string, object?, string> err)
    {
        // An Empty island needs neither side. A side that the kind does not use is no error, only
        // a missing one that it needs.
        bool needsInput = isl.Kind is IslandTypes.Default or IslandTypes.Corner or IslandTypes.Finish;
        bool needsOutput = isl.Kind is IslandTypes.Default or IslandTypes.Corner or IslandTypes.Start;
        if (needsInput && isl.Input is null) err(at + ".input", null, $"a {isl.Kind} island needs an input side");
        if (needsOutput && isl.Output is null) err(at + ".output", null, $"a {isl.Kind} island needs an output side");
        // Only Default and Corner islands have an angle to judge, and only when both sides are
        // given; a missing side was reported just above.
        if (isl.Kind is not (IslandTypes.Default or IslandTypes.Corner) || isl.Input is not { } input || isl.Output is not { } output) return;
        bool straight = output == input.GetMirroredDirection();
        // Equal sides are tested first, so they get their own message for either kind. After that
        // a Corner must not be straight and a Default must be.
        if (input == output) err(at + ".output", output, "the output side is the input side");
        else if (isl.Kind == IslandTypes.Corner && straight) err(at + ".output", output, $"a Corner turns: its sides {input} and {output} lie opposite");
        else if (isl.Kind == IslandTypes.Default && !straight) err(at + ".output", output, $"a Default island runs straight: its sides {input} and {output} meet at a corner");
    }
}
