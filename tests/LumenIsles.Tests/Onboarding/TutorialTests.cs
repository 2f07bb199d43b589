/*
 * Plays the tutorial on a headless host with taps, swipes and keys, and checks its steps, panels,
 * hand, overlay, camera and save record. Most tests call Start, which returns the host and a
 * TutorialPlayer already at the first step, then GoTo the step they need, act, let frames run and
 * read the state. Info steps go on with a tap while board input is off; move steps wait for a turn
 * or a slide with input on. Tests that change the scene, or look at it before the first step,
 * start the host themselves. Whoever creates a host disposes it.
 */
using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Onboarding;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Scenes;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Play;
using LumenIsles.Tests.Services;
using LumenIsles.UI;
using static LumenIsles.Tests.Onboarding.TutorialPlayer;

namespace LumenIsles.Tests.Onboarding;

/// <summary>The first start's tutorial as a new player goes through it: taps on through its panels, turns and slides where the hand shows.</summary>
public sealed class TutorialTests
{
    /// <summary>
    /// The name of the save record in storage. Writing the text of one host under this name on
    /// another carries a player's progress over to a new start.
    /// </summary>
    private const string SaveFile = "data.sv";

    /// <summary>
    /// The window gets its size before the game starts, so the first step is laid out for it. The
    /// caller owns the returned host.
    /// </summary>
    private static (HeadlessHost Host, TutorialPlayer Player) Start(int width = 540, int height = 960, Action<Engine>? setUp = null)
    {
        var host = HeadlessHost.Create();
        host.Resize(width, height);
        return (host, TutorialPlayer.Start(host, setUp));
    }

    /// <summary>
    /// Needs a step that has an info panel, since the panel's transform is taken as not null.
    /// </summary>
    private static bool IsShowing(Tutorial.Step step) => step.InfoPanelContent.Transform!.GameObject.ActiveSelf;

    /// <summary>
    /// Degrees about the vertical axis. Island "a" starts at 270, and one turn adds 90, which reads
    /// as 0 and not 360.
    /// </summary>
    private static float Yaw(string id) => Island(id).Transform.EulerAngles.Y;

    /// <summary>
    /// Each row pairs a button's label with the name of the scene it must lead to.
    /// </summary>
    [Theory]
    [InlineData("Menu", GameScenes.MENU)]
    [InlineData("Level 1", "Level 1")]
    public void A_new_player_learns_to_turn_and_slide_and_goes_on_to_the_menu_or_level_1(string button, string scene)
    {
        var (host, player) = Start();
        // A variable taken from a tuple cannot itself be declared with using, so a second one
        // disposes the host at the end of the test.
        using var _ = host;
        var tutorial = player.Tutorial;
        Assert.Equal(ENERGY, player.Step);
        Assert.True(IsShowing(tutorial.steps[ENERGY]));
        // Board input is off during an info step, which is why the tap on "a" further down leaves
        // its yaw at 270.
        Assert.False(PlayerInput.Instance!.isInputAllowed);

        // An info step waits for a tap, however long; a tap on an island only goes on, it turns nothing.
        player.Wait(3f);
        Assert.Equal(ENERGY, player.Step);
        player.TapIsland("a");
        Assert.Equal(RING, player.Step);
        Assert.Equal(270f, Yaw("a"), 0.01f);
        Assert.False(IsShowing(tutorial.steps[ENERGY]));
        player.Tap(player.Sky);
        Assert.Equal(TURN_INFO, player.Step);
        player.Tap(player.Sky);

        // The turn: the step waits for a move, however long, and the tap that turns the island ends it.
        Assert.Equal(TURN, player.Step);
        Assert.True(PlayerInput.Instance.isInputAllowed);
        player.Wait(3f);
        Assert.Equal(TURN, player.Step);
        player.TapIsland("a");
        Assert.Equal(0f, Yaw("a"), 0.01f);
        Assert.Equal(SLIDE_INFO, player.Step);
        Assert.False(PlayerInput.Instance.isInputAllowed);

        player.Tap(player.Sky);
        Assert.Equal(SLIDE, player.Step);
        player.Swipe("m", Direction.UpperRight);
        LevelHarness.AssertAt(LevelHarness.Cell(1, 1), Island("m").Transform);
        Assert.Equal(DONE, player.Step);
        // Both moves are needed for this: with only one of them in place the energy does not get
        // to "f".
        Assert.True(Island("f").IsEnergyGoing, "the energy reaches the ring");

        // The last tap ends the tutorial: the camera zooms out, and one zoom later the panel shows with its sound.
        Assert.False(SaveSystem.Instance.Data.TutorialCompleted);
        // Tapped through the host, because the player's own Tap also waits half a second, and the
        // panel has to be caught while still hidden.
        host.Tap(player.Sky);
        Assert.Equal(COMPLETED, player.Step);
        Assert.True(tutorial.isTutorialCompleted);
        Assert.True(SaveSystem.Instance.Data.TutorialCompleted);
        // The whole list is compared, so this must be the only event logged up to here.
        Assert.Equal(["tutorial_complete"], ServicesGame.AnalyticsLines(host.Engine).Select(l => l.GetProperty("name").GetString()));
        var panel = tutorial.tutorialCompletedPanel!;
        Assert.False(panel.ActiveSelf);
        // The extra 0.05 s is three frames of margin past the end of the zoom.
        player.Wait(tutorial.cameraAnimator!.Duration + 0.05f);
        Assert.True(panel.ActiveSelf);
        Assert.Contains(((SilentAudioDevice)host.Engine.Audio).Played, p => p.Clip == tutorial.tutorialCompletedSound);
        Assert.Equal(tutorial.cameraAnimator.OriginalSize + tutorial.cameraAnimator.SizeOffset, Camera.Main!.OrthographicSize, 0.01f);

        player.Wait(1f);
        var buttons = new List<AnimatedButton>();
        panel.GetComponentsInChildren(buttons);
        // Single fails if the label is missing or stands on more than one button.
        host.Tap(Flow.ScreenPoints.Of(buttons.Single(b => UiKit.LabelOf(b).Value == button)));
        // The scene name keeps the wait from ending before the change, and the missing transition
        // keeps it from ending in the middle of one.
        host.StepUntil(() => ScenesTransition.Current is null && host.Engine.Scenes.Active.Name != GameScenes.TUTORIAL, 600);
        Assert.Equal(scene, host.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void The_keyboard_alone_takes_a_new_player_through_the_tutorial_and_on_to_level_1()
    {
        var (host, player) = Start();
        using var _ = host;
        void Press(Key key, bool shift = false) => KeyboardFocusTests.Press(host, key, shift);
        // Enter goes on from a panel as a tap does; the first arrow puts the focus on the island to turn.
        Press(Key.Enter);
        // Space goes on from a panel just as Enter does. The three presses pass ENERGY, RING and
        // TURN_INFO.
        Press(Key.Space);
        Press(Key.Enter);
        Assert.Equal(TURN, player.Step);
        Press(Key.Down);
        // With an island in focus Enter turns it, where on a panel it goes on to the next step.
        Press(Key.Enter);
        player.Wait(0.5f);
        Assert.Equal(0f, Yaw("a"), 0.01f);
        Assert.Equal(SLIDE_INFO, player.Step);
        Press(Key.Enter);
        Press(Key.Down);
        // Shift with an arrow slides the focused island. Up moves "m" to cell (1, 1), the same
        // place a swipe to the upper right takes it.
        Press(Key.Up, shift: true);
        player.Wait(0.5f);
        LevelHarness.AssertAt(LevelHarness.Cell(1, 1), Island("m").Transform);
        Press(Key.Enter);
        Assert.Equal(COMPLETED, player.Step);
        // The panel shows only after the zoom, so Tab has to wait for it; the added second leaves
        // it time to settle.
        player.Wait(player.Tutorial.cameraAnimator!.Duration + 1f);
        // The panel's buttons by Tab: Menu, then Level 1.
        Press(Key.Tab);
        Press(Key.Tab);
        Press(Key.Enter);
        host.StepUntil(() => ScenesTransition.Current is null && host.Engine.Scenes.Active.Name != GameScenes.TUTORIAL, 600);
        Assert.Equal("Level 1", host.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void The_end_of_the_tutorial_is_saved_and_the_next_start_opens_the_menu()
    {
        string saved;
        var (host, player) = Start();
        // The first host is gone before the second is created, so the saved text is the only thing
        // that passes between them.
        using (host)
        {
            player.GoTo(COMPLETED);
            player.Wait(1f);
            player.Tutorial.LoadMenu();
            host.StepUntil(() => ScenesTransition.Current is null && host.Engine.Scenes.Active.Name == GameScenes.MENU, 600);
            // Nothing in the test asks for a save, so the game itself must have written the record
            // by the time the menu is open.
            saved = host.Engine.Storage.ReadAllText(SaveFile);
        }
        Assert.Contains("\"TutorialCompleted\":true", saved, StringComparison.Ordinal);

        using var next = HeadlessHost.Create();
        // The record has to be in storage before the game opens, or the start would be that of a
        // new player.
        next.Engine.Storage.WriteAllText(SaveFile, saved);
        GameScenes.Open(next.Engine, ShippedLevels.Catalog);
        // One frame lets the start get going, since the condition that no transition is running
        // could already hold before it.
        next.Step();
        next.StepUntil(() => ScenesTransition.Current is null, 600);
        Assert.Equal(GameScenes.MENU, next.Engine.Scenes.Active.Name);
    }

    /// <summary>
    /// A resize width of 0 means that the window keeps its first size.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0)]
    [InlineData(1280, 720, 0, 0)]
    [InlineData(540, 960, 450, 1000)] // the window changes shape after the step has placed the hand
    public void The_panels_and_the_hand_stand_on_their_islands_at_any_window_size(int width, int height, int resizeToWidth, int resizeToHeight)
    {
        var (host, player) = Start(width, height);
        using var _ = host;
        var tutorial = player.Tutorial;
        var panel = tutorial.steps[ENERGY].InfoPanelContent.Transform!;
        AssertNear(player.TopOf(Island("s").Transform), player.PixelOfCanvasPoint(panel));

        player.GoTo(SLIDE);
        player.Wait(1f);
        if (resizeToWidth > 0)
        {
            host.Resize(resizeToWidth, resizeToHeight);
            // Time for the layout to follow the new window shape before positions are compared.
            player.Wait(1f);
        }
        // A loop starts with the hand on the island and ends with it on the target.
        var hand = tutorial.hand!.Transform;
        // Waiting for the hand to vanish and then for its first visible frame finds the start of a
        // loop, wherever in the loop the test came in.
        player.RunUntil(() => tutorial.hand.Alpha == 0f);
        player.RunUntil(() => tutorial.hand.Alpha > 0f, 120);
        AssertNear(player.TopOf(Island("m").Transform), player.PixelOfCanvasPoint(hand));
        // Fade-in and slide take 0.15 + 0.5 = 0.65 s, so 0.7 s later the hand has arrived and has
        // not yet faded out.
        player.Wait(0.7f);
        AssertNear(player.TopOf(tutorial.steps[SLIDE].MoveIslandContent.TargetIslandPositionTransform!), player.PixelOfCanvasPoint(hand));

        // The swipe line runs from the one to the other.
        var line = tutorial.swipeDirectionLine!;
        var canvas = tutorial.canvas!;
        // The line's points are in canvas units and are converted to pixels to compare with the
        // island's top.
        AssertNear(player.TopOf(Island("m").Transform), canvas.CanvasToScreen(line.Points[0]));

        player.Swipe("m", Direction.UpperRight);
        AssertNear(player.TopOf(Island("f").Transform), player.PixelOfCanvasPoint(tutorial.steps[DONE].InfoPanelContent.Transform!));
    }

    /// <summary>
    /// Less than one pixel apart counts as the same place, which leaves room for rounding between
    /// world, canvas and window.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1f, $"expected the pixel {expected}, found {actual}");

    [Fact]
    public void The_hand_fades_in_on_the_island_slides_to_its_target_fades_out_and_comes_back_every_1_65_seconds()
    {
        var (host, player) = Start();
        using var _ = host;
        player.GoTo(SLIDE_INFO);
        var tutorial = player.Tutorial;
        var hand = tutorial.hand!;
        var step = tutorial.steps[SLIDE];
        // Tapped through the host because the loop is timed from this tap; the half second that
        // the player's Tap waits would use up most of the first pass.
        host.Tap(player.Sky);
        Assert.Equal(SLIDE, player.Step);
        // Both are in the hand's local space, so they can be compared with its LocalPosition
        // directly.
        Vector3 from = tutorial.steps[SLIDE].IslandScreenPosition, to = tutorial.steps[SLIDE].TargetScreenPosition;
        Assert.NotEqual(from, to);
        Assert.Equal(from, hand.Transform.LocalPosition);

        // Seconds into the loop (a frame or two after each change): where the hand is (0 at the island, 1 at the
        // target) and how visible it is. 0.15 s fade in, 0.5 s slide, 0.25 s fade out, out of sight until 1.65 s.
        (float At, float Along, float Alpha)[] loop =
        [
            (0.18f, 0f, 1f), (0.42f, 0.5f, 1f), (0.68f, 1f, 1f), (0.93f, 1f, 0f), (1.64f, 1f, 0f), (1.83f, 0f, 1f),
        ];
        // The step began with the tap's press, a frame before its release.
        float now = 1f / 60f, length = Vector3.Distance(from, to);
        // The times count from the start of the step, so each pass waits only the difference. The
        // last row, 1.83 s, is 0.18 s into the second loop and so expects what the first row does.
        foreach (var (at, along, alpha) in loop)
        {
            // Wait rounds up to whole frames: 0.18 s less 1/60 s is 9.8 frames, so 10 are run. The
            // hand may thus be slightly ahead of the table.
            player.Wait(at - now);
            now = at;
            var p = hand.Transform.LocalPosition;
            // The tolerance is a tenth of the path. At 0.42 s an even slide would be (0.42 - 0.15)
            // / 0.5 = 0.54 of the way, where the table says 0.5.
            Assert.True(Vector3.Distance(Vector3.Lerp(from, to, along), p) < 0.1f * length, $"{at} s: the hand is at {p}, not {along} of the way");
            Assert.True(MathF.Abs(alpha - hand.Alpha) < 0.05f, $"{at} s: the hand's alpha is {hand.Alpha}, not {alpha}");
        }
        Assert.Equal(step.MoveIslandContent.IslandTransform, Island("m").Transform);
    }

    [Fact]
    public void Pressing_in_a_move_step_lifts_the_overlay_off_the_board_until_released_but_not_while_an_island_turns()
    {
        var (host, player) = Start();
        using var _ = host;
        player.GoTo(TURN);
        var tutorial = player.Tutorial;
        CanvasGroup overlay = tutorial.moveIslandUI!, background = tutorial.background!;
        var line = tutorial.swipeDirectionLine!.GameObject;
        Assert.Equal((1f, 1f, true), (overlay.Alpha, background.Alpha, line.ActiveSelf));

        // The press is on the sky, so no island has to be hit for the overlay to lift.
        host.Press(player.Sky);
        player.Wait(0.3f);
        Assert.Equal((0f, 0f, false), (overlay.Alpha, background.Alpha, line.ActiveSelf));
        host.Release();
        player.Wait(0.3f);
        Assert.Equal((1f, 1f, true), (overlay.Alpha, background.Alpha, line.ActiveSelf));

        // The tap that turns the island: its press lifts the overlay, and its release comes as the island starts
        // turning, so the overlay stays lifted until the turn has ended the step.
        host.Press(TutorialPlayer.PixelOf(Island("a").Transform.Position + new Vector3(0f, 0.4f, 0f)));
        // A frame between press and release, and one after it, let each be handled before the turn
        // is checked for.
        host.Step();
        host.Release();
        host.Step();
        Assert.True(PlayerInput.Instance!.isIslandUpdating);
        // 0.2 s after the release the overlay must still be almost gone. The 0.3 s that follow
        // make up the half second a tap is given for its turn to finish.
        player.Wait(0.2f);
        Assert.True(overlay.Alpha < 0.1f, $"the overlay came back to {overlay.Alpha}");
        player.Wait(0.3f);
        Assert.Equal(SLIDE_INFO, player.Step);
    }

    /// <summary>
    /// In the first case "a" has not been turned yet; in the second it is turned once more, out of
    /// the yaw it needs. Either way the path stays broken.
    /// </summary>
    [Theory]
    [InlineData(true)] // the slide, in the step that asks for the turn
    [InlineData(false)] // a turn that breaks the path, in the step that asks for the slide
    public void Any_move_ends_a_move_step_whether_or_not_it_completes_the_path(bool slideFirst)
    {
        var (host, player) = Start();
        using var _ = host;
        player.GoTo(slideFirst ? TURN : SLIDE);
        if (slideFirst) player.Swipe("m", Direction.UpperRight);
        else player.TapIsland("a");
        Assert.False(Island("f").IsEnergyGoing);
        // The step goes on by one all the same, since a move step does not check which move was
        // made.
        Assert.Equal(slideFirst ? SLIDE_INFO : DONE, player.Step);
    }

    [Fact]
    public void A_refused_move_is_no_move_and_the_wall_keeps_the_corner_from_sliding_away_from_its_place()
    {
        var (host, player) = Start();
        using var _ = host;
        player.GoTo(SLIDE);
        // Neither this swipe nor the tap after it changes anything, so "m" stays at (2, 1) and the
        // step goes on waiting.
        player.Swipe("m", Direction.DownLeft);
        player.TapIsland("m");
        LevelHarness.AssertAt(LevelHarness.Cell(2, 1), Island("m").Transform);
        Assert.Equal(SLIDE, player.Step);
    }

    [Fact]
    public void After_the_last_step_presses_on_the_board_do_nothing()
    {
        var (host, player) = Start();
        using var _ = host;
        player.GoTo(COMPLETED);
        // The same kinds of gesture ended steps earlier. Now "a" must keep the yaw of 0 and "m"
        // the cell (1, 1) that GoTo left them with.
        player.TapIsland("a");
        player.Swipe("m", Direction.DownLeft);
        // A move that had started in spite of this would have finished by now and would show in
        // the asserts.
        player.Wait(1f);
        Assert.Equal(0f, Yaw("a"), 0.01f);
        LevelHarness.AssertAt(LevelHarness.Cell(1, 1), Island("m").Transform);
        Assert.Equal(COMPLETED, player.Step);
    }

    [Fact]
    public void Without_steps_the_tutorial_completes_after_the_zoom_in_and_shows_its_panel_one_zoom_later()
    {
        var host = HeadlessHost.Create();
        using var _ = host;
        GameScenes.Register(host.Engine, ShippedLevels.Catalog);
        // Registered after the game's scenes, so that this builder is the one used under the
        // tutorial's name.
        host.Engine.Scenes.Register(GameScenes.TUTORIAL, scene =>
        {
            TutorialScene.Build();
            // The steps are emptied while the scene is being built, before the tutorial can enter
            // the first of them.
            scene.RootObjects.Select(o => o.GetComponent<Tutorial>()).Single(t => t is not null)!.steps = [];
        });
        host.Engine.Scenes.LoadAsync(GameScenes.START);
        // TutorialPlayer.Start waits for a first step to show, so the scene is awaited here
        // without one.
        host.StepUntil(() => TutorialPlayer.Find() is not null && ScenesTransition.Current is null, 600);
        var tutorial = TutorialPlayer.Find()!;
        float duration = tutorial.cameraAnimator!.Duration;
        // With no step to tap through, completion has to come by itself, and the save record is
        // set with it while the panel is still hidden.
        host.StepUntil(() => tutorial.isTutorialCompleted, 120);
        Assert.False(tutorial.tutorialCompletedPanel!.ActiveSelf);
        Assert.True(SaveSystem.Instance.Data.TutorialCompleted);
        host.StepSeconds(duration + 0.05f);
        Assert.True(tutorial.tutorialCompletedPanel.ActiveSelf);
    }

    [Fact]
    public void The_board_grows_in_by_itself_while_the_camera_zooms_in()
    {
        var host = HeadlessHost.Create();
        using var _ = host;
        GameScenes.Open(host.Engine, ShippedLevels.Catalog);
        // Stops as soon as the tutorial exists, without waiting for the transition to end, so that
        // the growth and the zoom are caught near their beginning.
        host.StepUntil(() => TutorialPlayer.Find() is not null, 600);
        var islands = IslandsContainer.Instance!.Islands;
        host.StepSeconds(0.1f);
        Assert.All(islands, i => Assert.True(i.Transform.LocalScale.X < 1f));
        var camera = Camera.Main!;
        var animator = camera.GetComponent<CameraAnimator>()!;
        // Zooming in means that the orthographic size shrinks, from above OriginalSize down to it.
        Assert.True(camera.OrthographicSize > animator.OriginalSize);
        // After 1.1 s in all, both animations must have ended exactly at full scale and at the
        // resting size, with no tap made.
        host.StepSeconds(1f);
        Assert.All(islands, i => Assert.Equal(Vector3.One, i.Transform.LocalScale));
        Assert.Equal(animator.OriginalSize, camera.OrthographicSize, 0.001f);
        Assert.Equal(TutorialScene.CAMERA_SIZE, animator.OriginalSize, 0.001f);
    }
}
