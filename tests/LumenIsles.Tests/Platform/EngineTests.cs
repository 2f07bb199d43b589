/*
 * Drives engines frame by frame through hosts from TestWorld and checks what the frame loop
 * promises: which thread and frame posted work runs in, which engine's published instances a
 * lookup finds, how the clock adds up time, and the order of stages inside one frame. Each test
 * builds its own world, steps it by hand and reads back what was recorded. The order test hands
 * one shared list to its probes, button, routine and tween, so the position of an entry shows when
 * its stage ran.
 */
using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public class EngineTests
{
    private sealed class Manager : Component
    {
        /// <summary>
        /// Looked up again at each call in whichever engine is current, so the same property can
        /// name different managers, or null when that engine has none published.
        /// </summary>
        public static Manager? Instance => Engine.Current.Get<Manager>();

        protected internal override void OnCreate() => Engine.Publish(this);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_engine_thread_in_the_next_frame()
    {
        using var host = TestWorld.Create(() => { });
        int engineThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        long ranInFrame = -1;
        var engine = host.Engine;
        // Join below makes sure the work is already queued when the first assert runs; ranOn still
        // being -1 then shows that posting does not run the work on the posting thread.
        var other = new Thread(() => engine.Post(() => (ranOn, ranInFrame) = (Environment.CurrentManagedThreadId, engine.Time.FrameCount)));
        other.Start();
        other.Join();
        Assert.Equal(-1, ranOn);

        host.Step();
        Assert.Equal((engineThread, 1L), (ranOn, ranInFrame));
    }

    [Fact]
    public void Each_engine_sees_only_the_instances_published_in_it()
    {
        using var first = TestWorld.Create(() => new GameObject("manager").AddComponent<Manager>());
        var firstManager = Manager.Instance;
        Assert.NotNull(firstManager);

        using var second = TestWorld.Create(() => { });
        // Creating the second world made its engine current, and nothing was published there, so
        // the first world's manager is out of sight.
        Assert.Null(Manager.Instance);

        first.Engine.MakeCurrent();
        Assert.Same(firstManager, Manager.Instance);
        // Stepping a host makes its engine current again, undoing the MakeCurrent call above.
        second.Step();
        Assert.Null(Manager.Instance);
    }

    [Fact]
    public void The_clock_counts_scaled_and_real_time_and_caps_a_stalled_frame()
    {
        using var host = TestWorld.Create(() => { }, delta: 0.05f);
        var time = host.Engine.Time;
        host.Step(2);
        time.TimeScale = 0.5f;
        host.Step(2);
        // Two frames of 0.05 at full scale and two at half scale give 0.1 + 0.05 = 0.15 game
        // seconds, against 4 × 0.05 = 0.2 real ones.
        Assert.Equal((0.15, 0.2), (Math.Round(time.Time, 5), Math.Round(time.UnscaledTime, 5)));
        Assert.Equal((0.025f, 0.05f), (time.DeltaTime, time.UnscaledDeltaTime));
        Assert.Equal(4, time.FrameCount);

        // A stalled window frame is cut short; a headless host's long fixed frames are taken whole.
        host.Engine.Time.MaxDelta = GameTime.DEFAULT_MAX_DELTA;
        host.Engine.Frame(5f);
        Assert.Equal(GameTime.DEFAULT_MAX_DELTA, time.UnscaledDeltaTime);
        host.Delta = 0.25f;
        host.Step();
        Assert.Equal(0.25f, time.UnscaledDeltaTime);
    }

    private static IEnumerator<object?> Routine(List<string> log)
    {
        yield return null;
        log.Add("routine");
    }

    [Fact]
    public void A_frame_runs_posted_work_loads_starts_clicks_updates_routines_tweens_then_destruction()
    {
        var log = new List<string>();
        Probe probe = null!;
        using var host = TestWorld.Create(() =>
        {
            probe = new GameObject("probe").AddComponent<Probe>(p => { p.log = log; p.label = "probe"; });
            var button = TestWorld.Ui("button", TestWorld.Canvas());
            button.AddComponent<Image>();
            button.AddComponent<Button>().Clicked += () => log.Add("click");
        });
        host.Step();
        var engine = host.Engine;
        engine.Scenes.Register("Base", _ => new GameObject("late").AddComponent<Probe>(p => { p.log = log; p.label = "late"; }));
        host.Press(new Vector2(270, 480));
        host.Step();
        // Drops the entries from setting up and pressing, so the list holds what a single frame
        // does.
        log.Clear();

        engine.Post(() => log.Add("posted"));
        engine.Scenes.LoadAsync("Base", additive: true).Completed += _ => log.Add("loaded");
        probe.StartRoutine(Routine(log));
        engine.Tweens.Float(null, () => 0f, _ => { }, 1f, 0f).OnComplete(() => log.Add("tween"));
        // The probe destroys itself during its update, yet its disable and destroy entries come
        // last, after the routine and the tween: destruction waits for the end of the frame.
        probe.onUpdate = p => p.GameObject.Destroy();
        host.Release();
        host.Step();

        Assert.Equal(
            ["posted", "late.create", "late.enable", "loaded", "late.start", "click", "probe.update", "late.update", "routine", "tween",
             "probe.disable", "probe.destroy"],
            log);
    }
}
