namespace LumenIsles.Platform;

/// <summary>Tweens placed on one timeline: appended one after another, or joined to start with the last one.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _items = [];
    private readonly List<(float At, Action Callback)> _callbacks = [];
    private int _callbacksDone;
    private float _lastStart;

    internal Sequence(GameObject? owner) : base(owner, 0f) => SetEase(Ease.Linear);

    public Sequence Append(Tween tween) => Add(tween, Duration);

    /// <summary>Starts <paramref name="tween"/> together with the last appended or joined one.</summary>
    public Sequence Join(Tween tween) => Add(tween, _lastStart);

    public Sequence AppendInterval(float seconds)
    {
        _lastStart = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        _callbacks.Add((Duration, callback));
        return this;
    }

    internal override void Goto(float time)
    {
        if (!StillPlaying()) return;
        float local = MathF.Min(time - Delay, Duration);
        if (local >= 0f)
        {
            // At the timeline's end every tween is at its own: the end less a start, rounded, may fall short of it.
            bool end = local >= Duration;
            foreach (var (start, tween) in _items)
                if (local >= start) tween.Goto(end ? tween.TotalDuration : local - start);
            // Callbacks are kept in timeline order, so the ones passed form a prefix.
            while (_callbacksDone < _callbacks.Count && local >= _callbacks[_callbacksDone].At)
            {
                _callbacks[_callbacksDone++].Callback();
                if (!IsActive) return;
            }
        }
        base.Goto(time);
    }

    /// <summary>A sequence that ends early takes its unfinished tweens with it.</summary>
    private protected override void Stop()
    {
        base.Stop();
        foreach (var (_, tween) in _items) tween.Kill();
    }

    protected override void Begin() { }

    protected override void Apply(float eased, bool end) { }

    private Sequence Add(Tween tween, float at)
    {
        tween.InSequence = true;
        _lastStart = at;
        _items.Add((at, tween));
        Duration = MathF.Max(Duration, at + tween.TotalDuration);
        return this;
    }
}
