namespace LumenIsles.Core;

/// <summary>
/// A countdown in game time. Only <see cref="TimeOperations"/> ticks it; a caller may keep it to stop it.
/// It completes on the first tick after its remaining time reached 0.
/// </summary>
public sealed class Timer
{
    private float _duration;
    private Action<float>? _onTickCallback;
    private Action? _onCompleteCallback;
    private float _remainingTime;

    /// <summary>Counting; false once completed, stopped or paused.</summary>
    public bool isActive { get; private set; }

    /// <summary>The seconds it was started with.</summary>
    public float Duration => _duration;

    /// <summary>The engine frame it was registered in; it counts from the next one.</summary>
    internal long CreatedFrame { get; set; }

    /// <summary>Sets the timer counting without registering it with the manager.</summary>
    public void Init(float duration, Action<float>? onTickCallback, Action? onComplete)
    {
        _duration = duration;
        _remainingTime = duration;
        _onTickCallback = onTickCallback;
        _onCompleteCallback = onComplete;
        isActive = true;
    }

    /// <summary>Ends the timer; with <paramref name="invokeOnCompleteCallback"/> its completion runs now, even if it already ran.</summary>
    public void Stop(bool invokeOnCompleteCallback)
    {
        isActive = false;
        if (invokeOnCompleteCallback) _onCompleteCallback?.Invoke();
    }

    public void SetPause(bool pause) => isActive = !pause;

    /// <summary>One frame step of the countdown by <paramref name="deltaTime"/> seconds of game time.</summary>
    internal void Tick(float deltaTime)
    {
        if (!isActive) return;
        if (_remainingTime > 0f)
        {
            _remainingTime = MathF.Max(0f, _remainingTime - deltaTime);
            _onTickCallback?.Invoke(_remainingTime);
            return;
        }
        isActive = false;
        _onCompleteCallback?.Invoke();
    }
}
