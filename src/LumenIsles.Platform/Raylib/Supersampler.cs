using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// Smooth edges for the 3D pass. A camera's sky is painted at its destination's size; its meshes, lines and
/// particles are drawn at twice that size each way into a transparent layer as large as the part of the picture
/// they cover (a software rasteriser's cost grows with its target), and the layer is drawn down over the sky
/// with bilinear filtering. A part larger than <see cref="MaxLayerPixels"/> is drawn band after band through one
/// layer of a band's size, so a large window's layer costs no more memory than a small one's. At exactly half the size every
/// pixel is the mean of four samples, as 4× supersampling gives, on any driver: the window's own multisampling
/// hint does nothing under Mesa's software GL on a virtual display, where the tests and the contact sheet run.
/// </summary>
/// <remarks>
/// The layer holds premultiplied colour: what is drawn into it blends its alpha separately (over: one, one
/// minus source alpha; additive: alpha kept), so the layer goes over the sky as light would.
/// </remarks>
internal sealed class Supersampler : IDisposable
{
    public const int Factor = 2;
    /// <summary>Largest side of a layer; a larger window draws its 3D at its own size.</summary>
    private const int MaxSide = 8192;
    /// <summary>Layers are made in steps of this many pixels, so a picture that sways a little keeps its layer.</summary>
    private const int SizeStep = 128;
    /// <summary>
    /// Most pixels of a layer (colour and depth, 8 bytes each): the board of a portrait window in one band; a
    /// full-HD or 4K window draws its board in bands of this size.
    /// </summary>
    public const int MaxLayerPixels = 1536 * 1024;
    /// <summary>Frames a layer is kept without use, for a picture that comes back (a panel closed over the board).</summary>
    private const int KeptFrames = 30;
    /// <summary>Pixels around the covered part, for edges that the bounds cut close.</summary>
    private const int Margin = 2;
    private const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Zero = 0, FuncAdd = 0x8006;
    private readonly List<Layer> _layers = [];
    private long _frame;

    /// <summary>Whether a destination this large gets a supersampled layer.</summary>
    public static bool Supersamples(int width, int height) => width > 0 && height > 0 && Math.Max(width, height) * Factor <= MaxSide;

    /// <summary>Rows of <paramref name="area"/> a band holds: all of them when its layer is small enough.</summary>
    public static int BandRows(PixelArea area)
    {
        long pixels = (long)area.Width * area.Height * Factor * Factor;
        int bands = (int)((pixels + MaxLayerPixels - 1) / MaxLayerPixels);
        return Math.Max(1, (area.Height + bands - 1) / Math.Max(1, bands));
    }

    /// <summary>
    /// Starts drawing into a cleared layer for <paramref name="band"/> (destination pixels, bottom-left origin) of
    /// a destination <paramref name="width"/> × <paramref name="height"/>, the layer sized for bands of
    /// <paramref name="bandRows"/> rows; <paramref name="clip"/> becomes the projection that maps the band onto the layer.
    /// </summary>
    public RenderTexture2D Begin(int width, int height, PixelArea band, int bandRows, ref Matrix4x4 clip, DrawList? capture)
    {
        int w = band.Width * Factor, h = band.Height * Factor;
        var layer = Find(Steps(w), Steps(bandRows * Factor));
        capture?.BeginLayer(layer.Texture.Width, layer.Texture.Height, w, h);
        RL.BeginTextureMode(layer);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.Viewport(0, 0, w, h);
        // The band's span of clip space, stretched over the whole viewport.
        float sx = width / (float)band.Width, sy = height / (float)band.Height;
        float cx = (band.X + band.Width * 0.5f) / width * 2f - 1f, cy = (band.Y + band.Height * 0.5f) / height * 2f - 1f;
        var crop = new Matrix4x4(
            sx, 0f, 0f, -cx * sx,
            0f, sy, 0f, -cy * sy,
            0f, 0f, 1f, 0f,
            0f, 0f, 0f, 1f);
        clip = Matrix4x4.Multiply(crop, clip);
        Blending.Set(Blend.LayerOver, capture);
        return layer;
    }

    /// <summary>Translucent drawing into the layer: colour over what is there, alpha accumulated for the layer's coverage.</summary>
    public static void BlendOver()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Light added into the layer: colour added, coverage left as it is, so it glows on the sky too.</summary>
    public static void BlendAdditive()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, One, Zero, One, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Ends drawing into the layer.</summary>
    public static void End(DrawList? capture)
    {
        Rlgl.DrawRenderBatchActive();
        Blending.Set(Blend.Alpha, capture);
        RL.EndTextureMode();
        capture?.EndTarget();
    }

    /// <summary>Draws the layer made for <paramref name="area"/> down over whatever is being drawn into now (of height <paramref name="height"/>).</summary>
    public static void Composite(RenderTexture2D layer, PixelArea area, int height, DrawList? capture)
    {
        var texture = layer.Texture;
        // The layer's viewport starts at its first row, the area's bottom; a negative source height turns it up on screen.
        var source = new Rectangle(0, 0, area.Width * Factor, -area.Height * Factor);
        var destination = new Rectangle(area.X, height - area.Y - area.Height, area.Width, area.Height);
        Blending.Set(Blend.Premultiplied, capture);
        capture?.Texture(TextureSource.Layer, texture.Id, texture.Width, texture.Height, source, destination, Raylib_cs.Color.White);
        RL.DrawTexturePro(texture, source, destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Blending.Set(Blend.Alpha, capture);
    }

    /// <summary>
    /// The destination pixels that meshes, lines and particles cover under a world-to-clip matrix, with a margin;
    /// empty when nothing is drawn.
    /// </summary>
    public static PixelArea Covered(Engine engine, MeshPasses passes, Matrix4x4 worldToClip, int width, int height)
    {
        var box = new Box(worldToClip, width, height);
        // A glow behind everything is drawn straight onto the sky, not into the layer.
        AddMeshes(ref box, passes.Of(SurfacePattern.Solid));
        AddMeshes(ref box, passes.Of(SurfacePattern.FlowingDashes));
        AddMeshes(ref box, passes.Of(SurfacePattern.Glow));
        var lines = engine.Renderables.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.IsActiveAndEnabled) continue;
            for (int k = 0; k < line.PositionCount; k++) box.Add(line.WorldPoint(k), line.Width);
        }
        var systems = engine.Renderables.Particles;
        for (int i = 0; i < systems.Count; i++)
        {
            if (!systems[i].IsActiveAndEnabled) continue;
            foreach (ref readonly var p in systems[i].Alive) box.Add(p.Position, p.Size);
        }
        return box.Area(Margin);
    }

    private static void AddMeshes(ref Box box, List<PassMesh> meshes)
    {
        foreach (ref readonly var r in CollectionsMarshal.AsSpan(meshes))
        {
            Vector3 lo = r.Mesh.BoundsMin, hi = r.Mesh.BoundsMax;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                box.Add(Vector3.Transform(corner, r.Model) + r.Offset, 0f);
            }
        }
    }

    /// <summary>Lets go of the layers no frame has used for a while (a board left, a window resized).</summary>
    public void EndFrame()
    {
        _frame++;
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            if (_frame - _layers[i].LastUsed <= KeptFrames) continue;
            RL.UnloadRenderTexture(_layers[i].Texture);
            _layers.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var t in _layers) RL.UnloadRenderTexture(t.Texture);
        _layers.Clear();
    }

    private static int Steps(int pixels) => (pixels + SizeStep - 1) / SizeStep * SizeStep;

    private RenderTexture2D Find(int width, int height)
    {
        // A layer held already serves a smaller picture (one flying in, swaying) if it is not much larger.
        for (int i = 0; i < _layers.Count; i++)
        {
            var t = _layers[i];
            if (t.Width < width || t.Height < height || (long)t.Width * t.Height > 2L * width * height) continue;
            _layers[i] = t with { LastUsed = _frame };
            return t.Texture;
        }
        // Before a new one is made, those this frame has not used go, so a picture that grows holds one layer, not each size it passed.
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            if (_layers[i].LastUsed == _frame) continue;
            RL.UnloadRenderTexture(_layers[i].Texture);
            _layers.RemoveAt(i);
        }
        var made = new Layer(width, height, RL.LoadRenderTexture(width, height), _frame);
        RL.SetTextureFilter(made.Texture.Texture, TextureFilter.Bilinear);
        _layers.Add(made);
        return made.Texture;
    }

    private readonly record struct Layer(int Width, int Height, RenderTexture2D Texture, long LastUsed);

    /// <summary>The pixel bounds of projected points, each with a world-unit radius.</summary>
    private struct Box(Matrix4x4 clip, int width, int height)
    {
        private float _x0 = float.MaxValue, _y0 = float.MaxValue, _x1 = float.MinValue, _y1 = float.MinValue;
        // Clip units per world unit across and up, worked out once rather than for every point.
        private readonly float _acrossScale = MathF.Sqrt(clip.M11 * clip.M11 + clip.M12 * clip.M12 + clip.M13 * clip.M13);
        private readonly float _upScale = MathF.Sqrt(clip.M21 * clip.M21 + clip.M22 * clip.M22 + clip.M23 * clip.M23);

        public void Add(Vector3 p, float radius)
        {
            // Rows of the column-vector matrix, as the renderer builds it; orthographic, so w is 1.
            float cx = clip.M11 * p.X + clip.M12 * p.Y + clip.M13 * p.Z + clip.M14;
            float cy = clip.M21 * p.X + clip.M22 * p.Y + clip.M23 * p.Z + clip.M24;
            float x = (cx + 1f) * 0.5f * width, y = (cy + 1f) * 0.5f * height;
            float rx = radius * 0.5f * width * _acrossScale;
            float ry = radius * 0.5f * height * _upScale;
            _x0 = MathF.Min(_x0, x - rx);
            _x1 = MathF.Max(_x1, x + rx);
            _y0 = MathF.Min(_y0, y - ry);
            _y1 = MathF.Max(_y1, y + ry);
        }

        public readonly PixelArea Area(int margin)
        {
            if (_x1 < _x0) return default;
            int x0 = Math.Clamp((int)MathF.Floor(_x0) - margin, 0, width), x1 = Math.Clamp((int)MathF.Ceiling(_x1) + margin, 0, width);
            int y0 = Math.Clamp((int)MathF.Floor(_y0) - margin, 0, height), y1 = Math.Clamp((int)MathF.Ceiling(_y1) + margin, 0, height);
            return new PixelArea(x0, y0, x1 - x0, y1 - y0);
        }
    }
}

/// <summary>A rectangle of whole pixels, bottom-left origin.</summary>
internal readonly record struct PixelArea(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
