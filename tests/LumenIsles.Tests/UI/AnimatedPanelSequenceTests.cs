/*
 * Runs a sequence of three panels in a headless host and checks when each opens and when the run
 * ends. World sets a 0.5 s delay before the first panel and 0.1 s between panels; each test picks
 * the state the panels start in, so that the change it looks for can be seen.
 */
using LumenIsles.Core;
using LumenIsles.Platform;
using LumenIsles.UI;
using static LumenIsles.Tests.UI.UiWorld;

namespace LumenIsles.Tests.UI;

/// <summary>Panels opened or closed one after another, with pauses of real time between them.</summary>
public class AnimatedPanelSequenceTests
{
    // Frames of 1/128 s count a tenth of a second without rounding error: a wait ends in the frame that reaches it.
    private const float Delta = 1f / 128f;

    private static HeadlessHost World(out AnimatedPanelSequence sequence, AnimatedPanel.AwakeAction awakeAction)
    {
        var host = Create(out sequence, c =>
        {
            var panels = new AnimatedPanel[3];
            for (int i = 0; i < panels.Length; i++) panels[i] = Panel(c, p => p.awakeAction = awakeAction);
            return c.GameObject.AddComponent<AnimatedPanelSequence>(s =>
            {
                s.sequence = panels;
                s.playbackDelay = 0.5f;
                s.delayBetweenPanels = 0.1f;
            });
        }, Delta);
        host.Step();
        return host;
    }

    [Fact]
    public void Three_panels_open_after_the_playback_delay_one_pause_apart_and_the_run_ends_one_pause_after_the_last()
    {
        using var host = World(out var sequence, AnimatedPanel.AwakeAction.CloseInstantly);
        // Game time stands still: the pauses are real time.
        TimeOperations.StopTime();
        double start = host.Engine.Time.UnscaledTime;
        var opened = new double[3];
        double ended = 0;

        sequence.OpenPanels();
        // 128 frames make one second, enough to pass the expected end at 0.8 s.
        for (int frame = 0; frame < 128; frame++)
        {
            host.Step();
            double now = host.Engine.Time.UnscaledTime - start;
            for (int i = 0; i < 3; i++)
                if (opened[i] == 0 && sequence.sequence[i].isOpened) opened[i] = now;
            // The run counts as over in the first frame with no routine left, so it must also be
            // under way from the first step.
            if (ended == 0 && host.Engine.Routines.Count == 0) ended = now;
        }

        // 0.1 s is 12.8 frames, so a pause takes 13 and the times drift slightly late, the last to
        // about 0.805; one frame of tolerance covers that.
        Assert.Equal([0.5, 0.6, 0.7, 0.8], [.. opened, ended], (a, b) => Math.Abs(a - b) < Delta);
    }

    [Fact]
    public void Closing_every_panel_at_once_leaves_a_run_under_way_going()
    {
        using var host = World(out var sequence, AnimatedPanel.AwakeAction.OpenInstantly);
        sequence.OpenPanels();
        // Still inside the 0.5 s playback delay, so the run has yet to reach its first panel.
        host.StepSeconds(0.2f);

        sequence.ClosePanelsImmediatly();
        Assert.All(sequence.sequence, p => Assert.Equal((false, 0f), (p.isOpened, Alpha(p))));

        // Brings the total to 0.6 s, past the delay, so the first panel can be open again only
        // because the run survived the closing.
        host.StepSeconds(0.4f);
        Assert.True(sequence.sequence[0].isOpened);
    }
}
