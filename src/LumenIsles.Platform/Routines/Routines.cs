namespace LumenIsles.Platform;

/// <summary>Something a routine can wait for; asked once per frame until it is done.</summary>
public interface IWait
{
    /// <summary>A routine starts waiting on it; a wait kept in a field can be yielded again and again.</summary>
    void Begin() { }

    bool KeepWaiting(GameTime time);
}

/// <summary>An operation that finishes in a later frame (a scene load).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>Waits the given seconds of game time (stands still while the time scale is 0).</summary>
public class WaitSeconds(float seconds) : IWait
{
    private readonly float _seconds = seconds;
    private float _left = seconds;

    public void Begin() => _left = _seconds;

    public bool KeepWaiting(GameTime time)
    {
        _left -= Elapsed(time);
        return _left > 0f;
    }

    /// <summary>The seconds this wait counts in one frame.</summary>
    protected virtual float Elapsed(GameTime time) => time.DeltaTime;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : WaitSeconds(seconds)
{
    protected override float Elapsed(GameTime time) => time.UnscaledDeltaTime;
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting(GameTime time) => !condition();
}

/// <summary>A running routine; stop it with <see cref="Component.StopRoutine"/>.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator<object?> body)
    {
        Owner = owner;
        Body = body;
    }

    public bool IsRunning { get; internal set; } = true;

    internal Component Owner { get; }

    internal IEnumerator<object?> Body { get; }

    internal object? Waiting { get; set; }

    internal long YieldFrame { get; set; }
}

/// <summary>
/// Steps routines once per frame after the components' frame steps. A routine yields null (one frame),
/// an <see cref="IWait"/>, an <see cref="IAsyncOperation"/> or another routine to run to its end.
/// </summary>
public sealed class Routines
{
    private readonly List<RoutineHandle> _running = [];
    private readonly Engine _engine;

    internal Routines(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    internal RoutineHandle Start(Component owner, IEnumerator<object?> body)
    {
        var handle = new RoutineHandle(owner, body);
        // Like a direct call, a routine runs up to its first wait at once.
        _running.Add(handle);
        Advance(handle);
        return handle;
    }

    /// <summary>Stops a routine and the nested routines it is waiting for.</summary>
    internal void Stop(RoutineHandle? handle)
    {
        for (var r = handle; r is not null; r = r.Waiting as RoutineHandle) r.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _running) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void Step()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.IsRunning) continue;
            if (!r.Owner.GameObject.ActiveInHierarchy || r.Owner.IsDestroyed)
            {
                r.IsRunning = false;
                continue;
            }
            // What a routine waits for is first asked in the frame after the one it yielded in.
            if (r.YieldFrame == _engine.Time.FrameCount || StillWaiting(r.Waiting)) continue;
            Advance(r);
        }
        _running.RemoveAll(static r => !r.IsRunning);
    }

    private bool StillWaiting(object? waiting) => waiting switch
    {
        null => false,
        IWait w => w.KeepWaiting(_engine.Time),
        IAsyncOperation op => !op.IsDone,
        RoutineHandle inner => inner.IsRunning,
        _ => false,
    };

    private void Advance(RoutineHandle r)
    {
        if (!r.IsRunning) return;
        r.YieldFrame = _engine.Time.FrameCount;
        if (!r.Body.MoveNext())
        {
            r.IsRunning = false;
            return;
        }
        r.Waiting = r.Body.Current switch
        {
            IEnumerator<object?> nested => Start(r.Owner, nested),
            var w => w,
        };
        if (r.Waiting is IWait wait) wait.Begin();
    }
}
