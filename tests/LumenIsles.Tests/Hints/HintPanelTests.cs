/*
 * Plays the hint panel through a running level: a harness starts the board in a headless host, a
 * loopback server answers the connection probe, and the tests tap buttons or press keys and then
 * step game time until the animations have ended. Most checks read the panel, the hint and the
 * save through their current instances, so they follow the game across a reload of the level. The
 * helpers imported from HintViews start the level, click and unlock; those at the top and the
 * bottom of the class read the unlock flag, check which button is offered and find open dialogs.
 */
using System.Numerics;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Hints;
using LumenIsles.Levels;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Screens;
using LumenIsles.Services;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Play;
using LumenIsles.Tests.Services;
using LumenIsles.UI;
using static LumenIsles.Tests.Hints.HintViews;

namespace LumenIsles.Tests.Hints;

using Localization = LumenIsles.Localization.Localization;

/// <summary>The hint panel as a player meets it: unlocking, opening and closing, stepping, and how long an unlock lasts.</summary>
public class HintPanelTests
{
    // Island r lies across the flow: the solution is three quarter turns of it.
    private static readonly LevelFile Board = LevelFileReader.Parse("hint board", """
        {
          "steps": 5,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "r", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "yaw": 90, "action": "rotate" },
            { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
          ],
          "solution": [{ "tap": "r" }, { "tap": "r" }, { "tap": "r" }]
        }
        """);

    /// <summary>
    /// Read from the save on each use, so it also holds after a scene has been loaded anew.
    /// </summary>
    private static bool Unlocked => SaveSystem.Instance.Data.isAdViewed;

    private static Camera LevelCamera => BaseCamera.Instance!.Camera;

    /// <summary>
    /// The default half second lets the panel's opening, closing or flash finish before the caller
    /// asserts. A shorter wait would read values in mid-animation.
    /// </summary>
    private static void Press(LevelHarness level, Key key, float seconds = 0.5f)
    {
        level.Host.PressKey(key);
        level.Host.StepSeconds(seconds);
    }

    private static void AssertOffered(bool hint, bool advertisement)
    {
        // The message tells the state found, not the one wanted: with hint true a failure means
        // that the button is hidden.
        Assert.True(Panel.hintButton!.ActiveSelf == hint, $"the hint button is {(hint ? "hidden" : "shown")}");
        Assert.True(Panel.viewAdButton!.ActiveSelf == advertisement, $"the advertisement's button is {(advertisement ? "hidden" : "shown")}");
    }

    [Fact]
    public void The_advertisement_unlocks_and_opens_the_hint_on_its_camera_and_the_back_key_closes_it_without_pausing()
    {
        using var server = new LoopbackServer(200);
        using var level = Start(Online(server), Board);
        AssertOffered(hint: false, advertisement: true);
        Assert.False(Unlocked);

        Unlock(level);
        var panel = Panel;
        Assert.True(Unlocked);
        AssertOffered(hint: true, advertisement: false);
        Assert.True(panel.HintOpened);
        // The two cameras swap: the level's goes off as the hint's comes on, and closing the panel
        // must turn both back.
        Assert.False(LevelCamera.GameObject.ActiveSelf);
        Assert.True(HintsRenderer.Instance!.HintCamera!.GameObject.ActiveSelf);
        Assert.True(HintsRenderer.Instance.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, panel.hintPanel!.Transform.LocalScale);
        Assert.Equal(1f, panel.background!.Alpha);
        Assert.Equal("Step 1 of 3", panel.stepsText!.Value);
        Assert.False(panel.previousStepButton!.Interactable);
        Assert.True(panel.nextStepButton!.Interactable);

        // The board takes no tap while the hint shows.
        level.Tap("r");
        // The level starts with 5 steps and a turn costs one. The same tap on r after closing
        // leaves 4, which shows that the open panel was what blocked this one.
        Assert.Equal(5, level.StepsLeft);

        Press(level, Key.Escape);
        Assert.False(panel.HintOpened);
        Assert.False(BaseUI.Instance!.isGamePaused);
        Assert.True(LevelCamera.GameObject.ActiveSelf);
        Assert.False(HintsRenderer.Instance.HintCamera.GameObject.ActiveSelf);
        Assert.False(HintsRenderer.Instance.GameObject.ActiveSelf);
        // Closed, the panel is scaled to nothing but stays switched on; the darkening is gone.
        Assert.Equal(Vector3.Zero, panel.hintPanel.Transform.LocalScale);
        Assert.True(panel.hintPanel.ActiveSelf);
        Assert.False(panel.background.GameObject.ActiveSelf);

        level.Tap("r");
        Assert.Equal(4, level.StepsLeft);
        // With the hint closed the same key now pauses the game, so the first press was used up by
        // the panel.
        Press(level, Key.Escape);
        Assert.True(BaseUI.Instance.isGamePaused);
    }

    [Fact]
    public void The_step_buttons_change_the_step_behind_a_flash_and_stop_at_both_ends()
    {
        using var server = new LoopbackServer(200);
        using var level = Start(Online(server), Board);
        Unlock(level);
        var panel = Panel;
        var overlay = panel.overlay!;

        // Tapped through the host, not with Click, so that the test can look into the flash. After
        // 0.05 s the cover is partly drawn and step 1 still shows; at 0.12 s it is nearly full and
        // step 2 is set; at 0.37 s it is clear.
        level.Host.Tap(ScreenPoints.Of(panel.nextStepButton!));
        level.Host.StepSeconds(0.05f);
        Assert.InRange(overlay.Alpha, 0.2f, 0.95f);
        Assert.Equal(1, Hint.CurrentStepIndex);
        // The step changes under the full cover, which then clears.
        level.Host.StepSeconds(0.07f);
        Assert.Equal(2, Hint.CurrentStepIndex);
        Assert.Equal("Step 2 of 3", panel.stepsText!.Value);
        Assert.True(overlay.Alpha > 0.9f);
        level.Host.StepSeconds(0.25f);
        Assert.Equal(0f, overlay.Alpha);
        Assert.True(panel.previousStepButton!.Interactable);

        // Two quick presses from step 2 go one step, to the last, and no further.
        level.Host.Tap(ScreenPoints.Of(panel.nextStepButton!));
        level.Host.Tap(ScreenPoints.Of(panel.nextStepButton!));
        level.Host.StepSeconds(0.5f);
        Assert.Equal(3, Hint.CurrentStepIndex);
        Assert.Equal("Step 3 of 3", panel.stepsText.Value);
        Assert.False(panel.nextStepButton!.Interactable);
        // The key must respect the same end as the disabled button: the step stays 3 of 3.
        Press(level, Key.Right);
        Assert.Equal(3, Hint.CurrentStepIndex);

        Press(level, Key.Left);
        Press(level, Key.Left);
        Assert.Equal(1, Hint.CurrentStepIndex);
        Assert.False(panel.previousStepButton.Interactable);
        Press(level, Key.Left);
        Assert.Equal(1, Hint.CurrentStepIndex);

        // Closed and opened again by its key, the hint shows the step it showed.
        Press(level, Key.Right);
        Press(level, Key.Escape);
        Press(level, Key.H);
        Assert.True(panel.HintOpened);
        Assert.Equal(2, Hint.CurrentStepIndex);
        Assert.Equal("Step 2 of 3", panel.stepsText.Value);
    }

    /// <summary>
    /// Each row gives a way of leaving the level and whether the unlock should survive it.
    /// </summary>
    public static TheoryData<string, bool> Journeys() => new()
    {
        { "restart", true },
        { "menu and back", true },
        { "next level", false },
        { "new run", false },
    };

    [Theory]
    [MemberData(nameof(Journeys))]
    public void An_unlock_lasts_while_the_same_level_is_played_in_one_run(string journey, bool stillUnlocked)
    {
        using var server = new LoopbackServer(200);
        // The new run starts from a save that says the hint is unlocked. Without that flag the row
        // would pass even if starting the game never cleared it.
        using var level = Start(Online(server), Board, save: journey == "new run" ? """{"TutorialCompleted":true,"isAdViewed":true}""" : null);
        if (journey != "new run")
        {
            Unlock(level);
            Press(level, Key.Escape);
        }
        var loader = ScenesLoader.Instance;
        // "new run" has no case, because starting the harness above was the whole journey.
        switch (journey)
        {
            case "restart":
                loader.RestartLevel();
                break;
            case "menu and back":
                loader.LoadMenu();
                // The menu must have replaced the level and the transition must be over before
                // level 1 is loaded again. Otherwise the wait for an open level further down could
                // be met by the old one.
                level.Host.StepUntil(() => IslandsContainerGone && ScenesTransition.Current is null);
                loader.LoadLevel(1);
                break;
            case "next level":
                // A different level from the one unlocked, so the advertisement has to be offered
                // again.
                loader.LoadLevel(2);
                break;
        }
        level.Host.StepUntil(() => LevelHarness.IsOpen);
        level.Host.StepSeconds(1f);
        AwaitOffer(level);

        Assert.Equal(stillUnlocked, Unlocked);
        AssertOffered(hint: stillUnlocked, advertisement: !stillUnlocked);
    }

    [Fact]
    public void An_advertisement_that_fails_says_so_in_the_players_language_and_leaves_the_hint_locked()
    {
        using var server = new LoopbackServer(200);
        using var level = Start(Online(server, SimulatedAdBehaviour.FailShow), Board);
        Click(level, Panel.viewAdButton!.GetComponent<AnimatedButton>()!);

        // Fails for no dialog as well as for two, so the failure is reported exactly once.
        var dialog = Assert.Single(Dialogs(level));
        // Compared with the localized entry and not with fixed English, so the check holds in
        // whatever language the test runs.
        Assert.Equal(Localization.Instance.GetLocalizedValue("ad_loading_error_message"), dialog.messageText!.Value);
        Assert.True(dialog.cancelButton!.GameObject.ActiveSelf);
        Assert.False(Unlocked);
        Assert.False(Panel.HintOpened);
        AssertOffered(hint: false, advertisement: true);
    }

    [Fact]
    public void Without_the_network_no_hint_is_offered_and_its_place_says_that_it_needs_a_connection()
    {
        var offline = new ServiceSettings { ProbeAddress = LoopbackServer.ClosedAddress() };
        using var level = LevelHarness.Start(Board, setUp: engine => engine.Publish(offline));
        // The refusal of a closed port comes at once; give it a moment of real time all the same.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The probe uses a real socket, so its answer comes in real time and not in game time. The
        // loop keeps stepping the game, so that an answer can be acted on when it arrives.
        while (clock.Elapsed < TimeSpan.FromSeconds(1))
        {
            level.Host.Step();
            Thread.Sleep(5);
        }
        AssertOffered(hint: false, advertisement: false);
        var line = Panel.connectionLine!;
        // Asks for the whole chain of parents to be active, not just the line's own switch.
        Assert.True(line.ActiveInHierarchy);
        Assert.Equal(Localization.Instance.GetLocalizedValue("hint.offline"), line.GetComponent<Text>()!.Value);
        // Being offline is an ordinary state and must not be logged as an error.
        Assert.DoesNotContain(level.Engine.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_default_install_offers_the_hint_when_the_default_probe_answers_and_an_empty_probe_asks_nobody()
    {
        // The server stands in for the public site of the default address; no settings file.
        using var server = new LoopbackServer(200);
        // The block disposes this level before the second one starts, while the server outlives
        // both and goes on collecting requests. Its list therefore counts across the two installs.
        using (var level = Start(null, Board, setUp: engine => engine.Publish(
            ServiceSettings.Load(engine.Storage, engine.Log, defaults: new ServiceSettings { ProbeAddress = server.Address }))))
        {
            AssertOffered(hint: false, advertisement: true);
            Assert.False(Panel.connectionLine!.ActiveSelf);
            Assert.Equal(["HEAD / HTTP/1.1"], server.Requests);
        }

        // A player who plays offline turns the check off: the advertisement is offered and nothing is asked.
        using var off = Start(null, Board, setUp: engine =>
        {
            // The file has to be in place before Load reads the settings. The default still points
            // at the server, so a probe that ignored the file would show up there as a second
            // request.
            engine.Storage.WriteAllText(ServiceSettings.FILE_NAME, """{ "probeAddress": "" }""");
            engine.Publish(ServiceSettings.Load(engine.Storage, engine.Log, defaults: new ServiceSettings { ProbeAddress = server.Address }));
        });
        AssertOffered(hint: false, advertisement: true);
        // The one request is that of the first install; this start added none.
        Assert.Single(server.Requests);
    }

    [Fact]
    public void After_a_skipped_advertisement_the_button_brings_another_and_the_player_is_told_once_why_nothing_unlocked()
    {
        using var server = new LoopbackServer(200);
        using var level = Start(Online(server), Board);
        // The cast gives access to the overlay and its close button, which the test needs to skip
        // the advertisement as a player would.
        var network = (SimulatedAdNetwork)AdsManager.Instance.adNetwork!;
        var viewAd = Panel.viewAdButton!.GetComponent<AnimatedButton>()!;
        string watchToEnd = Localization.Instance.GetLocalizedValue("hint.watch_to_end")!;

        // Skipped: nothing unlocks, and the player learns why.
        Click(level, viewAd, 0.1f);
        Assert.NotNull(network.Overlay);
        Click(level, network.CloseButton!);
        Assert.Null(network.Overlay);
        Assert.False(Unlocked);
        AssertOffered(hint: false, advertisement: true);
        var told = Assert.Single(Dialogs(level));
        Assert.Equal(watchToEnd, told.messageText!.Value);
        // The explanation is dismissed first, so that the empty list after the second skip proves
        // that no new one was opened.
        Click(level, told.cancelButton!);
        Assert.Empty(Dialogs(level));

        // The button brings a new advertisement, behind the loading dialog while it loads; skipped again, it is not told twice.
        Click(level, viewAd, 0.1f);
        Assert.NotNull(network.Overlay);
        Click(level, network.CloseButton!);
        Assert.Empty(Dialogs(level));
        Assert.False(Unlocked);

        // Watched to the end, the next one unlocks the hint.
        Unlock(level);
        Assert.True(Unlocked);
        Assert.True(Panel.HintOpened);
    }

    [Fact]
    public void Without_an_advertising_manager_the_hint_unlocks_at_once()
    {
        using var server = new LoopbackServer(200);
        using var level = Start(Online(server), Board);
        AdsManager.Instance.GameObject.Destroy();
        level.Host.Step();
        // No advertisement can be played now, so this click alone has to set the flag and open the
        // panel.
        Click(level, Panel.viewAdButton!.GetComponent<AnimatedButton>()!);
        Assert.True(Unlocked);
        Assert.True(Panel.HintOpened);
    }

    /// <summary>
    /// Looks only at the root objects of the loaded scenes, so a dialog nested under another object
    /// would not be counted. OfType drops the roots without a panel, and IsAlive those already
    /// destroyed.
    /// </summary>
    private static List<ConfirmationPanel> Dialogs(LevelHarness level) =>
        [.. level.Engine.Scenes.Loaded.SelectMany(scene => scene.RootObjects)
            .Select(root => root.GetComponent<ConfirmationPanel>()).OfType<ConfirmationPanel>().Where(d => d.IsAlive())];

    /// <summary>
    /// Tells the journey through the menu that the level's board has been torn down.
    /// </summary>
    private static bool IslandsContainerGone => LumenIsles.Board.IslandsContainer.Instance is null;
}
