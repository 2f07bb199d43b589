using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Scenes;
using LumenIsles.Tests.Levels;

namespace LumenIsles.Tests.Model;

/// <summary>The search finds the true fewest moves, and the proof of a level catches what would mislead a player.</summary>
public class BoardSolverTests
{
    // The bridge b must slide up-right into the gap, but the empty island e stands there and can only leave up-right.
    private const string Blocked = """
        {
          "steps": 4, "stepsForBonus": 2,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "e", "cell": [0, 1], "kind": "Empty", "action": "move" },
            { "id": "b", "cell": [1, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
            { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
          ],
          "solution": [ { "swipe": "e", "direction": "UpperRight" }, { "swipe": "b", "direction": "UpperRight" } ]
        }
        """;

    private static LevelFile Level(string json) => LevelFileReader.Parse("test.json", json);

    [Fact]
    public void The_search_clears_the_way_before_the_bridge_and_counts_what_it_saw()
    {
        var result = BoardSolver.Solve(Level(Blocked), 6);

        Assert.Equal(2, result.Optimum);
        Assert.Equal(["e UpperRight", "b UpperRight"], result.Moves.Select(m => $"{(m.Island == 1 ? "e" : "b")} {m.Direction}"));
        // From the start e can only leave up-right; b can slide every way but up-right, where e stands.
        Assert.Equal(4, result.MovesAtStart);
        Assert.True(result.StatesExplored > 3);
    }

    /// <summary>
    /// From a board the player has moved (e out of the way, then b one cell too far down-right) the only shortest
    /// way is b back up-left, then up-right; with fewer steps left there is no solution, nor past the state cap.
    /// </summary>
    [Theory]
    [InlineData(6, int.MaxValue, "b UpperLeft")]
    [InlineData(1, int.MaxValue, null)]
    [InlineData(6, 2, null)]
    public void The_next_move_from_here_starts_a_shortest_solution_that_fits_the_steps_left(int stepsLeft, int maxStates, string? expected)
    {
        var level = Level(Blocked);
        var board = BoardModel.FromLevel(level);
        Assert.True(board.TrySwipe(1, Direction.UpperRight, out _));
        Assert.True(board.TrySwipe(2, Direction.DownRight, out _));
        var poses = Enumerable.Range(0, board.ObjectCount).Select(board.PoseOf).ToList();
        var from = BoardSolver.SolveFrom(level, poses, 10);
        Assert.Equal(2, from.Optimum);

        var next = BoardSolver.NextMove(level, poses, stepsLeft, maxStates);
        Assert.Equal(expected, next is { } m ? $"{board.IslandId(m.Island)} {m.Direction}" : null);
    }

    /// <summary>
    /// A search run a few boards at a time, in tables used before, as the hint from here runs it: as deep as the
    /// optimum, one move short of it (every board within reach looked at), and capped early.
    /// </summary>
    [Theory]
    [InlineData(0, int.MaxValue, true, false)]
    [InlineData(-1, int.MaxValue, false, false)]
    [InlineData(0, 50, false, true)]
    public void A_search_in_slices_finds_what_the_whole_search_finds_and_says_when_it_gave_up(int pastOptimum, int maxStates, bool solves, bool givesUp)
    {
        var level = Level(ShippedLevelWithEverything());
        int depth = BoardSolver.Solve(level, 30).Optimum + pastOptimum;
        var whole = BoardSolver.SolveFrom(level, [], depth, maxStates);
        var tables = new SearchTables(16);
        new BoardSearch(level, [], 3, int.MaxValue, tables).Advance(int.MaxValue);
        var sliced = new BoardSearch(level, [], depth, maxStates, tables);
        int slices = 1;
        while (!sliced.Advance(3)) slices++;

        Assert.True(slices > 1);
        Assert.Equal(solves, sliced.Result!.Solved);
        Assert.Equal(givesUp, sliced.Result.GaveUp);
        Assert.Equal(whole.Optimum, sliced.Result.Optimum);
        Assert.Equal(whole.Moves, sliced.Result.Moves);
        Assert.Equal(whole.StatesExplored, sliced.Result.StatesExplored);
    }

    [Fact]
    public void The_search_stops_at_its_depth()
    {
        var result = BoardSolver.Solve(Level(Blocked), 1);

        Assert.False(result.Solved);
        Assert.Equal(-1, result.Optimum);
    }

    [Fact]
    public void A_packed_board_unpacks_to_the_same_poses()
    {
        var level = Level(ShippedLevelWithEverything());
        var board = BoardModel.FromLevel(level);
        var codec = new BoardStateCodec(board, 20);
        var inputs = BoardSolver.Inputs(board);
        var random = new Random(7);
        for (int accepted = 0; accepted < 12;)
        {
            if (board.TryApply(inputs[random.Next(inputs.Count)], out _)) accepted++;
        }

        var copy = BoardModel.FromLevel(level);
        codec.Decode(codec.Encode(board), copy);

        for (int i = 0; i < board.IslandCount; i++)
        {
            Assert.Equal(board.CellOf(i), copy.CellOf(i));
            Assert.Equal(board.WorldYaw(i), copy.WorldYaw(i));
        }
        Assert.Equal(codec.Encode(board), codec.Encode(copy));
    }

    private const string Skip = """{ "swipe": "e", "direction": "UpperRight" }, """;

    /// <summary>Each fault: what it is, the edits that make it (from → to), and the field the proof must name.</summary>
    public static TheoryData<string, string[], string> Faults => new()
    {
        { "the board starts complete", ["\"cell\": [0, 1], \"kind\": \"Empty\"", "\"cell\": [5, 5], \"kind\": \"Empty\"", "\"cell\": [1, 1]", "\"cell\": [0, 1]"], "islands" },
        { "a budget below the optimum", ["\"steps\": 4, \"stepsForBonus\": 2", "\"steps\": 1", Skip, ""], "steps" },
        { "a bonus that is not the optimum", ["\"stepsForBonus\": 2", "\"stepsForBonus\": 3"], "stepsForBonus" },
        { "a stored move the board refuses", [Skip, ""], "solution[0]" },
        { "a stored solution that completes before its end", ["\"UpperRight\" } ]", "\"UpperRight\" }, " + Skip.TrimEnd(',', ' ') + " ]"], "solution[1]" },
        { "a stored solution longer than the optimum",
          [Skip, """{ "swipe": "b", "direction": "DownRight" }, { "swipe": "b", "direction": "UpperLeft" }, """ + Skip], "solution" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_level_that_would_mislead_the_player_is_not_proven(string fault, string[] edits, string field)
    {
        string json = Blocked;
        for (int i = 0; i < edits.Length; i += 2)
        {
            Assert.Contains(edits[i], json, StringComparison.Ordinal);
            json = json.Replace(edits[i], edits[i + 1], StringComparison.Ordinal);
        }

        var (_, errors) = LevelProof.Prove(Level(json));

        Assert.True(errors.Exists(e => e.Field == field), $"{fault}: {string.Join("; ", errors)}");
    }

    [Fact]
    public void The_blocked_bridge_is_proven()
    {
        var (result, errors) = LevelProof.Prove(Level(Blocked));

        Assert.Empty(errors);
        Assert.Equal(2, result.Optimum);
    }

    [Fact]
    public void A_turn_that_sweeps_a_member_onto_another_island_is_reported()
    {
        // The arm q at +X of the pivot lands up-left of it, where nothing tests; the island o stands there.
        var level = Level("""
            {
              "steps": 3,
              "islands": [
                { "id": "s", "cell": [0, 0], "kind": "Start", "output": "UpperLeft" },
                { "id": "p", "cell": [2, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
                { "id": "q", "cell": [3, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
                { "id": "o", "cell": [2, 1], "kind": "Empty" },
                { "id": "f", "cell": [1, 0], "kind": "Finish", "input": "UpperRight" }
              ],
              "groups": [ { "id": "g", "pivot": [2, 2], "members": ["p", "q"], "rotatable": true, "offsets": { "q": 90 } } ],
              "solution": [ { "tap": "p" } ]
            }
            """);
        var board = BoardModel.FromLevel(level);

        Assert.Throws<BoardOverlapException>(() => board.TryTap(board.IndexOf("p"), out _));
        Assert.Contains(LevelProof.Prove(level).Errors, e => e.Field == "groups");
    }

    /// <summary>A shipped level with a group, for the packing test; the first that has one.</summary>
    private static string ShippedLevelWithEverything()
    {
        string folder = ShippedLevels.Folder;
        foreach (var path in Directory.GetFiles(folder, "level-*.json").Order(StringComparer.Ordinal))
        {
            string json = File.ReadAllText(path);
            var level = LevelFileReader.Parse(path, json);
            if (level.Groups.Count > 0 && level.Islands.Exists(i => i.Action == "rotate") && level.Islands.Exists(i => i.Action == "move")) return json;
        }
        throw new InvalidOperationException("no shipped level has a group, turning and sliding islands");
    }
}
