/*
 * Steps a panel through a headless world frame by frame and reads back its place, its alpha and
 * its opened flag. Tests build the world with Create, which makes the panel before the canvas has
 * published its size, so the first step of the host is what initializes it, and calls to open or
 * close come after that. Frames last 1/64 s, so an eighth or a quarter of a second is a whole
 * number of frames (8 and 16) and half-way values can be checked closely.
 */
using System.Numerics;
using LumenIsles.Core;
using LumenIsles.Platform;
using LumenIsles.UI;
using static LumenIsles.Tests.UI.UiWorld;

namespace LumenIsles.Tests.UI;

/// <summary>Panels that slide and fade between a closed and an opened place, by themselves or when asked.</summary>
public class AnimatedPanelTests
{
    [Fact]
    public void A_default_panel_waits_for_the_canvas_size_then_closes_at_once_at_zero_on_its_axis()
    {
        // The start place differs from zero on both axes to tell them apart: closing replaces X,
        // 300 becoming 0, and leaves Y at 50.
        using var host = Create(out var panel, c => Panel(c, at: new Vector3(300f, 50f, 0f)));

        // Built before any canvas has started, the panel does not know the canvas size yet.
        Assert.False(panel.isInitialized);
        Assert.Equal(1f, Alpha(panel));

        host.Step();
        Assert.True(panel.isInitialized);
        Assert.False(panel.isOpened);
        Assert.Equal(new Vector3(0f, 50f, 0f), panel.Transform.LocalPosition);
        Assert.Equal(0f, Alpha(panel));
    }

    [Fact]
    public void A_panel_waiting_one_canvas_width_to_the_left_slides_and_fades_in_over_a_quarter_second()
    {
        using var host = Create(out var panel, c => Panel(c, p =>
        {
            p.autoClosedPosition = AnimatedPanel.AutoPosition.PositionEqualsCanvasWidth;
            p.invertClosedPosition = true;
        }));
        host.Step();
        Assert.Equal(new Vector2(1080f, 1920f), CanvasSize.Size);
        Assert.Equal(new Vector3(-1080f, 0f, 0f), panel.Transform.LocalPosition);

        panel.Open();
        // Eight of the sixteen frames. A cubic ease-out leaves (1 − 0.5)³ = 1/8 of the way, so X
        // stands at −135.
        host.StepSeconds(0.125f);
        // Half-way in time: the move eases out (seven eighths done), the fade eases in and out (half done).
        Assert.Equal(-1080f / 8f, panel.Transform.LocalPosition.X, 0.5f);
        Assert.Equal(0.5f, Alpha(panel), 3);

        host.StepSeconds(0.125f);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        Assert.Equal(1f, Alpha(panel));
        Assert.True(panel.isOpened);
    }

    [Fact]
    public void An_opened_place_taken_on_awake_is_where_the_panel_was_created_even_if_moved_before_it_knew_the_canvas()
    {
        using var host = Create(out var panel, c => Panel(c, p =>
        {
            p.axis = AnimatedPanel.Axis.Y;
            p.autoOpenedPosition = AnimatedPanel.AutoPosition.GetPositionOnAwake;
        }, at: new Vector3(0f, 400f, 0f)));
        // The move falls between creation and initialization. Had the opened place been read at
        // initialization, the panel would later open at −100 instead of 400.
        panel.Transform.LocalPosition = new Vector3(0f, -100f, 0f);

        host.Step();
        Assert.Equal(0f, panel.Transform.LocalPosition.Y);
        panel.OpenInstantly();
        Assert.Equal(new Vector3(0f, 400f, 0f), panel.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true, 1f, 1)]
    [InlineData(false, 0f, 0)]
    public void With_game_time_stopped_only_a_panel_on_real_time_opens(bool independentOfTimeScale, float alpha, int completions)
    {
        using var host = Create(out var panel, c => Panel(c, p => p.independentOfTimeScale = independentOfTimeScale));
        host.Step();
        TimeOperations.StopTime();
        int done = 0;

        panel.Open(() => done++);
        // Twice the length of the animation, so a panel still at alpha 0 is held by the stopped
        // time and not merely late.
        host.StepSeconds(0.5f);

        Assert.Equal(alpha, Alpha(panel));
        Assert.Equal(completions, done);
    }

    [Fact]
    public void A_close_followed_at_once_by_an_open_calls_back_when_its_own_fade_ends_and_the_panel_ends_open()
    {
        using var host = Create(out var panel, c => Panel(c, p =>
        {
            p.awakeAction = AnimatedPanel.AwakeAction.OpenInstantly;
            p.closedPosition = 500f;
        }));
        host.Step();
        int closed = 0;

        panel.Close(() => closed++);
        // Counted in frames, the close starts at 0 and the open 4 frames later. The next 16 − 5 =
        // 11 frames reach frame 15, one short of the close's own end, so the callback is still
        // due; one more step makes 16 and it runs.
        host.Step(4);
        panel.Open();
        host.StepSeconds(0.25f - 5 * Frame);
        Assert.Equal(0, closed);
        host.Step();
        Assert.Equal(1, closed);

        host.StepSeconds(0.25f);
        Assert.Equal(1, closed);
        Assert.True(panel.isOpened);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        Assert.Equal(1f, Alpha(panel));
    }

    [Fact]
    public void An_auto_open_without_delay_comes_at_the_first_timer_step_after_the_panel_knows_the_canvas()
    {
        using var host = Create(out var panel, c => Panel(c, p => p.awakeAction = AnimatedPanel.AwakeAction.AutoOpenAfterDelay));

        host.Step();
        Assert.True(panel.isInitialized);
        Assert.False(panel.isOpened);
        host.Step();
        Assert.True(panel.isOpened);
    }

    [Fact]
    public void An_auto_open_delay_counts_game_time_even_for_a_panel_that_animates_in_real_time()
    {
        using var host = Create(out var panel, c => Panel(c, p =>
        {
            p.awakeAction = AnimatedPanel.AwakeAction.AutoOpenAfterDelay;
            p.autoOpenDelay = 0.25f;
        }));
        TimeOperations.StopTime();
        // Four times the delay in real time while game time stands still, so a delay counted in
        // real time would have opened the panel here.
        host.StepSeconds(1f);
        Assert.False(panel.isOpened);

        TimeOperations.UnstopTime();
        host.StepSeconds(0.25f);
        host.Step();
        Assert.True(panel.isOpened);
    }

    // The panel is created before the canvas has published its size and is enabled in the same step; switched
    // off and on while it waits, it keeps its waiting initialization, or gets a fresh one if it was off for a
    // frame. Either way it initializes once: an inverted typed-in position is negated once, not twice.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(1, 3)]
    public void A_panel_initializes_once_however_often_it_is_enabled_while_waiting_for_the_canvas(int times, int framesSwitchedOff)
    {
        using var host = Create(out var panel, c => Panel(c, p =>
        {
            p.closedPosition = 500f;
            p.invertClosedPosition = true;
        }));
        for (int i = 0; i < times; i++)
        {
            // With 0 frames between, the panel goes off and on with no step of the host; with 3
            // the host runs while it is off. With times at 0 the loop is skipped and the plain
            // case is tested.
            panel.GameObject.SetActive(false);
            host.Step(framesSwitchedOff);
            panel.GameObject.SetActive(true);
        }

        host.Step(2);
        Assert.True(panel.isInitialized);
        // The negation is written back into closedPosition itself, so a second initialization
        // would turn −500 into 500 again.
        Assert.Equal(-500f, panel.closedPosition);
        Assert.Equal(-500f, panel.Transform.LocalPosition.X);
    }
}
