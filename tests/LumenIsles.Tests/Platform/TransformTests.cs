/*
 * Checks how Transform turns local position, Euler angles and scale into world values, and how
 * parenting affects pose, child order and activity. Each test opens a headless host with an empty
 * scene before making objects, because the GameObject constructor is given no engine. Most poses
 * use yaw 90, which carries local +z to world +x and local +x to world -z, so the expected vectors
 * can be worked out by hand. Angles are in degrees and read back from 0 up to, but not including,
 * 360.
 */
using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public class TransformTests
{
    /// <summary>
    /// Compares each axis to a number of decimal places, since rotations through quaternions bring
    /// small rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, int digits = 3)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Z, actual.Z, digits);
    }

    /// <summary>
    /// Whole turns are added or removed until the angle fits: -450 + 720 = 270, and 360 reads as 0.
    /// Without a parent, the local and world yaw must agree.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(-90f, 270f)]
    [InlineData(360f, 0f)]
    [InlineData(450f, 90f)]
    [InlineData(-450f, 270f)]
    [InlineData(180f, 180f)]
    public void Yaw_is_read_back_between_0_and_360(float set, float read)
    {
        using var host = TestWorld.Create(() => { });
        var t = new GameObject("island").Transform;
        t.LocalEulerAngles = new Vector3(0, set, 0);
        Assert.Equal(read, t.LocalEulerAngles.Y, 3);
        Assert.Equal(read, t.EulerAngles.Y, 3);
    }

    /// <summary>
    /// The rows with x at 90 or 270 are the gimbal lock cases, where yaw and roll turn about the
    /// same axis and many angle sets describe one rotation. They expect all of the turn in y and
    /// none in z.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 100f, 5f)]
    [InlineData(45f, 225f, 0f)]
    [InlineData(0f, 0f, 270f)]
    [InlineData(300f, 359f, 181f)]
    [InlineData(90f, 225f, 0f)]
    [InlineData(270f, 45f, 0f)]
    public void Euler_angles_come_back_as_they_were_set(float x, float y, float z)
    {
        using var host = TestWorld.Create(() => { });
        var t = new GameObject("o").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var read = t.LocalEulerAngles;
        Assert.All([read.X, read.Y, read.Z], a => Assert.InRange(a, 0f, 359.9999f));
        // The same rotation, whatever three angles describe it.
        var again = MathX.FromEuler(read);
        // A quaternion and its negative are the same rotation, so the dot product may be 1 or -1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(again, t.LocalRotation)), 4);
        Near(new Vector3(x, y, z), read, 2);
    }

    [Fact]
    public void A_positive_yaw_turns_forward_from_plus_z_towards_plus_x()
    {
        using var host = TestWorld.Create(() => { });
        var t = new GameObject("o").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        t.LocalEulerAngles = new Vector3(0, 180, 0);
        Near(-Vector3.UnitZ, t.Forward);
    }

    [Fact]
    public void World_values_compose_through_parents()
    {
        using var host = TestWorld.Create(() => { });
        var parent = new GameObject("group").Transform;
        parent.LocalPosition = new Vector3(13, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("member", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 6.5f);
        child.LocalEulerAngles = new Vector3(0, 90, 0);

        // The child's 6.5 along z is doubled by the parent's scale to 13, turned onto +x by its
        // yaw, then added to its position: 13 + 13 = 26. The two yaws add up to 180.
        Near(new Vector3(26, 0, 0), child.Position);
        Assert.Equal(180f, child.EulerAngles.Y, 3);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // The child's world position must follow a later change to the parent: without the
        // parent's offset, 13 remains.
        parent.LocalPosition = Vector3.Zero;
        Near(new Vector3(13, 0, 0), child.Position);

        // Setting a world position solves for the local one, and the parent's origin is now the
        // world origin.
        child.Position = new Vector3(0, 0, 0);
        Near(Vector3.Zero, child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked_and_the_local_pose_otherwise()
    {
        using var host = TestWorld.Create(() => { });
        var group = new GameObject("group").Transform;
        group.LocalPosition = new Vector3(6.5f, 0, 6.5f);
        group.LocalEulerAngles = new Vector3(0, 90, 0);
        group.LocalScale = new Vector3(2, 2, 2);
        var kept = new GameObject("kept").Transform;
        kept.LocalPosition = new Vector3(13, 0, 0);
        kept.LocalEulerAngles = new Vector3(0, 180, 0);
        var moved = new GameObject("moved").Transform;
        moved.LocalPosition = new Vector3(13, 0, 0);

        // One object is to stay where it stands in the world, the other is to keep its local
        // numbers and jump with the group.
        kept.SetParent(group, keepWorld: true);
        moved.SetParent(group, keepWorld: false);

        Near(new Vector3(13, 0, 0), kept.Position);
        Assert.Equal(180f, kept.EulerAngles.Y, 3);
        // The group's scale of 2 has to be cancelled by a local scale of 0.5 for the world scale
        // to stay 1.
        Near(Vector3.One, kept.LossyScale);
        Near(new Vector3(13, 0, 0), moved.LocalPosition);
        // Local x 13 is doubled to 26 and turned onto -z, then the group's position is added,
        // giving z = -19.5.
        Near(new Vector3(6.5f, 0, 6.5f - 26f), moved.Position);

        // Without the second argument the world pose is kept, so the local position becomes the
        // world one, and the object is listed among the scene's roots.
        kept.SetParent(null);
        Near(new Vector3(13, 0, 0), kept.LocalPosition);
        Assert.Contains(kept.GameObject, kept.GameObject.Scene.RootObjects);
    }

    [Fact]
    public void Children_keep_their_order_and_an_object_cannot_go_under_its_own_child()
    {
        using var host = TestWorld.Create(() => { });
        var root = new GameObject("root").Transform;
        var a = new GameObject("a", root).Transform;
        var b = new GameObject("b", root).Transform;
        var c = new GameObject("c", root).Transform;
        // Detaching and attaching again puts the child last, so a, b, c becomes b, c, a.
        a.SetParent(null);
        a.SetParent(root);
        Assert.Equal([b, c, a], [root.GetChild(0), root.GetChild(1), root.GetChild(2)]);
        Assert.Equal(2, a.GetSiblingIndex());
        Assert.Same(c, root.Find("c"));
        // Putting root under its own child would close a loop in the hierarchy, so it throws.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(b));
    }

    [Fact]
    public void Activity_follows_the_parent_but_the_own_flag_stays()
    {
        using var host = TestWorld.Create(() => { });
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        // An object moved under an inactive parent goes inactive with it and comes back on
        // release, because its own flag was never changed.
        var loose = new GameObject("loose");
        loose.Transform.SetParent(parent.Transform);
        Assert.False(loose.ActiveInHierarchy);
        loose.Transform.SetParent(null);
        Assert.True(loose.ActiveInHierarchy);

        // Two levels down, through a switch back on and a move under another parent.
        var grandchild = new GameObject("grandchild", child.Transform);
        Assert.False(grandchild.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(grandchild.ActiveInHierarchy);
        child.Transform.SetParent(loose.Transform);
        loose.SetActive(false);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.True(parent.ActiveInHierarchy);
        child.Transform.SetParent(parent.Transform);
        Assert.True(grandchild.ActiveInHierarchy);

        // The destroyed state is checked after a step, and it must reach objects two levels below.
        parent.Destroy();
        host.Step();
        Assert.False(parent.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);
    }
}
