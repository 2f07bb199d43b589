namespace LumenIsles.Platform;

/// <summary>The engine's clock. The host advances it; nothing in the game reads the OS clock.</summary>
public sealed class GameTime
{
    /// <summary>The longest frame a window accepts, so that a stall (a restored window, a debugger) is not one giant step.</summary>
    public const float DEFAULT_MAX_DELTA = 0.1f;

    /// <summary>The longest frame the clock accepts; a host that steps in fixed frames longer than this raises it.</summary>
    public float MaxDelta { get; set; } = DEFAULT_MAX_DELTA;

    public float TimeScale { get; set; } = 1f;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Seconds of game time of this frame (scaled).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        UnscaledDeltaTime = Math.Clamp(realDelta, 0f, MaxDelta);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
        FrameCount++;
    }
}
