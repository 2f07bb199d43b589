/*
 * Checks drawing data without a window: the winding and normals of built meshes, the sharing of
 * materials between renderers, line points in local and world space, and the life of particles.
 * The mesh test works on the builder's output alone; the others build a small scene in a headless
 * host and read the components' state back.
 */
using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public class RenderingTests
{
    public static TheoryData<string> Meshes => ["box", "prism"];

    /// <summary>
    /// Both solids have their middle at (0, 0.5, 0), which the winding test measures from.
    /// </summary>
    private static Mesh Build(string kind) => kind switch
    {
        "box" => new MeshBuilder().AddBox(new Vector3(0, 0.5f, 0), new Vector3(6, 1, 6), Color.White).Build(kind),
        _ => new MeshBuilder().AddPrism([new(-3, -3), new(3, -3), new(3, 3), new(-3, 3)], 0f, 1f, Color.White, Color.Black).Build(kind),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_face_is_wound_to_face_outwards(string kind)
    {
        var mesh = Build(kind);
        var centre = new Vector3(0, 0.5f, 0);
        Assert.Equal(0, mesh.Indices.Length % 3);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[i]], b = mesh.Vertices[mesh.Indices[i + 1]], c = mesh.Vertices[mesh.Indices[i + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise.
            Vector3 wound = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // From the solid's middle to the triangle's; in a convex solid this leans the same way
            // as the outward normal.
            Vector3 outwards = (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(wound, outwards) > 0f, $"triangle {i / 3} of the {kind} faces inwards");
            // The stored normal must agree with the winding too, or the face would be lit from the
            // wrong side.
            Assert.Equal(1f, Vector3.Dot(wound, mesh.Normals[mesh.Indices[i]]), 4);
        }
    }

    [Fact]
    public void Reading_a_renderers_material_gives_it_its_own_copy_and_a_copied_object_starts_shared_again()
    {
        var rock = new Material("rock", Color.FromHex("#3A4A6B"));
        GameObject island = null!;
        using var host = TestWorld.Create(() =>
        {
            island = new GameObject("island");
            island.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(Vector3.One, "Cube"); r.SharedMaterial = rock; });
        });
        var renderer = island.GetComponent<MeshRenderer>()!;
        Assert.Same(rock, renderer.DrawMaterial);

        var lit = Color.FromHex("#5FF3FF");
        // Reading Material makes the copy, so the colour lands there and rock stays unchanged.
        renderer.Material.SetColor(Material.EmissionProperty, lit);
        Assert.NotSame(rock, renderer.DrawMaterial);
        Assert.Equal(lit, renderer.DrawMaterial!.GetColor(Material.EmissionProperty));
        Assert.False(rock.HasProperty(Material.EmissionProperty));
        // Only the first read copies; later ones return the same object.
        Assert.Same(renderer.Material, renderer.Material);

        // Copied after the renderer got its own material, yet the new object draws with the shared
        // one.
        var copy = GameObject.Instantiate(island).GetComponent<MeshRenderer>()!;
        Assert.Same(rock, copy.DrawMaterial);
    }

    [Fact]
    public void A_line_in_local_space_follows_its_object()
    {
        LineRenderer line = null!;
        using var host = TestWorld.Create(() =>
        {
            var o = new GameObject("hint islands");
            o.Transform.LocalPosition = new Vector3(1000, 0, 0);
            line = o.AddComponent<LineRenderer>(l => l.UseWorldSpace = false);
        });
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(6.5f, 0, 0)]);
        Assert.Equal(new Vector3(1006.5f, 0, 0), line.WorldPoint(1));
        // The stored points are not converted: the same 6.5 is now read as a world position,
        // without the object's 1000.
        line.UseWorldSpace = true;
        Assert.Equal(new Vector3(6.5f, 0, 0), line.WorldPoint(1));
    }

    [Fact]
    public void Particles_fly_out_and_are_gone_after_their_lifetime()
    {
        ParticleSystem particles = null!;
        // With no emission of its own, the system holds only what Emit adds. A frame of 1/16 s is
        // exact in binary, so the times add up without rounding.
        using var host = TestWorld.Create(() =>
            particles = new GameObject("sparks").AddComponent<ParticleSystem>(p => { p.Lifetime = 0.5f; p.EmissionRate = 0f; }), delta: 0.0625f);
        host.Step();
        particles.Emit(10);
        // Four frames are 0.25 s, half the lifetime: all ten live, but have moved and begun to
        // fade.
        host.Step(4);
        Assert.Equal(10, particles.AliveCount);
        foreach (var p in particles.Alive) Assert.True(p.Position.Length() > 0f && p.Current.A < 1f);
        // Nine frames are 0.5625 s, past the lifetime of 0.5 s.
        host.Step(5);
        Assert.Equal(0, particles.AliveCount);
    }
}
