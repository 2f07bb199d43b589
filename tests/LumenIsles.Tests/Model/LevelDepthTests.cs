using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.Tests.Model;

/// <summary>The depth measure on boards small enough to count by hand.</summary>
public class LevelDepthTests
{
    // a and b each need one quarter turn, and neither cares when the other turns.
    private const string TwoTurns = """
        {
          "steps": 2,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "a", "cell": [0, 1], "kind": "Default", "input": "DownLeft", "output": "UpperRight", "action": "rotate" },
            { "id": "b", "cell": [0, 2], "kind": "Default", "input": "DownLeft", "output": "UpperRight", "action": "rotate" },
            { "id": "f", "cell": [0, 3], "kind": "Finish", "input": "UpperLeft" }
          ],
          "solution": [ { "tap": "a" }, { "tap": "b" } ]
        }
        """;

    // p turns as a group of one, and a turn tests the cell down-left of it, where the empty island e stands:
    // e must slide away (any of three ways) before p can turn.
    internal const string SlideBeforeTurn = """
        {
          "steps": 3,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "p", "cell": [0, 1], "kind": "Default", "input": "DownLeft", "output": "UpperRight", "action": "rotate" },
            { "id": "e", "cell": [1, 1], "kind": "Empty", "action": "move" },
            { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
          ],
          "groups": [ { "id": "g", "pivot": [0, 1], "members": ["p"], "rotatable": true } ],
          "solution": [ { "swipe": "e", "direction": "DownLeft" }, { "tap": "p" } ]
        }
        """;

    private static LevelFile Level(string json) => LevelFileReader.Parse("test.json", json);

    public static TheoryData<string, string, double, int> Boards => new()
    {
        { "two independent turns", TwoTurns, 1.0, 1 },
        { "a slide before a turn", SlideBeforeTurn, 0.5, 3 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_share_of_orderings_that_solve_and_the_optimal_move_sets_are_counted(string board, string json, double freedom, int sets)
    {
        var depth = LevelDepth.Measure(Level(json));

        Assert.False(depth.Order.Sampled, board);
        Assert.Equal(2, (int)depth.Order.Orderings);
        Assert.Equal(freedom, depth.Order.Share, 1e-9);
        Assert.Equal(2, depth.Optimum);
        Assert.Equal(sets, depth.OptimalMoveSets);
        Assert.False(depth.MoveSetsCapped);
    }

    [Fact]
    public void Dead_ends_are_the_boards_within_the_budget_that_cannot_finish_in_the_steps_left()
    {
        // Within two taps: none, a, b, aa, ab, bb. Only aa and bb, with no step left, cannot finish.
        var depth = LevelDepth.Measure(Level(TwoTurns));

        Assert.Equal(6, depth.States);
        Assert.Equal(2.0 / 6, depth.DeadEnds, 1e-9);
    }

    [Fact]
    public void Identical_moves_count_once_in_the_orderings()
    {
        // a needs three turns from here and b one: four moves, four distinct orderings (where b goes), all solving.
        var level = Level(TwoTurns.Replace("""{ "id": "a", "cell": [0, 1], "kind": "Default", "input": "DownLeft", "output": "UpperRight",""",
            """{ "id": "a", "cell": [0, 1], "kind": "Default", "input": "UpperRight", "output": "DownLeft",""", StringComparison.Ordinal)
            .Replace("\"steps\": 2", "\"steps\": 4", StringComparison.Ordinal)
            .Replace("""[ { "tap": "a" }, { "tap": "b" } ]""", """[ { "tap": "a" }, { "tap": "a" }, { "tap": "a" }, { "tap": "b" } ]""", StringComparison.Ordinal));

        var order = LevelDepth.Order(level);

        Assert.Equal(4, (int)order.Orderings);
        Assert.Equal(1.0, order.Share, 1e-9);
    }

    [Fact]
    public void Too_many_orderings_to_count_are_sampled_and_say_so()
    {
        var exact = LevelDepth.Order(Level(SlideBeforeTurn));
        var sampled = LevelDepth.Order(Level(SlideBeforeTurn), memoLimit: 0);

        Assert.False(exact.Sampled);
        Assert.True(sampled.Sampled);
        Assert.Equal(LevelDepth.Samples, sampled.Samples);
        Assert.Equal(exact.Share, sampled.Share, 0.02);
        Assert.Equal(1.0, LevelDepth.Order(Level(TwoTurns), memoLimit: 0).Share, 1e-9);
    }
}
