using LumenIsles.Platform;

namespace LumenIsles.Core;

/// <summary>
/// Owns the game's time scale and its countdown timers: stops and resumes game time, lets it run down along
/// a curve, and ticks every timer once per frame.
/// </summary>
public sealed class TimeOperations : Component
{
    public const float DEFAULT_TIME_SCALE = 1f;
    public const float DEFAULT_FIXED_DELTA_TIME = 0.02f;

    private AnimationCurve? _curve;
    private bool _changeTimeByCurve;
    // Counts up from 0 to 1 second of game time since the slow-down began.
    private float _curveTimeLeft;
    private readonly List<Timer> _timers = [];

    public static TimeOperations Instance => Engine.Current.Get<TimeOperations>()!;

    public event Action? OnTimeStopped;

    public event Action? OnTimeUnstopped;

    public static void StopTime()
    {
        var self = Instance;
        self._changeTimeByCurve = false;
        self.SetTime(0f, 0f);
        self.OnTimeStopped?.Invoke();
    }

    public static void UnstopTime()
    {
        var self = Instance;
        self._changeTimeByCurve = false;
        self.SetTime(DEFAULT_TIME_SCALE, DEFAULT_FIXED_DELTA_TIME);
        self.OnTimeUnstopped?.Invoke();
    }

    /// <summary>Starts a slow-down: over one second of game time the time scale follows 1 − curve(t).</summary>
    public void ChangeTimeByCurve(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _curve = curve;
        _changeTimeByCurve = true;
        _curveTimeLeft = 0f;
    }

    /// <summary>Starts a timer of <paramref name="duration"/> seconds of game time; either callback may be null.</summary>
    public static Timer CreateTimer(float duration, Action<float>? onTickCallback, Action? onComplete)
    {
        var self = Instance;
        var timer = new Timer { CreatedFrame = self.Engine.Time.FrameCount };
        self._timers.Add(timer);
        timer.Init(duration, onTickCallback, onComplete);
        return timer;
    }

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        if (_changeTimeByCurve && _curveTimeLeft < 1f)
        {
            _curveTimeLeft += dt;
            float a = _curve!.Evaluate(_curveTimeLeft);
            SetTime(MathX.Lerp(DEFAULT_TIME_SCALE, 0f, a), MathX.Lerp(DEFAULT_FIXED_DELTA_TIME, 0f, a));
        }
        // A timer made during this frame (by a click, a callback of this walk) counts from the next frame, as
        // tweens and routine waits do: see Engine.Frame.
        long frame = Engine.Time.FrameCount;
        for (int i = 0; i < _timers.Count; i++)
        {
            var timer = _timers[i];
            if (timer.CreatedFrame == frame) continue;
            timer.Tick(dt);
            if (timer.isActive) continue;
            _timers.RemoveAt(i);
            i--;
        }
    }

    private void SetTime(float scale, float fixedDelta)
    {
        Engine.Time.TimeScale = scale;
        Engine.Time.FixedDeltaTime = fixedDelta;
    }
}
