/*
 * Checks when the platform runs a component's create, enable, start, update, disable, destroy,
 * pause and quit steps, and in what order. The tests that run a host build their objects in a
 * callback, advance whole frames with Step and compare a shared list of strings with the exact
 * sequence expected. Probes and the small private components append to that list, which they
 * receive through the AddComponent callback. The objects already exist when TestWorld.Create
 * returns, so a test can change them before the first frame. Tests about later frames step once
 * and clear the list first.
 */
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public class LifecycleTests
{
    /// <summary>
    /// The lower number starts first: at -10 this comes before the probes, and Late at 10 comes
    /// after them, whatever order they were created in.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Early : Component
    {
        /// <summary>
        /// The AddComponent callback swaps this list for the test's own. That has to happen before
        /// OnCreate runs, or "early.create" would land in the default list and be missing from the
        /// result.
        /// </summary>
        public List<string> log = [];

        protected internal override void OnCreate() => log.Add("early.create");

        protected internal override void OnStart() => log.Add("early.start");
    }

    [ExecutionOrder(10)]
    private sealed class Late : Component
    {
        public List<string> log = [];

        protected internal override void OnStart() => log.Add("late.start");
    }

    /// <summary>
    /// Sets the log and label inside the callback, not on the returned probe, because the probe
    /// already writes its create and enable entries while it is being added to an active object.
    /// </summary>
    private static Probe AddProbe(GameObject o, List<string> log, string label) =>
        o.AddComponent<Probe>(p => { p.log = log; p.label = label; });

    /// <summary>
    /// The objects are created in the order late, a, early, b, and the create entries follow that
    /// order. Starts are then sorted to early (-10), a, b, late (10), with a before b because they
    /// tie and a was created first. Late logs only its start, so it has no create entry.
    /// </summary>
    [Fact]
    public void Every_component_of_a_scene_is_created_before_any_starts_and_starts_go_by_order_then_creation()
    {
        var log = new List<string>();
        using var host = TestWorld.Create(() =>
        {
            new GameObject("late").AddComponent<Late>(c => c.log = log);
            AddProbe(new GameObject("a"), log, "a");
            new GameObject("early").AddComponent<Early>(c => c.log = log);
            AddProbe(new GameObject("b"), log, "b");
        });
        host.Step();

        Assert.Equal(
            ["a.create", "a.enable", "early.create", "b.create", "b.enable",
             "early.start", "a.start", "b.start", "late.start", "a.update", "b.update"],
            log);
    }

    /// <summary>
    /// The spawner adds the new probe from inside its own first update, so create and enable are
    /// logged at once, right after "spawner.update". The start must fall before the second
    /// "spawner.update", and the new probe's first update comes after it.
    /// </summary>
    [Fact]
    public void A_component_added_during_a_frame_starts_before_its_first_frame_step()
    {
        var log = new List<string>();
        using var host = TestWorld.Create(() =>
        {
            var spawner = AddProbe(new GameObject("spawner"), log, "spawner");
            spawner.onUpdate = p =>
            {
                // The frame check makes this happen once; without it every update would add
                // another probe.
                if (p.Engine.Time.FrameCount == 1) AddProbe(new GameObject("late"), log, "late");
            };
        });
        host.Step(2);

        Assert.Equal(
            ["spawner.create", "spawner.enable", "spawner.start", "spawner.update", "late.create", "late.enable",
             "late.start", "spawner.update", "late.update"],
            log);
    }

    /// <summary>
    /// A single Step has to show the whole chain: the child is created inside its spawner's
    /// OnStart, is started in that same frame and still gets its update there. Starting therefore
    /// has to pick up components added while starts are running.
    /// </summary>
    [Fact]
    public void Components_added_by_a_start_step_start_in_the_same_frame_before_any_frame_step()
    {
        var log = new List<string>();
        using var host = TestWorld.Create(() =>
            new GameObject("early").AddComponent<StartSpawner>(s => s.log = log));
        host.Step();

        Assert.Equal(["spawner.start", "child.create", "child.enable", "child.start", "child.update"], log);
    }

    private sealed class StartSpawner : Component
    {
        public List<string> log = [];

        protected internal override void OnStart()
        {
            log.Add("spawner.start");
            AddProbe(new GameObject("child"), log, "child");
        }
    }

    /// <summary>
    /// If the two scenes were sorted together, Early (-10) would start before Late (10). The
    /// expected list has "late.start" first because Level was requested first and execution order
    /// counts only inside one scene.
    /// </summary>
    [Fact]
    public void Start_order_is_kept_within_each_scene_when_two_scenes_load_in_the_same_frame()
    {
        var log = new List<string>();
        using var host = HeadlessHost.Create();
        var scenes = host.Engine.Scenes;
        scenes.Register("Level", _ => new GameObject("late").AddComponent<Late>(c => c.log = log));
        scenes.Register("Base", _ => new GameObject("early").AddComponent<Early>(c => c.log = log));
        scenes.LoadAsync("Level");
        scenes.LoadAsync("Base", additive: true);
        host.Step();

        Assert.Equal(["early.create", "late.start", "early.start"], log);
    }

    /// <summary>
    /// Being under an inactive parent is enough to hold back creation. Activating the parent runs
    /// create and enable inside the SetActive call, before any Step, while start and update wait
    /// for the next frame. Switching off and on again repeats only disable and enable, as create
    /// and start happen once per component.
    /// </summary>
    [Fact]
    public void An_inactive_objects_components_are_created_only_when_it_becomes_active()
    {
        var log = new List<string>();
        GameObject holder = null!;
        using var host = TestWorld.Create(() =>
        {
            holder = new GameObject("holder");
            holder.SetActive(false);
            AddProbe(new GameObject("child", holder.Transform), log, "child");
        });
        host.Step(3);
        Assert.Empty(log);

        holder.SetActive(true);
        Assert.Equal(["child.create", "child.enable"], log);
        host.Step();
        Assert.Equal(["child.create", "child.enable", "child.start", "child.update"], log);

        holder.SetActive(false);
        holder.SetActive(true);
        host.Step();
        Assert.Equal(["child.create", "child.enable", "child.start", "child.update", "child.disable", "child.enable", "child.update"], log);
    }

    /// <summary>
    /// Enabled is set to false in the callback, so the component is already off when it is created.
    /// It still gets its create step, unlike a component on an inactive object, but enable, start
    /// and update wait until it is switched on.
    /// </summary>
    [Fact]
    public void A_disabled_component_is_created_but_starts_only_once_enabled()
    {
        var log = new List<string>();
        Probe probe = null!;
        using var host = TestWorld.Create(() =>
            probe = new GameObject("o").AddComponent<Probe>(p => { p.log = log; p.label = "p"; p.Enabled = false; }));
        host.Step(2);
        Assert.Equal(["p.create"], log);

        probe.Enabled = true;
        host.Step();
        Assert.Equal(["p.create", "p.enable", "p.start", "p.update"], log);
    }

    [Fact]
    public void A_component_switched_off_and_on_keeps_its_place_in_the_frame_steps_within_a_frame_and_goes_last_after_one()
    {
        var log = new List<string>();
        Probe b = null!;
        using var host = TestWorld.Create(() =>
        {
            var a = AddProbe(new GameObject("a"), log, "a");
            b = AddProbe(new GameObject("b"), log, "b");
            AddProbe(new GameObject("c"), log, "c");
            // The first Step is frame 1 and is cleared from the log, so the four checked frames
            // are 2 to 5. Since a updates first, each change to b is made before b's turn in that
            // frame.
            a.onUpdate = p =>
            {
                long frame = p.Engine.Time.FrameCount;
                // A tuple assignment stores from left to right, so b really goes off and then on
                // again, logging both disable and enable.
                if (frame == 2) (b.Enabled, b.Enabled) = (false, true);
                if (frame == 3) b.Enabled = false;
                if (frame == 4) b.Enabled = true;
            };
        });
        host.Step();
        log.Clear();

        host.Step(4);
        // Off for a whole frame's end, it steps again after the others, from the frame after it came back.
        Assert.Equal(
            ["a.update", "b.disable", "b.enable", "b.update", "c.update",
                "a.update", "b.disable", "c.update",
                "a.update", "b.enable", "c.update",
                "a.update", "c.update", "b.update"],
            log);
    }

    [Fact]
    public void The_engine_components_left_out_of_the_frame_steps_have_none()
    {
        // The update walk skips them: one given a frame step would never run it.
        var marked = typeof(Component).Assembly.GetTypes().Where(t => typeof(IWithoutFrameStep).IsAssignableFrom(t) && !t.IsInterface).ToList();
        // Guards against an empty list, with which the loop below would check nothing and still
        // pass.
        Assert.Contains(typeof(MeshRenderer), marked);
        foreach (var type in marked)
        {
            // OnUpdate is protected internal, which reflection counts as non-public. The lookup
            // also finds inherited methods, so the declaring type is Component exactly when no
            // class in between overrides it.
            var step = type.GetMethod("OnUpdate", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)!;
            Assert.True(step.DeclaringType == typeof(Component), $"{type.Name} has a frame step");
        }
    }

    /// <summary>
    /// The killer is created first and so updates first, which puts the Destroy call ahead of the
    /// parent's and child's updates in frame 2. The last Step shows that neither of them is stepped
    /// again.
    /// </summary>
    [Fact]
    public void Destroying_takes_effect_at_the_end_of_the_frame_children_first()
    {
        var log = new List<string>();
        GameObject parent = null!;
        using var host = TestWorld.Create(() =>
        {
            var killer = AddProbe(new GameObject("killer"), log, "killer");
            parent = new GameObject("parent");
            AddProbe(parent, log, "parent");
            AddProbe(new GameObject("child", parent.Transform), log, "child");
            killer.onUpdate = p =>
            {
                if (p.Engine.Time.FrameCount == 2) parent.Destroy();
            };
        });
        host.Step();
        log.Clear();

        host.Step();
        // Destroyed in the killer's frame step, the parent still runs its own and is gone afterwards.
        Assert.Equal(
            ["killer.update", "parent.update", "child.update", "child.disable", "child.destroy", "parent.disable", "parent.destroy"],
            log);
        Assert.False(parent.IsAlive());
        Assert.False(parent.GetComponent<Probe>().IsAlive());
        Assert.DoesNotContain(parent, host.Engine.Scenes.Active.RootObjects);

        log.Clear();
        host.Step();
        Assert.Equal(["killer.update"], log);
    }

    /// <summary>
    /// Both watchers write to the same list, so three entries instead of six prove that the one on
    /// the inactive object was not called.
    /// </summary>
    [Fact]
    public void Pause_and_quit_reach_every_live_component()
    {
        var seen = new List<string>();
        using var host = TestWorld.Create(() =>
        {
            new GameObject("a").AddComponent<AppWatcher>(w => w.seen = seen);
            var off = new GameObject("off");
            off.AddComponent<AppWatcher>(w => w.seen = seen);
            off.SetActive(false);
        });
        host.Step();
        host.Engine.Pause(true);
        host.Engine.Pause(false);
        host.Engine.Quit();
        Assert.Equal(["pause True", "pause False", "quit"], seen);
    }

    private sealed class AppWatcher : Component
    {
        public List<string> seen = [];

        protected internal override void OnPause(bool paused) => seen.Add($"pause {paused}");

        protected internal override void OnQuit() => seen.Add("quit");
    }

    /// <summary>
    /// The hidden object is made inactive before its probe is added, so the probe is never created
    /// and must log no destroy either. The second frame gives "shy.update" a further chance to
    /// appear wrongly.
    /// </summary>
    [Fact]
    public void A_component_never_created_is_never_destroyed_and_one_switched_off_in_its_start_gets_no_frame_step()
    {
        var log = new List<string>();
        GameObject hidden = null!;
        using var host = TestWorld.Create(() =>
        {
            hidden = new GameObject("hidden");
            hidden.SetActive(false);
            AddProbe(hidden, log, "hidden");
            new GameObject("shy").AddComponent<SelfHiding>(s => s.log = log);
        });
        hidden.Destroy();
        host.Step(2);
        Assert.Equal(["shy.start"], log);
    }

    private sealed class SelfHiding : Component
    {
        public List<string> log = [];

        protected internal override void OnStart()
        {
            log.Add("shy.start");
            // Runs between this component's start and its first update, so the update walk must
            // notice a change made during the same frame.
            GameObject.SetActive(false);
        }

        protected internal override void OnUpdate() => log.Add("shy.update");
    }
}
