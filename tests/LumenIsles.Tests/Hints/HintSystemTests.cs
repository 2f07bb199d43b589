using System.Numerics;
using System.Text.Json;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Hints;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Tests.Play;
using LumenIsles.UI;

namespace LumenIsles.Tests.Hints;

/// <summary>The hint view: its copies of the board, the states worked out at start, the line and the loop that plays a step.</summary>
public class HintSystemTests
{
    // Under the islands parent: s, a, b, the group g (c and d), x and f. Which island a step names is all the
    // hint view cares for, so the steps below turn and slide islands whatever their kind.
    private const string Board = """
        {
          "steps": 9,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "a", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "b", "cell": [2, 0], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
            { "id": "c", "cell": [2, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
            { "id": "d", "cell": [3, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight" },
            { "id": "x", "cell": [5, 5], "kind": "Empty" },
            { "id": "f", "cell": [0, 3], "kind": "Finish", "input": "UpperLeft" }
          ],
          "groups": [ { "id": "g", "pivot": [2, 2], "members": ["c", "d"] } ]
        }
        """;

    /// <summary>
    /// X grows with the column and Z with the row, so a slide from row 0 to row -1 lowers Z by one
    /// cell.
    /// </summary>
    private static Vector3 Cell(int column, int row) => LevelHarness.Cell(column, row);

    private static Vector3 Yaw(float degrees) => new(0f, degrees, 0f);

    /// <summary>
    /// The board above with x switched off, b shrunk to half its size (as if growing in) and six hand-made steps:
    /// a turned to 90 twice, b slid twice, the group slid, and a (which has turned) slid.
    /// </summary>
    private static LevelHarness Open() => LevelHarness.Start(JsonSerializer.Deserialize(Board, LevelFileJson.Default.LevelFile)!, warmUpSeconds: 0f,
        setUp: engine => engine.Scenes.Register(GameScenes.LevelSceneName(1), scene =>
        {
            // This builder stands in for level 1's scene: it builds the level as usual and then
            // alters it. The changes must be made here, before the hint system starts, since that
            // is when it copies the islands and works out its states.
            LevelScene.BuildLevel(JsonSerializer.Deserialize(Board, LevelFileJson.Default.LevelFile)!, 1);
            var board = scene.RootObjects.Single(o => o.Name == "Board");
            var islands = board.Transform.Find(LevelScene.ISLANDS_PARENT_NAME)!;
            // Switched off so that the copying has an object to leave out: six objects lie under
            // the parent, and five copies are expected.
            islands.Find("Island x")!.GameObject.SetActive(false);
            // Half size on the board, so a copy that merely took over the scale would fail the
            // check for full size.
            islands.Find("Island b")!.LocalScale = new Vector3(0.5f);
            Transform Of(string name) => islands.Find(name)!;
            // The steps name the board's own transforms at this point; the hint system exchanges
            // them for its copies when it starts.
            board.GetComponent<HintSystem>()!.steps =
            [
                new Step { IslandTransform = Of("Island a"), Rotatable = true, IslandTargetCoordinates = Yaw(90f) },
                new Step { IslandTransform = Of("Island a"), Rotatable = true, IslandTargetCoordinates = Yaw(90f) },
                new Step { IslandTransform = Of("Island b"), IslandTargetCoordinates = Cell(2, -1) },
                new Step { IslandTransform = Of("Island b"), IslandTargetCoordinates = Cell(2, -2) },
                new Step { IslandTransform = Of("Group g"), IslandTargetCoordinates = Cell(3, 2) },
                new Step { IslandTransform = Of("Island a"), IslandTargetCoordinates = Cell(1, 1) },
            ];
        }));

    private static HintSystem Hints => HintSystem.Instance!;

    /// <summary>
    /// Copies bear the same names as the board's objects, so the search is kept to the hint view's
    /// list. Single fails the test if a name is missing or occurs twice.
    /// </summary>
    private static Transform Copy(string name) => Hints.HintIslands.Single(c => c.GameObject.Name == name);

    /// <summary>
    /// State 0 is the one before any step, so the outcome of step k is found at index k: Record(3,
    /// "Island b") is b after step 3.
    /// </summary>
    private static IslandState Record(int state, string name) =>
        Hints.IslandsStatesAtSteps[state].Islands.Single(r => r.IslandTransform!.GameObject.Name == name);

    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, found {actual}");

    /// <summary>
    /// Needs no frames beyond the start, for copies and states are both ready by then. The
    /// positions in the records are local to the parent, as are the targets of the steps.
    /// </summary>
    [Fact]
    public void The_copies_are_the_boards_active_objects_at_full_size_and_every_step_has_its_absolute_pose()
    {
        using var level = Open();
        var hints = Hints;
        var copies = hints.HintIslands;
        // The order matters as well as the names: copies follow the order of the objects under the
        // board's parent, and BoardObjectOf pairs the two by counting the active ones.
        Assert.Equal(["Island s", "Island a", "Island b", "Group g", "Island f"], copies.Select(c => c.GameObject.Name));
        Assert.All(copies, c => Assert.Same(HintsRenderer.Instance!.HintIslandsParent, c.Parent));
        Assert.All(copies, c => Assert.Equal(Vector3.One, c.LocalScale));
        // The group is copied whole and named by its group object.
        var group = copies[3];
        // Counts only children that carry an Island, so anything else under the group does not
        // upset the number; c and d make two.
        Assert.Equal(2, Enumerable.Range(0, group.ChildCount).Count(i => group.GetChild(i).GameObject.GetComponent<Island>() is not null));
        // The steps now name the copies.
        Assert.Equal(["Island a", "Island a", "Island b", "Island b", "Group g", "Island a"], hints.steps.Select(s => s.IslandTransform!.GameObject.Name));
        Assert.All(hints.steps, s => Assert.Contains(s.IslandTransform!, copies));

        var states = hints.IslandsStatesAtSteps;
        // Six steps give seven states, because the untouched board is kept as state 0.
        Assert.Equal(7, states.Count);
        Assert.DoesNotContain(states[0].Islands, r => r.StateUpdated);
        for (int k = 1; k < states.Count; k++)
        {
            var flagged = states[k].Islands.Where(r => r.StateUpdated).ToList();
            // One step changes one island, so each later state has exactly one flagged record, and
            // it must name the island of step k-1 in the zero-based list.
            Assert.Single(flagged);
            Assert.Same(hints.steps[k - 1].IslandTransform, flagged[0].IslandTransform);
        }
        // Angles are taken as they stand: a second turn to 90 leaves 90.
        Assert.Equal(90f, Record(2, "Island a").Rotation.Y, 0.01f);
        AssertNear(Cell(2, -1), Record(3, "Island b").LocalPosition, "b after its first slide");
        AssertNear(Cell(2, -2), Record(4, "Island b").LocalPosition, "b after its second slide");
        AssertNear(Cell(3, 2), Record(5, "Group g").LocalPosition, "the group after its slide");
        AssertNear(Cell(1, 1), Record(6, "Island a").LocalPosition, "a after its slide");
        // The mark stays once set: step 6 only slides a, but its turns in steps 1 and 2 still
        // count. b slides twice and is never marked.
        Assert.True(Record(6, "Island a").Rotated);
        Assert.False(Record(6, "Island b").Rotated);
        Assert.False(Record(1, "Island b").Rotated);
        // Every state holds its own records.
        AssertNear(Cell(0, 1), Record(5, "Island a").LocalPosition, "a before its slide");
        // State 2 comes before b's slides in steps 3 and 4. Were records shared between states,
        // the last slide would show here too and b would stand at row -2.
        AssertNear(Cell(2, 0), Record(2, "Island b").LocalPosition, "b before its slides");
    }

    /// <summary>
    /// No frame is run between the calls, so the arrow has to be set by opening and stepping
    /// themselves, not by the loop that moves the copy.
    /// </summary>
    [Fact]
    public void A_moved_island_shows_an_arrow_from_where_it_stood_and_a_turned_one_none()
    {
        using var level = Open();
        var hints = Hints;
        var arrow = HintsRenderer.Instance!.HintMoveArrow!;
        Assert.False(arrow.slide!.ActiveSelf);
        // (step, shown, from, to); a has turned before its slide in step 6, so it gets no arrow, but the way is set.
        (int Step, bool Shown, Vector3 From, Vector3 To)[] expected =
        [
            (1, false, Cell(0, 1), Cell(0, 1)),
            (2, false, Cell(0, 1), Cell(0, 1)),
            (3, true, Cell(2, 0), Cell(2, -1)),
            (4, true, Cell(2, -1), Cell(2, -2)),
            (5, true, Cell(2, 2), Cell(3, 2)),
            (6, false, Cell(0, 1), Cell(1, 1)),
        ];
        hints.OnHintPanelOpened();
        foreach (var (step, shown, from, to) in expected)
        {
            // Opening already shows step 1, so the first row must not step on.
            if (step > 1) hints.NextStep();
            Assert.Equal(step, hints.CurrentStepIndex);
            Assert.True(arrow.slide.ActiveSelf == shown, $"step {step}: the arrow is {(shown ? "hidden" : "shown")}");
            AssertNear(from, arrow.From, $"step {step}: the arrow's start");
            AssertNear(to, arrow.To, $"step {step}: the arrow's end");
            // The rest holds only for a shown arrow. In steps 1 and 2 both ends are the same cell,
            // and a vector of length zero has no direction to normalise.
            if (!shown) continue;
            AssertNear(from + new Vector3(0f, Look.HintArrowLift, 0f), arrow.slide.Transform.LocalPosition, $"step {step}: the arrow's place");
            // The slide's length is divided out, leaving only its direction: for step 5, from
            // column 2 to column 3, that is one unit along X.
            AssertNear(Vector3.Normalize(to - from), arrow.slide.Transform.Forward, $"step {step}: the arrow's way");
        }
    }

    [Fact]
    public void A_turn_is_marked_while_its_step_shows_and_the_energy_lights_the_copies_as_they_stand()
    {
        using var level = Open();
        var hints = Hints;
        var arrow = HintsRenderer.Instance!.HintMoveArrow!;
        var copy = Copy("Island a").GameObject.GetComponent<Island>()!;
        var island = level.Island("a");
        hints.OnHintPanelOpened();
        level.Host.Step(2);
        // Before the turn a takes the energy from s; turned a quarter, its way in faces away and it goes dark.
        (float Seconds, bool Lit)[] timeline =
        [
            (0f, true),
            (HintSystem.ISLAND_ANIMATION_DURATION + 0.05f, false),
            (HintSystem.STEP_SHOWN_DURATION - HintSystem.ISLAND_ANIMATION_DURATION, true),
        ];
        foreach (var (seconds, lit) in timeline)
        {
            if (seconds > 0f) level.Host.StepSeconds(seconds);
            Assert.True(copy.IsEnergyGoing == lit, $"the copy of a is {(lit ? "dark" : "lit")} after {seconds} s more");
            Assert.True(arrow.turn!.ActiveSelf, $"the turn is not marked after {seconds} s more");
            Assert.False(arrow.slide!.ActiveSelf);
            AssertNear(Cell(0, 1) + new Vector3(0f, Look.HintArrowLift, 0f), arrow.turn.Transform.LocalPosition, "the turn's mark");
            // The board itself is never touched.
            Assert.True(island.IsEnergyGoing);
        }
        hints.NextStep();
        hints.NextStep();
        Assert.False(arrow.turn!.ActiveSelf);
        Assert.True(arrow.slide!.ActiveSelf);
    }

    [Fact]
    public void A_step_plays_as_a_loop_of_a_move_a_hold_and_a_jump_back_in_game_time()
    {
        using var level = Open();
        var hints = Hints;
        var b = Copy("Island b");
        hints.OnHintPanelOpened();
        hints.NextStep();
        hints.NextStep();
        Assert.Equal(3, hints.CurrentStepIndex);
        // Progress of b from its place before step 3 to its place after it.
        float Progress() => (Cell(2, 0).Z - b.LocalPosition.Z) / BoardGrid.CellSize;

        // (seconds since the step was shown, the least and the most progress then).
        (float At, float Min, float Max)[] timeline =
        [
            (1f / 60f, 0f, 0.2f),
            (0.15f, 0.6f, 0.95f),
            (0.35f, 1f, 1f),
            (0.75f, 1f, 1f),
            (0.85f, 0f, 0f),
            (1.03f, 0f, 0f),
            (1.15f, 0.4f, 0.95f),
            (1.4f, 1f, 1f),
            (1.8f, 1f, 1f),
            (1.9f, 0f, 0f),
        ];
        float now = 0f;
        foreach (var (at, min, max) in timeline)
        {
            level.Host.StepSeconds(at - now);
            now = at;
            Assert.InRange(Progress(), min - 1e-3f, max + 1e-3f);
        }

        // Half the speed of time, twice the length of the loop.
        level.Engine.Time.TimeScale = 0.5f;
        hints.PreviousStep();
        hints.NextStep();
        level.Host.StepSeconds(1.4f);
        Assert.Equal(1f, Progress(), 0.001f);
        level.Host.StepSeconds(0.3f);
        Assert.Equal(0f, Progress(), 0.001f);
    }

    /// <summary>
    /// A step left while its island is still on its way: the step before shows whole, every copy at its pose in
    /// that step's loop, also the one the left step was moving, which the step before leaves alone.
    /// </summary>
    [Theory]
    [InlineData(5, 0.1f)] // the group slides; step 4 moves only b
    [InlineData(5, 0.25f)]
    [InlineData(6, 0.15f)] // a slides; step 5 moves only the group
    [InlineData(4, 0.1f)] // b slides, and slides in step 3 as well
    [InlineData(2, 0.1f)] // a turns, and turns in step 1 as well
    public void Stepping_back_during_a_move_shows_every_copy_at_its_pose_in_the_step_before(int step, float after)
    {
        using var level = Open();
        var hints = Hints;
        hints.OnHintPanelOpened();
        while (hints.CurrentStepIndex < step) hints.NextStep();
        level.Host.StepSeconds(after);
        hints.PreviousStep();

        // (seconds after stepping back, the state every copy stands in): the step's new pose held, then the pose before it.
        (float At, int State)[] timeline = [(0.5f, step - 1), (0.9f, step - 2), (1.55f, step - 1), (1.95f, step - 2)];
        float now = 0f;
        foreach (var (at, state) in timeline)
        {
            level.Host.StepSeconds(at - now);
            now = at;
            foreach (var record in Hints.IslandsStatesAtSteps[state].Islands)
            {
                var copy = record.IslandTransform!;
                string what = $"{copy.GameObject.Name} {at} s after stepping back from step {step}";
                AssertNear(record.LocalPosition, copy.LocalPosition, what);
                Assert.True(Quaternion.Dot(MathX.FromEuler(record.Rotation), copy.Rotation) is > 0.9999f or < -0.9999f,
                    $"{what}: turned to {copy.EulerAngles}, not {record.Rotation}");
            }
        }
    }

    [Fact]
    public void Stepping_stops_at_both_ends_without_restarting_the_step_and_the_panel_reopens_where_it_was()
    {
        using var level = Open();
        var hints = Hints;
        var a = Copy("Island a");
        hints.OnHintPanelOpened();
        level.Host.StepSeconds(0.1f);
        float turning = a.LocalEulerAngles.Y;
        Assert.InRange(turning, 1f, 89f);
        hints.PreviousStep();
        level.Host.Step();
        Assert.Equal(1, hints.CurrentStepIndex);
        Assert.True(a.LocalEulerAngles.Y > turning, "the turn of step 1 started again");

        for (int i = 0; i < 8; i++) hints.NextStep();
        Assert.Equal(6, hints.CurrentStepIndex);
        level.Host.StepSeconds(0.1f);
        float sliding = a.LocalPosition.X;
        hints.NextStep();
        level.Host.Step();
        Assert.Equal(6, hints.CurrentStepIndex);
        Assert.True(a.LocalPosition.X > sliding, "the slide of step 6 started again");

        // Closed, the loop ends within one round and leaves the copies where they are.
        hints.PreviousStep();
        hints.PreviousStep();
        hints.OnHintPanelClosed();
        Assert.False(HintsRenderer.Instance!.GameObject.ActiveSelf);
        level.Host.StepSeconds(1.1f);
        var left = Hints.HintIslands.Select(c => c.LocalPosition).ToList();
        level.Host.StepSeconds(1.1f);
        Assert.Equal(left, Hints.HintIslands.Select(c => c.LocalPosition));

        // Reopened, step 4 shows again from b's place before it.
        hints.OnHintPanelOpened();
        level.Host.Step();
        Assert.Equal(4, hints.CurrentStepIndex);
        var b = Copy("Island b");
        float fromStart = Cell(2, -1).Z - b.LocalPosition.Z;
        Assert.True(fromStart is >= 0f and < 0.2f * BoardGrid.CellSize, $"b starts step 4 {fromStart} from its place before it");
        level.Host.StepSeconds(0.35f);
        AssertNear(Cell(2, -2), b.LocalPosition, "b as step 4 ends");
    }

    /// <summary>
    /// Plays the real board to its end while the hint view looks on, then compares the two. The
    /// board has a wall, so that the copying of walls is covered as well.
    /// </summary>
    [Fact]
    public void The_hint_view_keeps_apart_from_the_board_and_plays_on_copies_the_board_cannot_touch()
    {
        var level = LevelFileReader.Parse("walled board", """
            {
              "steps": 4,
              "islands": [
                { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
                { "id": "r", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "yaw": 90, "action": "rotate" },
                { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
              ],
              "walls": [ { "between": [[0, 1], [1, 1]] } ],
              "solution": [{ "tap": "r" }, { "tap": "r" }, { "tap": "r" }]
            }
            """);
        using var play = LevelHarness.Start(level);
        var view = HintsRenderer.Instance!;
        // Taken before the first tap, as positions and angles, to be compared with the copies once
        // the board is solved.
        var start = Hints.IslandsStatesAtSteps[0].Islands.Select(r => (r.LocalPosition, r.Rotation)).ToList();

        // The walls come along, in the hint view's own look.
        var walls = view.Transform.Find(LevelScene.WALLS_PARENT_NAME)!;
        // Switched-off objects are included in the search, because the hint view is off while its
        // panel is closed.
        Assert.Same(view.wallMesh, walls.GetChild(0).GameObject.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Mesh);
        var boardWalls = IslandsContainer.Instance!.WallsParent!;
        Assert.NotSame(view.wallMesh, boardWalls.GetChild(0).GameObject.GetComponentInChildren<MeshRenderer>()!.Mesh);

        // r stands at 90, so three quarter turns bring it to 360, which is in line with the flow,
        // and complete the level. That also lights the board's path, which the glow checks rely
        // on.
        for (int i = 0; i < 3; i++) play.Tap("r");
        Assert.True(BaseUI.Instance!.isLevelCompleted);
        Assert.Equal(start, Hints.HintIslands.Select(c => (c.LocalPosition, c.EulerAngles)));

        // Shown, the copies glow only where the start glows: the board's lit path is not theirs.
        Hints.OnHintPanelOpened();
        play.Host.Step();
        var copyOfR = Copy("Island r").GameObject.GetComponent<Island>()!;
        // Shows first that the board's r is lit; without that, an unlit copy would prove nothing.
        Assert.True(play.Island("r").IsEnergyGoing);
        Assert.False(copyOfR.IsEnergyGoing);
        Assert.Equal(Color.Black, copyOfR.defaultRenderer!.Material.GetColor(Island.EMISSION_PROPERTY));

        // Neither camera shows what the other draws, even zoomed out as at the level's end.
        var levelCamera = BaseCamera.Instance!.Camera;
        var hintCamera = view.HintCamera!;
        // Judges the single point given, in pixels, and not the island's whole extent. A point
        // exactly on the border counts as inside.
        static bool Outside(Camera camera, Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return p.X < 0f || p.Y < 0f || p.X > camera.PixelSize.X || p.Y > camera.PixelSize.Y;
        }
        Assert.All(Hints.HintIslands, c => Assert.True(Outside(levelCamera, c.Position), $"the level camera shows the copy {c.GameObject.Name}"));
        Assert.All(IslandsContainer.Instance.Islands, i => Assert.True(Outside(hintCamera, i.Transform.Position), $"the hint camera shows {i.GameObject.Name}"));
        // The counterpart to the two checks above: a hint camera that looked at nothing at all
        // would pass them, so it must also be shown to see each copy.
        Assert.All(Hints.HintIslands, c => Assert.False(Outside(hintCamera, c.Position), $"the hint camera misses the copy {c.GameObject.Name}"));
    }

    /// <summary>
    /// Fix works on the step list alone, so a bare HintSystem without scene or islands is enough.
    /// The cell size is 6.5: Z goes from 3 to 9.5 and from 0 to 6.5, X and Y stay, and a turning
    /// step is shifted just as a sliding one is.
    /// </summary>
    [Fact]
    public void Fix_moves_every_target_one_cell_along_z()
    {
        var hints = new HintSystem
        {
            steps =
            [
                new Step { Rotatable = true, IslandTargetCoordinates = new Vector3(1f, 2f, 3f) },
                new Step { IslandTargetCoordinates = new Vector3(-6.5f, 0f, 0f) },
            ],
        };
        hints.Fix();
        Assert.Equal([new Vector3(1f, 2f, 9.5f), new Vector3(-6.5f, 0f, 6.5f)], hints.steps.Select(s => s.IslandTargetCoordinates));
    }
}
