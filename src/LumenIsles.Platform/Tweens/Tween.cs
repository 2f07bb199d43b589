namespace LumenIsles.Platform;

/// <summary>
/// An animation of one value over time. Configure it fluently right after creating it (ease, delay, real time,
/// completion); it starts playing in the next frame, takes its start value when its delay has passed, and dies
/// silently when the object it animates is destroyed. A routine that yields it waits until it has finished or was killed.
/// </summary>
public abstract class Tween : IAsyncOperation
{
    private Action? _onComplete;
    private float _elapsed;
    private bool _begun;

    protected Tween(GameObject? owner, float duration)
    {
        Owner = owner;
        Duration = MathF.Max(0f, duration);
    }

    public GameObject? Owner { get; }

    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public bool UsesRealTime { get; private set; }

    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    bool IAsyncOperation.IsDone => !IsActive;

    internal bool InSequence { get; set; }

    internal long CreatedFrame { get; set; }

    /// <summary>Duration plus delay: how long this tween occupies in a sequence.</summary>
    public float TotalDuration => Delay + Duration;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }

    /// <summary>Counts unscaled (real) time, so the tween runs while the time scale is 0.</summary>
    public Tween SetRealTime(bool realTime = true) { UsesRealTime = realTime; return this; }

    public Tween OnComplete(Action? callback) { _onComplete = callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && OwnerAlive)
        {
            Goto(TotalDuration);
            return;
        }
        Stop();
    }

    internal bool OwnerAlive => Owner is null || !Owner.IsDestroyed;

    /// <summary>Back to its creation: waiting out its delay, to take its start value afresh.</summary>
    internal void Rewind()
    {
        _elapsed = 0f;
        _begun = false;
        IsActive = true;
        IsComplete = false;
    }

    /// <summary>Advances by <paramref name="delta"/> seconds; false once finished or killed.</summary>
    internal bool Advance(float delta)
    {
        Goto(_elapsed + delta);
        return IsActive;
    }

    /// <summary>Puts the tween at <paramref name="time"/> seconds from its creation (delay included).</summary>
    internal virtual void Goto(float time)
    {
        if (!StillPlaying()) return;
        _elapsed = time;
        if (_elapsed < Delay) return;
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        // At its total duration it has ended: the elapsed time less the delay, rounded, may fall short of the duration.
        float t = Duration <= 0f || _elapsed >= TotalDuration ? 1f : MathF.Min(1f, (_elapsed - Delay) / Duration);
        Apply(Easing.Evaluate(Ease, t), t >= 1f);
        if (t >= 1f) Finish();
    }

    /// <summary>False once finished or killed; a tween whose object was destroyed stops here, silently.</summary>
    private protected bool StillPlaying()
    {
        if (IsActive && !OwnerAlive) Stop();
        return IsActive;
    }

    /// <summary>Ends the tween without completing it.</summary>
    private protected virtual void Stop() => IsActive = false;

    /// <summary>Takes the start value.</summary>
    protected abstract void Begin();

    /// <summary>Sets the animated value for eased progress <paramref name="eased"/>; exact target when <paramref name="end"/>.</summary>
    protected abstract void Apply(float eased, bool end);

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }
}

/// <summary>A tween of a value of type T between the value found at its start and a target.</summary>
public sealed class ValueTween<T>(
    GameObject? owner, Func<T> getter, Action<T> setter, T target, float duration, Func<T, T, float, T> lerp)
    : Tween(owner, duration)
{
    private T _from = default!;

    public T Target { get; } = target;

    protected override void Begin() => _from = getter();

    protected override void Apply(float eased, bool end) => setter(end ? Target : lerp(_from, Target, eased));
}
