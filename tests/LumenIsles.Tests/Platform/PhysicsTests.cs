/*
 * Checks ray casts against box colliders: which box is hit, at what distance, and which boxes are
 * passed over. Each test builds its boxes through World, which runs one frame before handing over
 * the host, and then casts rays mostly along an axis from the origin. Expected distances follow
 * from a box's centre minus its half size. The caller owns the returned host and disposes it.
 */
using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public class PhysicsTests
{
    private static GameObject Box(string name, Vector3 position, Vector3 size, string tag = "Untagged", float yaw = 0f, Vector3? scale = null)
    {
        var o = new GameObject(name) { Tag = tag };
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        o.Transform.LocalScale = scale ?? Vector3.One;
        o.AddComponent<BoxCollider>(c => c.Size = size);
        return o;
    }

    private static HeadlessHost World(Action build)
    {
        var host = TestWorld.Create(build);
        host.Step();
        return host;
    }

    /// <summary>
    /// Half the depth is 3, so an island centred at z = 6.5 has its near face at 3.5, the distance
    /// several tests rely on.
    /// </summary>
    private static readonly Vector3 Island = new(6, 2, 6);

    /// <summary>
    /// The far box is created first, so creation order cannot give the right answer by luck. The
    /// direction has length 2, yet the distance must be 3.5 and not 1.75: it is measured in world
    /// units, not in multiples of the direction.
    /// </summary>
    [Fact]
    public void A_ray_reports_the_nearest_of_two_boxes_with_point_and_distance()
    {
        using var host = World(() =>
        {
            Box("far", new Vector3(0, 0, 13f), Island);
            Box("near", new Vector3(0, 0, 6.5f), Island);
        });
        Assert.True(host.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 2f, out var hit));
        Assert.Equal("near", hit.GameObject.Name);
        Assert.Equal(3.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 3.5f), hit.Point);
    }

    [Fact]
    public void A_box_around_the_origin_is_ignored_and_the_next_one_is_hit()
    {
        using var host = World(() =>
        {
            Box("self", Vector3.Zero, Island);
            Box("neighbour", new Vector3(0, 0, 6.5f), Island);
        });
        Assert.True(host.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("neighbour", hit.GameObject.Name);
    }

    /// <summary>
    /// The near face lies at 3.5, so the middle case shows that the limit is inclusive.
    /// </summary>
    [Theory]
    [InlineData(3.4f, false)]
    [InlineData(3.5f, true)]
    [InlineData(6.5f, true)]
    public void A_ray_reaches_only_as_far_as_its_maximum_distance(float maxDistance, bool hits)
    {
        using var host = World(() => Box("near", new Vector3(0, 0, 6.5f), Island));
        Assert.Equal(hits, host.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance));
    }

    [Fact]
    public void A_tag_filter_looks_through_boxes_with_other_tags()
    {
        using var host = World(() =>
        {
            Box("island", new Vector3(0, 0, 6.5f), Island);
            Box("wall", new Vector3(0, 0, 3.25f), new Vector3(6, 2, 0.2f), tag: "Wall");
        });
        var physics = host.Engine.Physics;
        // The ray starts at the island's centre and runs back towards the origin, meeting the
        // wall's face at z = 3.35. The second ray leaves the origin the other way, where no wall
        // stands.
        Assert.True(physics.Raycast(new Vector3(0, 0, 6.5f), -Vector3.UnitZ, out var hit, 6.5f, "Wall"));
        Assert.Equal("wall", hit.GameObject.Name);
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 6.5f, "Wall"));
    }

    [Fact]
    public void Boxes_are_oriented_and_scaled_by_their_objects()
    {
        using var host = World(() =>
        {
            // A 2×2 box turned 45° shows a corner at √2 from its centre.
            Box("diamond", new Vector3(0, 0, 10f), new Vector3(2, 2, 2), yaw: 45f);
            Box("stretched", new Vector3(10f, 0, 0), Vector3.One, scale: new Vector3(4, 1, 1));
        });
        var physics = host.Engine.Physics;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3);
        // Beside the unturned box's edge, still inside the diamond's corner.
        Assert.True(physics.Raycast(new Vector3(1.1f, 0, 0), Vector3.UnitZ, out hit));
        Assert.Equal(10f - (MathF.Sqrt(2f) - 1.1f), hit.Distance, 3);
        // The corner reaches only about 1.414 to the side, so a ray at 1.5 passes by.
        Assert.False(physics.Raycast(new Vector3(1.5f, 0, 0), Vector3.UnitZ, out _));

        // A size of 1 scaled by 4 gives a half width of 2, so the face is at 10 - 2 = 8.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal(8f, hit.Distance, 4);
    }

    /// <summary>
    /// The boxes stand in line on the ray, so any one of them still being hit fails the test. The
    /// Step is needed because Destroy takes effect only at the end of a frame.
    /// </summary>
    [Fact]
    public void Inactive_disabled_and_destroyed_boxes_are_not_hit()
    {
        GameObject a = null!, b = null!, c = null!;
        using var host = World(() =>
        {
            a = Box("a", new Vector3(0, 0, 5), Vector3.One);
            b = Box("b", new Vector3(0, 0, 10), Vector3.One);
            c = Box("c", new Vector3(0, 0, 15), Vector3.One);
        });
        a.SetActive(false);
        b.GetComponent<BoxCollider>()!.Enabled = false;
        c.Destroy();
        host.Step();
        Assert.False(host.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }
}
