/*
 * Follows the transition cover from creation to removal, frame by frame, with no scene load behind
 * it. Managers builds the start scene's objects and removes the loader, so the tests create
 * transitions themselves and pass a callback that tells when the screen is covered. A transition
 * slides its two halves to position 0, runs the callback, cycles its loading text until Close,
 * then shows the done text and slides apart. ScenesTransition.Current names the one in charge and
 * is null once that has gone.
 */
using LumenIsles.Flow;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Tests.Levels;

namespace LumenIsles.Tests.Flow;

/// <summary>The cover over every change of scene, as the player sees it, driven in real time.</summary>
public sealed class TransitionTests
{
    /// <summary>
    /// Seconds per step. It is coarse enough to keep the tests short, and time checks below allow
    /// one such frame of slack.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>The start scene's managers without any scene load: the loader is left out so nothing else moves.</summary>
    private static HeadlessHost Managers()
    {
        var host = HeadlessHost.Create(delta: Frame);
        GameScenes.Register(host.Engine, ShippedLevels.Catalog);
        host.Engine.Scenes.Build("Managers", _ => StartScene.Build(ShippedLevels.Catalog));
        // The loader goes before the first step, so it gets no frame in which to start a load and
        // a transition of its own.
        ScenesLoader.Instance.GameObject.Destroy();
        host.Step();
        return host;
    }

    [Fact]
    public void The_loading_text_cycles_its_dots_in_real_time_until_done_then_the_cover_slides_away()
    {
        using var host = Managers();
        // With the time scale at 0 anything that ran on game time would stand still, so reaching
        // the cover shows that the transition runs on real time.
        host.Engine.Time.TimeScale = 0f;
        bool covered = false;
        var transition = ScenesTransition.CreateTransition(() => covered = true);
        var text = transition.mainText!;
        // Read now because the transition is destroyed before the test ends.
        float duration = transition.partsAnimationDuration;

        // Created this frame, started the next, covering after the slide's duration even with game time stopped.
        host.StepUntil(() => covered, 100);
        Assert.Equal(0f, transition.topPart!.Transform.LocalPosition.Y, 0.01f);
        Assert.Equal(0f, transition.bottomPart!.Transform.LocalPosition.Y, 0.01f);
        Assert.Equal(1f, text.Color.A, 0.01f);
        // Each text holds for 0.3 s (give or take the frame in which the wait runs out).
        var seen = new List<string> { text.Value };
        var held = new List<int>();
        int frames = 0;
        // Six texts mean five changes. Each change stores the number of frames the previous text
        // stood and restarts the count: at 0.05 s a frame, 0.3 s is 6 frames, and the range below
        // accepts 6 or 7.
        while (seen.Count < 6)
        {
            host.Step();
            frames++;
            if (text.Value == seen[^1]) continue;
            seen.Add(text.Value);
            held.Add(frames);
            frames = 0;
        }
        Assert.Equal(["Loading", "Loading.", "Loading..", "Loading...", "Loading", "Loading."], seen);
        Assert.All(held, f => Assert.InRange(f * Frame, Transition.DOTS_INTERVAL - 0.001f, Transition.DOTS_INTERVAL + Frame + 0.001f));

        transition.Close();
        Assert.Equal("Done", text.Value);
        // Stops one frame short of the delay, when the text must still read "Done" and the halves
        // must not have moved.
        host.StepSeconds(Transition.DONE_DELAY - Frame);
        Assert.Equal("Done", text.Value);
        Assert.Equal(0f, transition.topPart.Transform.LocalPosition.Y, 0.01f);
        // Uses up the last frame of the delay and about half the slide, so both halves are caught
        // on their way out with the transition still alive.
        host.StepSeconds(duration / 2f + Frame);
        Assert.True(transition.topPart.Transform.LocalPosition.Y > 0f, "the top half moves up");
        Assert.True(transition.bottomPart.Transform.LocalPosition.Y < 0f, "the bottom half moves down");
        Assert.True(transition.IsAlive());
        host.StepSeconds(duration);
        Assert.False(transition.IsAlive());
        Assert.Null(ScenesTransition.Current);
    }

    [Theory]
    [InlineData("de", "Laden", "Fertig")]
    [InlineData("fr", "Chargement", "Terminé")]
    [InlineData("es", "Cargando", "Listo")]
    [InlineData("ru", "Загрузка", "Готово")]
    public void The_loading_and_done_texts_are_the_players_language(string language, string loading, string done)
    {
        using var host = Managers();
        // The language is changed before the transition is created, so its very first text is
        // already the translated one.
        LumenIsles.Localization.Localization.Instance.ChangeLanguage(language);
        bool covered = false;
        var transition = ScenesTransition.CreateTransition(() => covered = true);
        host.StepUntil(() => covered, 100);
        Assert.Equal(loading, transition.mainText!.Value);
        // One interval and a frame is enough for the first dot but ends well before the second,
        // which is due after two intervals.
        host.StepSeconds(Transition.DOTS_INTERVAL + Frame);
        Assert.Equal(loading + ".", transition.mainText.Value);
        transition.Close();
        Assert.Equal(done, transition.mainText.Value);
    }

    [Fact]
    public void The_text_fades_in_within_three_quarters_of_the_slide()
    {
        using var host = Managers();
        var transition = ScenesTransition.CreateTransition(() => { });
        float duration = transition.partsAnimationDuration;
        // The transition starts in the frame after its creation, so two steps show the text only
        // just beginning to fade in.
        host.Step(2);
        Assert.True(transition.mainText!.Color.A < 0.9f);
        host.StepSeconds(0.75f * duration);
        Assert.Equal(1f, transition.mainText.Color.A, 0.01f);
        Assert.True(transition.topPart!.Transform.LocalPosition.Y > 1f, "the halves are still sliding");
    }

    [Fact]
    public void A_new_transition_closes_the_one_on_screen_whose_load_then_never_starts()
    {
        using var host = Managers();
        int firstCovered = 0, secondCovered = 0;
        var first = ScenesTransition.CreateTransition(() => firstCovered++);
        // Three frames start the first slide without completing it, so its callback is still
        // outstanding when the second transition replaces it.
        host.Step(3);
        var second = ScenesTransition.CreateTransition(() => secondCovered++);
        Assert.Same(second, ScenesTransition.Current);
        Assert.Equal("Done", first.mainText!.Value);
        host.StepSeconds(2f);
        Assert.False(first.IsAlive());
        // Closing cancels the callback for good: two seconds are ample for the slide, yet only the
        // second transition reports that it covered the screen.
        Assert.Equal(0, firstCovered);
        Assert.Equal(1, secondCovered);

        // Closing a transition that has gone does nothing.
        second.Close();
        host.StepSeconds(2f);
        // By now no transition is left, so this call has nothing to close and must not get in the
        // way of the third.
        ScenesTransition.CloseCurrentTransition();
        var third = ScenesTransition.CreateTransition(() => { });
        Assert.Same(third, ScenesTransition.Current);
    }

    [Fact]
    public void Both_halves_take_the_factory_colour_opaque_black_unless_the_scene_sets_one()
    {
        // A factory made on its own has the plain black default; the one in the start scene is
        // given PanelOpaque, as the next checks show.
        Assert.Equal(Color.Black, new ScenesTransition().transitionsColor);
        using var host = Managers();
        var night = ScenesTransition.CreateTransition(() => { });
        Assert.Equal(LumenIsles.UI.Palette.PanelOpaque, night.topPart!.Color);
        Assert.Equal(LumenIsles.UI.Palette.PanelOpaque, night.bottomPart!.Color);
        // The colour is taken from the factory when a transition is created, so the change shows
        // on the next one.
        host.Engine.Get<ScenesTransition>()!.transitionsColor = Color.Black;
        var black = ScenesTransition.CreateTransition(() => { });
        Assert.Equal(Color.Black, black.topPart!.Color);
        Assert.Equal(Color.Black, black.bottomPart!.Color);
    }
}
