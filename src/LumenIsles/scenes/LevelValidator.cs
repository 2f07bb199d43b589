/*
 * Checks a level's data in one pass and returns the problems as a list instead of stopping at the
 * first, so an empty list means that every rule here was met. Islands are read first because they
 * fill the table of ids that the groups and the solution are then checked against. Walls are
 * tested by geometry alone, and the solution's moves are checked for form and known ids, not
 * played out.
 */
namespace LumenIsles.Scenes;

/// <summary>One thing wrong with a level: the field (a JSON path), its value and what is wrong.</summary>
public readonly record struct LevelError(string Field, string Value, string Problem);

/// <summary>The rules a level must meet for the game to play it.</summary>
public static class LevelValidator
{
    /// <summary>
    /// Names are matched exactly, case included, so "upperleft" is an unknown direction.
    /// </summary>
    public static readonly string[] DirectionNames = ["UpperLeft", "UpperRight", "DownLeft", "DownRight"];
    public static readonly string[] KindNames = ["Default", "Corner", "Start", "Finish", "Empty"];
    public static readonly string[] TrackNames = ["Default", "UpperLeftToDownRight", "DownLeftToUpperRight"];

    /// <summary>
    /// The level's lists and coordinate arrays must not be null; wrong lengths are reported as
    /// errors.
    /// </summary>
    public static List<LevelError> Validate(LevelFile level)
    {
        var errors = new List<LevelError>();
        void Err(string field, object? value, string problem) => errors.Add(new LevelError(field, value?.ToString() ?? "null", problem));

        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        // Maps each taken cell to the first island on it, so that a clash can name that island.
        var cells = new Dictionary<(int, int), string>();
        int starts = 0;
        for (int i = 0; i < level.Islands.Count; i++)
        {
            var isl = level.Islands[i];
            string at = $"islands[{i}]";
            if (string.IsNullOrEmpty(isl.Id)) Err(at + ".id", isl.Id, "an island needs an id");
            else if (!ids.TryAdd(isl.Id, i)) Err(at + ".id", isl.Id, "the id is used twice");
            // The length is tested first because the key below reads both items.
            if (isl.Cell.Length != 2) Err(at + ".cell", "[" + string.Join(", ", isl.Cell) + "]", "a cell is [column, row]");
            else if (!cells.TryAdd((isl.Cell[0], isl.Cell[1]), isl.Id))
                Err(at + ".cell", $"[{isl.Cell[0]}, {isl.Cell[1]}]", $"island '{cells[(isl.Cell[0], isl.Cell[1])]}' already stands there");
            if (Array.IndexOf(KindNames, isl.Kind) < 0) Err(at + ".kind", isl.Kind, "unknown island kind");
            if (isl.Kind == "Start") starts++;
            // Null passes as "not set" for input, output, action and track, whereas a null kind is
            // reported as unknown.
            if (isl.Input is not null && Array.IndexOf(DirectionNames, isl.Input) < 0) Err(at + ".input", isl.Input, "unknown direction");
            if (isl.Output is not null && Array.IndexOf(DirectionNames, isl.Output) < 0) Err(at + ".output", isl.Output, "unknown direction");
            // The remainder keeps the sign, so -90, 0 and 450 pass while -45 fails.
            if (isl.Yaw % 90 != 0) Err(at + ".yaw", isl.Yaw, "yaw must be a multiple of 90");
            if (isl.Action is not null and not ("rotate" or "move")) Err(at + ".action", isl.Action, "action is \"rotate\" or \"move\"");
            if (isl.Track is not null && Array.IndexOf(TrackNames, isl.Track) < 0) Err(at + ".track", isl.Track, "unknown track");
        }
        if (starts == 0) Err("islands", "no Start", "a level needs one Start island");
        else if (starts > 1) Err("islands", $"{starts} Start islands", "a level has exactly one Start island");

        // Shared by all groups, so an island listed twice is caught both within one group and
        // across two.
        var grouped = new HashSet<string>(StringComparer.Ordinal);
        for (int g = 0; g < level.Groups.Count; g++)
        {
            var grp = level.Groups[g];
            string at = $"groups[{g}]";
            if (grp.Pivot.Length != 2) Err(at + ".pivot", "[" + string.Join(", ", grp.Pivot) + "]", "a pivot is [column, row]");
            for (int m = 0; m < grp.Members.Count; m++)
            {
                string id = grp.Members[m];
                if (!ids.ContainsKey(id)) Err($"{at}.members[{m}]", id, "no island has this id");
                else if (!grouped.Add(id)) Err($"{at}.members[{m}]", id, "the island is already in a group");
            }
            foreach (var (id, offset) in grp.Offsets)
            {
                // Independent of the next test: one offset can yield two errors.
                if (!grp.Members.Contains(id)) Err($"{at}.offsets.{id}", offset, "offset for an island that is not a member");
                if (offset % 90 != 0) Err($"{at}.offsets.{id}", offset, "offsets are multiples of 90");
            }
            if (grp.Yaw % 90 != 0) Err(at + ".yaw", grp.Yaw, "yaw must be a multiple of 90");
        }

        for (int w = 0; w < level.Walls.Count; w++)
        {
            var b = level.Walls[w].Between;
            string at = $"walls[{w}].between";
            // Skips to the next wall, since the distance below indexes both pairs.
            if (b.Length != 2 || b[0].Length != 2 || b[1].Length != 2) { Err(at, b.Length, "a wall stands between two cells [[c, r], [c, r]]"); continue; }
            // Column distance plus row distance: [2, 3] and [2, 4] give 1, a diagonal pair gives 2
            // and a cell paired with itself gives 0.
            int d = Math.Abs(b[0][0] - b[1][0]) + Math.Abs(b[0][1] - b[1][1]);
            if (d != 1) Err(at, $"[[{b[0][0]}, {b[0][1]}], [{b[1][0]}, {b[1][1]}]]", "the cells are not neighbours");
        }

        for (int s = 0; s < level.Solution.Count; s++)
        {
            var mv = level.Solution[s];
            string at = $"solution[{s}]";
            // Equal when both are set or both are missing; past this line exactly one is set,
            // which the choice of id below relies on.
            if ((mv.Tap is null) == (mv.Swipe is null)) { Err(at, "?", "a move is either a tap or a swipe"); continue; }
            string id = mv.Tap ?? mv.Swipe!;
            if (!ids.ContainsKey(id)) Err(at + (mv.Tap is null ? ".swipe" : ".tap"), id, "no island has this id");
            // Only a swipe needs a direction; one given with a tap is ignored.
            if (mv.Swipe is not null && (mv.Direction is null || Array.IndexOf(DirectionNames, mv.Direction) < 0))
                Err(at + ".direction", mv.Direction, "unknown direction");
        }
        if (level.Steps < 1) Err("steps", level.Steps, "a level needs at least one step");
        return errors;
    }
}
