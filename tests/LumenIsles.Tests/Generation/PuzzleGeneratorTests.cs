using System.Security.Cryptography;
using LumenIsles.Board.Model;
using LumenIsles.Generation;
using LumenIsles.Levels;
using LumenIsles.LevelTool;

namespace LumenIsles.Tests.Generation;

/// <summary>Generated puzzles are proven levels that meet their difficulty, the same from a seed on every machine.</summary>
public sealed class PuzzleGeneratorTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumen-puzzle-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The written file of a few seeds, pinned by its SHA-256: a change of the random numbers, of the candidates'
    /// building, of a search's order or of the file's format shows here, and a player's shared seed would no longer
    /// give the puzzle they shared.
    /// </summary>
    [Theory]
    [InlineData(1UL, PuzzleDifficulty.Easy, "8bf85cb882afa128473904b2c9cf09520924c4ef7949c5d414cff6f62576031d")]
    [InlineData(7UL, PuzzleDifficulty.Easy, "925b655bf324a276a6821c03db0163e1ba918fcb8ff88cdfc1f8b54c38397ac8")]
    [InlineData(6UL, PuzzleDifficulty.Medium, "2131d3515346c4ea90b64e051515ab45fc33f665c17d66c382672917881c21d4")]
    [InlineData(11UL, PuzzleDifficulty.Hard, "fe89309053776be011f341394fc0ae3fc93782318df5d070ddc489c54db364c5")]
    public void A_seed_gives_the_same_file_byte_for_byte(ulong seed, PuzzleDifficulty difficulty, string sha256)
    {
        string path = Path.Combine(_folder, "puzzle.json");

        Assert.Equal(0, PuzzleCommands.Write(Make(seed, difficulty), path, TextWriter.Null, TextWriter.Null));

        Assert.Equal(sha256, Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path))));
    }

    /// <summary>Puzzles made on several threads at once are those made one after another: no draw shares state with another.</summary>
    [Fact]
    public void Puzzles_made_at_once_on_several_threads_are_those_made_one_by_one()
    {
        ulong[] seeds = [3, 4, 5, 6];
        var alone = Array.ConvertAll(seeds, s => LevelFiles.Format(Make(s, PuzzleDifficulty.Easy).Level));
        var together = new string[seeds.Length];

        Parallel.For(0, seeds.Length, i => together[i] = LevelFiles.Format(Make(seeds[i], PuzzleDifficulty.Easy).Level));

        Assert.Equal(alone, together);
        Assert.Equal(seeds.Length, alone.Distinct().Count());
    }

    public static TheoryData<ulong, PuzzleDifficulty> Spread()
    {
        var data = new TheoryData<ulong, PuzzleDifficulty>();
        foreach (ulong seed in new ulong[] { 2, 9, 12, 100_003 }) data.Add(seed, PuzzleDifficulty.Easy);
        foreach (ulong seed in new ulong[] { 3, 7, 739_981 }) data.Add(seed, PuzzleDifficulty.Medium);
        foreach (ulong seed in new ulong[] { 3, 6 }) data.Add(seed, PuzzleDifficulty.Hard);
        return data;
    }

    /// <summary>
    /// What the game is promised of a generated puzzle, checked by the proof the shipped levels pass: valid, solvable
    /// within its budget, the bonus at the optimum, the stored solution optimal, its reach what the search finds (or
    /// none), and its difficulty's optimum, decisions and movers over every optimal solution.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spread))]
    public void A_generated_puzzle_is_proven_and_meets_its_difficulty(ulong seed, PuzzleDifficulty difficulty)
    {
        var puzzle = Make(seed, difficulty);
        var level = puzzle.Level;
        var target = PuzzleGenerator.TargetOf(difficulty);

        Assert.Empty(LevelValidator.Validate(level));
        var (result, errors) = LevelProof.Prove(level);
        Assert.Empty(errors);
        Assert.Equal(result.Optimum, puzzle.Optimum);
        Assert.Equal(puzzle.Optimum, level.StepsForBonus);
        Assert.Equal(puzzle.Optimum + target.Slack, level.Steps);
        Assert.InRange(puzzle.Optimum, target.LeastOptimum, target.MostOptimum);

        var decisions = LevelDecisions.Measure(level);
        Assert.Equal((puzzle.Decisions, puzzle.Movers), (decisions.Decisions, decisions.Movers));
        Assert.True(decisions.Decisions >= target.LeastDecisions, $"{decisions.Decisions} decisions");
        Assert.True(decisions.Movers >= target.LeastMovers, $"{decisions.Movers} movers");
        Assert.InRange(decisions.LongestStoredRun, 1, target.LongestRun);
        Assert.True(PuzzleCandidates.SwipesLead(level));

        if (level.Reach.Count > 0) Assert.True(LevelReach.Same(LevelReach.Cells(level)!, level.Reach));
        else Assert.Null(LevelReach.Cells(level, PuzzleGenerator.ReachBoards));
    }

    [Fact]
    public void A_hard_puzzle_takes_ten_moves_or_more_in_five_decisions_or_more()
    {
        var hard = PuzzleGenerator.TargetOf(PuzzleDifficulty.Hard);

        Assert.True(hard.LeastOptimum >= 10 && hard.LeastDecisions >= 5, $"{hard}");
    }

    [Fact]
    public void Generation_reports_its_progress_to_the_end_and_stops_when_cancelled()
    {
        var reports = new List<float>();
        PuzzleGenerator.Generate(1, PuzzleDifficulty.Easy, new InlineProgress(reports.Add), TestContext.Current.CancellationToken);
        Assert.Equal(1f, reports[^1]);
        Assert.True(reports.TrueForAll(p => p is >= 0 and <= 1));

        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.Throws<OperationCanceledException>(() => PuzzleGenerator.Generate(1, PuzzleDifficulty.Hard, cancel: cancel.Token));
    }

    /// <summary>The daily puzzle of a date is the puzzle of that date's seed, and the date far in the past or future works too.</summary>
    [Theory]
    [InlineData(2027, 1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(9999, 12, 31)]
    public void The_daily_puzzle_of_a_date_is_its_seed_s_puzzle(int year, int month, int day)
    {
        var date = new DateOnly(year, month, day);

        var daily = DailyPuzzle.For(date, cancel: TestContext.Current.CancellationToken);

        Assert.Equal(DailyPuzzle.SeedFor(date), daily.Seed);
        Assert.Equal(LevelFiles.Format(Make(daily.Seed, DailyPuzzle.DifficultyFor(date)).Level), LevelFiles.Format(daily.Level));
    }

    /// <summary>The generator's random numbers are SplitMix64's and xoshiro256**'s, as published, whatever the runtime.</summary>
    [Fact]
    public void The_random_numbers_follow_the_published_generators()
    {
        ulong state = 0;
        Assert.Equal(0xE220A8397B1DCDAFUL, PuzzleRandom.SplitMix64(ref state));
        Assert.Equal(0x6E789E6AA1B965F4UL, PuzzleRandom.SplitMix64(ref state));

        var random = new PuzzleRandom(42);
        for (int i = 0; i < 1000; i++) Assert.InRange(random.Next(7), 0, 6);
        Assert.InRange(random.NextDouble(), 0, 1);
    }

    private static GeneratedPuzzle Make(ulong seed, PuzzleDifficulty difficulty) =>
        PuzzleGenerator.Generate(seed, difficulty, cancel: TestContext.Current.CancellationToken);

    /// <summary>Reports at once, on the generating thread (<see cref="Progress{T}"/> would post them elsewhere).</summary>
    private sealed class InlineProgress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
