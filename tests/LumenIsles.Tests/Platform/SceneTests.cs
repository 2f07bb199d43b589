/*
 * Checks when scene loads take effect, which objects they remove and which scene an object belongs
 * to. World registers four scenes, each building one root object with a probe, and enters Start
 * before the test begins. LoadAsync only queues a load; the next Step carries it out, so tests
 * look at the state on both sides of a Step. RootNames turns the loaded scenes into a list that
 * can be compared in one go.
 */
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public class SceneTests
{
    /// <summary>
    /// LoadNow puts the Start scene in place, and the Step lets its probe start, so a test begins
    /// with nothing pending. The caller disposes the host.
    /// </summary>
    private static HeadlessHost World(out SceneManager scenes, List<string> log)
    {
        var host = HeadlessHost.Create();
        scenes = host.Engine.Scenes;
        foreach (var name in (string[])["Start", "Menu", "Level 1", "Base"])
        {
            string scene = name;
            scenes.Register(scene, _ => new GameObject(scene + " object").AddComponent<Probe>(p => { p.log = log; p.label = scene; }));
        }
        scenes.LoadNow("Start");
        host.Step();
        return host;
    }

    /// <summary>
    /// Lists scenes in load order with the persistent one last. Only roots appear, so a child shows
    /// up here only once it has been detached from its parent.
    /// </summary>
    private static List<string> RootNames(SceneManager scenes)
    {
        var names = new List<string>();
        foreach (var s in scenes.Loaded)
            foreach (var o in s.RootObjects) names.Add($"{s.Name}/{o.Name}");
        foreach (var o in scenes.Persistent.RootObjects) names.Add($"Persistent/{o.Name}");
        return names;
    }

    [Fact]
    public void A_load_completes_in_the_next_frame_with_its_objects_created_but_not_started()
    {
        var log = new List<string>();
        using var host = World(out var scenes, log);
        var load = scenes.LoadAsync("Menu");
        string? atCompletion = null;
        // The handler can be attached after the call because the load cannot complete before the
        // next Step. It records the probe's state at that moment, since by the end of the Step the
        // probe has started as well.
        load.Completed += l =>
        {
            var probe = l.Scene!.RootObjects[0].GetComponent<Probe>()!;
            atCompletion = $"created {probe.WasCreated}, started {probe.WasStarted}";
        };
        Assert.False(load.IsDone);
        Assert.Equal("Start", scenes.Active.Name);

        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal("created True, started False", atCompletion);
        Assert.Equal("Menu", scenes.Active.Name);
        Assert.True(load.Scene!.RootObjects[0].GetComponent<Probe>()!.WasStarted);
    }

    /// <summary>
    /// Marking the child persistent detaches it from its parent: Audio becomes a persistent root,
    /// while Managers stays in Start and is destroyed with it. The two loads queued together run in
    /// order, so Base is added after Level 1 has replaced Start. The Menu load then removes both.
    /// </summary>
    [Fact]
    public void A_single_load_replaces_every_scene_but_the_persistent_one()
    {
        var log = new List<string>();
        using var host = World(out var scenes, log);
        var keeper = new GameObject("Managers");
        var manager = new GameObject("Audio", keeper.Transform);
        manager.MarkPersistent();
        scenes.LoadAsync("Level 1");
        scenes.LoadAsync("Base", additive: true);
        host.Step();
        Assert.Equal(["Level 1/Level 1 object", "Base/Base object", "Persistent/Audio"], RootNames(scenes));

        scenes.LoadAsync("Menu");
        host.Step();
        Assert.Equal(["Menu/Menu object", "Persistent/Audio"], RootNames(scenes));
        Assert.True(manager.IsAlive());
        Assert.False(keeper.IsAlive());
        Assert.Contains("Level 1.destroy", log);
        Assert.Contains("Base.destroy", log);
    }

    [Fact]
    public void An_additive_load_keeps_the_active_scene_and_its_objects()
    {
        var log = new List<string>();
        using var host = World(out var scenes, log);
        scenes.LoadAsync("Base", additive: true);
        host.Step();
        Assert.Equal(["Start/Start object", "Base/Base object"], RootNames(scenes));
        Assert.Equal("Start", scenes.Active.Name);
        Assert.DoesNotContain("Start.destroy", log);
    }

    /// <summary>
    /// The second load is queued while the first is being completed. It must not run in the same
    /// frame, or a chain of such loads could keep one frame from ending.
    /// </summary>
    [Fact]
    public void A_load_asked_for_by_a_completion_waits_for_the_next_frame()
    {
        var log = new List<string>();
        using var host = World(out var scenes, log);
        SceneLoad? second = null;
        scenes.LoadAsync("Level 1").Completed += _ => second = scenes.LoadAsync("Base", additive: true);
        host.Step();
        Assert.False(second!.IsDone);
        host.Step();
        Assert.True(second.IsDone);
    }

    [Fact]
    public void New_objects_go_to_the_active_scene_and_a_child_moves_with_its_parent()
    {
        var log = new List<string>();
        using var host = World(out var scenes, log);
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        Assert.Same(scenes.Active, root.Scene);
        // Only the root is marked; the child's scene has to follow from its parent.
        root.MarkPersistent();
        Assert.Same(scenes.Persistent, child.Scene);
    }

    /// <summary>
    /// The error comes from the LoadAsync call itself, with no Step needed, so it surfaces where
    /// the wrong name was passed.
    /// </summary>
    [Fact]
    public void Loading_a_scene_nobody_registered_fails_at_once()
    {
        using var host = HeadlessHost.Create();
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadAsync("Level 99"));
    }
}
