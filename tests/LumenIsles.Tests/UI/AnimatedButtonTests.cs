/*
 * Drives a real button in a headless host with simulated mouse input and checks its alpha, scale,
 * colour and click count as frames pass. World builds a 400 by 140 button and runs one frame, and
 * each test then alternates an input with StepSeconds, because the looks change over time. A check
 * partway through a change accepts a range, while one at its end expects the final value.
 */
using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.UI;
using static LumenIsles.Tests.UI.UiWorld;

namespace LumenIsles.Tests.UI;

/// <summary>The game's button, clicked with the mouse: actions, the press, the dimmed locked look, hover and hold.</summary>
public class AnimatedButtonTests
{
    // Frames of 1/60 s: a tenth of a second is six of them.
    private const float Delta = 1f / 60f;
    private static readonly Vector2 Far = new(20f, 20f);

    /// <summary>
    /// The optional configure runs while the button is being built, before the first step, so a
    /// test can set a state the button starts with instead of changing it later.
    /// </summary>
    private static HeadlessHost World(out AnimatedButton button, Action onClick, Action<AnimatedButton>? configure = null)
    {
        var host = Create(out button, c =>
        {
            var b = UiKit.Button(c, "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 140f), onClick);
            configure?.Invoke(b);
            return b;
        }, Delta);
        host.Step();
        return host;
    }

    /// <summary>
    /// Reads X alone, so checks made through it say nothing about the other axes.
    /// </summary>
    private static float Scale(AnimatedButton b) => b.Transform.LocalScale.X;

    [Fact]
    public void A_locked_button_fades_to_four_fifths_in_a_fifth_of_a_second_and_ignores_clicks_until_unlocked()
    {
        int clicks = 0;
        using var host = World(out var button, () => clicks++);
        var at = PixelOf(button.GameObject);

        button.Interactable = false;
        // Half of the 0.2 s fade: alpha must have left 1 without having reached 0.8, which rules
        // out a jump.
        host.StepSeconds(0.1f);
        Assert.InRange(Alpha(button), 0.81f, 0.99f);
        host.StepSeconds(0.1f);
        Assert.Equal(0.8f, Alpha(button), 3);

        host.Tap(at);
        host.StepSeconds(0.1f);
        Assert.Equal(0, clicks);
        // An exact 1 in the middle of what would be a press shows that the refused tap started no
        // animation either.
        Assert.Equal(1f, Scale(button));

        button.Interactable = true;
        host.StepSeconds(0.2f);
        Assert.Equal(1f, Alpha(button), 3);
        host.Tap(at);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(true, 0.8f)]
    [InlineData(false, 1f)]
    public void A_button_locked_in_its_scene_shows_it_only_if_its_alpha_is_meant_to(bool interactableAnimation, float alpha)
    {
        int clicks = 0;
        using var host = World(out var button, () => clicks++, b =>
        {
            b.interactableAnimation = interactableAnimation;
            b.Interactable = false;
        });
        // Longer than the 0.2 s fade, so an alpha still at 1 means no fade took place, not an
        // unfinished one.
        host.StepSeconds(0.3f);
        Assert.Equal(alpha, Alpha(button), 3);

        host.Tap(PixelOf(button.GameObject));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_click_runs_the_actions_then_shrinks_the_button_to_nine_tenths_and_springs_it_back()
    {
        var log = new List<string>();
        // Declared before World because the click action captures it; the action reads it only on
        // a click, after World has assigned it.
        AnimatedButton b = null!;
        using var host = World(out b, () => log.Add("clicked at " + Scale(b)));
        var at = PixelOf(b.GameObject);

        host.Tap(at);
        // The logged scale of 1 proves the action ran before any shrinking.
        Assert.Equal(["clicked at 1"], log);
        host.StepSeconds(0.1f);
        Assert.Equal(0.9f, Scale(b), 3);
        host.StepSeconds(0.1f);
        Assert.Equal(1f, Scale(b), 3);

        // An action that makes the press twice as long changes the press it triggers: the actions ran first.
        b.OnClick.Add(() => b.AnimationDuration = 0.4f);
        host.Tap(at);
        host.StepSeconds(0.1f);
        // With the duration at 0.4 s the shrink takes 0.2 s, so 0.1 s in it is only partway, where
        // the earlier press was already at 0.9.
        Assert.InRange(Scale(b), 0.91f, 0.99f);
        host.StepSeconds(0.1f);
        Assert.Equal(0.9f, Scale(b), 3);
    }

    [Fact]
    public void Under_the_mouse_a_button_brightens_held_it_stays_pressed_in_and_dragged_off_it_springs_back_unclicked()
    {
        int clicks = 0;
        using var host = World(out var button, () => clicks++);
        var at = PixelOf(button.GameObject);
        var image = button.GetComponent<Image>()!;
        var face = image.Color;

        host.Move(at);
        host.StepSeconds(0.2f);
        Assert.True(image.Color.R > face.R && image.Color.G > face.G && image.Color.B > face.B);
        Assert.Equal(face.A, image.Color.A);

        host.Press(at);
        // A plain click would be back at full size after 0.2 s, so 0.9 here shows that holding
        // keeps the button in.
        host.StepSeconds(0.2f);
        Assert.Equal(0.9f, Scale(button), 3);

        host.Move(Far);
        host.StepSeconds(0.2f);
        Assert.Equal(1f, Scale(button), 3);
        Assert.Equal(face, image.Color);
        // The release comes away from the button, and only a press and release on it should count
        // as a click.
        host.Release();
        host.Step();
        Assert.Equal(0, clicks);

        // A locked button neither lights up nor gives under the mouse.
        button.Interactable = false;
        host.Move(at);
        host.Press(at);
        host.StepSeconds(0.2f);
        Assert.Equal(face, image.Color);
        Assert.Equal(1f, Scale(button));
        host.Release();
        host.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_colour_given_to_a_hovered_button_stays_its_colour_when_the_mouse_leaves()
    {
        using var host = World(out var button, () => { });
        var image = button.GetComponent<Image>()!;
        host.Move(PixelOf(button.GameObject));
        host.StepSeconds(0.2f);

        // Set while the hover tint is on: leaving must neither bring back the colour from before
        // the hover nor keep a brightened one.
        image.Color = Palette.Crystal;
        host.Move(Far);
        host.StepSeconds(0.2f);
        Assert.Equal(Palette.Crystal, image.Color);
    }
}
