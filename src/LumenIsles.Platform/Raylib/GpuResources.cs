using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// The GPU copies of meshes and render textures that one renderer made. Each copy remembers its maker, so a
/// mesh shared between engines (the built-in cube) is uploaded again by a later renderer rather than drawn
/// from a copy an earlier one already freed. Copies that go undrawn for a while (the meshes of a level that
/// was left or restarted, the picture of a hint or a guide that was closed) are freed, so that a long session
/// holds what its screens draw and not every one it has shown.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    /// <summary>Frames a mesh or render texture may go undrawn before its GPU copy is freed (it is made again if drawn later).</summary>
    public const int UnusedFramesBeforeRelease = 300;
    private const int SweepEvery = 60;
    private static int _nextOwner;
    private readonly int _owner = Interlocked.Increment(ref _nextOwner);
    private readonly List<GpuMesh> _meshes = [];
    private readonly List<GpuTexture> _textures = [];
    private long _frame;

    /// <summary>Counts a drawn frame and now and then frees the copies nothing drew lately.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEvery != 0) return;
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            var m = _meshes[i];
            if (_frame - m.LastUsed < UnusedFramesBeforeRelease) continue;
            RL.UnloadMesh(m.Native);
            if (m.Source.NativeHandle == m) m.Source.NativeHandle = null;
            _meshes[i] = _meshes[^1];
            _meshes.RemoveAt(_meshes.Count - 1);
        }
        for (int i = _textures.Count - 1; i >= 0; i--)
        {
            var t = _textures[i];
            if (_frame - t.LastUsed < UnusedFramesBeforeRelease) continue;
            Unload(t);
            if (t.Source.NativeHandle == t) t.Source.NativeHandle = null;
            _textures[i] = _textures[^1];
            _textures.RemoveAt(_textures.Count - 1);
        }
    }

    /// <summary>Meshes and render textures on the GPU now.</summary>
    internal (int Meshes, int Textures) Held => (_meshes.Count, _textures.Count);

    /// <summary>The mesh on the GPU, uploaded the first time it is drawn, and its half-width across local X.</summary>
    public Raylib_cs.Mesh MeshOf(Mesh mesh, out float halfWidth)
    {
        if (mesh.NativeHandle is GpuMesh g && g.Owner == _owner)
        {
            g.LastUsed = _frame;
            halfWidth = g.HalfWidth;
            return g.Native;
        }
        float half = 0f;
        foreach (var v in mesh.Vertices) half = MathF.Max(half, MathF.Abs(v.X));
        var uploaded = new GpuMesh(_owner, mesh, Upload(mesh)) { LastUsed = _frame, HalfWidth = MathF.Max(half, 1e-3f) };
        mesh.NativeHandle = uploaded;
        _meshes.Add(uploaded);
        halfWidth = uploaded.HalfWidth;
        return uploaded.Native;
    }

    /// <summary>The texture a camera draws into, made the first time, remade when its size changed.</summary>
    public RenderTexture2D TextureOf(RenderTexture texture) => GpuTextureOf(texture).Native;

    /// <summary>The render texture a video player shows its frames in, made the first time.</summary>
    public GpuTexture VideoTargetOf(RenderTexture texture) => GpuTextureOf(texture);

    /// <summary>The texture of <paramref name="width"/> × <paramref name="height"/> RGBA pixels that a video target's frames are uploaded into.</summary>
    public static Texture2D FrameTextureOf(GpuTexture target, int width, int height)
    {
        if (target.Frame.Id != 0 && target.Frame.Width == width && target.Frame.Height == height) return target.Frame;
        if (target.Frame.Id != 0) RL.UnloadTexture(target.Frame);
        var blank = RL.GenImageColor(width, height, Raylib_cs.Color.Blank);
        target.Frame = RL.LoadTextureFromImage(blank);
        RL.UnloadImage(blank);
        RL.SetTextureFilter(target.Frame, TextureFilter.Bilinear);
        return target.Frame;
    }

    /// <summary>Whether the texture was drawn into by this renderer (an image shows nothing before that).</summary>
    public bool TryGetTexture(RenderTexture texture, out RenderTexture2D native)
    {
        if (texture.NativeHandle is GpuTexture g && g.Owner == _owner)
        {
            g.LastUsed = _frame;
            native = g.Native;
            return true;
        }
        native = default;
        return false;
    }

    /// <summary>Frees every copy this renderer made and takes them off their assets, which outlive it (shared static meshes too).</summary>
    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            RL.UnloadMesh(m.Native);
            if (m.Source.NativeHandle == m) m.Source.NativeHandle = null;
        }
        foreach (var t in _textures)
        {
            Unload(t);
            if (t.Source.NativeHandle == t) t.Source.NativeHandle = null;
        }
        _meshes.Clear();
        _textures.Clear();
    }

    private GpuTexture GpuTextureOf(RenderTexture texture)
    {
        if (texture.NativeHandle is GpuTexture g && g.Owner == _owner
            && g.Native.Texture.Width == texture.Width && g.Native.Texture.Height == texture.Height)
        {
            g.LastUsed = _frame;
            return g;
        }
        if (texture.NativeHandle is GpuTexture old && old.Owner == _owner)
        {
            Unload(old);
            _textures.Remove(old);
        }
        var made = new GpuTexture(_owner, texture, RL.LoadRenderTexture(texture.Width, texture.Height)) { LastUsed = _frame };
        RL.SetTextureFilter(made.Native.Texture, TextureFilter.Bilinear);
        texture.NativeHandle = made;
        _textures.Add(made);
        return made;
    }

    private static void Unload(GpuTexture t)
    {
        RL.UnloadRenderTexture(t.Native);
        if (t.Frame.Id != 0) RL.UnloadTexture(t.Frame);
    }

    internal static unsafe Raylib_cs.Mesh Upload(Mesh source)
    {
        int n = source.Vertices.Length;
        var mesh = new Raylib_cs.Mesh(n, source.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        source.Vertices.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        source.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        source.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        for (int i = 0; i < n; i++) colors[i] = Colors.ToRaylib(source.Colors[i]);
        RL.UploadMesh(ref mesh, false);
        // The GPU has its own copy to draw from, and the engine's mesh keeps the source for an upload again. The
        // indices stay: raylib draws a mesh indexed only while its own copy of them is there.
        RL.MemFree(mesh.Vertices);
        RL.MemFree(mesh.Normals);
        RL.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        return mesh;
    }

    private sealed class GpuMesh(int owner, Mesh source, Raylib_cs.Mesh native)
    {
        public int Owner { get; } = owner;

        public Mesh Source { get; } = source;

        public Raylib_cs.Mesh Native { get; } = native;

        public long LastUsed { get; set; }

        public float HalfWidth { get; init; }
    }
}

/// <summary>
/// A render texture on the GPU. One that shows a video also remembers what it shows (a player and which of its
/// pictures) and holds a texture of the clip's size that the frames are uploaded into.
/// </summary>
internal sealed class GpuTexture(int owner, RenderTexture source, RenderTexture2D native)
{
    public int Owner { get; } = owner;

    public RenderTexture Source { get; } = source;

    public RenderTexture2D Native { get; } = native;

    public VideoPlayer? ShownPlayer { get; set; }

    public int ShownVersion { get; set; }

    /// <summary>Id 0 until a video's first frame arrives.</summary>
    public Texture2D Frame { get; set; }

    /// <summary>The renderer's frame that last drew into it or showed it.</summary>
    public long LastUsed { get; set; }
}

/// <summary>Engine colours (0..1 floats) to raylib's bytes.</summary>
internal static class Colors
{
    public static Raylib_cs.Color ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Raylib_cs.Color ToRaylib(Color c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
