/*
 * Checks how routines started on a component advance from frame to frame, what they can wait for
 * and what ends them. World supplies a running host with one bare component to start routines on,
 * and Steps supplies a routine that logs its progress. Tests compare that log after a counted
 * number of frames. The frame length is 0.0625 s, so a wait of 0.25 s is 4 frames and one of 0.5 s
 * is 8.
 */
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public class RoutineTests
{
    private sealed class Runner : Component;

    /// <summary>
    /// Runs one frame before returning, so the frames a test counts begin after the runner's first.
    /// The caller must dispose the host.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) World(float delta = 0.0625f)
    {
        Runner runner = null!;
        var host = TestWorld.Create(() => runner = new GameObject("runner").AddComponent<Runner>(), delta);
        host.Step();
        return (host, runner);
    }

    /// <summary>
    /// Logs "begin" when first advanced, not when called, because an iterator's body runs only on
    /// demand. "after i" appears once the wait at index i is over, so the log shows exactly how far
    /// the routine has got.
    /// </summary>
    private static IEnumerator<object?> Steps(List<string> log, params object?[] waits)
    {
        log.Add("begin");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"after {i}");
        }
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_a_null_wait_lasts_one_frame()
    {
        var (host, runner) = World();
        using var _ = host;
        var log = new List<string>();
        runner.StartRoutine(Steps(log, null, null));
        Assert.Equal(["begin"], log);
        host.Step();
        Assert.Equal(["begin", "after 0"], log);
        host.Step();
        Assert.Equal(["begin", "after 0", "after 1"], log);
    }

    /// <summary>
    /// With a time scale of 0 the real-time wait still ends on the 8th frame. The game-time wait
    /// gains nothing over 108 frames and then needs its full 8 once the scale is back to 1.
    /// </summary>
    [Fact]
    public void While_time_is_stopped_game_time_waits_stand_still_and_real_time_waits_run()
    {
        var (host, runner) = World();
        using var _ = host;
        var game = new List<string>();
        var real = new List<string>();
        host.Engine.Time.TimeScale = 0f;
        runner.StartRoutine(Steps(game, new WaitSeconds(0.5f)));
        runner.StartRoutine(Steps(real, new WaitRealSeconds(0.5f)));

        host.Step(7);
        Assert.Equal(["begin"], real);
        host.Step();
        Assert.Equal(["begin", "after 0"], real);

        host.Step(100);
        Assert.Equal(["begin"], game);
        host.Engine.Time.TimeScale = 1f;
        host.Step(8);
        Assert.Equal(["begin", "after 0"], game);
    }

    /// <summary>
    /// At half speed a frame adds 0.03125 s of game time, so 0.25 s takes 8 frames instead of 4.
    /// </summary>
    [Fact]
    public void A_game_time_wait_follows_the_time_scale()
    {
        var (host, runner) = World();
        using var _ = host;
        var log = new List<string>();
        host.Engine.Time.TimeScale = 0.5f;
        runner.StartRoutine(Steps(log, new WaitSeconds(0.25f)));
        host.Step(7);
        Assert.Equal(["begin"], log);
        host.Step();
        Assert.Equal(["begin", "after 0"], log);
    }

    /// <summary>
    /// The same wait object is yielded twice. The second wait starts on frame 4 and must last until
    /// frame 8; time left over in the object from its first use would end it early.
    /// </summary>
    [Fact]
    public void A_wait_kept_in_a_field_waits_its_full_time_every_time_it_is_yielded()
    {
        var (host, runner) = World();
        using var _ = host;
        var log = new List<string>();
        var quarter = new WaitSeconds(0.25f);
        runner.StartRoutine(Steps(log, quarter, quarter));
        host.Step(4);
        Assert.Equal(["begin", "after 0"], log);
        host.Step(3);
        Assert.Equal(["begin", "after 0"], log);
        host.Step();
        Assert.Equal(["begin", "after 0", "after 1"], log);
    }

    [Fact]
    public void A_routine_waits_for_a_condition_an_operation_and_a_nested_routine()
    {
        var (host, runner) = World();
        using var _ = host;
        bool open = false;
        var inner = new List<string>();
        var log = new List<string>();
        host.Engine.Scenes.Register("Next", _ => { });
        // The arguments are evaluated before the routine starts, so the load is requested at once
        // and is finished long before the routine reaches it. Waiting for a finished operation
        // still takes one frame. The nested routine logs nothing until the outer one yields it.
        runner.StartRoutine(Steps(log, new WaitUntil(() => open), host.Engine.Scenes.LoadAsync("Next", additive: true), Steps(inner, null, null)));

        host.Step(3);
        Assert.Equal(["begin"], log);
        open = true;
        host.Step();
        Assert.Equal(["begin", "after 0"], log);

        host.Step();
        Assert.Equal(["begin", "after 0", "after 1"], log);
        Assert.Equal(["begin"], inner);

        // Two frames carry the inner routine through its waits; the rest leave the outer one time
        // to go on.
        host.Step(4);
        Assert.Equal(["begin", "after 0", "after 1", "after 2"], log);
        Assert.Equal(["begin", "after 0", "after 1"], inner);
    }

    /// <summary>
    /// The tween fills 4 frames, and the routine goes on in the 5th.
    /// </summary>
    [Fact]
    public void A_routine_that_yields_a_tween_goes_on_once_the_tween_has_finished()
    {
        var (host, runner) = World();
        using var _ = host;
        var log = new List<string>();
        var slide = runner.Transform.TweenLocalPosition(new System.Numerics.Vector3(6.5f, 0, 0), 0.25f);
        runner.StartRoutine(Steps(log, slide));
        host.Step(4);
        Assert.Equal(["begin"], log);
        host.Step();
        Assert.Equal(["begin", "after 0"], log);
    }

    [Fact]
    public void Routines_end_with_their_object_and_when_stopped()
    {
        var (host, runner) = World();
        using var _ = host;
        var stopped = new List<string>();
        var inactive = new List<string>();
        var destroyed = new List<string>();
        // The brackets matter: a bare null would be taken as the whole params array, and Steps
        // would fail on its length.
        var handle = runner.StartRoutine(Steps(stopped, [null]));
        runner.StopRoutine(handle);

        var other = new GameObject("other").AddComponent<Runner>();
        other.StartRoutine(Steps(inactive, [null]));
        other.GameObject.SetActive(false);

        var doomed = new GameObject("doomed").AddComponent<Runner>();
        doomed.StartRoutine(Steps(destroyed, null, null, null));
        doomed.GameObject.Destroy();

        host.Step(3);
        // Switching the object on again must not revive the routine that ended when it was
        // switched off.
        other.GameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(["begin"], stopped);
        Assert.Equal(["begin"], inactive);
        // The destroyed object lives to the end of the frame, so its routine takes that frame's step.
        Assert.Equal(["begin", "after 0"], destroyed);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    /// <summary>
    /// The inner routine has already logged "begin" when the outer one is stopped. Three frames
    /// would be enough for both its waits, so silence shows that it was stopped too.
    /// </summary>
    [Fact]
    public void Stopping_a_routine_also_stops_the_routine_it_waits_for()
    {
        var (host, runner) = World();
        using var _ = host;
        var inner = new List<string>();
        var handle = runner.StartRoutine(Steps([], Steps(inner, null, null)));
        runner.StopRoutine(handle);
        host.Step(3);
        Assert.Equal(["begin"], inner);
    }
}
