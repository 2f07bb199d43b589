/*
 * Plays small JSON boards through LevelHarness to check islands joined in a group. Two templates
 * build the boards, one with a group that slides and one with a group that turns, and each test
 * fills in the obstacle it needs. A swipe or tap on one member acts on the whole group; the tests
 * then read the group's place or yaw and the steps left.
 */
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Board;

/// <summary>Groups that slide and turn together, and what stops them.</summary>
public class ComplexIslandTests
{
    // Two movable members one behind the other along +Z, pivot on the first.
    private static string SlidingGroup(string bTrack = "Default", string extraIslands = "", string walls = "") => $$"""
        {
          "steps": 5,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "a", "cell": [2, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
            { "id": "b", "cell": [2, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move", "track": "{{bTrack}}" },
            {{extraIslands}}
            { "id": "f", "cell": [5, 5], "kind": "Finish", "input": "UpperLeft" }
          ],
          "groups": [ { "id": "g", "pivot": [2, 1], "members": ["a", "b"] } ],
          "walls": [ {{walls}} ]
        }
        """;


    [Fact]
    public void A_group_slides_together_when_its_front_member_finds_the_way_free()
    {
        using var level = LevelHarness.FromJson(SlidingGroup());
        // The swipe is on a, whose next cell holds b. A fellow member does not block the way, so
        // the cell that matters is [2, 3], in front of b.
        level.Swipe("a", Direction.DownRight);
        // The group stands at its pivot, so it goes from [2, 1] to [2, 2] and carries b along to
        // [2, 3].
        LevelHarness.AssertAt(LevelHarness.Cell(2, 2), level.Group("g"));
        LevelHarness.AssertAt(LevelHarness.Cell(2, 3), level.Island("b").Transform);
        // One step is spent for the whole group, not one for each member.
        Assert.Equal(4, level.StepsLeft);
    }

    /// <summary>
    /// Each row holds the reason, b's track and the JSON of an extra island. That JSON ends in a
    /// comma because it is pasted into the list ahead of the finish.
    /// </summary>
    public static TheoryData<string, string, string> Blockers => new()
    {
        { "a foreign island in front", "Default", """{ "id": "x", "cell": [2, 3], "kind": "Empty" },""" },
        { "a wall in front", "Default", "" },
        { "a member whose track forbids the way", "DownLeftToUpperRight", "" },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_group_does_not_move_when_any_member_is_stopped(string why, string bTrack, string island)
    {
        // The wall is chosen by the text of the reason, so this string must match its row in
        // Blockers exactly; if it did not, the way would be free and the group would move. The
        // wall stands between b and the cell in front of it.
        string wall = why == "a wall in front" ? """{ "between": [[2, 2], [2, 3]] }""" : "";
        using var level = LevelHarness.FromJson(SlidingGroup(bTrack, island, wall));
        level.Swipe("a", Direction.DownRight);
        // A refused swipe leaves the group on its pivot, costs no step and must not leave
        // isIslandUpdating set.
        LevelHarness.AssertAt(LevelHarness.Cell(2, 1), level.Group("g"));
        Assert.Equal(5, level.StepsLeft);
        Assert.False(level.Input.isIslandUpdating);
    }

    // A turning group of two rotatable members: A on the pivot with offset 90, B behind it with none.
    private static string TurningGroup(bool rotatable, int[] obstacle) => $$"""
        {
          "steps": 5,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "A", "cell": [2, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "B", "cell": [2, 3], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "x", "cell": [{{obstacle[0]}}, {{obstacle[1]}}], "kind": "Empty" },
            { "id": "f", "cell": [5, 5], "kind": "Finish", "input": "UpperLeft" }
          ],
          "groups": [ { "id": "g", "pivot": [2, 2], "members": ["A", "B"], "rotatable": {{(rotatable ? "true" : "false")}},
                        "offsets": { "A": 90 } } ]
        }
        """;

    // Turning from yaw 0 faces DownLeft: A tests DownLeft + 90 = UpperLeft, B tests DownLeft.
    [Theory]
    [InlineData(true, 2, 1, false)]
    [InlineData(true, 3, 2, true)]
    [InlineData(true, 3, 3, false)]
    [InlineData(false, 2, 1, true)]
    [InlineData(false, 3, 2, false)]
    public void Each_member_of_a_turning_group_tests_its_own_direction(bool rotatable, int column, int row, bool turns)
    {
        // UpperLeft points to the row before and DownLeft to the next column. In a rotatable group
        // A therefore looks at [2, 1] and B at [3, 3], and an obstacle on either stops the turn,
        // while one on [3, 2] does not. With rotatable false A's offset has no effect: A looks at
        // [3, 2], and [2, 1] no longer matters.
        using var level = LevelHarness.FromJson(TurningGroup(rotatable, [column, row]));
        level.Tap("B");
        Assert.Equal(turns ? 90f : 0f, level.Group("g").LocalEulerAngles.Y, 0.01f);
        Assert.Equal(turns ? 4 : 5, level.StepsLeft);
    }

    [Fact]
    public void A_turned_group_turns_its_members_sides_with_it()
    {
        // The obstacle at [4, 0] is out of the way of both members, so the tap turns the group.
        using var level = LevelHarness.FromJson(TurningGroup(true, [4, 0]));
        level.Tap("A");
        // A quarter turn about the pivot [2, 2] swings B from the row behind it to the column
        // beside it, [2, 3] to [3, 2].
        LevelHarness.AssertAt(LevelHarness.Cell(3, 2), level.Island("B").Transform);
        Assert.Equal(Direction.DownLeft, level.Island("B").GetOutputDirection(true));
        // The turn belongs to the group's transform. B's own yaw stays 0, and its output still
        // reads DownLeft because the parent's turn is counted in.
        Assert.Equal(0f, level.Island("B").Transform.LocalEulerAngles.Y, 0.01f);
    }
}
