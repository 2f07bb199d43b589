using System.Numerics;
using LumenIsles.Persistence;
using LumenIsles.Platform;

namespace LumenIsles.Screens;

/// <summary>
/// Turns its object slowly about the vertical, for show (the menu's island, which nothing plays on); under reduced
/// motion it stands where it is, and turns on from there when that is switched off.
/// </summary>
public class Turntable : Component
{
    public float degreesPerSecond = 10f;

    protected override void OnUpdate()
    {
        if (Comfort.ReducedMotion) return;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y + degreesPerSecond * Engine.Time.DeltaTime, e.Z);
    }
}
