using System.Globalization;
using LumenIsles.Board.Model;
using LumenIsles.Generation;
using LumenIsles.Levels;

namespace LumenIsles.LevelTool;

/// <summary>
/// Designs the level set with the game's puzzle generator (<see cref="PuzzleCandidates"/>, <see cref="PuzzleGenerator"/>).
/// The teaching levels follow a plan, one slot per level naming the mechanics it may use: a slot keeps the
/// candidate whose difficulty fits the rising curve best among those whose fewest moves lie in the slot's range and
/// that make the player touch objects more than once. Each deep level after them is the first draw of its own seeds
/// that meets the set's targets for its place: its optimum, its decisions and movers over every optimal solution, a
/// stored solution that walks no mover more than four moves in a row, and an order that matters (an order freedom of
/// at most a quarter). A shipped set can also have single deep levels designed anew in its place.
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

    /// <summary>Deep levels in the set, after the teaching ones.</summary>
    private const int DeepLevels = 40;

    /// <summary>Draws a deep level may take before its design gives up.</summary>
    private const int DeepDraws = 20_000;

    /// <summary>Boards the count of a deep candidate's decisions may look at.</summary>
    private const int DeepStates = 400_000;

    /// <summary>Boards within the budget a deep level may have, so that the check measures the whole set in seconds.</summary>
    private const int DeepReach = 600_000;

    /// <summary>Cores the design uses at most, leaving the rest of a shared machine to others.</summary>
    private const int Cores = 4;

    /// <summary>The seeds of the whole set's deep levels, and past them those of single replacements.</summary>
    private const ulong DeepSeeds = 7_000_000, ReplaceSeeds = 20_000_000;

    /// <summary>
    /// What deep level <paramref name="number"/> of a set of <paramref name="count"/> aims at: 8 or 9 moves up to
    /// level 30, 10 or 11 up to 40 (two steps to spare), 11 to 13 from 41, 14 to 16 in the last ten (one to spare),
    /// with the decisions, movers and runs the check asks of its place.
    /// </summary>
    public static DepthTarget DeepTarget(int number, int count)
    {
        bool tail = number > count - DepthTargets.LongTail;
        var (least, most) = tail ? (DepthTargets.LongOptimum, DepthTargets.LongOptimum + 2)
            : number >= DepthTargets.DeeperFrom ? (11, 13)
            : number > 30 ? (10, 11)
            : (8, 9);
        return new DepthTarget(least, most, DepthTargets.LeastDecisions(number, tail), DepthTargets.LeastMovers,
            DepthTargets.LongestStoredRun, number >= DepthTargets.DeeperFrom ? 1 : 2);
    }

    /// <summary>
    /// Deep level <paramref name="number"/>: the first draw of its seeds that meets its target, whose order matters,
    /// whose boards within the budget stay few enough for the check, and whose board is none of <paramref name="taken"/>.
    /// </summary>
    public static PuzzleCandidate? DesignDeep(int number, int count, ulong seeds, IReadOnlySet<string> taken)
    {
        var target = DeepTarget(number, count);
        ulong stream = PuzzleRandom.Derive(seeds, (ulong)number);
        for (int draw = 0; draw < DeepDraws; draw++)
        {
            var recipe = PuzzleGenerator.Recipes[draw % PuzzleGenerator.Recipes.Count];
            // Longer optima need a deeper backward search, and a longer path to hold them.
            if (target.MostOptimum > 13) recipe = recipe with { MaxStates = 60_000, Path = (recipe.Path.Min, Math.Max(recipe.Path.Max, 6)) };
            else if (target.MostOptimum > 9) recipe = recipe with { MaxStates = 20_000 };
            if (PuzzleGenerator.Draw(recipe, target, PuzzleRandom.Derive(stream, (ulong)draw), DeepStates) is not var (candidate, _)) continue;
            var level = candidate.Level;
            double freedom = LevelDepth.Order(level).Share;
            if (freedom > DepthTargets.MostOrderFreedom || taken.Contains(BoardOf(level))) continue;
            if (BoardSolver.Explore(level, level.Steps, DeepReach) is null) continue;
            return candidate with { Freedom = freedom };
        }
        return null;
    }

    /// <summary>Designs deep levels by number, a few at once; each level's draws are its own, so the result is the same however they run.</summary>
    private static List<(int Number, PuzzleCandidate? Level)> DesignDeep(IReadOnlyList<int> numbers, int count, ulong seeds, IReadOnlySet<string> taken)
    {
        var found = new PuzzleCandidate?[numbers.Count];
        Parallel.For(0, numbers.Count, new ParallelOptions { MaxDegreeOfParallelism = Cores }, i => found[i] = DesignDeep(numbers[i], count, seeds, taken));
        return [.. numbers.Select((n, i) => (n, found[i]))];
    }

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
        int count = taught + DeepLevels;
        int missing = 0;
        foreach (var (number, level) in DesignDeep([.. Enumerable.Range(taught + 1, DeepLevels)], count, DeepSeeds, new HashSet<string>()))
        {
            if (level is null)
            {
                output.WriteLine($"level {number}: no deep level met its target in {DeepDraws} draws");
                missing++;
            }
            else SaveDeep(folder, number, level, output);
        }
        return missing == 0 ? 0 : 1;
    }

    /// <summary>
    /// The shipped set with new deep levels in place of the named ones, each meeting the target of its place, drawn
    /// from seeds the whole set's design never used and unlike every kept level.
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
        var taken = new HashSet<string>(files.Select(f => BoardOf(LevelFiles.Load(f).Level!)));
        int failures = 0;
        foreach (var (number, level) in DesignDeep([.. numbers.Distinct().Order()], count, ReplaceSeeds, taken))
        {
            if (level is null)
            {
                output.WriteLine($"level {number}: no deep level met its target in {DeepDraws} draws");
                failures++;
            }
            else SaveDeep(folder, number, level, output);
        }
        for (int n = 1; n <= count; n++)
        {
            if (!numbers.Contains(n)) File.Copy(files[n - 1], Path.Combine(folder, LevelCatalog.FileName(n)), overwrite: true);
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>A deep level of the set, with the cells its islands can stand on while it can be won.</summary>
    private static void SaveDeep(string folder, int number, PuzzleCandidate c, TextWriter output)
    {
        string name = LevelCatalog.FileName(number);
        c.Level.Reach = LevelReach.Cells(c.Level) ?? [];
        LevelFiles.Save(Path.Combine(folder, name), c.Level);
        var decisions = LevelDecisions.Measure(c.Level);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: optimum {c.Optimum,2}, {decisions.Decisions} decisions, {decisions.Movers} movers, longest run {decisions.LongestStoredRun}, order freedom {c.Freedom:0.000}"));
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
