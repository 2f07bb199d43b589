using System.Reflection;

namespace LumenIsles.Platform;

/// <summary>Runs the components' lifecycle steps: creation, enabling, start in execution order, frame steps, destruction.</summary>
public sealed class Lifecycle
{
    private static readonly Dictionary<Type, int> OrderCache = [];
    private readonly List<Component> _live = [];
    /// <summary>The live components that have a frame step, in the order of <see cref="_live"/>: a board's many renderers and colliders have none.</summary>
    private readonly List<Component> _updating = [];
    private readonly List<Component> _toStart = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<GameObject> _toDestroy = [];
    private readonly List<Component> _destroyScratch = [];
    private int _creationCounter;

    internal void Register(Component c)
    {
        c.CreationIndex = _creationCounter++;
        c.ExecutionOrder = OrderOf(c.GetType());
    }

    private readonly List<Component> _deferred = [];
    private int _deferDepth;

    /// <summary>
    /// While a scene is being built, components wait: their creation steps run once the whole scene exists,
    /// in the order they were added, so that a creation step can find every object of its scene.
    /// </summary>
    internal void BeginDeferredActivation() => _deferDepth++;

    internal void EndDeferredActivation()
    {
        if (--_deferDepth > 0) return;
        for (int i = 0; i < _deferred.Count; i++)
        {
            var c = _deferred[i];
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Activate(c);
        }
        _deferred.Clear();
    }

    internal void Activate(Component c)
    {
        if (_deferDepth > 0)
        {
            if (!c.Created && !_deferred.Contains(c)) _deferred.Add(c);
            if (!c.Created) return;
        }
        if (c.IsDestroyed || !c.Enabled && c.Created) return;
        if (!c.Created)
        {
            c.Created = true;
            c.OnCreate();
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
            if (!c.Enabled) return;
        }
        if (c.IsLive) return;
        c.IsLive = true;
        if (!c.InLiveList)
        {
            c.InLiveList = true;
            _live.Add(c);
        }
        if (!c.InUpdateList && c is not IWithoutFrameStep)
        {
            c.InUpdateList = true;
            _updating.Add(c);
        }
        c.OnEnable();
        if (!c.Started && !_toStart.Contains(c)) _toStart.Add(c);
    }

    internal void Deactivate(Component c)
    {
        if (!c.IsLive) return;
        // Left in the list until the end of the frame so that a frame step in progress does not skip anybody.
        c.IsLive = false;
        c.OnDisable();
    }

    /// <summary>Starts every component waiting for its start, lowest execution order first, then creation order.</summary>
    internal void RunStarts()
    {
        // Components waiting on an inactive object (templates, closed panels) wait on without being sorted each frame.
        while (_toStart.Count > 0 && !AllWaitingAreInactive())
        {
            _startBatch.Clear();
            _startBatch.AddRange(_toStart);
            _toStart.Clear();
            _startBatch.Sort(CompareStart);
            foreach (var c in _startBatch)
            {
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsLive) { _toStart.Add(c); continue; }
                c.Started = true;
                c.OnStart();
            }
            // Components created by a start step start in this same pass, before any frame step.
            if (AllWaitingAreInactive()) break;
        }
    }

    internal void RunUpdates()
    {
        int n = _updating.Count;
        for (int i = 0; i < n && i < _updating.Count; i++)
        {
            var c = _updating[i];
            if (c.Started && c.IsLive) c.OnUpdate();
        }
    }

    internal void QueueDestroy(GameObject o)
    {
        if (o.IsDestroyed || o.DestroyQueued) return;
        o.DestroyQueued = true;
        _toDestroy.Add(o);
    }

    /// <summary>Destroys what was queued this frame, children before their parents' components go.</summary>
    internal void FlushDestroys()
    {
        for (int i = 0; i < _toDestroy.Count; i++) DestroyTree(_toDestroy[i]);
        _toDestroy.Clear();
        _live.RemoveAll(NotLive);
        _updating.RemoveAll(NotUpdating);
    }

    private static readonly Predicate<Component> NotLive = static c =>
    {
        if (c.IsLive) return false;
        c.InLiveList = false;
        return true;
    };

    private static readonly Predicate<Component> NotUpdating = static c =>
    {
        if (c.IsLive) return false;
        c.InUpdateList = false;
        return true;
    };

    internal void DestroyNow(GameObject o)
    {
        if (!o.IsDestroyed) DestroyTree(o);
    }

    internal void Broadcast(Action<Component> step)
    {
        _destroyScratch.Clear();
        _destroyScratch.AddRange(_live);
        foreach (var c in _destroyScratch) if (c.IsLive) step(c);
        _destroyScratch.Clear();
    }

    private void DestroyTree(GameObject o)
    {
        if (o.IsDestroyed) return;
        for (int i = o.Transform.ChildCount - 1; i >= 0; i--) DestroyTree(o.Transform.GetChild(i).GameObject);
        foreach (var c in o.Components)
        {
            Deactivate(c);
            if (c.Created && !c.IsDestroyed) c.OnDestroy();
            c.IsDestroyed = true;
            o.Engine.Routines.StopAll(c);
        }
        o.Transform.DetachForDestroy();
        // Its components may still wait in the start list; the next start pass drops destroyed ones.
        o.MarkDestroyed();
    }

    private bool AllWaitingAreInactive()
    {
        foreach (var c in _toStart) if (c.IsLive && !c.Started) return false;
        return true;
    }

    // Start order is per scene: scenes that finish loading together start one after another, in load order.
    private static int CompareStart(Component a, Component b)
    {
        int sa = a.GameObject.Scene.LoadIndex, sb = b.GameObject.Scene.LoadIndex;
        if (sa != sb) return sa.CompareTo(sb);
        if (a.ExecutionOrder != b.ExecutionOrder) return a.ExecutionOrder.CompareTo(b.ExecutionOrder);
        return a.CreationIndex.CompareTo(b.CreationIndex);
    }

    private static int OrderOf(Type t)
    {
        lock (OrderCache)
        {
            if (!OrderCache.TryGetValue(t, out int order))
            {
                order = t.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
                OrderCache[t] = order;
            }
            return order;
        }
    }
}
