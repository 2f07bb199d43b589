/*
 * Checks the staggered opening and closing of a PanelAnimator by reading the place and alpha of
 * its headline and buttons. World builds the panel active or switched off; an active one opens by
 * itself in the first frame, and the closing tests step a second so that the opening has ended
 * before they close it. AssertAll holds headline and buttons to one state, either waiting 64 units
 * low and transparent or in place and opaque.
 */
using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.UI;
using static LumenIsles.Tests.UI.UiWorld;

namespace LumenIsles.Tests.UI;

/// <summary>A headline and a column of buttons brought on screen one after another, and off again.</summary>
public class PanelAnimatorTests
{
    /// <summary>
    /// Finer than the staggers of 0.1 s and 0.05 s, so that neighbouring starts fall in different
    /// frames.
    /// </summary>
    private const float Delta = 0.01f;
    private static readonly Vector3 Waiting = new(0f, -64f, 0f);

    /// <summary>A panel with a headline and four buttons, all laid out at local (0, 0), that opens on its start.</summary>
    private static HeadlessHost World(out PanelAnimator panel, bool switchedOff = false) =>
        Create(out panel, c =>
        {
            var root = UiKit.Fill("Result Panel", c);
            var headline = Group("Headline", root.Transform);
            var buttons = new CanvasGroup[4];
            for (int i = 0; i < buttons.Length; i++) buttons[i] = Group("Button " + i, root.Transform);
            var animator = root.AddComponent<PanelAnimator>(p =>
            {
                p.headline = headline;
                p.buttons = buttons;
            });
            root.SetActive(!switchedOff);
            return animator;
        }, Delta);

    private static CanvasGroup Group(string name, Transform parent) =>
        UiKit.Element(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 120f)).AddComponent<CanvasGroup>();

    private static IEnumerable<CanvasGroup> Elements(PanelAnimator p) => [p.headline!, .. p.buttons];

    private static void AssertAll(PanelAnimator p, Vector3 position, float alpha) =>
        Assert.All(Elements(p), e => Assert.Equal((position, alpha), (e.Transform.LocalPosition, e.Alpha)));

    [Fact]
    public void Opening_brings_the_headline_in_and_then_each_button_a_tenth_of_a_second_after_the_one_before()
    {
        using var host = World(out var panel);
        AssertAll(panel, Waiting, 0f);

        // The panel opens on its start in the first frame; note when each element begins to show.
        var elements = Elements(panel).ToArray();
        // Zero stands for not seen yet. The time is read after a step, so a real start is above
        // zero and later frames do not overwrite it.
        var began = new double[elements.Length];
        for (int frame = 0; frame < 100; frame++)
        {
            host.Step();
            for (int i = 0; i < elements.Length; i++)
                if (began[i] == 0 && elements[i].Alpha > 0f) began[i] = host.Engine.Time.UnscaledTime;
        }

        double[] afterHeadline = [.. began.Skip(1).Select(t => t - began[0])];
        // The tolerance is a little over one frame, since a start is noticed at the end of the
        // frame it falls in.
        Assert.Equal([0.1, 0.2, 0.3, 0.4], afterHeadline, (a, b) => Math.Abs(a - b) < Delta * 1.1);
        AssertAll(panel, Vector3.Zero, 1f);
    }

    [Fact]
    public void Closing_with_switch_off_switches_the_panel_off_after_the_stagger_unless_it_is_opened_again_first()
    {
        using var host = World(out var panel);
        host.StepSeconds(1f);

        panel.ClosePanel(true);
        host.StepSeconds(0.1f);
        // Reopened 0.1 s into the close, before its switch-off at 0.3 s. The second that follows
        // runs past that moment, so a switch-off left pending would show.
        panel.OpenPanel();
        host.StepSeconds(1f);
        Assert.True(panel.GameObject.ActiveSelf);
        AssertAll(panel, Vector3.Zero, 1f);

        // Four buttons: 0.05 s × (4 + 2) = 0.3 s after the close, before the last button has faded out.
        panel.ClosePanel(true);
        // The two steps straddle 0.3 s: still on at 0.28 s, off at 0.32 s.
        host.StepSeconds(0.28f);
        Assert.True(panel.GameObject.ActiveSelf);
        host.StepSeconds(0.04f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(panel.buttons[^1].Alpha > 0f);
    }

    [Fact]
    public void Closing_without_switch_off_leaves_the_panel_on_with_its_elements_transparent_where_they_wait()
    {
        using var host = World(out var panel);
        host.StepSeconds(1f);

        panel.ClosePanel(false);
        host.StepSeconds(1f);
        Assert.True(panel.GameObject.ActiveSelf);
        AssertAll(panel, Waiting, 0f);
    }

    [Fact]
    public void A_panel_switched_off_in_its_scene_is_laid_out_for_opening_only_when_first_opened()
    {
        using var host = World(out var panel, switchedOff: true);
        host.StepSeconds(0.1f);
        // The panel's start has not run, so the elements keep the layout they were built with.
        // OpenPanel then has to put them in the waiting state itself, and at once: the next check
        // comes before a step.
        AssertAll(panel, Vector3.Zero, 1f);

        panel.OpenPanel();
        AssertAll(panel, Waiting, 0f);
        host.StepSeconds(1f);
        AssertAll(panel, Vector3.Zero, 1f);
    }
}
