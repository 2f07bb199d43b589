using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

/// <summary>A headless engine with one scene built from a builder; each test owns its own.</summary>
internal static class TestWorld
{
    /// <summary>A host whose frames last <paramref name="delta"/> seconds, with scene "Test" built by <paramref name="build"/>.</summary>
    public static HeadlessHost Create(Action build, float delta = 1f / 60f, int seed = 1)
    {
        var host = HeadlessHost.Create(delta: delta, seed: seed);
        host.Engine.Scenes.Build("Test", _ => build());
        return host;
    }

    /// <summary>A canvas root object.</summary>
    public static GameObject Canvas()
    {
        var canvas = new GameObject("canvas", isUi: true);
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>A UI object of the given size (canvas units), centred in its parent.</summary>
    public static GameObject Ui(string name, GameObject parent, float width = 100f, float height = 100f)
    {
        var o = new GameObject(name, parent.Transform, isUi: true);
        o.RectTransform.SizeDelta = new System.Numerics.Vector2(width, height);
        return o;
    }
}

/// <summary>Writes each lifecycle step it receives into a shared log as "label.step".</summary>
internal sealed class Probe : Component
{
    public List<string> log = [];
    public string label = "";
    public Action<Probe>? onUpdate = null;

    public bool WasCreated { get; private set; }

    public bool WasStarted { get; private set; }

    protected internal override void OnCreate()
    {
        WasCreated = true;
        log.Add(label + ".create");
    }

    protected internal override void OnEnable() => log.Add(label + ".enable");

    protected internal override void OnStart()
    {
        WasStarted = true;
        log.Add(label + ".start");
    }

    protected internal override void OnUpdate()
    {
        log.Add(label + ".update");
        onUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => log.Add(label + ".disable");

    protected internal override void OnDestroy() => log.Add(label + ".destroy");
}
