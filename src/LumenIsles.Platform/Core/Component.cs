namespace LumenIsles.Platform;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. The engine calls, in order: <see cref="OnCreate"/> once
/// when the object is first active, <see cref="OnEnable"/>, <see cref="OnStart"/> before the first frame step,
/// <see cref="OnUpdate"/> every frame while enabled, <see cref="OnDisable"/> and <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;
    private Transform? _transform;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => _transform ?? throw new InvalidOperationException("component is not attached");

    public Engine Engine => GameObject.Engine;

    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool IsLive { get; set; }

    internal bool InLiveList { get; set; }

    internal bool InUpdateList { get; set; }

    internal int CreationIndex { get; set; }

    /// <summary>The type's <see cref="ExecutionOrderAttribute"/> value, read once when the component is added.</summary>
    internal int ExecutionOrder { get; set; }

    /// <summary>Whether the frame step runs; switching it calls <see cref="OnEnable"/> or <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is null || !GameObject.ActiveInHierarchy) return;
            if (value) Engine.Lifecycle.Activate(this);
            else Engine.Lifecycle.Deactivate(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public RoutineHandle StartRoutine(IEnumerator<object?> routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => Engine.Routines.Stop(handle);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>The app lost (true) or regained (false) the player's attention.</summary>
    protected internal virtual void OnPause(bool paused) { }

    protected internal virtual void OnQuit() { }

    internal void Attach(GameObject gameObject)
    {
        if (_gameObject is not null) throw new InvalidOperationException("component is already attached");
        _gameObject = gameObject;
        _transform = gameObject.Transform;
    }
}

/// <summary>Start order of a component type within its scene: lower values start first; ties keep creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// A component of the engine's own with no frame step (a renderer, a collider, a canvas part): the frame's update
/// walk leaves it out, where a board has hundreds of them.
/// </summary>
internal interface IWithoutFrameStep;
