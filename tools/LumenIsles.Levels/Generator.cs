using System.Globalization;
using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.LevelTool;

/// <summary>
/// Designs the level set with the solver. Candidates are built solved (a chain of islands from the start to
/// the finish, with extra islands, empty ones and walls around it), then scrambled by random legal moves,
/// then searched. The teaching levels follow a plan, one slot per level naming the mechanics it may use: a
/// slot keeps the candidate whose difficulty fits the rising curve best among those whose fewest moves lie
/// in the slot's range and that make the player touch objects more than once. The deep levels after them
/// come from a pool of crowded boards with everything together, kept only when the order of their moves
/// matters (an order freedom of at most a quarter), placed by rising optimum. A shipped set can also have single
/// deep levels designed anew in its place, each fitting the optima of the levels around it.
/// </summary>
internal static class Generator
{
    private const int Tries = 300;

    private const int MaxSpan = 7;
    private const int MaxAcross = 7;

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
    ];

    /// <summary>The deep levels' families of boards, small to large; each gives candidates of every optimum it reaches.</summary>
    private static readonly Slot[] DeepFamilies =
    [
        Deep(Path: (4, 6), Decoys: 1, Empties: 3, Walls: 1, GroupUse.None, Scramble: 22),
        Deep(Path: (4, 6), Decoys: 1, Empties: 2, Walls: 1, GroupUse.Slide, Scramble: 22),
        Deep(Path: (4, 6), Decoys: 1, Empties: 2, Walls: 1, GroupUse.Turn, Scramble: 22),
        Deep(Path: (5, 6), Decoys: 1, Empties: 3, Walls: 2, GroupUse.None, Scramble: 32),
        Deep(Path: (5, 6), Decoys: 1, Empties: 3, Walls: 2, GroupUse.Slide, Scramble: 32),
        Deep(Path: (5, 6), Decoys: 1, Empties: 2, Walls: 2, GroupUse.Turn, Scramble: 32),
        Deep(Path: (5, 7), Decoys: 2, Empties: 3, Walls: 2, GroupUse.Slide, Scramble: 28),
    ];

    /// <summary>Boards crowded with sliding islands, so that one slide opens or closes the way for another.</summary>
    private static Slot Deep((int, int) Path, int Decoys, int Empties, int Walls, GroupUse group, int Scramble) =>
        new("deep", Path: Path, OptimumRange: (DeepOptimum(0), DeepOptimum(DeepLevels - 1) + 1), Slack: 2,
            Rotate: 0.3, Move: 0.6, Tracks: TrackUse.Any, Corners: true, Decoys: Decoys, Empties: Empties, Walls: Walls,
            Group: group, Arms: 2, Bonus: true, MovingEmpties: 0.9, Chained: true, Scramble: Scramble, MaxStates: DeepStates);

    /// <summary>Deep levels in the set, after the teaching ones.</summary>
    private const int DeepLevels = 40;

    /// <summary>Tries per deep family.</summary>
    private const int DeepTries = 1800;

    /// <summary>Boards a deep candidate's search may see before it gives up.</summary>
    private const int DeepStates = 250_000;

    /// <summary>Boards within the budget a deep level may have, so that the check measures the whole set in seconds.</summary>
    private const int DeepReach = 1_500_000;

    /// <summary>The optimum of deep level k (from 0): rising from 8, and 14 or more for the last ten.</summary>
    private static int DeepOptimum(int k) =>
        k < DeepLevels - DepthTargets.LongTail
            ? 8 + 5 * k / (DeepLevels - DepthTargets.LongTail - 1)
            : DepthTargets.LongOptimum + 2 * (k - DeepLevels + DepthTargets.LongTail) / DepthTargets.LongTail;

    public static int Run(string folder, bool keepTeaching, TextWriter output)
    {
        Directory.CreateDirectory(folder);
        int taught = Plan.Length;
        if (keepTeaching)
        {
            string shipped = LevelFiles.ShippedFolder();
            for (int n = 1; n <= taught; n++)
            {
                string name = LevelCatalog.FileName(n);
                if (Path.GetFullPath(Path.Combine(shipped, name)) != Path.GetFullPath(Path.Combine(folder, name))) File.Copy(Path.Combine(shipped, name), Path.Combine(folder, name), overwrite: true);
            }
            output.WriteLine($"levels 1 to {taught}: kept from {shipped}");
        }
        else if (!DesignTeaching(folder, output))
        {
            return 1;
        }
        var deep = DesignDeep(output);
        for (int k = 0; k < deep.Count; k++) SaveDeep(folder, taught + k + 1, deep[k], output);
        if (deep.Count < DeepLevels) output.WriteLine($"only {deep.Count} of {DeepLevels} deep levels found");
        return deep.Count == DeepLevels ? 0 : 1;
    }

    /// <summary>
    /// The shipped set with new deep levels in place of the named ones: each replacement's optimum lies between
    /// those of the kept levels around it (14 or more in the long tail), so the set still rises, and it is drawn
    /// from seeds the whole set's design never used.
    /// </summary>
    public static int Replace(string folder, int[] numbers, TextWriter output)
    {
        string shipped = LevelFiles.ShippedFolder();
        var files = LevelFiles.Resolve([shipped]);
        int count = files.Count;
        int wrong = Array.Find(numbers, n => n <= Plan.Length || n > count);
        if (wrong != 0)
        {
            output.WriteLine($"level {wrong} is not a deep level: they run from {Plan.Length + 1} to {count}");
            return 1;
        }
        Directory.CreateDirectory(folder);
        var levels = files.ConvertAll(f => LevelFiles.Load(f).Level!);
        var taken = new HashSet<string>(levels.Select(BoardOf));
        var pool = new List<Candidate>();
        int drawn = 0, failures = 0;
        foreach (int n in numbers.Distinct().Order())
        {
            // A proven level stores an optimal solution, so its length is the optimum.
            int lo = Enumerable.Range(1, n - 1).Where(m => !numbers.Contains(m)).Select(m => levels[m - 1].Solution.Count).DefaultIfEmpty(0).Max();
            int hi = Enumerable.Range(n + 1, count - n).Where(m => !numbers.Contains(m)).Select(m => levels[m - 1].Solution.Count).DefaultIfEmpty(int.MaxValue).Min();
            if (n > count - DepthTargets.LongTail) lo = Math.Max(lo, DepthTargets.LongOptimum);
            var pick = lo <= hi ? DrawDeep(lo, hi, taken, pool, ref drawn, output) : null;
            if (pick is null)
            {
                output.WriteLine($"level {n}: no deep level with an optimum from {lo} to {hi} found");
                failures++;
                continue;
            }
            pool.Remove(pick);
            levels[n - 1] = pick.Level;
            SaveDeep(folder, n, pick, output);
        }
        for (int n = 1; n <= count; n++)
        {
            if (!numbers.Contains(n)) File.Copy(files[n - 1], Path.Combine(folder, LevelCatalog.FileName(n)), overwrite: true);
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>A deep level of the set, its slack shrinking over the deep levels: two steps for the first half, one for the second.</summary>
    private static void SaveDeep(string folder, int number, Candidate c, TextWriter output)
    {
        c.Level.Steps = c.Optimum + (number - Plan.Length - 1 < DeepLevels / 2 ? 2 : 1);
        string name = LevelCatalog.FileName(number);
        c.Level.Reach = LevelReach.Cells(c.Level) ?? [];
        LevelFiles.Save(Path.Combine(folder, name), c.Level);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: deep {c.Family}, optimum {c.Optimum,2}, order freedom {c.Freedom:0.000}, {c.States,7} states"));
    }

    /// <summary>
    /// The least free candidate of the pool with an optimum in the range, then the smallest; rounds of draws from
    /// every family grow the pool until one fits, and the pool serves the next replacement too.
    /// </summary>
    private static Candidate? DrawDeep(int lo, int hi, HashSet<string> taken, List<Candidate> pool, ref int drawn, TextWriter output)
    {
        while (true)
        {
            var fits = pool.Where(c => c.Optimum >= lo && c.Optimum <= hi && !taken.Contains(BoardOf(c.Level)))
                .OrderBy(c => c.Freedom).ThenBy(c => c.Level.Islands.Count);
            if (fits.FirstOrDefault(c => Reach(c) is > 0 and <= DeepReach) is { } pick) return pick;
            if (drawn >= ReplaceRounds * DeepTries * DeepFamilies.Length) return null;
            var found = new Candidate?[DeepFamilies.Length * DeepTries];
            int first = ReplaceSeeds + drawn;
            Parallel.For(0, found.Length, t => found[t] = BuildDeep(t % DeepFamilies.Length, first + t));
            drawn += found.Length;
            pool.AddRange(found.Where(c => c is not null).Select(c => c!));
            output.WriteLine($"{drawn} draws: {pool.Count(c => c.Optimum >= lo && c.Optimum <= hi)} candidates with an optimum from {lo} to {hi}");
        }
    }

    /// <summary>A level as its file stores it, whatever its budget: the same board at another slack is no new level.</summary>
    private static string BoardOf(LevelFile level)
    {
        int steps = level.Steps;
        level.Steps = 0;
        string board = LevelFiles.Format(level);
        level.Steps = steps;
        return board;
    }

    /// <summary>The first seed of the replacements' draws, past every seed the whole set's design uses.</summary>
    private const int ReplaceSeeds = 20_000_000;

    /// <summary>Rounds of draws (a deep design's worth of tries from every family) the replacements may take before giving up.</summary>
    private const int ReplaceRounds = 20;

    /// <summary>The teaching levels, one per planned slot, rising in difficulty.</summary>
    private static bool DesignTeaching(string folder, TextWriter output)
    {
        var candidates = new List<Candidate>[Plan.Length];
        for (int s = 0; s < Plan.Length; s++)
        {
            // Groups are the rarest to come out playable and compact; they get more tries.
            int tries = Plan[s].Group != GroupUse.None ? 6 * Tries : Tries;
            var found = new Candidate?[tries];
            int slot = s;
            Parallel.For(0, tries, t => found[t] = Build(Plan[slot], new Random(1000 * (slot + 1) + 100_000 * (t / Tries) + t % Tries)));
            candidates[s] = [.. found.Where(c => c is not null).Select(c => c!).DistinctBy(c => LevelFiles.Format(c.Level)).OrderBy(c => c.Difficulty)];
            output.WriteLine(candidates[s].Count == 0
                ? $"slot {s + 1} ({Plan[s].Theme}): no candidates"
                : string.Create(CultureInfo.InvariantCulture, $"slot {s + 1} ({Plan[s].Theme}): {candidates[s].Count} candidates, difficulty {candidates[s][0].Difficulty:0.0} to {candidates[s][^1].Difficulty:0.0}"));
        }
        var chosen = Choose(candidates);
        if (chosen is null)
        {
            output.WriteLine("no order of the teaching candidates rises in difficulty from slot to slot");
            return false;
        }
        for (int n = 0; n < chosen.Length; n++)
        {
            string name = LevelCatalog.FileName(n + 1);
            chosen[n].Level.Reach = LevelReach.Cells(chosen[n].Level) ?? [];
            LevelFiles.Save(Path.Combine(folder, name), chosen[n].Level);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: {Plan[n].Theme,-14} optimum {chosen[n].Optimum,2}, {chosen[n].States,7} states, touched {chosen[n].Touched}, difficulty {chosen[n].Difficulty:0.0}"));
        }
        return true;
    }

    /// <summary>
    /// The deep levels: a pool from every family, kept when their order matters, then one per level by rising
    /// optimum, the families taking turns, each the candidate whose order is the least free.
    /// </summary>
    private static List<Candidate> DesignDeep(TextWriter output)
    {
        var pool = new List<Candidate>();
        for (int f = 0; f < DeepFamilies.Length; f++)
        {
            var found = new Candidate?[DeepTries];
            int family = f;
            Parallel.For(0, DeepTries, t => found[t] = BuildDeep(family, 7_000_000 + 100_000 * family + t));
            var kept = found.Where(c => c is not null).Select(c => c!).ToList();
            pool.AddRange(kept);
            output.WriteLine($"deep family {f + 1}: {kept.Count} candidates, optima {string.Join(' ', kept.GroupBy(c => c.Optimum).OrderBy(g => g.Key).Select(g => $"{g.Key}x{g.Count()}"))}");
        }
        pool = [.. pool.DistinctBy(c => LevelFiles.Format(c.Level))];
        var chosen = new List<Candidate>();
        for (int k = 0; k < DeepLevels; k++)
        {
            // The optimum aimed at, else the nearest the pool has (longer rather than shorter).
            int aim = DeepOptimum(k);
            var fits = pool.Where(c => !chosen.Contains(c))
                .OrderBy(c => Math.Abs(c.Optimum - aim) * 2 - (c.Optimum > aim ? 1 : 0))
                .ThenBy(c => c.Family % 3 == k % 3 ? 0 : 1).ThenBy(c => c.Freedom).ThenBy(c => c.Level.Islands.Count);
            var pick = fits.FirstOrDefault(c => Reach(c) is > 0 and <= DeepReach);
            if (pick is null) break;
            if (pick.Optimum != aim) output.WriteLine($"deep level {k + 1}: no candidate with an optimum of {aim}; one of {pick.Optimum} instead");
            chosen.Add(pick);
        }
        return [.. chosen.OrderBy(c => c.Optimum)];
    }

    /// <summary>Boards within the candidate's budget at its final slack (at most two), or 0 past the limit.</summary>
    private static int Reach(Candidate c)
    {
        c.Level.Steps = c.Optimum + 2;
        return BoardSolver.Explore(c.Level, c.Level.Steps, DeepReach + 1)?.Count ?? 0;
    }

    public static int DeepFamilyCount => DeepFamilies.Length;

    /// <summary>The deep level a family draws from a seed, as the pool draws it; null when the draw gives none.</summary>
    public static LevelFile? DeepCandidate(int family, int seed) => BuildDeep(family, seed)?.Level;

    /// <summary>A deep candidate: built as any other, then kept only when the order of its stored solution matters.</summary>
    private static Candidate? BuildDeep(int family, int seed)
    {
        var c = Build(DeepFamilies[family], new Random(seed));
        if (c is null) return null;
        try
        {
            double freedom = LevelDepth.Order(c.Level).Share;
            return freedom <= DepthTargets.MostOrderFreedom ? c with { Freedom = freedom, Family = family } : null;
        }
        catch (BoardOverlapException)
        {
            return null;
        }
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
            result = BoardSolver.Solve(level, hi, slot.MaxStates);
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
        if (!SwipesLead(level)) return null;
        if (LevelValidator.Validate(level).Count > 0 || LevelProof.Prove(level).Errors.Count > 0) return null;
        return new Candidate(level, result.Optimum, result.StatesExplored, touched.Count);
    }


    /// <summary>
    /// Each swipe of the solution goes to an island whose way ahead is clear: the game gives a swipe to the island
    /// under the pointer once the drag is long enough, so a swipe towards a neighbour (a fellow member of the
    /// group) would reach that neighbour instead. A group's swipe moves to a movable member at its front; a level
    /// where some swipe has none is refused.
    /// </summary>
    internal static bool SwipesLead(LevelFile level)
    {
        var board = BoardModel.FromLevel(level);
        foreach (var move in level.Solution)
        {
            if (move.Swipe is not null)
            {
                var direction = move.Direction!.Value;
                int obj = board.ObjectOf(board.IndexOf(move.Swipe));
                int lead = -1;
                foreach (int m in board.ObjectIslands(obj))
                {
                    if (board.Action(m) != IslandAction.Move || !board.AllowedToMoveInDirection(m, direction)) continue;
                    var (dc, dr) = BoardModel.Step(direction);
                    var ahead = (board.CellOf(m).Column + dc, board.CellOf(m).Row + dr);
                    if (Enumerable.Range(0, board.IslandCount).Any(i => board.CellOf(i) == ahead)) continue;
                    lead = m;
                    break;
                }
                if (lead < 0) return false;
                move.Swipe = board.IslandId(lead);
            }
            board.TryApply(move, out _);
        }
        return true;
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
            isl.Kind = k == 0 ? IslandTypes.Start : k == cells.Count - 1 ? IslandTypes.Finish : BoardRules.Opposite(input!.Value, output!.Value) ? IslandTypes.Default : IslandTypes.Corner;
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
            var isl = new LevelIsland { Id = "x" + ++decoy, Cell = [cell.C, cell.R], Kind = sides.Corner ? IslandTypes.Corner : IslandTypes.Default };
            GiveAction(isl, slot, random);
            SetSides(isl, sides.Input, sides.Output, random);
            islands.Add(isl);
        }
        for (int e = 0; e < slot.Empties; e++)
        {
            if (FreeCellNextTo(level, random) is not { } cell) return null;
            var isl = new LevelIsland { Id = "e" + (e + 1), Cell = [cell.C, cell.R], Kind = IslandTypes.Empty };
            if (random.NextDouble() < slot.MovingEmpties)
            {
                isl.Action = "move";
                if (slot.Tracks == TrackUse.Any) isl.Track = random.Next(2) == 0 ? MoveDirections.UpperLeftToDownRight : MoveDirections.DownLeftToUpperRight;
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
                TrackUse.OnTrack => random.Next(2) == 0 ? MoveDirections.UpperLeftToDownRight : MoveDirections.DownLeftToUpperRight,
                TrackUse.Any => new MoveDirections?[] { null, MoveDirections.UpperLeftToDownRight, MoveDirections.DownLeftToUpperRight }[random.Next(3)],
                _ => null,
            };
        }
    }

    /// <summary>Stores the island's world sides in its own frame, under a random yaw.</summary>
    private static void SetSides(LevelIsland isl, Direction? input, Direction? output, Random random)
    {
        isl.Yaw = 90 * random.Next(4);
        if (input is { } i) isl.Input = Turn(i, -isl.Yaw);
        if (output is { } o) isl.Output = Turn(o, -isl.Yaw);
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
        var chain = level.Islands.FindAll(i => i.Kind is IslandTypes.Default or IslandTypes.Corner && i.Id[0] == 'p');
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
        var chain = level.Islands.FindAll(i => i.Kind is IslandTypes.Default or IslandTypes.Corner && i.Id[0] == 'p');
        if (chain.Count == 0) return false;
        var pivot = chain[random.Next(chain.Count)];
        var neighbours = level.Islands.FindAll(i =>
            i != pivot && i.Kind is IslandTypes.Default or IslandTypes.Corner && Math.Abs(i.Cell[0] - pivot.Cell[0]) + Math.Abs(i.Cell[1] - pivot.Cell[1]) == 1);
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
        if (isl.Input is { } input) isl.Input = Turn(input, isl.Yaw);
        if (isl.Output is { } output) isl.Output = Turn(output, isl.Yaw);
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
        if (slot.Chained) ChainedScramble(board, inputs, moves, [.. level.Islands.Select(i => i.Id[0] == 'p')], random);
        else
        {
            for (int m = 0, guard = 0; m < moves && guard < 1000; guard++)
            {
                if (board.TryApply(inputs[random.Next(inputs.Count)], out _)) m++;
            }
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
    /// A scramble that builds order and length into the solution: it likes to slide islands of the path away from
    /// home and any island onto a home of the path (so that island can only come home after this one has gone
    /// again), and to turn islands of the path a quarter back (three turns to undo). A move straight back, one that
    /// undoes nothing for the path, or one that spreads the board past what the screen shows well is never taken.
    /// </summary>
    private static void ChainedScramble(BoardModel board, List<BoardMove> inputs, int moves, bool[] onPath, Random random)
    {
        var home = new (int Column, int Row)[board.IslandCount];
        for (int i = 0; i < board.IslandCount; i++) home[i] = board.CellOf(i);
        var pathHomes = new HashSet<(int, int)>(Enumerable.Range(0, board.IslandCount).Where(i => onPath[i]).Select(i => home[i]));
        int Away(int i) => Math.Abs(board.CellOf(i).Column - home[i].Column) + Math.Abs(board.CellOf(i).Row - home[i].Row);
        var weights = new double[inputs.Count];
        int lastObject = -1;
        Direction lastDirection = default;
        for (int m = 0; m < moves; m++)
        {
            double total = 0;
            for (int k = 0; k < inputs.Count; k++)
            {
                weights[k] = 0;
                var input = inputs[k];
                var members = board.ObjectIslands(board.ObjectOf(input.Island));
                int awayBefore = members.Sum(i => onPath[i] ? Away(i) : 0);
                if (!board.TryStep(input, out var step)) continue;
                if (input.Tap) weights[k] = members.Any(i => onPath[i]) ? 2 : 0;
                else if (!Compact(board) || step.Object == lastObject && input.Direction == lastDirection.GetMirroredDirection()) weights[k] = 0;
                else if (members.Any(i => !onPath[i] && pathHomes.Contains(board.CellOf(i)))) weights[k] = 6;
                else if (members.Sum(i => onPath[i] ? Away(i) : 0) > awayBefore) weights[k] = 4;
                else weights[k] = 0.5;
                board.TakeBack(step);
                total += weights[k];
            }
            if (total == 0) return;
            double roll = random.NextDouble() * total;
            int pick = 0;
            while (pick < inputs.Count - 1 && (roll -= weights[pick]) > 0) pick++;
            while (pick > 0 && weights[pick] == 0) pick--;
            // A scramble's turn is a quarter back, so the solution takes three turns where a corner stands.
            for (int turns = inputs[pick].Tap ? 3 : 1; turns > 0; turns--) board.TryApply(inputs[pick], out _);
            lastObject = inputs[pick].Tap ? -1 : board.ObjectOf(inputs[pick].Island);
            lastDirection = inputs[pick].Direction;
        }
    }

    /// <summary>
    /// Small enough on screen: at most seven cells across either way, and across the portrait screen (the grid's
    /// diagonal, row − column) at most seven, so that on a 540-pixel-wide window every island is wider than a swipe.
    /// </summary>
    private static bool Compact(LevelFile level) => Compact(level.Islands.Select(i => (i.Cell[0], i.Cell[1])));

    private static bool Compact(BoardModel board) => Compact(Enumerable.Range(0, board.IslandCount).Select(board.CellOf));

    private static bool Compact(IEnumerable<(int Column, int Row)> cells)
    {
        int c0 = int.MaxValue, c1 = int.MinValue, r0 = int.MaxValue, r1 = int.MinValue, d0 = int.MaxValue, d1 = int.MinValue;
        foreach (var (c, r) in cells)
        {
            (c0, c1) = (Math.Min(c0, c), Math.Max(c1, c));
            (r0, r1) = (Math.Min(r0, r), Math.Max(r1, r));
            (d0, d1) = (Math.Min(d0, r - c), Math.Max(d1, r - c));
        }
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
        int Scramble = 0,
        double MovingEmpties = 0.6,
        bool Chained = false,
        int MaxStates = 80_000);

    private sealed record Candidate(LevelFile Level, int Optimum, int States, int Touched, double Freedom = 1, int Family = -1)
    {
        public double Difficulty => Optimum + Math.Log2(Math.Max(1, States));
    }
}
