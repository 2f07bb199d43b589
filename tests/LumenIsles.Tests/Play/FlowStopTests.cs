/*
 * Follows the mark that shows where the energy stops, from the path check to the tip with its
 * reason. The theory builds one board per cause and checks the mark at once, then focuses islands
 * to show and hide the tip. The fact takes one board through a move, an undo and a completed path.
 * Focus is set directly on BoardFocus, and a frame must be stepped before the tip follows it.
 */
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Play;

namespace LumenIsles.Tests.Play;

/// <summary>Where the energy stops after a check that misses the finish, and why, as the board marks it.</summary>
public class FlowStopTests
{
    /// <summary>
    /// `next` is either empty or a whole island entry with its trailing comma, since it is pasted
    /// between two others. Empty `walls` leaves an empty array. The doubled dollar sign lets single
    /// braces stand as JSON, so only double braces are filled in.
    /// </summary>
    private static string Board(string next, string walls = "") => $$"""
        {
          "steps": 5,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "a", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownLeft" },
            {{next}}
            { "id": "f", "cell": [5, 5], "kind": "Finish", "input": "UpperLeft" }
          ],
          "walls": [ {{walls}} ]
        }
        """;

    // The energy runs s → a and leaves a by DownLeft, towards cell (1, 1).
    public static TheoryData<string, string, FlowStopCause, string, string> Stops => new()
    {
        { "wall", "", FlowStopCause.FacesWall, """{ "between": [[0, 1], [1, 1]] }""", "faces a wall" },
        { "facing away", """{ "id": "b", "cell": [1, 1], "kind": "Default", "input": "DownRight", "output": "UpperLeft" },""",
            FlowStopCause.FacesAway, "", "the next island faces away" },
        { "nothing", "", FlowStopCause.NothingThere, "", "nothing there" },
        { "bare rock", """{ "id": "b", "cell": [1, 1], "kind": "Empty" },""", FlowStopCause.EmptyIsland, "", "an empty island" },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void The_mark_stands_on_the_side_the_energy_would_leave_by_with_its_reason_on_hover(
        string what, string next, FlowStopCause cause, string walls, string reason)
    {
        // The first value only labels the case in the test's name.
        _ = what;
        using var level = LevelHarness.FromJson(Board(next, walls));
        var marker = FlowStopMarker.Instance!;
        // The expected stop is a new object, so this relies on FlowStop comparing by island,
        // direction and cause.
        Assert.Equal(new FlowStop(level.Island("a"), Direction.DownLeft, cause), marker.Shown);
        // Nothing is focused yet, so the mark stands without its reason.
        Assert.Null(marker.tip!.Shown);

        BoardFocus.Instance!.Focus(level.Island("a"));
        level.Host.Step();
        Assert.Equal(reason, marker.tip.text!.Value);
        // Focusing an island other than the one the energy stops at must take the reason away
        // again.
        BoardFocus.Instance.Focus(level.Island("s"));
        level.Host.Step();
        Assert.Null(marker.tip.Shown);
    }

    [Fact]
    public void Each_check_moves_the_mark_a_running_move_hides_it_and_a_complete_path_has_none()
    {
        // r turns; at yaw 90 its input faces DownLeft, away from s. Three more quarter turns complete the path.
        using var level = LevelHarness.FromJson("""
            {
              "steps": 5,
              "islands": [
                { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
                { "id": "r", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "yaw": 90, "action": "rotate" },
                { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
              ]
            }
            """);
        var marker = FlowStopMarker.Instance!;
        var s = level.Island("s");
        // The energy never enters r, so the stop belongs to s and its output side, though r is the
        // island turned wrong.
        Assert.Equal(new FlowStop(s, Direction.DownRight, FlowStopCause.FacesAway), marker.Shown);

        // This tap does not settle, unlike the harness's Tap, so the next lines see the board in
        // mid-move.
        level.Host.Tap(level.PixelOf("r"));
        Assert.True(level.Input.isIslandUpdating);
        Assert.Null(marker.Shown);
        level.Settle();
        // r is now at yaw 180, which still does not face s, so an equal mark returns once the move
        // is judged.
        Assert.Equal(new FlowStop(s, Direction.DownRight, FlowStopCause.FacesAway), marker.Shown);

        // The undo's silent check brings it back as well.
        level.Undo();
        Assert.Equal(new FlowStop(s, Direction.DownRight, FlowStopCause.FacesAway), marker.Shown);

        // The undo left r at yaw 90; the three taps take it through 180 and 270 to 360, where its
        // input faces UpperLeft, towards s, again.
        level.Tap("r");
        level.Tap("r");
        level.Tap("r");
        Assert.True(level.Island("f").IsEnergyGoing);
        Assert.Null(PathChecker.Instance!.Stop);
        Assert.Null(marker.Shown);
        // s carried the mark before, so focusing it would bring up any reason left behind.
        BoardFocus.Instance!.Focus(s);
        level.Host.Step();
        Assert.Null(marker.tip!.Shown);
    }
}
