using System.Globalization;
using LumenIsles.Board.Model;
using LumenIsles.Generation;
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

    /// <summary>The plan of the level set, in play order; each mechanic comes alone before it is combined.</summary>
    private static readonly PuzzleRecipe[] Plan =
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
    private static readonly PuzzleRecipe[] DeepFamilies =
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
    private static PuzzleRecipe Deep((int, int) Path, int Decoys, int Empties, int Walls, GroupUse group, int Scramble) =>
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
        var pool = new List<PuzzleCandidate>();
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
    private static void SaveDeep(string folder, int number, PuzzleCandidate c, TextWriter output)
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
    private static PuzzleCandidate? DrawDeep(int lo, int hi, HashSet<string> taken, List<PuzzleCandidate> pool, ref int drawn, TextWriter output)
    {
        while (true)
        {
            var fits = pool.Where(c => c.Optimum >= lo && c.Optimum <= hi && !taken.Contains(BoardOf(c.Level)))
                .OrderBy(c => c.Freedom).ThenBy(c => c.Level.Islands.Count);
            if (fits.FirstOrDefault(c => Reach(c) is > 0 and <= DeepReach) is { } pick) return pick;
            if (drawn >= ReplaceRounds * DeepTries * DeepFamilies.Length) return null;
            var found = new PuzzleCandidate?[DeepFamilies.Length * DeepTries];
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
        var candidates = new List<PuzzleCandidate>[Plan.Length];
        for (int s = 0; s < Plan.Length; s++)
        {
            // Groups are the rarest to come out playable and compact; they get more tries.
            int tries = Plan[s].Group != GroupUse.None ? 6 * Tries : Tries;
            var found = new PuzzleCandidate?[tries];
            int slot = s;
            Parallel.For(0, tries, t => found[t] = PuzzleCandidates.Build(Plan[slot], new PuzzleRandom((ulong)(1000 * (slot + 1) + 100_000 * (t / Tries) + t % Tries))));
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
    private static List<PuzzleCandidate> DesignDeep(TextWriter output)
    {
        var pool = new List<PuzzleCandidate>();
        for (int f = 0; f < DeepFamilies.Length; f++)
        {
            var found = new PuzzleCandidate?[DeepTries];
            int family = f;
            Parallel.For(0, DeepTries, t => found[t] = BuildDeep(family, 7_000_000 + 100_000 * family + t));
            var kept = found.Where(c => c is not null).Select(c => c!).ToList();
            pool.AddRange(kept);
            output.WriteLine($"deep family {f + 1}: {kept.Count} candidates, optima {string.Join(' ', kept.GroupBy(c => c.Optimum).OrderBy(g => g.Key).Select(g => $"{g.Key}x{g.Count()}"))}");
        }
        pool = [.. pool.DistinctBy(c => LevelFiles.Format(c.Level))];
        var chosen = new List<PuzzleCandidate>();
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
    private static int Reach(PuzzleCandidate c)
    {
        c.Level.Steps = c.Optimum + 2;
        return BoardSolver.Explore(c.Level, c.Level.Steps, DeepReach + 1)?.Count ?? 0;
    }

    public static int DeepFamilyCount => DeepFamilies.Length;

    /// <summary>The deep level a family draws from a seed, as the pool draws it; null when the draw gives none.</summary>
    public static LevelFile? DeepCandidate(int family, int seed) => BuildDeep(family, seed)?.Level;

    /// <summary>A deep candidate: built as any other, then kept only when the order of its stored solution matters.</summary>
    private static PuzzleCandidate? BuildDeep(int family, int seed)
    {
        var c = PuzzleCandidates.Build(DeepFamilies[family], new PuzzleRandom((ulong)seed));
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
    private static PuzzleCandidate[]? Choose(List<PuzzleCandidate>[] candidates)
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
        var chosen = new PuzzleCandidate[n];
        for (int s = n - 1; s >= 0; s--)
        {
            chosen[s] = candidates[s][last];
            last = from[s][last];
        }
        return chosen;
    }
}
