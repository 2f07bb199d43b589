/*
 * Runs timers made by TimeOperations.CreateTimer through frames of 1/16 s and records when their
 * callbacks come. In a frame step, an active timer with time left subtracts the frame's game time
 * and reports the rest, while one with none left completes instead. A timer therefore completes
 * one step after it reaches zero. The manager takes timers in creation order and drops stopped or
 * completed ones, after which switching them on again has no effect.
 */
using LumenIsles.Core;
using LumenIsles.Platform;
using LumenIsles.Tests.Platform;

namespace LumenIsles.Tests.Core;

public class TimerTests
{
    // Frames of 1/16 s: every remaining time below is exact.
    private static HeadlessHost World() => TimeWorld.Create();

    [Fact]
    public void A_zero_timer_completes_at_the_first_frame_step_and_is_then_dropped()
    {
        using var host = World();
        int completed = 0;
        var timer = TimeOperations.CreateTimer(0f, null, () => completed++);
        Assert.True(timer.isActive);

        host.Step();
        Assert.Equal(1, completed);
        Assert.False(timer.isActive);

        // Dropped from the manager: switching it back on does not make it count again.
        timer.SetPause(false);
        host.Step(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_timer_reports_falling_remaining_times_down_to_zero_then_completes_one_step_later()
    {
        using var host = World();
        var reports = new List<float>();
        int completedAtReport = -1;
        // Storing the number of reports at completion fixes the order of the two callbacks, and -1
        // means not completed yet. A duration of 0.25 s makes four ticks of 0.0625 s, and the
        // fifth step completes.
        TimeOperations.CreateTimer(0.25f, reports.Add, () => completedAtReport = reports.Count);

        host.Step(4);
        Assert.Equal([0.1875f, 0.125f, 0.0625f, 0f], reports);
        Assert.Equal(-1, completedAtReport);

        host.Step();
        Assert.Equal(4, completedAtReport);
        host.Step(2);
        Assert.Equal(4, reports.Count);
    }

    [Fact]
    public void Timers_completing_together_run_in_creation_order_and_the_one_behind_them_still_ticks()
    {
        using var host = World();
        var events = new List<string>();
        TimeOperations.CreateTimer(0.0625f, null, () => events.Add("first done"));
        TimeOperations.CreateTimer(0.0625f, null, () => events.Add("second done"));
        TimeOperations.CreateTimer(1f, r => events.Add($"third {r}"), null);

        // The first two timers use up their whole 0.0625 s here, unheard because they have no tick
        // callback.
        host.Step();
        Assert.Equal(["third 0.9375"], events);
        host.Step();
        // Two timers finish ahead of the third in this step, and it must still tick exactly once.
        Assert.Equal(["third 0.9375", "first done", "second done", "third 0.875"], events);
    }

    [Fact]
    public void A_timer_started_during_a_frame_counts_from_the_next_frame_like_a_tween()
    {
        using var host = World();
        var events = new List<string>();
        TimeOperations.CreateTimer(0f, null, () =>
        {
            events.Add("outer done");
            // If the manager reached timers added during its pass, this one would complete in the
            // same frame as the outer one.
            TimeOperations.CreateTimer(0f, null, () => events.Add("inner done"));
            TimeOperations.CreateTimer(0.0625f, r => events.Add($"inner {r}"), null);
        });

        host.Step();
        Assert.Equal(["outer done"], events);
        host.Step();
        Assert.Equal(["outer done", "inner done", "inner 0"], events);
    }

    [Fact]
    public void A_completion_may_stop_a_timer_further_down_the_list()
    {
        using var host = World();
        int laterCompleted = 0;
        Timer? later = null;
        // The lambda captures the variable, not its present null. The next line assigns it before
        // a step can run the callback.
        TimeOperations.CreateTimer(0f, null, () => later!.Stop(false));
        later = TimeOperations.CreateTimer(0f, null, () => laterCompleted++);

        host.Step(2);
        // Both timers are due in the same step, so whether the second is still active has to be
        // judged when its turn comes, not at the start of the step.
        Assert.Equal(0, laterCompleted);
        Assert.False(later.isActive);
    }

    [Fact]
    public void Stopping_without_completion_is_silent_and_drops_the_timer_at_the_next_step()
    {
        using var host = World();
        int ticks = 0, completed = 0;
        var timer = TimeOperations.CreateTimer(1f, _ => ticks++, () => completed++);
        host.Step();
        timer.Stop(false);
        host.Step();
        // The step before this call has already dropped the timer, so the single tick counted
        // below is the one from the first step.
        timer.SetPause(false);
        host.Step(10);
        Assert.Equal((1, 0), (ticks, completed));
    }

    [Fact]
    public void Stopping_with_completion_calls_it_at_once_even_on_a_completed_timer()
    {
        using var host = World();
        int completed = 0;
        var timer = TimeOperations.CreateTimer(1f, null, () => completed++);
        timer.Stop(true);
        Assert.Equal(1, completed);

        var done = TimeOperations.CreateTimer(0f, null, () => completed++);
        host.Step();
        Assert.Equal(2, completed);
        // Stop(true) runs the callback even though it ran in the step above, so a completion
        // callback can be called twice for one timer.
        done.Stop(true);
        Assert.Equal(3, completed);
    }

    [Fact]
    public void A_pause_lifted_within_the_same_frame_keeps_the_timer_counting()
    {
        using var host = World();
        var reports = new List<float>();
        var timer = TimeOperations.CreateTimer(1f, reports.Add, null);
        timer.SetPause(true);
        timer.SetPause(false);
        // No step runs between the two calls, so the timer is still registered and loses no tick.
        host.Step(2);
        Assert.Equal([0.9375f, 0.875f], reports);
    }

    [Fact]
    public void Timers_count_game_time_and_stand_still_while_time_is_stopped()
    {
        using var host = World();
        var reports = new List<float>();
        int completed = 0;
        TimeOperations.CreateTimer(0.125f, reports.Add, () => completed++);
        TimeOperations.StopTime();
        host.Step(3);
        // Ticks still come while time stands still, each subtracting zero, so a tick callback
        // cannot take a call as a sign of progress.
        Assert.Equal([0.125f, 0.125f, 0.125f], reports);

        TimeOperations.UnstopTime();
        // Two ticks use up the 0.125 s and the third step completes.
        host.Step(3);
        Assert.Equal([0.125f, 0.125f, 0.125f, 0.0625f, 0f], reports);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_timer_set_up_by_hand_counts_only_once_registered()
    {
        var timer = new Timer();
        Assert.False(timer.isActive);
        // Init alone sets the duration and makes the timer active. No world is needed, as no
        // manager takes part.
        timer.Init(2f, null, null);
        Assert.True(timer.isActive);
        Assert.Equal(2f, timer.Duration);
    }

    [Fact]
    public void Timers_of_a_persistent_manager_keep_counting_across_a_scene_load()
    {
        using var host = World();
        TimeOperations.Instance.GameObject.MarkPersistent();
        host.Engine.Scenes.Register("Menu", _ => { });
        int completed = 0;
        TimeOperations.CreateTimer(0.25f, null, () => completed++);
        host.Engine.Scenes.LoadAsync("Menu");
        // Four ticks and the completing step make five, so the scene load may not cost the timer a
        // single frame.
        host.Step(5);
        Assert.Equal(1, completed);
    }
}
