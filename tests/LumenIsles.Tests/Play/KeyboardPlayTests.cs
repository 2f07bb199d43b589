using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Play;

namespace LumenIsles.Tests.Play;

/// <summary>The board by keyboard alone: the focus, the moves it makes and the gates it goes through.</summary>
public class KeyboardPlayTests
{
    // s → r (turns) → m (slides) in a row along DownRight; a group g of p and q further along.
    private const string Board = """
        {
          "steps": 5,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "r", "cell": [0, 1], "kind": "Corner", "input": "UpperLeft", "output": "DownLeft", "action": "rotate" },
            { "id": "m", "cell": [0, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
            { "id": "p", "cell": [0, 4], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "q", "cell": [1, 4], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "f", "cell": [4, 6], "kind": "Finish", "input": "UpperLeft" }
          ],
          "groups": [ { "id": "g", "pivot": [0, 4], "members": ["p", "q"], "rotatable": true } ]
        }
        """;

    private static void Press(LevelHarness level, Key key, bool shift = false)
    {
        if (shift) level.Host.HoldKey(Key.LeftShift);
        level.Host.PressKey(key);
        level.Host.Step();
        if (shift) level.Host.ReleaseKey(Key.LeftShift);
        // A frame with the key up, so that the same key can go down again.
        level.Host.Step();
    }

    [Fact]
    public void Keys_walk_the_focus_along_the_diagonals_and_make_the_moves_a_pointer_makes()
    {
        using var level = LevelHarness.FromJson(Board);
        var focus = BoardFocus.Instance!;
        // The first key focuses the first island the player can act on; DownRight is the Right arrow.
        Press(level, Key.Right);
        Assert.Equal("Island r", focus.Current!.GameObject.Name);
        Press(level, Key.Enter);
        Assert.True(level.Input.isIslandUpdating);
        Assert.Equal(4, level.StepsLeft);
        level.Settle();
        Assert.Equal(90f, level.Island("r").Transform.EulerAngles.Y, 0.01f);

        Press(level, Key.D);
        Assert.Equal("Island m", focus.Current!.GameObject.Name);
        Press(level, Key.Down, shift: true);
        level.Settle();
        LevelHarness.AssertAt(LevelHarness.Cell(1, 2), level.Island("m").Transform);
        Assert.Equal(3, level.StepsLeft);

        // Past the gap to the group member straight ahead, then across the group; Space turns the whole group.
        Press(level, Key.Right);
        Assert.Equal("Island q", focus.Current!.GameObject.Name);
        Press(level, Key.Up);
        Assert.Equal("Island p", focus.Current!.GameObject.Name);
        Press(level, Key.Space);
        level.Settle();
        Assert.Equal(90f, level.Group("g").EulerAngles.Y, 0.01f);
        Assert.Equal(2, level.StepsLeft);
    }

    [Fact]
    public void The_pointer_picks_the_island_it_rests_on_and_none_off_the_board_while_a_keyed_focus_waits_for_it_to_move()
    {
        using var level = LevelHarness.FromJson(Board);
        var focus = BoardFocus.Instance!;
        level.Host.Move(level.PixelOf("m"));
        level.Host.Step();
        Assert.Equal("Island m", focus.Current!.GameObject.Name);
        level.Host.Move(level.PixelOfCell(4, 0));
        level.Host.Step();
        Assert.Null(focus.Current);

        // The keys' focus is not taken by a pointer lying still on the sky, only by one that moves.
        Press(level, Key.Right);
        Assert.Equal("Island r", focus.Current!.GameObject.Name);
        level.Host.Move(level.PixelOf("m"));
        level.Host.Step();
        Assert.Equal("Island m", focus.Current!.GameObject.Name);
    }

    public static TheoryData<string> Gates => ["paused", "moving", "ended"];

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_key_does_nothing_while_a_click_could_do_nothing(string gate)
    {
        using var level = LevelHarness.FromJson(Board);
        Press(level, Key.Right);
        var r = level.Island("r");
        switch (gate)
        {
            case "paused": level.Input.isInputAllowed = false; break;
            case "moving": Press(level, Key.Enter); break;
            case "ended": level.Input.CheckEnded(true); break;
        }
        int steps = level.StepsLeft;
        float yaw = r.Transform.EulerAngles.Y;
        Press(level, Key.Enter);
        Press(level, Key.Right, shift: true);
        Press(level, Key.Right);
        Assert.Equal(steps, level.StepsLeft);
        Assert.Equal("Island r", BoardFocus.Instance!.Current!.GameObject.Name);
        level.Settle();
        Assert.Equal(gate == "moving" ? 90f : yaw, r.Transform.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void A_refused_slide_by_key_spends_nothing_as_by_pointer()
    {
        using var level = LevelHarness.FromJson(Board);
        Press(level, Key.Right);
        Press(level, Key.Right);
        // UpperLeft (the Left arrow) runs into r.
        Assert.Equal(MoveRefusal.IslandInTheWay, level.Island("m").SwipeRefusal(Direction.UpperLeft));
        Press(level, Key.Left, shift: true);
        Assert.Equal("Island m", BoardFocus.Instance!.Current!.GameObject.Name);
        level.Settle();
        Assert.Equal(5, level.StepsLeft);
        LevelHarness.AssertAt(LevelHarness.Cell(0, 2), level.Island("m").Transform);
        Assert.Contains(((SilentAudioDevice)level.Engine.Audio).Played, p => p.Clip.Name == "refused");
        Assert.Equal(Vector3.Zero, level.Island("m").Transform.GetChild(0).LocalPosition);
    }

    [Fact]
    public void A_blocked_group_turn_by_key_is_refused_aloud_and_spends_nothing()
    {
        // Turning from yaw 0 faces DownLeft: p tests the cell beside it that way, where the bare rock b stands.
        using var level = LevelHarness.FromJson("""
            {
              "steps": 5,
              "islands": [
                { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
                { "id": "p", "cell": [2, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
                { "id": "q", "cell": [2, 3], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
                { "id": "b", "cell": [3, 2], "kind": "Empty" },
                { "id": "f", "cell": [5, 5], "kind": "Finish", "input": "UpperLeft" }
              ],
              "groups": [ { "id": "g", "pivot": [2, 2], "members": ["p", "q"], "rotatable": true } ]
            }
            """);
        BoardFocus.Instance!.Focus(level.Island("p"));
        Assert.Equal(MoveRefusal.IslandInTheWay, level.Island("p").TapRefusal());
        Press(level, Key.Enter);
        Assert.False(level.Input.isIslandUpdating);
        level.Settle();
        Assert.Equal(5, level.StepsLeft);
        Assert.Equal(0f, level.Group("g").EulerAngles.Y, 0.01f);
        Assert.Contains(((SilentAudioDevice)level.Engine.Audio).Played, p => p.Clip.Name == "refused");
    }
}
