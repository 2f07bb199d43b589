/*
 * Opens one small board under a chosen level number and checks the guide that shows over it: its
 * cards, clip, continue button, fade and save record. Tests start through the level harness,
 * either with the game's guides or with a list that Open builds into the base scene. The harness
 * must be open before Guide is read and is disposed at the end of each test. Steps are advanced by
 * taps where the button's timing matters, and by direct calls to NextGuideStep or ReadThrough
 * elsewhere.
 */
using System.Text.Json;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Onboarding;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Scenes;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Play;
using LumenIsles.UI;

namespace LumenIsles.Tests.Onboarding;

/// <summary>The video guides as a player meets them: when they show, how they are paced, and what waits for them.</summary>
public class GuideSystemTests
{
    /// <summary>
    /// The level number is passed separately from the board, so the same three islands serve for
    /// levels with and without a guide.
    /// </summary>
    private const string Board = """
        {
          "steps": 3,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "a", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "yaw": 90, "action": "rotate" },
            { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
          ]
        }
        """;

    private static LevelFile Level() => JsonSerializer.Deserialize(Board, LevelFileJson.Default.LevelFile)!;

    /// <summary>
    /// Reads the instance again at each use, so that after a level has been loaded anew the asserts
    /// look at the current one. It is null-forgiving, so a level has to be open first.
    /// </summary>
    private static GuideSystem Guide => GuideSystem.Instance!;

    /// <summary>Level <paramref name="number"/> opened on the small board, with these guides instead of the game's when given.</summary>
    private static LevelHarness Open(int number, IReadOnlyList<GuideScreen.GuideData>? guides = null, string? save = null,
        Action<GuideSystem>? adjust = null) =>
        LevelHarness.Start(Level(), number, save: save, setUp: engine =>
        {
            // Without a list the base scene's registration is left alone, and the guides that show
            // are the game's.
            if (guides is null) return;
            engine.Scenes.Register(GameScenes.BASE, _ =>
            {
                LevelCameraRig.Build();
                new GameObject("Player Input").AddComponent<PlayerInput>();
                // The guides are adjusted while the scene is being built, so a changed step
                // setting is in place before the test makes its first move.
                var built = GuideScreen.Build(guides);
                adjust?.Invoke(built);
            });
        });

    /// <summary>The names of the steps whose cards are opened.</summary>
    private static List<string> OpenCards(GuideSystem guides)
    {
        // The cards are listed in the order of guides and steps, not in the order they opened. A
        // panel named "Step slide" is listed as "slide".
        var open = new List<string>();
        foreach (var guide in guides.guides)
            foreach (var step in guide.Steps)
                foreach (var panel in step.AnimatedPanels)
                    if (panel.isOpened) open.Add(panel.GameObject.Name["Step ".Length..]);
        return open;
    }

    /// <summary>
    /// Three visits: the first, a reload in the same game, and a new harness that is given the save
    /// text of the first.
    /// </summary>
    [Fact]
    public void A_guide_shows_on_the_first_visit_only_and_not_after_a_replay_of_the_level_or_a_restart_of_the_game()
    {
        string saved;
        using (var first = Open(Guides.GUIDED_LEVEL))
        {
            Assert.True(Guide.isGuideShowing);
            Assert.True(Guide.guidesParent!.ActiveSelf);
            Assert.Equal(["slide"], OpenCards(Guide));
            Assert.Equal(1f, Guide.background!.Alpha);

            Guides.ReadThrough(Guide);
            Assert.Contains(Guides.GUIDED_LEVEL, SaveSystem.Instance.Data.CompletedLevelsWithGuides);
            // The guide counts as over at once, but its parent stays active for the fade, which
            // 0.3 s covers.
            first.Host.StepSeconds(0.3f);
            Assert.False(Guide.guidesParent!.ActiveSelf);

            ScenesLoader.Instance.LoadLevel(Guides.GUIDED_LEVEL);
            first.Host.StepUntil(() => LevelHarness.IsOpen && ScenesLoader.Instance.LastLoadedLevelNumber == Guides.GUIDED_LEVEL && Guide.guidesParent is { ActiveSelf: false });
            // Another second gives a guide that starts late the chance to show before its absence
            // is asserted.
            first.Host.StepSeconds(1f);
            Assert.False(Guide.isGuideShowing);
            // Writes the record out so that it can be read as text, which has to happen before the
            // block disposes the host.
            SaveSystem.Instance.SaveAll();
            saved = first.Engine.Storage.ReadAllText("data.sv");
        }
        using var again = Open(Guides.GUIDED_LEVEL, save: saved);
        Assert.False(Guide.isGuideShowing);
        Assert.False(Guide.guidesParent!.ActiveSelf);
        Assert.Empty(OpenCards(Guide));
    }

    [Fact]
    public void A_level_without_a_guide_shows_none()
    {
        // No list is given, so this relies on the game having no guide for level 1. Later tests
        // use the same number with guides of their own.
        using var level = Open(1);
        Assert.False(Guide.isGuideShowing);
        Assert.False(Guide.guidesParent!.ActiveSelf);
        Assert.Equal(0f, Guide.background!.Alpha);
    }

    [Fact]
    public void The_continue_button_opens_after_the_steps_time_in_game_time_and_a_press_before_or_twice_goes_one_step()
    {
        // Level 19's guide has two steps; the store review request, due there on a fresh save, was made before.
        using var level = LevelHarness.Start(Level(), 19, save: """{"ReviewRequested":true}""");
        var button = Guide.continueButton!;
        var face = button.GameObject.GetComponentInChildren<AnimatedButton>()!;
        level.Host.StepSeconds(GuideScreen.STEP_DURATION);
        Assert.True(button.isOpened);
        level.Host.Tap(ScreenPoints.Of(face));
        // The first tap closes the button for the next step, so this one must do nothing. If it
        // counted, the two-step guide would be over and "room" would not be open.
        level.Host.Tap(ScreenPoints.Of(face));
        Assert.False(button.isOpened);
        Assert.Equal(["room"], OpenCards(Guide));

        // At half speed the step's 2.5 s of game time take 5 s.
        level.Engine.Time.TimeScale = 0.5f;
        // 4.8 s at half speed is 2.4 s of game time, just short of 2.5 s. The 0.4 s further on
        // bring it to 2.6 s.
        level.Host.StepSeconds(4.8f);
        Assert.False(button.isOpened);
        // This is the last step, so a tap that got through early would end the guide.
        level.Host.Tap(ScreenPoints.Of(face));
        Assert.True(Guide.isGuideShowing);
        level.Host.StepSeconds(0.4f);
        Assert.True(button.isOpened);
        level.Host.Tap(ScreenPoints.Of(face));
        Assert.False(Guide.isGuideShowing);
    }

    [Fact]
    public void Each_step_plays_its_clip_from_the_start_and_a_step_without_one_stops_it_and_keeps_its_last_picture()
    {
        using var level = Open(1, [new(1, [new("slide"), new("note", HasClip: false), new("walls")])]);
        var player = Guide.GetComponent<VideoPlayer>()!;
        Assert.Equal("slide", player.Clip!.Name);
        level.Host.StepSeconds(1f);
        Assert.True(player.IsPlaying);
        // The frame has to be past 0, or the checks below could not tell a kept picture or a
        // restart from a clip that never ran.
        int shown = player.FrameIndex;
        Assert.True(shown > 0);

        Guide.NextGuideStep();
        level.Host.StepSeconds(1f);
        Assert.False(player.IsPlaying);
        Assert.Equal(("slide", shown), (player.Clip.Name, player.FrameIndex));

        Guide.NextGuideStep();
        // No frame is run after the step change, so index 0 shows that the clip begins at its
        // start.
        Assert.Equal(("walls", 0, true), (player.Clip.Name, player.FrameIndex, player.IsPlaying));
    }

    [Fact]
    public void Of_two_guides_for_one_level_the_first_is_shown()
    {
        // The guide for level 2 comes first in the list and must be passed over; of the two for
        // level 1, list order decides.
        using var level = Open(1, [new(2, [new("walls")]), new(1, [new("slide")]), new(1, [new("corners"), new("empty")])]);
        Assert.Equal(["slide"], OpenCards(Guide));
        Guides.ReadThrough(Guide);
        Assert.Equal([1], SaveSystem.Instance.Data.CompletedLevelsWithGuides);
    }

    [Fact]
    public void A_step_that_keeps_the_previous_steps_shows_their_cards_beside_its_own_until_the_next_closes_its_own_previous()
    {
        using var level = Open(1, [new(1, [new("slide"), new("tracks"), new("corners")])], adjust: g => g.guides[0].Steps[1].ClosePreviousSteps = false);
        Guide.NextGuideStep();
        Assert.Equal(["slide", "tracks"], OpenCards(Guide));
        // A step closes the cards of the step just before it, not those it kept.
        Guide.NextGuideStep();
        // "slide" is two steps back by now, so it stays open while "tracks" closes.
        Assert.Equal(["slide", "corners"], OpenCards(Guide));
    }

    [Fact]
    public void Those_waiting_for_the_end_hear_of_it_with_the_guide_over_and_recorded_before_it_fades()
    {
        using var level = Open(Guides.GUIDED_LEVEL);
        var heard = new List<(bool Showing, bool Recorded, float Alpha)>();
        // The values are taken inside the handler, at the moment of the event. The single entry
        // expected below also shows that it is raised once.
        Guide.OnGuideFinished += () => heard.Add((Guide.isGuideShowing,
            SaveSystem.Instance.Data.CompletedLevelsWithGuides.Contains(Guides.GUIDED_LEVEL), Guide.background!.Alpha));
        Guides.ReadThrough(Guide);
        Assert.Equal([(false, true, 1f)], heard);
        level.Host.StepSeconds(0.1f);
        // A tenth of a second in, the background is partly faded, so the alpha of 1 heard above
        // was from before the fade.
        Assert.InRange(Guide.background!.Alpha, 0.05f, 0.95f);
    }
}
