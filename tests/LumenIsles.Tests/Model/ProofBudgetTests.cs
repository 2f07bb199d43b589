using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Hints;
using LumenIsles.Levels;
using LumenIsles.Tests.Levels;

namespace LumenIsles.Tests.Model;

/// <summary>A proof, a depth measure and the hint's search end on any level within its limits: proven, or too large to prove.</summary>
public class ProofBudgetTests
{
    /// <summary>
    /// The first shipped level (two taps complete it) beside a block of 252 islands that turn: 256 islands, as many as
    /// the benchmark's largest board.
    /// </summary>
    public static LevelFile BesideATurningBlock()
    {
        var level = ShippedLevels.Catalog.Level(1, out _)!;
        var block = LevelFileReader.Deserialize("level-01.json", LevelFileReader.Write(level));
        for (int i = 0; i < 252; i++)
            block.Islands.Add(new LevelIsland { Id = $"t{i}", Cell = [1 + i % 16, -(i / 16)], Input = Direction.UpperLeft, Output = Direction.DownRight, Action = "rotate" });
        return block;
    }

    [Fact]
    public void A_board_of_256_islands_loads_but_is_too_large_to_prove_and_every_search_on_it_ends_at_once()
    {
        var level = LevelFileReader.Parse("board.json", LevelFileReader.Write(BesideATurningBlock()));
        Assert.Null(LevelProof.SolutionProblem(level));

        var (result, errors) = LevelProof.Prove(level);
        Assert.True(result.GaveUp);
        var error = Assert.Single(errors);
        Assert.Equal("steps", error.Field);
        Assert.StartsWith("too large to prove", error.Problem, StringComparison.Ordinal);

        // 254 islands that turn are more moving objects than one board's key holds: nothing is searched.
        Assert.Null(BoardSolver.Explore(level, level.Steps));
        Assert.True(new BoardSearch(level, [], level.Steps, HintFromHere.MAX_BOARDS).Result!.GaveUp);
        var depth = LevelDepth.Measure(level);
        Assert.False(depth.Explored);
        Assert.True(depth.Order.Sampled);
        Assert.Equal(1.0, depth.Order.Share);
    }

    [Fact]
    public void A_proof_past_its_budget_of_boards_is_too_large_to_prove_not_unsolvable()
    {
        var level = ShippedLevels.Catalog.Level(24, out _)!;

        var (result, errors) = LevelProof.Prove(level, maxBoards: 1000);

        Assert.True(result.GaveUp);
        Assert.False(result.Solved);
        Assert.InRange(result.StatesExplored, 1000, 1100);
        Assert.Contains(errors, e => e.Field == "steps" && e.Problem == $"too large to prove: {result.StatesExplored} boards looked at without an answer");
        Assert.DoesNotContain(errors, e => e.Problem.Contains("no sequence of moves", StringComparison.Ordinal));
        Assert.Empty(LevelProof.Prove(level).Errors);
    }

    /// <summary>
    /// A search puts a board back one object at a time: here the first object comes onto the cell the second is
    /// about to leave. The second, gone, must not take the first's cell with it.
    /// </summary>
    [Fact]
    public void A_board_put_back_one_object_at_a_time_keeps_each_island_on_its_cell()
    {
        var level = LevelFileReader.Parse("two.json", """
            {
              "steps": 3,
              "islands": [
                { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
                { "id": "f", "cell": [0, 1], "kind": "Finish", "input": "DownRight" },
                { "id": "a", "cell": [0, 5], "kind": "Empty", "action": "move" },
                { "id": "b", "cell": [1, 5], "kind": "Empty", "action": "move" }
              ],
              "solution": [ { "swipe": "a", "direction": "DownRight" } ]
            }
            """);
        var board = BoardModel.FromLevel(level);
        int a = board.IndexOf("a"), b = board.IndexOf("b");

        board.SetPose(board.ObjectOf(a), new Pose(1, 5, 0));
        board.SetPose(board.ObjectOf(b), new Pose(1, 6, 0));

        Assert.Equal(MoveRefusal.IslandInTheWay, board.SwipeRefusal(b, Direction.UpperLeft));
        Assert.Equal(MoveRefusal.IslandInTheWay, board.SwipeRefusal(a, Direction.DownRight));
    }
}
