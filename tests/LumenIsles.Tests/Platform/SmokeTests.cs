/*
 * Builds a one-box scene in a headless host and casts a ray from the origin along +z, which must
 * report that box.
 */
using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public class SmokeTests
{
    [Fact]
    public void A_box_is_hit_by_a_ray_from_outside()
    {
        using var host = HeadlessHost.Create();
        host.Engine.Scenes.Build("S", _ =>
        {
            var box = new GameObject("box");
            box.Transform.LocalPosition = new Vector3(0, 0, 6.5f);
            box.AddComponent<BoxCollider>(c => c.Size = new Vector3(6, 2, 6));
        });
        host.Step();
        // The box spans z 3.5 to 9.5, so its near face lies within 6.5.
        Assert.True(host.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 6.5f));
        Assert.Equal("box", hit.GameObject.Name);
    }
}
