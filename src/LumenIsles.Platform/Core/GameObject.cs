namespace LumenIsles.Platform;

/// <summary>A named object in a scene: a transform, a tag, an active flag and its components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    // Kept up to date whenever this object's or an ancestor's flag, parent or destruction changes, since every
    // renderer and frame step asks it each frame.
    private bool _activeInHierarchy = true;

    public GameObject(string name = "GameObject", Transform? parent = null, bool isUi = false)
    {
        Engine = Engine.Current;
        Name = name;
        Transform = isUi ? new RectTransform(this) : new Transform(this);
        Scene = parent?.GameObject.Scene ?? Engine.Scenes.BuildTarget;
        Scene.AddRoot(this);
        if (parent is not null) Transform.SetParent(parent, keepWorld: false);
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>The rect transform of a UI object; fails for an object made without one.</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' is not a UI object.");

    public Scene Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    internal bool DestroyQueued { get; set; }

    internal IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        RefreshActivity();
        HierarchyActivityChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Attach(this);
        _components.Add(component);
        Engine.Lifecycle.Register(component);
        if (ActiveInHierarchy) Engine.Lifecycle.Activate(component);
        return component;
    }

    /// <summary>Adds a component and sets it up before its creation step runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(configure);
        var c = new T();
        configure(c);
        return (T)AddComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first T on this object or below it (depth first), active objects only unless asked otherwise.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Marks this object and everything below it for destruction at the end of the frame.</summary>
    public void Destroy() => Engine.Lifecycle.QueueDestroy(this);

    /// <summary>Keeps this root object across scene loads by moving it to the persistent scene.</summary>
    public void MarkPersistent()
    {
        if (Transform.Parent is not null) Transform.SetParent(null);
        MoveToScene(Engine.Scenes.Persistent);
    }

    public override string ToString() => Name;

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        bool root = Transform.Parent is null;
        if (root) Scene.RemoveRoot(this);
        Scene = scene;
        if (root) scene.AddRoot(this);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.MoveToScene(scene);
    }

    /// <summary>Works out again whether this object and those below it are active, after a flag or a parent changed.</summary>
    internal void RefreshActivity()
    {
        _activeInHierarchy = _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject._activeInHierarchy ?? true);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActivity();
    }

    internal void HierarchyActivityChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActivity(now);
    }

    private void PropagateActivity(bool active)
    {
        foreach (var c in _components)
        {
            if (active) Engine.Lifecycle.Activate(c);
            else Engine.Lifecycle.Deactivate(c);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child._activeSelf) child.PropagateActivity(active);
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        RefreshActivity();
        Scene.RemoveRoot(this);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Copies an object tree (see <see cref="ObjectCopier"/>).</summary>
    public static GameObject Instantiate(GameObject source, Transform? parent = null) => ObjectCopier.Instantiate(source, parent);

    internal void SetActiveSilently(bool active)
    {
        _activeSelf = active;
        RefreshActivity();
    }

    internal void AttachCopied(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    /// <summary>Activates a finished copy: its components' creation steps run now, as for any new object.</summary>
    internal void SetActiveAfterCopy(bool active)
    {
        _activeSelf = false;
        RefreshActivity();
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        RefreshActivity();
        if (ActiveInHierarchy != was) PropagateActivity(true);
    }
}

public static class AliveExtensions
{
    /// <summary>False for null and for a destroyed object or component.</summary>
    public static bool IsAlive(this GameObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>False for null, for a destroyed component and for one whose object was destroyed.</summary>
    public static bool IsAlive(this Component? c) => c is not null && !c.IsDestroyed;

    public static bool IsAlive(this Transform? t) => t is not null && !t.GameObject.IsDestroyed;
}
