namespace LumenIsles.Levels;

/// <summary>One thing wrong with a level: the field (a JSON path), its value and what is wrong.</summary>
public readonly record struct LevelError(string Field, string Value, string Problem);

/// <summary>The rules a level must meet for the game to play it.</summary>
public static class LevelValidator
{
    public static readonly string[] DirectionNames = ["UpperLeft", "UpperRight", "DownLeft", "DownRight"];
    public static readonly string[] KindNames = ["Default", "Corner", "Start", "Finish", "Empty"];
    public static readonly string[] TrackNames = ["Default", "UpperLeftToDownRight", "DownLeftToUpperRight"];

    public static List<LevelError> Validate(LevelFile level)
    {
        var errors = new List<LevelError>();
        void Err(string field, object? value, string problem) => errors.Add(new LevelError(field, value?.ToString() ?? "null", problem));

        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        var cells = new Dictionary<(int, int), string>();
        int starts = 0, finishes = 0;
        for (int i = 0; i < level.Islands.Count; i++)
        {
            var isl = level.Islands[i];
            string at = $"islands[{i}]";
            // The reader refuses null fields; a null in a list is left to the rules here.
            if (isl is null) { Err(at, null, "an island is an object"); continue; }
            if (string.IsNullOrEmpty(isl.Id)) Err(at + ".id", isl.Id, "an island needs an id");
            else if (!ids.TryAdd(isl.Id, i)) Err(at + ".id", isl.Id, "the id is used twice");
            if (isl.Cell.Length != 2) Err(at + ".cell", "[" + string.Join(", ", isl.Cell) + "]", "a cell is [column, row]");
            else if (!cells.TryAdd((isl.Cell[0], isl.Cell[1]), isl.Id))
                Err(at + ".cell", $"[{isl.Cell[0]}, {isl.Cell[1]}]", $"island '{cells[(isl.Cell[0], isl.Cell[1])]}' already stands there");
            if (Array.IndexOf(KindNames, isl.Kind) < 0) Err(at + ".kind", isl.Kind, "unknown island kind");
            if (isl.Kind == "Start") starts++;
            if (isl.Kind == "Finish") finishes++;
            if (isl.Input is not null && Array.IndexOf(DirectionNames, isl.Input) < 0) Err(at + ".input", isl.Input, "unknown direction");
            if (isl.Output is not null && Array.IndexOf(DirectionNames, isl.Output) < 0) Err(at + ".output", isl.Output, "unknown direction");
            if (isl.Yaw % 90 != 0) Err(at + ".yaw", isl.Yaw, "yaw must be a multiple of 90");
            if (isl.Action is not null and not ("rotate" or "move")) Err(at + ".action", isl.Action, "action is \"rotate\" or \"move\"");
            if (isl.Track is not null && Array.IndexOf(TrackNames, isl.Track) < 0) Err(at + ".track", isl.Track, "unknown track");
            if (isl.Track is not null && isl.Action != "move") Err(at + ".track", isl.Track, "only an island that moves has a track");
            CheckSides(isl, at, Err);
        }
        if (starts == 0) Err("islands", "no Start", "a level needs one Start island");
        else if (starts > 1) Err("islands", $"{starts} Start islands", "a level has exactly one Start island");
        // Without its finish a level cannot be won; with two, the path checker would judge by one of them.
        if (finishes == 0) Err("islands", "no Finish", "a level needs one Finish island");
        else if (finishes > 1) Err("islands", $"{finishes} Finish islands", "a level has exactly one Finish island");

        var grouped = new HashSet<string>(StringComparer.Ordinal);
        var groupIds = new HashSet<string>(StringComparer.Ordinal);
        for (int g = 0; g < level.Groups.Count; g++)
        {
            var grp = level.Groups[g];
            string at = $"groups[{g}]";
            if (grp is null) { Err(at, null, "a group is an object"); continue; }
            if (grp.Pivot.Length != 2) Err(at + ".pivot", "[" + string.Join(", ", grp.Pivot) + "]", "a pivot is [column, row]");
            if (string.IsNullOrEmpty(grp.Id)) Err(at + ".id", grp.Id, "a group needs an id");
            else if (ids.ContainsKey(grp.Id) || !groupIds.Add(grp.Id)) Err(at + ".id", grp.Id, "the id is used twice");
            if (grp.Members.Count == 0) Err(at + ".members", "[]", "a group needs members");
            for (int m = 0; m < grp.Members.Count; m++)
            {
                string? id = grp.Members[m];
                if (id is null || !ids.TryGetValue(id, out int member)) Err($"{at}.members[{m}]", id, "no island has this id");
                else if (!grouped.Add(id)) Err($"{at}.members[{m}]", id, "the island is already in a group");
                // A turn gives the group the tapped member's world yaw plus a quarter, so a member that turns has no yaw of its own.
                else if (level.Islands[member].Action == "rotate" && level.Islands[member].Yaw % 360 != 0)
                    Err($"islands[{member}].yaw", level.Islands[member].Yaw, $"a member of group '{grp.Id}' that turns stands unturned in its group");
            }
            foreach (var (id, offset) in grp.Offsets)
            {
                if (!grp.Members.Contains(id)) Err($"{at}.offsets.{id}", offset, "offset for an island that is not a member");
                else if (ids.TryGetValue(id, out int member) && level.Islands[member].Action != "rotate")
                    Err($"{at}.offsets.{id}", offset, "only a member that turns has an offset");
                if (offset % 90 != 0) Err($"{at}.offsets.{id}", offset, "offsets are multiples of 90");
            }
            if (grp.Yaw % 90 != 0) Err(at + ".yaw", grp.Yaw, "yaw must be a multiple of 90");
        }

        var edges = new HashSet<(int, int, bool)>();
        for (int w = 0; w < level.Walls.Count; w++)
        {
            var b = level.Walls[w]?.Between;
            string at = $"walls[{w}].between";
            if (b is not { Length: 2 } || b[0] is not { Length: 2 } || b[1] is not { Length: 2 }) { Err(at, b?.Length, "a wall stands between two cells [[c, r], [c, r]]"); continue; }
            int d = Math.Abs(b[0][0] - b[1][0]) + Math.Abs(b[0][1] - b[1][1]);
            string edge = $"[[{b[0][0]}, {b[0][1]}], [{b[1][0]}, {b[1][1]}]]";
            if (d != 1) Err(at, edge, "the cells are not neighbours");
            else if (!edges.Add((Math.Min(b[0][0], b[1][0]), Math.Min(b[0][1], b[1][1]), b[0][0] != b[1][0]))) Err(at, edge, "a wall already stands there");
        }

        for (int s = 0; s < level.Solution.Count; s++)
        {
            var mv = level.Solution[s];
            string at = $"solution[{s}]";
            if (mv is null) { Err(at, null, "a move is an object"); continue; }
            if ((mv.Tap is null) == (mv.Swipe is null)) { Err(at, "?", "a move is either a tap or a swipe"); continue; }
            string id = mv.Tap ?? mv.Swipe!;
            string field = at + (mv.Tap is null ? ".swipe" : ".tap");
            if (!ids.TryGetValue(id, out int target)) Err(field, id, "no island has this id");
            else if (mv.Tap is not null && level.Islands[target].Action != "rotate") Err(field, id, "a tap turns only an island that turns");
            else if (mv.Swipe is not null && level.Islands[target].Action != "move") Err(field, id, "a swipe slides only an island that moves");
            if (mv.Swipe is not null && (mv.Direction is null || Array.IndexOf(DirectionNames, mv.Direction) < 0))
                Err(at + ".direction", mv.Direction, "unknown direction");
            if (mv.Tap is not null && mv.Direction is not null) Err(at + ".direction", mv.Direction, "a tap has no direction");
        }
        // The hint replays the solution: it needs at least one step.
        if (level.Solution.Count == 0) Err("solution", "[]", "a level needs a solution of at least one move");
        if (level.Steps < 1) Err("steps", level.Steps, "a level needs at least one step");
        if (level.StepsForBonus > level.Steps) Err("stepsForBonus", level.StepsForBonus, $"the bonus asks for more steps than the budget of {level.Steps}");
        for (int c = 0; c < level.Reach.Count; c++)
        {
            if (level.Reach[c] is not { Length: 2 }) Err($"reach[{c}]", level.Reach[c]?.Length, "a cell is [column, row]");
        }
        if (level.Camera is { } camera)
        {
            if (!(camera.Size > 0f)) Err("camera.size", camera.Size, "the camera needs a size above 0");
            if (camera.Position is { Length: not 3 } p) Err("camera.position", "[" + string.Join(", ", p) + "]", "a camera position is [x, y, z]");
        }
        return errors;
    }

    /// <summary>Each kind has the sides it uses: a start its output, a finish its input, others both, at the angle their shape has.</summary>
    private static void CheckSides(LevelIsland isl, string at, Action<string, object?, string> err)
    {
        bool needsInput = isl.Kind is "Default" or "Corner" or "Finish";
        bool needsOutput = isl.Kind is "Default" or "Corner" or "Start";
        if (needsInput && isl.Input is null) err(at + ".input", null, $"a {isl.Kind} island needs an input side");
        if (needsOutput && isl.Output is null) err(at + ".output", null, $"a {isl.Kind} island needs an output side");
        if (isl.Kind is not ("Default" or "Corner")) return;
        int input = Array.IndexOf(DirectionNames, isl.Input), output = Array.IndexOf(DirectionNames, isl.Output);
        if (input < 0 || output < 0) return;
        // Directions 0 and 3 lie opposite, as do 1 and 2.
        bool straight = input + output == 3;
        if (input == output) err(at + ".output", isl.Output, "the output side is the input side");
        else if (isl.Kind == "Corner" && straight) err(at + ".output", isl.Output, $"a Corner turns: its sides {isl.Input} and {isl.Output} lie opposite");
        else if (isl.Kind == "Default" && !straight) err(at + ".output", isl.Output, $"a Default island runs straight: its sides {isl.Input} and {isl.Output} meet at a corner");
    }
}
