using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Board;

/// <summary>
/// The gentle idle float of an island (or of a group's base): its picture rises and falls, and hops once when
/// a completed path pulses through it. Only the picture moves (the renderers' visual offset): the object's
/// transform, its colliders and every ray cast stay where the board puts them.
/// </summary>
public class IslandFloat : Component
{
    /// <summary>Seconds into the rise and fall at time 0; neighbouring cells lag a little, so the board sways as one.</summary>
    public float phase;
    private readonly List<MeshRenderer> _renderers = [];
    private double _hopAt = double.MaxValue;

    /// <summary>Lifts the picture once, <paramref name="delay"/> seconds from now.</summary>
    public void Hop(float delay) => _hopAt = Engine.Time.Time + delay;

    protected override void OnStart() => Collect(Transform);

    protected override void OnUpdate()
    {
        double now = Engine.Time.Time;
        float wave = MathF.Sin(MathF.Tau * (float)((now + phase) % Look.FloatPeriod / Look.FloatPeriod));
        var offset = new Vector3(0f, Look.FloatAmplitude * wave + Look.PulseLift * IslandLight.Pulse(now - _hopAt), 0f);
        foreach (var r in _renderers) r.VisualOffset = offset;
    }

    /// <summary>The renderers under this object, leaving out those under another float (a group's members float themselves).</summary>
    private void Collect(Transform t)
    {
        if (t.GameObject.GetComponent<MeshRenderer>() is { } r) _renderers.Add(r);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.GetComponent<IslandFloat>() is null) Collect(child);
        }
    }
}
