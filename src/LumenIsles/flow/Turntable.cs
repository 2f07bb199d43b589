using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Flow;

/// <summary>Turns its object slowly about the vertical, for show (the menu's island, which nothing plays on).</summary>
public class Turntable : Component
{
    public float degreesPerSecond = 10f;

    protected override void OnUpdate()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y + degreesPerSecond * Engine.Time.DeltaTime, e.Z);
    }
}
