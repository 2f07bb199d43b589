/*
 * Checks `LevelDecisions` on a small inline board and a few shipped levels: the figures `Measure`
 * returns, the solution `SolutionWithShortestRuns` picks, and what both give back when the search
 * limit is too low. `Load` supplies the level to every test by name. The expected numbers belong
 * to the shipped files as they stand, so editing one of those levels or its stored solution can
 * change them.
 */
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Tests.Levels;

namespace LumenIsles.Tests.Model;

/// <summary>Decisions count runs of one mover over every optimal solution, not only the stored one.</summary>
public class LevelDecisionsTests
{
    // a and b each stand reversed and need two quarter turns; the stored solution takes them in turn.
    private const string TwoReversed = """
        {
          "steps": 4,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "a", "cell": [0, 1], "kind": "Default", "input": "DownRight", "output": "UpperLeft", "action": "rotate" },
            { "id": "b", "cell": [0, 2], "kind": "Default", "input": "DownRight", "output": "UpperLeft", "action": "rotate" },
            { "id": "f", "cell": [0, 3], "kind": "Finish", "input": "UpperLeft" }
          ],
          "solution": [ { "tap": "a" }, { "tap": "b" }, { "tap": "a" }, { "tap": "b" } ]
        }
        """;

    /// <summary>
    /// In the first row the stored taps a, b, a, b never use one mover twice running, so the
    /// longest run is 1, while the equally short a, a, b, b takes only 2 decisions.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Levels => new()
    {
        // Level, optimum, fewest decisions, fewest movers, longest run in the stored solution.
        { "two reversed islands", 4, 2, 2, 1 },
        { "level-01.json", 2, 1, 1, 2 },
        { "level-16.json", 7, 3, 3, 5 },
        { "level-18.json", 7, 2, 2, 5 },
        { "level-19.json", 8, 4, 4, 3 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_fewest_decisions_and_movers_of_any_optimal_solution_and_the_stored_run_are_measured(string name, int optimum, int decisions, int movers, int run)
    {
        var result = LevelDecisions.Measure(Load(name));

        Assert.True(result.Measured);
        Assert.Equal(new DecisionsResult(optimum, decisions, movers, run), result);
    }

    [Theory]
    [InlineData("two reversed islands", 1)]
    [InlineData("level-16.json", 2)]
    [InlineData("level-18.json", 2)]
    public void The_solution_with_the_shortest_runs_is_optimal_and_walks_no_mover_longer_than_needed(string name, int longest)
    {
        var level = Load(name);
        var moves = LevelDecisions.SolutionWithShortestRuns(level);

        Assert.NotNull(moves);
        // The moves found replace the level's own solution, so the checks below judge them just as
        // they would a stored one.
        level.Solution = LevelProof.ToLevelMoves(BoardModel.FromLevel(level), moves);
        Assert.Empty(LevelProof.CheckSolution(level, LevelDecisions.Measure(level).Optimum));
        Assert.Equal(longest, LevelDecisions.LongestRun(level, level.Solution));
    }

    [Fact]
    public void A_level_too_large_to_search_within_its_optimum_is_not_measured()
    {
        var result = LevelDecisions.Measure(Load("level-19.json"), maxStates: 10);

        Assert.False(result.Measured);
        // The stored run is still reported, with the same 3 as in the table, though ten states are
        // too few to measure the rest.
        Assert.Equal(3, result.LongestStoredRun);
        Assert.Null(LevelDecisions.SolutionWithShortestRuns(Load("level-19.json"), maxStates: 10));
    }

    /// <summary>
    /// Any name without the .json ending gives the inline board.
    /// </summary>
    private static LevelFile Load(string name) => name.EndsWith(".json", StringComparison.Ordinal)
        ? LevelFileReader.ReadFile(Path.Combine(ShippedLevels.Folder, name))
        : LevelFileReader.Parse("test.json", TwoReversed);
}
