/*
 * Checks stopping, resuming and slowing game time through TimeOperations, in frames of 1/16 s.
 * TimeOperations sets the time scale and the fixed step together, the step being 0.02 s times the
 * scale. To learn whether a slow-down is still running, tests set the scale to 1 by hand and step
 * on: a running one overwrites it, a finished one leaves it.
 */
using LumenIsles.Core;
using LumenIsles.Platform;
using LumenIsles.Tests.Platform;

namespace LumenIsles.Tests.Core;

public class TimeOperationsTests
{
    private const float Frame = TimeWorld.Frame;

    private static HeadlessHost World() => TimeWorld.Create();

    [Fact]
    public void Stopping_and_resuming_time_sets_scale_and_fixed_step_and_tells_subscribers()
    {
        using var host = World();
        var time = host.Engine.Time;
        var events = new List<string>();
        // The values are read inside the handler, which shows that they are already set when
        // subscribers are told.
        TimeOperations.Instance.OnTimeStopped += () => events.Add($"stopped {time.TimeScale} {time.FixedDeltaTime}");
        TimeOperations.Instance.OnTimeUnstopped += () => events.Add($"resumed {time.TimeScale} {time.FixedDeltaTime}");

        TimeOperations.StopTime();
        TimeOperations.UnstopTime();

        Assert.Equal(["stopped 0 0", "resumed 1 0.02"], events);
    }

    [Fact]
    public void Without_subscribers_stopping_and_resuming_raise_nothing()
    {
        using var host = World();
        TimeOperations.StopTime();
        TimeOperations.UnstopTime();
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_flat_half_curve_halves_time_at_the_first_step_and_ends_after_one_second_of_game_time()
    {
        using var host = World();
        var time = host.Engine.Time;
        TimeOperations.Instance.ChangeTimeByCurve(AnimationCurve.Constant(0.5f));

        host.Step();
        Assert.Equal(0.5f, time.TimeScale, 5);
        Assert.Equal(0.01f, time.FixedDeltaTime, 5);

        // The first step counted 1/16 s and every later one 1/32 s of game time: 30 more reach a full second.
        host.Step(29);
        // After 30 steps the clock stands at 1/16 + 29/32 = 31/32 s, so the next step still writes
        // the scale.
        time.TimeScale = 1f;
        host.Step();
        Assert.Equal(0.5f, time.TimeScale, 5);

        time.TimeScale = 1f;
        host.Step(3);
        Assert.Equal(1f, time.TimeScale);
        // The end restores nothing: 1 is the scale set by hand above, and 0.01 is the step the
        // slow-down wrote last.
        Assert.Equal(0.01f, time.FixedDeltaTime, 5);
    }

    [Fact]
    public void The_slow_down_counts_scaled_time_so_it_freezes_once_time_has_stopped()
    {
        using var host = World();
        var time = host.Engine.Time;
        // A full stop at the first step; from then on the curve's clock no longer moves.
        TimeOperations.Instance.ChangeTimeByCurve(AnimationCurve.Linear(0f, 0f, Frame, 1f));
        // The curve reaches 1 at the end of this frame and the scale becomes 0, so the curve gives
        // the share taken off full speed.
        host.Step();
        Assert.Equal(0f, time.TimeScale);

        host.Step(100);
        time.TimeScale = 1f;
        host.Step();
        Assert.Equal(0f, time.TimeScale);
    }

    [Fact]
    public void Stopping_time_during_a_slow_down_ends_it_at_zero()
    {
        using var host = World();
        var time = host.Engine.Time;
        TimeOperations.Instance.ChangeTimeByCurve(AnimationCurve.Constant(0.5f));
        host.Step();
        TimeOperations.StopTime();
        // These frames would bring the scale back to 0.5 if the slow-down were still running.
        host.Step(3);
        Assert.Equal((0f, 0f), (time.TimeScale, time.FixedDeltaTime));

        TimeOperations.UnstopTime();
        host.Step(3);
        Assert.Equal((1f, 0.02f), (time.TimeScale, time.FixedDeltaTime));
    }
}
