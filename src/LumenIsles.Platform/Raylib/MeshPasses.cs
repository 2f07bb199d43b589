namespace LumenIsles.Platform.Raylib;

/// <summary>
/// The frame's meshes that can draw (a mesh, a material, active and enabled), by surface pattern, in the engine's
/// order: one walk of the renderers a frame, where each camera's passes would otherwise walk them all once each.
/// </summary>
internal sealed class MeshPasses
{
    private readonly List<MeshRenderer>[] _byPattern = MakeLists();

    public void Collect(Engine engine)
    {
        foreach (var list in _byPattern) list.Clear();
        var meshes = engine.Renderables.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var renderer = meshes[i];
            if (renderer.Mesh is null || renderer.DrawMaterial is not { } material || !renderer.IsActiveAndEnabled) continue;
            _byPattern[(int)material.Pattern].Add(renderer);
        }
    }

    /// <summary>The meshes of one pattern, as collected this frame.</summary>
    public List<MeshRenderer> Of(SurfacePattern pattern) => _byPattern[(int)pattern];

    private static List<MeshRenderer>[] MakeLists()
    {
        var lists = new List<MeshRenderer>[Enum.GetValues<SurfacePattern>().Length];
        for (int i = 0; i < lists.Length; i++) lists[i] = [];
        return lists;
    }
}
