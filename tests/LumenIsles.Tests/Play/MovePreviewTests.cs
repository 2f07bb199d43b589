using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;

namespace LumenIsles.Tests.Play;

/// <summary>What the preview shows of a move before it is made, and that looking changes nothing.</summary>
public class MovePreviewTests
{
    // Every kind of island and every reason a move is refused, each apart from the others:
    // r and c turn alone; t's track runs UpperLeft–DownRight; a wall stands below w; n stands below i;
    // the turning group g (p, q) finds the bare b in its way; the sliding group h (u, v) is free.
    private const string Board = """
        {
          "steps": 6,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "r", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "c", "cell": [0, 2], "kind": "Corner", "input": "UpperLeft", "output": "DownLeft", "action": "rotate" },
            { "id": "e", "cell": [3, 0], "kind": "Empty" },
            { "id": "t", "cell": [3, 3], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move", "track": "UpperLeftToDownRight" },
            { "id": "w", "cell": [5, 3], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
            { "id": "i", "cell": [3, 6], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
            { "id": "n", "cell": [3, 7], "kind": "Default", "input": "UpperLeft", "output": "DownRight" },
            { "id": "p", "cell": [6, 0], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "q", "cell": [6, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "b", "cell": [7, 0], "kind": "Empty" },
            { "id": "u", "cell": [9, 4], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
            { "id": "v", "cell": [9, 5], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
            { "id": "f", "cell": [0, 9], "kind": "Finish", "input": "UpperLeft" }
          ],
          "groups": [
            { "id": "g", "pivot": [6, 0], "members": ["p", "q"], "rotatable": true },
            { "id": "h", "pivot": [9, 4], "members": ["u", "v"] }
          ],
          "walls": [ { "between": [[5, 3], [5, 4]] } ]
        }
        """;

    /// <summary>The island looked at; the ghosts drawn (outline and conduit per island shown); the reasons shown, by place.</summary>
    public static TheoryData<string, int, string> Looks => new()
    {
        { "r", 2, "" },
        { "c", 2, "" },
        { "s", 0, "" },
        { "f", 0, "" },
        { "e", 0, "" },
        // Two slides along the track, the two across it refused.
        { "t", 4, "UpperRight:preview.refused.track DownLeft:preview.refused.track" },
        { "w", 6, "DownRight:preview.refused.wall" },
        { "i", 6, "DownRight:preview.refused.island" },
        { "p", 0, "turn:preview.refused.island" },
        // The whole group, two islands, at each of four cells.
        { "u", 16, "" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Looking_at_an_island_shows_its_moves_and_their_reasons_and_changes_nothing(string id, int ghostLines, string reasons)
    {
        using var level = LevelHarness.FromJson(Board);
        var before = Snapshot(level);
        BoardFocus.Instance!.Focus(level.Island(id));
        // Through the ghosts' glide, their hold and the start of the next glide.
        for (int frame = 0; frame < 90; frame++)
        {
            level.Host.Step();
            Assert.Equal(ghostLines, MovePreview.Instance!.GhostLines);
        }
        Assert.Equal(reasons, Reasons());
        Assert.Equal(before, Snapshot(level));
    }

    [Fact]
    public void With_reduced_motion_the_ghost_stands_still_at_its_cell_and_otherwise_glides_there()
    {
        using var level = LevelHarness.FromJson(Board);
        BoardFocus.Instance!.Focus(level.Island("w"));
        level.Host.Step();
        float Near() => GhostCentres().Min(p => Vector3.Distance(p, level.Island("w").Transform.Position));
        level.Host.StepSeconds(0.1f);
        float early = Near();
        level.Host.StepSeconds(0.5f);
        Assert.InRange(early, 0.5f, BoardGrid.CellSize - 1f);
        Assert.Equal(BoardGrid.CellSize, Near(), 0.01f);

        Comfort.SetReducedMotion(true);
        BoardFocus.Instance.Focus(level.Island("u"));
        level.Host.Step();
        BoardFocus.Instance.Focus(level.Island("w"));
        for (int frame = 0; frame < 30; frame++)
        {
            level.Host.Step();
            Assert.Equal(BoardGrid.CellSize, Near(), 0.01f);
        }
    }

    [Fact]
    public void A_free_groups_turn_ghost_stands_where_the_turn_then_puts_its_members()
    {
        using var level = LevelHarness.FromJson("""
            {
              "steps": 5,
              "islands": [
                { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
                { "id": "x", "cell": [3, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
                { "id": "y", "cell": [3, 3], "kind": "Corner", "input": "UpperLeft", "output": "DownLeft", "action": "rotate" },
                { "id": "f", "cell": [0, 6], "kind": "Finish", "input": "UpperLeft" }
              ],
              "groups": [ { "id": "g", "pivot": [3, 2], "members": ["x", "y"], "rotatable": true } ]
            }
            """);
        Comfort.SetReducedMotion(true);
        BoardFocus.Instance!.Focus(level.Island("y"));
        level.Host.Step();
        var ghosts = GhostCentres().Select(p => p / BoardGrid.CellSize).Select(p => (MathF.Round(p.X), MathF.Round(p.Z))).Order().ToList();
        level.Tap("y");
        var after = new[] { level.Island("x"), level.Island("y") }
            .Select(i => i.Transform.Position / BoardGrid.CellSize).Select(p => (MathF.Round(p.X), MathF.Round(p.Z))).Order().ToList();
        Assert.Equal([(3f, 2f), (4f, 2f)], after);
        Assert.Equal(after, ghosts);
    }

    /// <summary>The centre of each ghost outline drawn now.</summary>
    private static List<Vector3> GhostCentres()
    {
        var centres = new List<Vector3>();
        var preview = MovePreview.Instance!.Transform;
        for (int i = 0; i < preview.ChildCount; i++)
        {
            var line = preview.GetChild(i).GameObject.GetComponent<LineRenderer>()!;
            if (!line.Enabled || line.PositionCount != 5) continue;
            var centre = (line.Points[0] + line.Points[2]) / 2f;
            centres.Add(centre with { Y = 0f });
        }
        return centres;
    }

    private static string Reasons()
    {
        var tips = MovePreview.Instance!.tips;
        var shown = new List<string>();
        for (int i = 0; i < tips.Length; i++)
            if (tips[i].Shown is { } key) shown.Add((i < 4 ? ((Direction)i).ToString() : "turn") + ":" + key);
        return string.Join(" ", shown);
    }

    /// <summary>Everything a look could disturb: every island's pose and glow, the steps, the history, the lock and the checks.</summary>
    private static string Snapshot(LevelHarness level)
    {
        var parts = new List<string>();
        foreach (var island in IslandsContainer.Instance!.Islands)
            parts.Add($"{island.GameObject.Name} {island.Transform.Position} {island.Transform.EulerAngles.Y} {island.IsEnergyGoing}");
        parts.Add($"steps {level.StepsLeft} history {level.Recorder.CurrentStep}/{level.Recorder.RecordCount} moving {level.Input.isIslandUpdating} checks {PathChecker.Instance!.Checks}");
        return string.Join("\n", parts);
    }
}
