namespace LumenIsles.Platform;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, int loadIndex)
    {
        Name = name;
        LoadIndex = loadIndex;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Counts scene loads: a later load has a higher index (the persistent scene has 0).</summary>
    internal int LoadIndex { get; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal int IndexOfRoot(GameObject o) => _roots.IndexOf(o);

    internal void AddRoot(GameObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(GameObject o) => _roots.Remove(o);

    public override string ToString() => Name;
}

/// <summary>A scene load in progress; done in a later frame than the one that asked for it.</summary>
public sealed class SceneLoad : IAsyncOperation
{
    internal SceneLoad(string name, bool additive)
    {
        SceneName = name;
        Additive = additive;
    }

    public string SceneName { get; }

    public bool Additive { get; }

    public bool IsDone { get; internal set; }

    public Scene? Scene { get; internal set; }

    /// <summary>Raised when the scene's objects exist (created, not yet started).</summary>
    public event Action<SceneLoad>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Named scene builders, loads that replace or add scenes, the persistent scene and the active scene.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneLoad> _queued = [];
    private readonly List<SceneLoad> _running = [];
    private readonly Engine _engine;
    private Scene? _buildTarget;
    private int _loadCount;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene("Persistent", 0);
        Active = new Scene("Untitled", ++_loadCount);
        _loaded.Add(Active);
    }

    /// <summary>The scene of objects kept across every load.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene that new objects go to and whose name the game reads.</summary>
    public Scene Active { get; private set; }

    public IReadOnlyList<Scene> Loaded => _loaded;

    internal Scene BuildTarget => _buildTarget ?? Active;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    /// <summary>Starts loading a scene; replacing unloads every scene but the persistent one.</summary>
    public SceneLoad LoadAsync(string name, bool additive = false)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        var load = new SceneLoad(name, additive);
        _queued.Add(load);
        return load;
    }

    /// <summary>Builds a scene at once, as its own scene, added beside the loaded ones; for tests and tools.</summary>
    public Scene LoadNow(string name, bool additive = false)
    {
        var load = new SceneLoad(name, additive);
        Complete(load);
        return load.Scene!;
    }

    /// <summary>Builds a scene from a builder that was never registered (tests, tools).</summary>
    public Scene Build(string name, Action<Scene> builder, bool additive = false)
    {
        Register(name, builder);
        return LoadNow(name, additive);
    }

    /// <summary>Called at the start of each frame: finishes the loads asked for in earlier frames.</summary>
    internal void CompletePending()
    {
        if (_queued.Count == 0) return;
        // Loads asked for in an earlier frame finish now, in the order asked; loads asked for meanwhile wait.
        _running.AddRange(_queued);
        _queued.Clear();
        foreach (var load in _running) Complete(load);
        _running.Clear();
    }

    private void Complete(SceneLoad load)
    {
        if (!load.Additive)
        {
            foreach (var s in _loaded.ToArray()) Unload(s);
        }
        var scene = new Scene(load.SceneName, ++_loadCount);
        _loaded.Add(scene);
        if (!load.Additive || _loaded.Count == 1) Active = scene;
        var previous = _buildTarget;
        _buildTarget = scene;
        _engine.Lifecycle.BeginDeferredActivation();
        try
        {
            _builders[load.SceneName](scene);
        }
        finally
        {
            _buildTarget = previous;
            _engine.Lifecycle.EndDeferredActivation();
        }
        load.Scene = scene;
        load.IsDone = true;
        load.RaiseCompleted();
    }

    private void Unload(Scene s)
    {
        foreach (var root in s.RootObjects.ToArray()) _engine.Lifecycle.DestroyNow(root);
        s.IsLoaded = false;
        _loaded.Remove(s);
    }
}
