/*
 * Checks the walk that carries energy from the start island from output to input, lighting the
 * islands it reaches. The boards are built from JSON by LevelHarness, and the opening check has
 * already run when the level is handed back. Some tests then change the board by a tap, a written
 * rotation or an island lit by hand. Lit turns the glow into a string to compare, while handlers
 * on OnPathChecked note what is announced after they were added.
 */
using LumenIsles.Board;
using LumenIsles.Play;

namespace LumenIsles.Tests.Play;

/// <summary>The energy walk and the glow it leaves, after real moves.</summary>
public class PathCheckerTests
{
    // s → a → b → f along +Z; a turns, so a tap breaks the path after s.
    private const string Line = """
        {
          "steps": 8,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "a", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "b", "cell": [0, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "c", "cell": [1, 3], "kind": "Default", "input": "UpperLeft", "output": "DownRight" },
            { "id": "f", "cell": [0, 3], "kind": "Finish", "input": "UpperLeft", "yaw": 90 }
          ]
        }
        """;

    /// <summary>
    /// Lists the lit islands in the container's order, not in the order energy reaches them. It
    /// reads the IslandsContainer singleton, so the level under test must be the live one. Cutting
    /// the prefix turns "Island a" into "a".
    /// </summary>
    private static string Lit(LevelHarness level)
    {
        var lit = new List<string>();
        foreach (var island in IslandsContainer.Instance!.Islands)
            if (island.IsEnergyGoing) lit.Add(island.GameObject.Name["Island ".Length..]);
        return string.Join(",", lit);
    }

    [Fact]
    public void The_glow_follows_the_path_as_moves_make_and_break_it()
    {
        using var level = LevelHarness.FromJson(Line);
        var results = new List<bool>();
        // Added after the opening check, so results gets one entry per tap and nothing from the
        // build.
        PathChecker.Instance!.OnPathChecked += results.Add;
        // The finish is turned by 90 degrees, so its input does not face b and the walk stops
        // there.
        Assert.Equal("s,a,b", Lit(level));

        // Turning b a quarter breaks the path there; b goes dark.
        level.Tap("b");
        Assert.Equal("s,a", Lit(level));

        // Turning a breaks it right after the start: what was lit beyond the break goes dark.
        level.Tap("a");
        Assert.Equal("s", Lit(level));
        Assert.Equal([false, false], results);
    }

    [Fact]
    public void A_complete_path_lights_the_finish_and_leaves_other_glow_as_it_was()
    {
        using var level = LevelHarness.FromJson(Line.Replace("\"yaw\": 90", "\"yaw\": 0", StringComparison.Ordinal));
        // The board starts complete: the opening check lit the whole way.
        Assert.Equal("s,a,b,f", Lit(level));
        // c stands at (1, 3), off the path, and is lit by hand: a check that finds the path
        // complete must not darken it.
        var c = level.Island("c");
        c.EnergyIsGoing();
        bool? result = null;
        PathChecker.Instance!.OnPathChecked += r => result = r;
        PathChecker.Instance.CheckPath();
        Assert.True(result);
        Assert.True(c.IsEnergyGoing);
    }

    [Fact]
    public void The_silent_check_updates_the_glow_and_announces_nothing()
    {
        using var level = LevelHarness.FromJson(Line);
        int announced = 0;
        PathChecker.Instance!.OnPathChecked += _ => announced++;
        // The rotation is written directly instead of tapped, so the glow has to be brought up to
        // date by the silent call.
        level.Island("b").Transform.LocalEulerAngles = new(0f, 90f, 0f);
        PathChecker.Instance.ChechPathWithoutEvent();
        Assert.Equal("s,a", Lit(level));
        Assert.Equal(0, announced);
    }

    [Fact]
    public void A_start_pointing_at_nothing_leaves_only_the_start_lit()
    {
        // UpperLeft leads from (0, 0) to (0, -1), where no island stands. The start is lit without
        // needing a neighbour.
        using var level = LevelHarness.FromJson("""
            {
              "steps": 2,
              "islands": [
                { "id": "s", "cell": [0, 0], "kind": "Start", "output": "UpperLeft" },
                { "id": "a", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight" },
                { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
              ]
            }
            """);
        Assert.Equal("s", Lit(level));
    }

    [Fact]
    public void A_path_that_runs_back_into_the_start_ends_instead_of_looping()
    {
        // Four corners in a ring: the last one feeds the start's input again.
        using var level = LevelHarness.FromJson("""
            {
              "steps": 2,
              "islands": [
                { "id": "s", "cell": [0, 0], "kind": "Start", "input": "DownLeft", "output": "DownRight" },
                { "id": "a", "cell": [0, 1], "kind": "Corner", "input": "UpperLeft", "output": "DownLeft" },
                { "id": "b", "cell": [1, 1], "kind": "Corner", "input": "UpperRight", "output": "UpperLeft" },
                { "id": "c", "cell": [1, 0], "kind": "Corner", "input": "DownRight", "output": "UpperRight" },
                { "id": "f", "cell": [3, 3], "kind": "Finish", "input": "UpperLeft" }
              ]
            }
            """);
        // Energy goes (0,0), (0,1), (1,1), (1,0) and back to (0,0). The walk must stop on meeting
        // the start again, or the opening check would circle forever.
        Assert.Equal("s,a,b,c", Lit(level));
    }
}
