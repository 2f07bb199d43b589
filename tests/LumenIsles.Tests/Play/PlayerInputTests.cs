/*
 * Plays small levels through screen pixels and checks what taps and drags do to the islands, the
 * step budget and the end of play. Each test builds its own level with LevelHarness, mostly from
 * Board or an altered copy of it, sends pointer events through level.Host, lets frames pass, then
 * reads yaw, position and StepsLeft. Host.Tap and Host.Drag leave the turn or slide running, so
 * tests that want its result call level.Settle, while level.Tap and level.Swipe come back with the
 * move done. On these boards UpperRight lowers a cell's first index and DownRight raises its
 * second.
 */
using System.Numerics;
using System.Text.Json;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Onboarding;
using LumenIsles.Platform;
using LumenIsles.Screens;
using LumenIsles.Tests.Onboarding;

namespace LumenIsles.Tests.Play;

/// <summary>Taps and drags as a player gives them, at pixels through the level camera.</summary>
public class PlayerInputTests
{
    // A rotatable island next to the start, and a movable island on the default track with free cells around it.
    internal const string Board = """
        {
          "steps": 10,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "r", "cell": [0, 1], "kind": "Corner", "input": "UpperLeft", "output": "DownLeft", "action": "rotate" },
            { "id": "m", "cell": [2, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
            { "id": "f", "cell": [4, 4], "kind": "Finish", "input": "UpperLeft" }
          ]
        }
        """;

    /// <summary>
    /// Board gives r no yaw, so it starts at 0 and its yaw counts its turns: 90 after one, 270
    /// after three.
    /// </summary>
    private static float Yaw(Island island) => island.Transform.LocalEulerAngles.Y;


    /// <summary>
    /// Checks both ends of a turn: the step is spent and the input locked as soon as the tap is
    /// taken, and the lock is gone once the island stands at 90.
    /// </summary>
    [Fact]
    public void A_tap_turns_the_island_a_quarter_once_and_spends_one_step()
    {
        using var level = LevelHarness.FromJson(Board);
        level.Host.Tap(level.PixelOf("r"));
        Assert.Equal(9, level.StepsLeft);
        Assert.True(level.Input.isIslandUpdating);
        // Eight frames into the 0.275 s turn, eased out-cubic.
        level.Host.Step(8);
        // Eight of 60 frames a second are 0.133 s, so t is about 0.485 and the eased yaw 90 * (1 -
        // 0.515^3), about 77.7 degrees; a linear turn would be near 44.
        float t = 8f / 60f / RotatableIsland.ROTATION_DURATION;
        Assert.Equal(90f * (1f - MathF.Pow(1f - t, 3f)), Yaw(level.Island("r")), 0.5f);
        // With the eight frames before, 0.33 s have passed, more than the whole turn takes.
        level.Host.StepSeconds(0.2f);
        Assert.Equal(90f, Yaw(level.Island("r")), 0.01f);
        Assert.False(level.Input.isIslandUpdating);
    }

    [Fact]
    public void Taps_quicker_than_a_frame_turn_the_island_and_only_the_first_of_them_counts_while_it_turns()
    {
        using var level = LevelHarness.FromJson(Board);
        var at = level.PixelOf("r");

        // Two whole taps between two frames: the first turns the island, which then takes nothing until it stands.
        level.Host.Press(at);
        // No frame runs until both taps are in, so input that only looked at the button's state
        // once a frame would see it up and miss them both. A yaw of 0 would mean lost taps, 180
        // that both were counted.
        level.Host.Release();
        level.Host.Press(at);
        level.Host.Release();
        level.Host.Step();
        level.Settle();

        Assert.Equal(90f, Yaw(level.Island("r")), 0.01f);
        Assert.Equal(9, level.StepsLeft);
    }

    [Fact]
    public void A_click_on_the_interface_does_not_reach_the_island_behind_it()
    {
        using var level = LevelHarness.FromJson(Board);
        var cover = new GameObject("Cover", isUi: true);
        // The high sort order and the stretch put the cover over the whole view, so it lies above
        // r wherever the camera shows that island.
        cover.AddComponent<Canvas>().SortOrder = 100;
        cover.RectTransform.Stretch();
        var image = cover.AddComponent<Image>();
        level.Host.Step();

        level.Tap("r");
        Assert.Equal(0f, Yaw(level.Island("r")), 0.01f);
        Assert.Equal(10, level.StepsLeft);

        // The cover stays where it is and only this flag changes, so the second tap getting
        // through shows that the raycast target was what blocked the first.
        image.RaycastTarget = false;
        level.Tap("r");
        Assert.Equal(90f, Yaw(level.Island("r")), 0.01f);
        Assert.Equal(9, level.StepsLeft);
    }

    /// <summary>
    /// The threshold is exclusive: a drag has to be longer than 35 pixels. Both halves use the same
    /// press point and the same level, so the refused drag must leave m in its cell and all ten
    /// steps unspent for the second half to hold.
    /// </summary>
    [Fact]
    public void A_drag_of_exactly_35_pixels_is_no_swipe_and_35_01_is_one()
    {
        using var level = LevelHarness.FromJson(Board);
        var m = level.Island("m");
        var from = level.PixelOf("m");

        level.Host.Press(from);
        level.Host.Step();
        level.Host.Move(from + new Vector2(35f, 0f));
        level.Host.Step(5);
        level.Host.Release();
        level.Settle();
        LevelHarness.AssertAt(LevelHarness.Cell(2, 2), m.Transform);
        Assert.Equal(10, level.StepsLeft);

        level.Host.Press(from);
        level.Host.Step();
        level.Host.Move(from + new Vector2(35.01f, 0f));
        level.Host.Step();
        // The pointer goes on well past the threshold after the swipe was taken; one press still
        // gives a single slide and costs a single step.
        level.Host.Move(from + new Vector2(80f, 0f));
        level.Host.Step(3);
        level.Host.Release();
        level.Settle();
        LevelHarness.AssertAt(LevelHarness.Cell(1, 2), m.Transform);
        Assert.Equal(9, level.StepsLeft);
    }

    /// <summary>
    /// Only the signs count, not the longer axis: (50, -1) is DownRight although it is almost
    /// level. A zero counts as up for y and as left for x, so (40, 0) is UpperRight, (0, 50)
    /// UpperLeft and (0, -50) DownLeft.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, Direction.UpperRight)]
    [InlineData(-40f, 0f, Direction.UpperLeft)]
    [InlineData(0f, 50f, Direction.UpperLeft)]
    [InlineData(0f, -50f, Direction.DownLeft)]
    [InlineData(50f, -1f, Direction.DownRight)]
    [InlineData(30f, 30f, Direction.UpperRight)]
    [InlineData(-30f, -30f, Direction.DownLeft)]
    public void The_signs_of_the_drag_pick_the_direction(float x, float y, Direction expected)
    {
        using var level = LevelHarness.FromJson(Board);
        var from = level.PixelOf("m");
        level.Host.Drag(from, from + new Vector2(x, y), steps: 1);
        level.Settle();
        LevelHarness.AssertAt(LevelHarness.Cell(2, 2) + BoardGrid.CellSize * Island.ConvertDirectionToVector(expected), level.Island("m").Transform);
    }

    /// <summary>
    /// Measured from where the pointer met m, this drag would have no length and no direction.
    /// Measured from the press in cell (3, 2) it points UpperRight, and m slides from (2, 2) to (1,
    /// 2).
    /// </summary>
    [Fact]
    public void A_drag_from_empty_space_over_an_island_swipes_that_island_measured_from_the_press()
    {
        using var level = LevelHarness.FromJson(Board);
        // From the empty cell down-left of m back over m: up and to the right on screen.
        level.Host.Press(level.PixelOfCell(3, 2));
        level.Host.Step();
        level.Host.Move(level.PixelOf("m"));
        level.Host.Step();
        level.Host.Release();
        level.Settle();
        LevelHarness.AssertAt(LevelHarness.Cell(1, 2), level.Island("m").Transform);
    }

    /// <summary>A rotatable island where a drag of m comes to rest: in its way (row 1), or past the cell it slides to (row 4).</summary>
    public static TheoryData<string, int, Direction> DragsOntoAnIsland => new()
    {
        { "refused: the island is in the way", 1, Direction.UpperLeft },
        { "accepted: the pointer goes on to the island", 4, Direction.DownRight },
    };

    /// <summary>
    /// The press began on m, so the release over t must not pass for a tap on t. In row 1 t fills
    /// the cell m is dragged to and nothing moves; in row 4 m slides to (2, 3) and stops just short
    /// of t.
    /// </summary>
    [Theory]
    [MemberData(nameof(DragsOntoAnIsland))]
    public void The_release_that_ends_a_drag_does_not_turn_the_island_under_the_pointer(string why, int row, Direction way)
    {
        // The doubled dollar sign keeps single braces as JSON text and fills in only the row. The
        // closing comma is needed because the entry is put in front of f in the list.
        string island = $$"""{ "id": "t", "cell": [2, {{row}}], "kind": "Corner", "input": "UpperLeft", "output": "DownLeft", "action": "rotate" },""";
        using var level = LevelHarness.FromJson(Board.Replace("{ \"id\": \"f\"", island + "{ \"id\": \"f\"", StringComparison.Ordinal));
        bool accepted = row == 4;
        var from = level.PixelOf("m");
        var onto = level.PixelOf("t");
        level.Host.Press(from);
        level.Host.Step();
        // Past the threshold while still over m, which takes the swipe, then on to t.
        level.Host.Move(from + LevelHarness.SwipeOffset(way, 36f));
        level.Host.Step();
        level.Host.Move(onto);
        level.Host.Step();
        // Held until the slide, if any, has ended and input is taken again.
        level.Settle();
        level.Host.Release();
        level.Settle();

        Assert.Equal(0f, Yaw(level.Island("t")), 0.01f);
        var m = LevelHarness.Cell(2, 2) + (accepted ? BoardGrid.CellSize * Island.ConvertDirectionToVector(way) : Vector3.Zero);
        LevelHarness.AssertAt(m, level.Island("m").Transform);
        // A refused swipe costs nothing, so the budget tells the two cases apart; the message
        // names the case that failed.
        Assert.True(accepted ? level.StepsLeft == 9 : level.StepsLeft == 10, why);

        // The next press and release there is a tap again.
        level.Tap("t");
        Assert.Equal(90f, Yaw(level.Island("t")), 0.01f);
    }

    /// <summary>
    /// Input given during the turn is dropped, not kept for later: after settling, r has turned
    /// once, m has not moved and one step is gone. The last tap shows that the lock does not
    /// outlast the move.
    /// </summary>
    [Fact]
    public void Input_waits_while_an_island_animates_and_is_taken_again_after_the_check()
    {
        using var level = LevelHarness.FromJson(Board);
        var r = level.Island("r");
        level.Host.Tap(level.PixelOf("r"));
        level.Host.Tap(level.PixelOf("r"));
        level.Host.Drag(level.PixelOf("m"), level.PixelOf("m") + new Vector2(50f, 0f), steps: 1);
        level.Settle();
        Assert.Equal(90f, Yaw(r), 0.01f);
        LevelHarness.AssertAt(LevelHarness.Cell(2, 2), level.Island("m").Transform);
        Assert.Equal(9, level.StepsLeft);

        level.Tap("r");
        Assert.Equal(180f, Yaw(r), 0.01f);
        Assert.Equal(8, level.StepsLeft);
    }

    [Fact]
    public void A_budget_of_three_ends_play_after_the_third_move_and_later_input_is_ignored()
    {
        // The replacement matches Board's text to the letter. If the spacing there changed,
        // nothing would be replaced and the level would keep its ten steps.
        using var level = LevelHarness.FromJson(Board.Replace("\"steps\": 10", "\"steps\": 3", StringComparison.Ordinal));
        for (int i = 0; i < 3; i++)
        {
            Assert.False(level.Input.IsGameEnded);
            level.Tap("r");
        }
        Assert.True(level.Input.IsGameEnded);
        Assert.Equal(0, level.StepsLeft);
        Assert.True(BaseUI.Instance!.levelNotPassedPanel!.GameObject.ActiveSelf);
        // Had these been taken, r would have left 270 degrees, m would stand in (2, 3) and the
        // budget would have dropped below 0.
        level.Tap("r");
        level.Swipe("m", Direction.DownRight);
        Assert.Equal(270f, Yaw(level.Island("r")), 0.01f);
        LevelHarness.AssertAt(LevelHarness.Cell(2, 2), level.Island("m").Transform);
        Assert.Equal(0, level.StepsLeft);
    }

    /// <summary>
    /// The single turn takes r from 270 degrees back into line, so the path is completed and the
    /// budget reaches 0 in the same move. The win has to be judged first, or this would end as a
    /// lost level.
    /// </summary>
    [Fact]
    public void A_path_completed_on_the_last_step_ends_play_as_complete()
    {
        using var level = LevelHarness.FromJson("""
            {
              "steps": 1,
              "islands": [
                { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
                { "id": "r", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "yaw": 270, "action": "rotate" },
                { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
              ]
            }
            """);
        level.Tap("r");
        Assert.True(level.Input.IsGameEnded);
        Assert.True(level.Island("f").IsEnergyGoing);
        Assert.True(BaseUI.Instance!.isLevelCompleted);
    }

    [Fact]
    public void A_swipe_while_the_islands_grow_in_waits_so_nothing_slides_onto_an_island_not_grown_yet()
    {
        // The empty island is listed last, so it is the last to grow, right in the way of the slide.
        using var level = LevelHarness.FromJson("""
            {
              "steps": 10,
              "islands": [
                { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
                { "id": "m", "cell": [2, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
                { "id": "f", "cell": [4, 4], "kind": "Finish", "input": "UpperLeft" },
                { "id": "e", "cell": [2, 1], "kind": "Empty" }
              ]
            }
            """);
        var m = level.PixelOf("m");
        IslandsContainer.Instance!.islandsAnimator!.Animate();
        level.Host.StepUntil(() => level.Island("m").Transform.LocalScale.X > 0.5f);
        // Guards the setup: m is already more than half grown while e has not begun. If the
        // growing order changed, this would fail here instead of letting the swipe below prove
        // nothing.
        Assert.Equal(0f, level.Island("e").Transform.LocalScale.X);
        level.Host.Drag(m, m + LevelHarness.SwipeOffset(Direction.UpperLeft), steps: 1);
        level.Settle();
        LevelHarness.AssertAt(LevelHarness.Cell(2, 2), level.Island("m").Transform);
        Assert.Equal(10, level.StepsLeft);

        // Once the board is whole, the same swipe meets the empty island and is refused; the other way is free.
        level.Host.Drag(m, m + LevelHarness.SwipeOffset(Direction.UpperLeft), steps: 1);
        level.Settle();
        LevelHarness.AssertAt(LevelHarness.Cell(2, 2), level.Island("m").Transform);
        level.Host.Drag(m, m + LevelHarness.SwipeOffset(Direction.DownRight), steps: 1);
        level.Settle();
        LevelHarness.AssertAt(LevelHarness.Cell(2, 3), level.Island("m").Transform);
        // Three swipes were made, one too early, one refused and one carried out, and only the
        // last is paid for.
        Assert.Equal(9, level.StepsLeft);
    }

    public static TheoryData<string> Switches => ["guide showing", "input off", "camera off"];

    [Theory]
    [MemberData(nameof(Switches))]
    public void Nothing_reacts_while_input_is_switched_off(string how)
    {
        // The guide shows only on its own level number, so the level is started with an explicit
        // number, which is 1 for the other two cases.
        using var level = LevelHarness.Start(JsonSerializer.Deserialize(Board, LevelFileJson.Default.LevelFile)!, how == "guide showing" ? Guides.GUIDED_LEVEL : 1);
        switch (how)
        {
            case "guide showing": Assert.True(GuideSystem.Instance!.isGuideShowing); break;
            case "input off": level.Input.isInputAllowed = false; break;
            // Handles "camera off", and would also catch any new name added to Switches without a
            // case of its own.
            default: BaseCamera.Instance!.GameObject.SetActive(false); break;
        }
        // The camera is off in one case, so the pixels are taken beforehand.
        var r = level.PixelOf("r");
        var m = level.PixelOf("m");
        level.Host.Tap(r);
        level.Host.Drag(m, m + new Vector2(50f, 0f), steps: 1);
        level.Settle();
        Assert.Equal(0f, Yaw(level.Island("r")), 0.01f);
        LevelHarness.AssertAt(LevelHarness.Cell(2, 2), level.Island("m").Transform);
        Assert.Equal(10, level.StepsLeft);
    }
}
