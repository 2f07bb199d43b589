using System.Numerics;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// The frame's meshes that can draw (a mesh, a material, active and enabled), by surface pattern, in the engine's
/// order: one walk of the renderers a frame reads everything the passes and the bounds need into flat lists, where
/// each camera's passes would otherwise walk them all, and chase every renderer's object, transform and material
/// again, once each.
/// </summary>
internal sealed class MeshPasses
{
    private readonly List<PassMesh>[] _byPattern = MakeLists();

    public void Collect(Engine engine)
    {
        foreach (var list in _byPattern) list.Clear();
        var meshes = engine.Renderables.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var renderer = meshes[i];
            // Live is active and enabled, asked of the renderer itself rather than of its object and every ancestor.
            if (renderer.Mesh is not { } mesh || renderer.DrawMaterial is not { } material || !renderer.IsLive) continue;
            material.TryGetColor(Material.EmissionProperty, out var emission);
            _byPattern[(int)material.Pattern].Add(new PassMesh(mesh, renderer.Transform.LocalToWorld, renderer.VisualOffset, material.Color, emission));
        }
    }

    /// <summary>The meshes of one pattern, as collected this frame.</summary>
    public List<PassMesh> Of(SurfacePattern pattern) => _byPattern[(int)pattern];

    private static List<PassMesh>[] MakeLists()
    {
        var lists = new List<PassMesh>[Enum.GetValues<SurfacePattern>().Length];
        for (int i = 0; i < lists.Length; i++) lists[i] = [];
        return lists;
    }
}

/// <summary>
/// A mesh as its renderer stood when the frame began: the object's world matrix (the engine's layout) and the
/// picture's offset from it, and its material's colours; and the pixels it covers under the camera being drawn,
/// when that camera draws through the supersampled layer.
/// </summary>
internal record struct PassMesh(Mesh Mesh, Matrix4x4 Model, Vector3 Offset, Color Color, Color Emission)
{
    public PixelArea Covers { get; set; }
}
