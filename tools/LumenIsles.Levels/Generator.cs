using System.Globalization;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.LevelTool;

/// <summary>
/// Designs the level set with the solver. Each planned slot names the mechanics it may use; candidates are
/// built solved (a chain of islands from the start to the finish, with extra islands, empty ones and walls
/// around it), then scrambled by random legal moves, then searched. A slot keeps the candidate whose
/// difficulty fits the rising curve best among those whose fewest moves lie in the slot's range and that
/// make the player touch objects more than once.
/// </summary>
internal static class Generator
{
    private const int Tries = 300;

    /// <summary>Boards a candidate's search may see; the shipped set must be proven in seconds.</summary>
    private const int MaxStates = 80_000;

    private const int MaxSpan = 7;
    private const int MaxAcross = 7;

    /// <summary>The level set has at least this many levels.</summary>
    private const int LeastLevels = 40;

    /// <summary>The plan of the level set, in play order; each mechanic comes alone before it is combined.</summary>
    private static readonly Slot[] Plan =
    [
        // Turning.
        new("rotate", Path: (2, 2), Rotate: 1, OptimumRange: (2, 3), Slack: 3),
        new("rotate", Path: (3, 3), Rotate: 1, OptimumRange: (3, 4), Slack: 3, Bonus: true),
        new("rotate", Path: (3, 4), Rotate: 1, OptimumRange: (3, 6), Slack: 3, Bonus: true),
        // Sliding on the default track.
        new("slide", Path: (2, 3), Move: 1, OptimumRange: (2, 7), Slack: 3),
        new("slide", Path: (3, 4), Rotate: 0.4, Move: 0.6, Decoys: 1, OptimumRange: (4, 7), Slack: 3, Bonus: true),
        new("slide", Path: (3, 4), Rotate: 0.4, Move: 0.6, Decoys: 2, OptimumRange: (4, 8), Slack: 3, Bonus: true),
        // The two tracks.
        new("tracks", Path: (3, 4), Move: 1, Tracks: TrackUse.OnTrack, Decoys: 1, OptimumRange: (4, 8), Slack: 3),
        new("tracks", Path: (3, 4), Rotate: 0.4, Move: 0.6, Tracks: TrackUse.OnTrack, Decoys: 2, OptimumRange: (5, 9), Slack: 3, Bonus: true),
        // Corners.
        new("corners", Path: (4, 5), Rotate: 0.6, Move: 0.4, Tracks: TrackUse.Any, Corners: true, OptimumRange: (5, 9), Slack: 3),
        new("corners", Path: (4, 5), Rotate: 0.5, Move: 0.5, Tracks: TrackUse.Any, Corners: true, Decoys: 2, OptimumRange: (6, 9), Slack: 3, Bonus: true),
        new("corners", Path: (5, 6), Rotate: 0.5, Move: 0.5, Tracks: TrackUse.Any, Corners: true, Decoys: 2, OptimumRange: (6, 10), Slack: 3, Bonus: true),
        // Empty islands.
        new("empty", Path: (4, 5), Rotate: 0.5, Move: 0.5, Tracks: TrackUse.Any, Corners: true, Empties: 2, OptimumRange: (6, 10), Slack: 3),
        new("empty", Path: (4, 5), Rotate: 0.5, Move: 0.5, Tracks: TrackUse.Any, Corners: true, Decoys: 1, Empties: 2, OptimumRange: (7, 10), Slack: 3, Bonus: true),
        // Walls.
        new("walls", Path: (4, 5), Rotate: 0.4, Move: 0.6, Tracks: TrackUse.Any, Corners: true, Empties: 1, Walls: 2, OptimumRange: (7, 10), Slack: 3),
        new("walls", Path: (5, 5), Rotate: 0.4, Move: 0.6, Tracks: TrackUse.Any, Corners: true, Decoys: 1, Empties: 1, Walls: 3, OptimumRange: (7, 11), Slack: 3, Bonus: true),
        // Sliding groups.
        new("sliding group", Path: (4, 5), Rotate: 0.4, Move: 0.4, Tracks: TrackUse.Any, Corners: true, Empties: 1, Walls: 1, Group: GroupUse.Slide, OptimumRange: (7, 11), Slack: 3),
        new("sliding group", Path: (5, 6), Rotate: 0.4, Move: 0.4, Tracks: TrackUse.Any, Corners: true, Decoys: 1, Walls: 1, Group: GroupUse.Slide, OptimumRange: (7, 11), Slack: 3, Bonus: true),
        new("sliding group", Path: (5, 6), Rotate: 0.4, Move: 0.4, Tracks: TrackUse.Any, Corners: true, Decoys: 1, Empties: 2, Group: GroupUse.Slide, OptimumRange: (7, 12), Slack: 3, Bonus: true),
        // Turning groups with offsets.
        new("turning group", Path: (4, 5), Rotate: 0.3, Move: 0.4, Tracks: TrackUse.Any, Corners: true, Empties: 1, Walls: 1, Group: GroupUse.Turn, Arms: 2, OptimumRange: (7, 11), Slack: 3),
        new("turning group", Path: (5, 6), Rotate: 0.3, Move: 0.4, Tracks: TrackUse.Any, Corners: true, Decoys: 1, Group: GroupUse.Turn, Arms: 2, OptimumRange: (8, 11), Slack: 3, Bonus: true),
        new("turning group", Path: (5, 6), Rotate: 0.3, Move: 0.4, Tracks: TrackUse.Any, Corners: true, Decoys: 1, Walls: 2, Group: GroupUse.Turn, Arms: 2, OptimumRange: (8, 12), Slack: 2, Bonus: true),
        .. Mixed(),
    ];

    /// <summary>The later levels: everything together, longer solutions and less slack as the set goes on.</summary>
    private static IEnumerable<Slot> Mixed()
    {
        const int Count = 23;
        for (int i = 0; i < Count; i++)
        {
            int optimum = 8 + 6 * i / (Count - 1);
            var group = (i % 3) switch { 1 => GroupUse.Slide, 2 => GroupUse.Turn, _ => GroupUse.None };
            yield return new Slot("mixed", Path: (5 + i / 7, 6 + i / 6), OptimumRange: (optimum - 2, optimum + 1), Slack: i < 10 ? 2 : 1,
                Rotate: 0.35, Move: 0.55, Tracks: TrackUse.Any, Corners: true, Decoys: 2 + i / 8, Empties: 1 + i / 10, Walls: 1 + i / 6,
                Group: group, Arms: 2, Bonus: true);
        }
    }

    public static int Run(string folder, TextWriter output)
    {
        Directory.CreateDirectory(folder);
        var candidates = new List<Candidate>[Plan.Length];
        for (int s = 0; s < Plan.Length; s++)
        {
            // Groups and the large mixed boards are the rarest to come out playable and compact; they get more tries.
            int tries = Plan[s].Theme == "mixed" ? 2 * Tries : Plan[s].Group != GroupUse.None ? 6 * Tries : Tries;
            var found = new Candidate?[tries];
            int slot = s;
            Parallel.For(0, tries, t => found[t] = Build(Plan[slot], new Random(1000 * (slot + 1) + 100_000 * (t / Tries) + t % Tries)));
            candidates[s] = [.. found.Where(c => c is not null).Select(c => c!).DistinctBy(c => LevelFiles.Format(c.Level)).OrderBy(c => c.Difficulty)];
            output.WriteLine(candidates[s].Count == 0
                ? $"slot {s + 1} ({Plan[s].Theme}): no candidates"
                : string.Create(CultureInfo.InvariantCulture, $"slot {s + 1} ({Plan[s].Theme}): {candidates[s].Count} candidates, difficulty {candidates[s][0].Difficulty:0.0} to {candidates[s][^1].Difficulty:0.0}"));
        }
        // The themed levels rise in difficulty slot by slot; the mixed levels, alike but for their size, are then
        // taken from all mixed candidates harder than the last themed level, spread evenly over their difficulties.
        var themed = Enumerable.Range(0, Plan.Length).Where(s => Plan[s].Theme != "mixed").ToList();
        var first = Choose([.. themed.Select(s => candidates[s])]);
        if (first is null)
        {
            output.WriteLine("no order of the themed candidates rises in difficulty from slot to slot");
            return 1;
        }
        var pool = Enumerable.Range(0, Plan.Length).Where(s => Plan[s].Theme == "mixed")
            .SelectMany(s => candidates[s].Select(c => (Slot: s, Candidate: c)))
            .Where(x => x.Candidate.Difficulty > first[^1].Difficulty + 0.05)
            .OrderBy(x => x.Candidate.Difficulty).ToList();
        int wanted = Math.Max(LeastLevels - first.Length, Plan.Length - themed.Count);
        var picked = new List<(int Slot, Candidate Candidate)>();
        if (pool.Count > 0)
        {
            double lo = pool[0].Candidate.Difficulty, hi = pool[^1].Candidate.Difficulty;
            for (int k = 0; k < wanted; k++)
            {
                // Evenly over the difficulties the pool reaches, each level harder than the one before.
                double aim = lo + (hi - lo) * k / Math.Max(1, wanted - 1);
                double floor = picked.Count > 0 ? picked[^1].Candidate.Difficulty + 0.05 : double.MinValue;
                int at = pool.FindIndex(x => x.Candidate.Difficulty >= Math.Max(aim, floor));
                if (at < 0) break;
                picked.Add(pool[at]);
            }
        }
        if (picked.Count < wanted)
        {
            // Too few reach the top: spread over the pool's order instead.
            picked.Clear();
            for (int k = 0; k < wanted && pool.Count > 0; k++)
            {
                int at = (int)Math.Round((double)k * (pool.Count - 1) / Math.Max(1, wanted - 1));
                if (picked.Count > 0 && pool[at].Candidate.Difficulty <= picked[^1].Candidate.Difficulty)
                    at = pool.FindIndex(x => x.Candidate.Difficulty > picked[^1].Candidate.Difficulty);
                if (at < 0) break;
                picked.Add(pool[at]);
            }
        }
        var filled = themed.Concat(picked.Select(x => x.Slot)).ToList();
        var chosen = first.Concat(picked.Select(x => x.Candidate)).ToArray();
        if (chosen.Length < LeastLevels) output.WriteLine($"only {chosen.Length} levels rise in difficulty; the set needs {LeastLevels}");
        for (int n = 0; n < chosen.Length; n++)
        {
            var best = chosen[n];
            // The mixed levels come in no slot order, so their slack shrinks by their place: 2, then 1 for the last half.
            if (n >= first.Length) best.Level.Steps = best.Optimum + (n - first.Length < (chosen.Length - first.Length) / 2 ? 2 : 1);
            string name = LevelCatalog.FileName(n + 1);
            LevelFiles.Save(Path.Combine(folder, name), best.Level);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: {Plan[filled[n]].Theme,-14} optimum {best.Optimum,2}, {best.States,7} states, touched {best.Touched}, difficulty {best.Difficulty:0.0}"));
        }
        return chosen.Length >= LeastLevels ? 0 : 1;
    }

    /// <summary>One candidate per slot, each harder than the one before, as close to the curve as the candidates allow.</summary>
    private static Candidate[]? Choose(List<Candidate>[] candidates)
    {
        int n = candidates.Length;
        var cost = new double[n][];
        var from = new int[n][];
        for (int s = 0; s < n; s++)
        {
            cost[s] = new double[candidates[s].Count];
            from[s] = new int[candidates[s].Count];
            for (int j = 0; j < candidates[s].Count; j++)
            {
                double own = Math.Pow(candidates[s][j].Difficulty - (5 + 15.0 * s / Math.Max(1, n - 1)), 2);
                if (s == 0)
                {
                    cost[s][j] = own;
                    continue;
                }
                cost[s][j] = double.PositiveInfinity;
                from[s][j] = -1;
                for (int k = 0; k < candidates[s - 1].Count; k++)
                {
                    if (candidates[s - 1][k].Difficulty + 0.1 > candidates[s][j].Difficulty) break;
                    if (cost[s - 1][k] + own < cost[s][j])
                    {
                        cost[s][j] = cost[s - 1][k] + own;
                        from[s][j] = k;
                    }
                }
            }
        }
        int last = -1;
        for (int j = 0; j < cost[n - 1].Length; j++)
        {
            if (!double.IsPositiveInfinity(cost[n - 1][j]) && (last < 0 || cost[n - 1][j] < cost[n - 1][last])) last = j;
        }
        if (last < 0) return null;
        var chosen = new Candidate[n];
        for (int s = n - 1; s >= 0; s--)
        {
            chosen[s] = candidates[s][last];
            last = from[s][last];
        }
        return chosen;
    }

    private static Candidate? Build(Slot slot, Random random)
    {
        var level = Solved(slot, random);
        if (level is null || LevelValidator.Validate(level).Exists(e => e.Field != "solution")) return null;
        try
        {
            Scramble(level, slot, random);
        }
        catch (BoardOverlapException)
        {
            return null;
        }
        if (!Compact(level)) return null;
        var (lo, hi) = slot.OptimumRange;
        level.Steps = hi;
        SolveResult result;
        try
        {
            result = BoardSolver.Solve(level, hi, MaxStates);
        }
        catch (Exception e) when (e is BoardOverlapException or InvalidOperationException)
        {
            // Islands that would share a cell, or more moving objects than a compact key holds.
            return null;
        }
        if (!result.Solved || result.Optimum < lo || result.Optimum > hi) return null;
        var board = BoardModel.FromLevel(level);
        var touched = new HashSet<int>();
        foreach (var m in result.Moves) touched.Add(board.ObjectOf(m.Island));
        // A level worth playing asks for more than one move on some object, or for moves that clear the way.
        if (result.Optimum < touched.Count + (slot.Theme == "rotate" ? 1 : 2) && result.Optimum > 3) return null;
        level.Steps = result.Optimum + slot.Slack;
        level.StepsForBonus = slot.Bonus ? result.Optimum : 0;
        level.Solution = LevelProof.ToLevelMoves(board, result.Moves);
        if (LevelValidator.Validate(level).Count > 0 || LevelProof.Prove(level).Errors.Count > 0) return null;
        return new Candidate(level, result.Optimum, result.StatesExplored, touched.Count);
    }

    /// <summary>The board of a slot as the player leaves it when done: the path runs from the start to the finish.</summary>
    private static LevelFile? Solved(Slot slot, Random random)
    {
        int length = random.Next(slot.Path.Min, slot.Path.Max + 1);
        var cells = new List<(int C, int R)> { (0, 0) };
        var taken = new HashSet<(int, int)> { (0, 0) };
        var heading = BoardStateCodec.Directions[random.Next(4)];
        for (int k = 0; k <= length; k++)
        {
            if (slot.Corners && k > 0 && random.NextDouble() < 0.45) heading = Turn(heading, random.Next(2) == 0 ? 90 : 270);
            var (dc, dr) = BoardModel.Step(heading);
            var next = (cells[^1].C + dc, cells[^1].R + dr);
            if (!taken.Add(next) || Math.Abs(next.Item1) > 6 || Math.Abs(next.Item2) > 6) return null;
            cells.Add(next);
        }
        if (!slot.Corners && IsBent(cells)) return null;

        var level = new LevelFile { Steps = 1 };
        var islands = level.Islands;
        for (int k = 0; k < cells.Count; k++)
        {
            var isl = new LevelIsland { Id = k == 0 ? "s" : k == cells.Count - 1 ? "f" : "p" + k, Cell = [cells[k].C, cells[k].R] };
            Direction? input = k > 0 ? Towards(cells[k], cells[k - 1]) : null;
            Direction? output = k < cells.Count - 1 ? Towards(cells[k], cells[k + 1]) : null;
            isl.Kind = k == 0 ? "Start" : k == cells.Count - 1 ? "Finish" : input!.Value.GetMirroredDirection() == output ? "Default" : "Corner";
            if (k > 0 && k < cells.Count - 1) GiveAction(isl, slot, random);
            SetSides(isl, input, output, random);
            islands.Add(isl);
        }
        if (slot.Move > 0 && !islands.Exists(i => i.Action == "move")) return null;
        if (slot.Rotate > 0 && slot.Move == 0 && !islands.Exists(i => i.Action == "rotate")) return null;

        int decoy = 0;
        for (int d = 0; d < slot.Decoys; d++)
        {
            if (FreeCellNextTo(level, random) is not { } cell) return null;
            var sides = RandomSides(random, slot.Corners);
            var isl = new LevelIsland { Id = "x" + ++decoy, Cell = [cell.C, cell.R], Kind = sides.Corner ? "Corner" : "Default" };
            GiveAction(isl, slot, random);
            SetSides(isl, sides.Input, sides.Output, random);
            islands.Add(isl);
        }
        for (int e = 0; e < slot.Empties; e++)
        {
            if (FreeCellNextTo(level, random) is not { } cell) return null;
            var isl = new LevelIsland { Id = "e" + (e + 1), Cell = [cell.C, cell.R], Kind = "Empty" };
            if (random.NextDouble() < 0.6)
            {
                isl.Action = "move";
                if (slot.Tracks == TrackUse.Any) isl.Track = random.Next(2) == 0 ? "UpperLeftToDownRight" : "DownLeftToUpperRight";
            }
            islands.Add(isl);
        }
        for (int w = 0; w < slot.Walls; w++)
        {
            if (!AddWall(level, cells, random)) return null;
        }
        if (slot.Group == GroupUse.Slide && !AddSlidingGroup(level, random)) return null;
        if (slot.Group == GroupUse.Turn && !AddTurningGroup(level, slot.Arms, random)) return null;
        return level;
    }

    private static void GiveAction(LevelIsland isl, Slot slot, Random random)
    {
        double roll = random.NextDouble();
        if (roll < slot.Rotate) isl.Action = "rotate";
        else if (roll < slot.Rotate + slot.Move)
        {
            isl.Action = "move";
            isl.Track = slot.Tracks switch
            {
                TrackUse.OnTrack => random.Next(2) == 0 ? "UpperLeftToDownRight" : "DownLeftToUpperRight",
                TrackUse.Any => new[] { null, "UpperLeftToDownRight", "DownLeftToUpperRight" }[random.Next(3)],
                _ => null,
            };
        }
    }

    /// <summary>Stores the island's world sides in its own frame, under a random yaw.</summary>
    private static void SetSides(LevelIsland isl, Direction? input, Direction? output, Random random)
    {
        isl.Yaw = 90 * random.Next(4);
        if (input is { } i) isl.Input = Turn(i, -isl.Yaw).ToString();
        if (output is { } o) isl.Output = Turn(o, -isl.Yaw).ToString();
    }

    private static (Direction Input, Direction Output, bool Corner) RandomSides(Random random, bool corners)
    {
        var input = BoardStateCodec.Directions[random.Next(4)];
        bool corner = corners && random.Next(2) == 0;
        return (input, corner ? Turn(input, random.Next(2) == 0 ? 90 : 270) : input.GetMirroredDirection(), corner);
    }

    private static (int C, int R)? FreeCellNextTo(LevelFile level, Random random)
    {
        for (int attempt = 0; attempt < 40; attempt++)
        {
            var near = level.Islands[random.Next(level.Islands.Count)].Cell;
            var (dc, dr) = BoardModel.Step(BoardStateCodec.Directions[random.Next(4)]);
            var cell = (near[0] + dc, near[1] + dr);
            if (!level.Islands.Exists(i => i.Cell[0] == cell.Item1 && i.Cell[1] == cell.Item2)) return cell;
        }
        return null;
    }

    /// <summary>A wall on an edge of an island's cell, never between two links of the path.</summary>
    private static bool AddWall(LevelFile level, List<(int C, int R)> path, Random random)
    {
        for (int attempt = 0; attempt < 40; attempt++)
        {
            var a = level.Islands[random.Next(level.Islands.Count)].Cell;
            var (dc, dr) = BoardModel.Step(BoardStateCodec.Directions[random.Next(4)]);
            int[] b = [a[0] + dc, a[1] + dr];
            int ia = path.IndexOf((a[0], a[1])), ib = path.IndexOf((b[0], b[1]));
            if (ia >= 0 && ib >= 0 && Math.Abs(ia - ib) == 1) continue;
            if (level.Walls.Exists(w => SameEdge(w.Between, a, b))) continue;
            level.Walls.Add(new LevelWall { Between = [[a[0], a[1]], b] });
            return true;
        }
        return false;
    }

    private static bool SameEdge(int[][] edge, int[] a, int[] b) =>
        (edge[0].SequenceEqual(a) && edge[1].SequenceEqual(b)) || (edge[0].SequenceEqual(b) && edge[1].SequenceEqual(a));

    /// <summary>Two or three neighbouring islands of the chain slide together; at least one of them is swiped.</summary>
    private static bool AddSlidingGroup(LevelFile level, Random random)
    {
        var chain = level.Islands.FindAll(i => i.Kind is "Default" or "Corner" && i.Id[0] == 'p');
        if (chain.Count < 3) return false;
        int size = random.Next(2, 4);
        int first = random.Next(chain.Count - size + 1);
        var members = chain.GetRange(first, size);
        foreach (var m in members)
        {
            if (m.Action == "rotate") m.Action = null;
        }
        if (!members.Exists(m => m.Action == "move"))
        {
            members[0].Action = "move";
            members[0].Track = null;
        }
        foreach (var m in members)
        {
            if (m.Action != "move") m.Track = null;
        }
        level.Groups.Add(new LevelGroup { Id = "g", Pivot = [members[0].Cell[0], members[0].Cell[1]], Members = members.ConvertAll(m => m.Id) });
        return true;
    }

    /// <summary>
    /// A turning group: a rotatable pivot island of the chain and one or two neighbours as arms. Each arm tests
    /// the cell it sweeps through: its offset is the angle of its place around the pivot.
    /// </summary>
    private static bool AddTurningGroup(LevelFile level, int arms, Random random)
    {
        var chain = level.Islands.FindAll(i => i.Kind is "Default" or "Corner" && i.Id[0] == 'p');
        if (chain.Count == 0) return false;
        var pivot = chain[random.Next(chain.Count)];
        var neighbours = level.Islands.FindAll(i =>
            i != pivot && i.Kind is "Default" or "Corner" && Math.Abs(i.Cell[0] - pivot.Cell[0]) + Math.Abs(i.Cell[1] - pivot.Cell[1]) == 1);
        if (neighbours.Count < arms) return false;
        var group = new LevelGroup { Id = "g", Pivot = [pivot.Cell[0], pivot.Cell[1]], Rotatable = true, Members = [pivot.Id] };
        MakeTurning(pivot);
        for (int a = 0; a < arms; a++)
        {
            var arm = neighbours[random.Next(neighbours.Count)];
            neighbours.Remove(arm);
            group.Members.Add(arm.Id);
            int angle = Towards((pivot.Cell[0], pivot.Cell[1]), (arm.Cell[0], arm.Cell[1])).ToDegrees();
            // The arm in front of the pivot (angle 0) sweeps through the cell the pivot's own direction finds.
            if (angle == 0 && random.Next(2) == 0)
            {
                arm.Action = null;
                arm.Track = null;
                continue;
            }
            MakeTurning(arm);
            if (angle != 0) group.Offsets[arm.Id] = angle;
        }
        level.Groups.Add(group);
        return true;
    }

    /// <summary>A member that turns stands unturned in its group: its sides are stored as the world shows them.</summary>
    private static void MakeTurning(LevelIsland isl)
    {
        if (isl.Input is not null) isl.Input = Turn(Enum.Parse<Direction>(isl.Input), isl.Yaw).ToString();
        if (isl.Output is not null) isl.Output = Turn(Enum.Parse<Direction>(isl.Output), isl.Yaw).ToString();
        isl.Yaw = 0;
        isl.Action = "rotate";
        isl.Track = null;
    }

    /// <summary>Random legal moves from the solved board; the level starts where they leave it.</summary>
    private static void Scramble(LevelFile level, Slot slot, Random random)
    {
        var board = BoardModel.FromLevel(level, 16);
        var inputs = BoardSolver.Inputs(board);
        // A random count, so the turns needed do not all share one remainder of four.
        int most = slot.Scramble > 0 ? slot.Scramble : slot.OptimumRange.Max * 2;
        int moves = random.Next(most / 2, most + 1);
        if (slot.Scramble == 0) moves = random.Next(slot.OptimumRange.Max, 2 * slot.OptimumRange.Max + 1);
        for (int m = 0, guard = 0; m < moves && guard < 1000; guard++)
        {
            if (board.TryApply(inputs[random.Next(inputs.Count)], out _)) m++;
        }
        board.CheckPath();
        for (int i = 0; i < board.IslandCount; i++)
        {
            var isl = level.Islands[i];
            var (c, r) = board.CellOf(i);
            isl.Cell = [c, r];
            if (board.GroupOf(i) < 0 && board.ObjectOf(i) >= 0) isl.Yaw = board.PoseOf(board.ObjectOf(i)).Yaw;
        }
        foreach (var g in level.Groups)
        {
            int obj = board.GroupOf(board.IndexOf(g.Members[0]));
            var pose = board.PoseOf(obj);
            g.Pivot = [pose.Column, pose.Row];
            g.Yaw = pose.Yaw;
        }
    }

    /// <summary>
    /// Small enough on screen: at most seven cells across either way, and across the portrait screen (the grid's
    /// diagonal, row − column) at most seven, so that on a 540-pixel-wide window every island is wider than a swipe.
    /// </summary>
    private static bool Compact(LevelFile level)
    {
        int c0 = level.Islands.Min(i => i.Cell[0]), c1 = level.Islands.Max(i => i.Cell[0]);
        int r0 = level.Islands.Min(i => i.Cell[1]), r1 = level.Islands.Max(i => i.Cell[1]);
        int d0 = level.Islands.Min(i => i.Cell[1] - i.Cell[0]), d1 = level.Islands.Max(i => i.Cell[1] - i.Cell[0]);
        return c1 - c0 < MaxSpan && r1 - r0 < MaxSpan && d1 - d0 < MaxAcross;
    }

    private static bool IsBent(List<(int C, int R)> cells)
    {
        for (int k = 2; k < cells.Count; k++)
        {
            if (cells[k].C - cells[k - 1].C != cells[k - 1].C - cells[k - 2].C || cells[k].R - cells[k - 1].R != cells[k - 1].R - cells[k - 2].R) return true;
        }
        return false;
    }

    private static Direction Towards((int C, int R) from, (int C, int R) to)
    {
        foreach (var d in BoardStateCodec.Directions)
        {
            if (BoardModel.Step(d) == (to.C - from.C, to.R - from.R)) return d;
        }
        throw new ArgumentException("the cells are not neighbours");
    }

    private static Direction Turn(Direction d, int degrees) => DirectionExtensions.GetDirectionFromAngle(BoardModel.Wrap(d.ToDegrees() + degrees));

    private enum TrackUse
    {
        Default,
        OnTrack,
        Any,
    }

    private enum GroupUse
    {
        None,
        Slide,
        Turn,
    }

    private sealed record Slot(
        string Theme,
        (int Min, int Max) Path,
        (int Min, int Max) OptimumRange,
        int Slack,
        double Rotate = 0,
        double Move = 0,
        TrackUse Tracks = TrackUse.Default,
        bool Corners = false,
        int Decoys = 0,
        int Empties = 0,
        int Walls = 0,
        GroupUse Group = GroupUse.None,
        int Arms = 1,
        bool Bonus = false,
        int Scramble = 0);

    private sealed record Candidate(LevelFile Level, int Optimum, int States, int Touched)
    {
        public double Difficulty => Optimum + Math.Log2(Math.Max(1, States));
    }
}
