using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// Smooth edges for the 3D pass. A camera's sky is painted at its destination's size; its meshes, lines and
/// particles are drawn at twice that size each way into a transparent layer, and the layer is drawn down over the
/// sky with bilinear filtering. The part of the picture they cover (a software rasteriser's cost grows with its
/// target) is drawn tile after tile, each drawn down before the next, through one layer of a tile's size: its
/// memory is the same at every window size. The layer is made once for a destination, as large as its largest
/// tile can be, not again and again as a board flies in and what it covers grows: the driver frees a layer only
/// once the frames drawn with it are done, so a layer made in their place is in memory beside the old one.
/// At exactly half the size every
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
    /// <summary>
    /// Largest side of a tile in destination pixels: a portrait window's board is two tiles across; the layer, twice
    /// as large each way, holds at most 330 K pixels of colour and depth (2.5 MiB). Smaller tiles cost a few more
    /// draw calls a frame, not more fill.
    /// </summary>
    public const int TileSide = 288;
    /// <summary>Layers are made in steps of this many pixels, so that a small window resized by hand makes a few, not one a frame.</summary>
    private const int LayerStep = 32;
    /// <summary>Largest side of a destination that gets a layer; a larger one draws its 3D at its own size.</summary>
    private const int MaxSide = 8192;
    /// <summary>Pixels around the covered part, for edges that the bounds cut close.</summary>
    private const int Margin = 2;
    private const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Zero = 0, FuncAdd = 0x8006;
    private RenderTexture2D _layer;

    /// <summary>Whether a destination this large gets a supersampled layer.</summary>
    public static bool Supersamples(int width, int height) => width > 0 && height > 0 && Math.Max(width, height) <= MaxSide;

    /// <summary>The size of the tiles <paramref name="area"/> is cut into: as even as they come, none over <see cref="TileSide"/>.</summary>
    public static (int Width, int Height) TileSize(PixelArea area)
    {
        int columns = (area.Width + TileSide - 1) / TileSide, rows = (area.Height + TileSide - 1) / TileSide;
        return ((area.Width + columns - 1) / Math.Max(1, columns), (area.Height + rows - 1) / Math.Max(1, rows));
    }

    /// <summary>
    /// Starts drawing into the cleared layer for <paramref name="tile"/> (destination pixels, bottom-left origin,
    /// no side over <see cref="TileSide"/>) of a destination <paramref name="width"/> × <paramref name="height"/>;
    /// <paramref name="clip"/> becomes the projection that maps the tile onto the layer.
    /// </summary>
    public RenderTexture2D Begin(int width, int height, PixelArea tile, ref Matrix4x4 clip, DrawList? capture)
    {
        var (layerWidth, layerHeight) = LayerSize(width, height);
        if (_layer.Texture.Width < layerWidth || _layer.Texture.Height < layerHeight)
        {
            // Large enough for every destination drawn yet (a small hint picture's tiles are smaller than the window's).
            layerWidth = Math.Max(_layer.Texture.Width, layerWidth);
            layerHeight = Math.Max(_layer.Texture.Height, layerHeight);
            if (_layer.Id != 0) RL.UnloadRenderTexture(_layer);
            _layer = RL.LoadRenderTexture(layerWidth, layerHeight);
            RL.SetTextureFilter(_layer.Texture, TextureFilter.Bilinear);
        }
        int w = tile.Width * Factor, h = tile.Height * Factor;
        capture?.BeginLayer(_layer.Texture.Width, _layer.Texture.Height, w, h);
        RL.BeginTextureMode(_layer);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.Viewport(0, 0, w, h);
        // The tile's span of clip space, stretched over the whole viewport.
        float sx = width / (float)tile.Width, sy = height / (float)tile.Height;
        float cx = (tile.X + tile.Width * 0.5f) / width * 2f - 1f, cy = (tile.Y + tile.Height * 0.5f) / height * 2f - 1f;
        var crop = new Matrix4x4(
            sx, 0f, 0f, -cx * sx,
            0f, sy, 0f, -cy * sy,
            0f, 0f, 1f, 0f,
            0f, 0f, 0f, 1f);
        clip = Matrix4x4.Multiply(crop, clip);
        Blending.Set(Blend.LayerOver, capture);
        return _layer;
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

    /// <summary>Adds each mesh's bounds to the whole and keeps them on the mesh, for the tiles to pass over meshes outside them.</summary>
    private static void AddMeshes(ref Box box, List<PassMesh> meshes)
    {
        foreach (ref var r in CollectionsMarshal.AsSpan(meshes))
        {
            Vector3 lo = r.Mesh.BoundsMin, hi = r.Mesh.BoundsMax;
            var own = box.Emptied();
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                own.Add(Vector3.Transform(corner, r.Model) + r.Offset, 0f);
            }
            box.Add(own);
            r.Covers = own.Area(Margin);
        }
    }

    /// <summary>Lets go of the layer.</summary>
    public void Dispose()
    {
        if (_layer.Id != 0) RL.UnloadRenderTexture(_layer);
        _layer = default;
    }

    /// <summary>The layer for the largest tile of a destination, no side over <see cref="TileSide"/> nor the destination's, in steps of <see cref="LayerStep"/> pixels.</summary>
    public static (int Width, int Height) LayerSize(int width, int height) =>
        (Steps(Math.Min(TileSide, width) * Factor), Steps(Math.Min(TileSide, height) * Factor));

    private static int Steps(int pixels) => (pixels + LayerStep - 1) / LayerStep * LayerStep;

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

        /// <summary>A box of the same projection with nothing in it yet.</summary>
        public readonly Box Emptied()
        {
            var empty = this;
            (empty._x0, empty._y0, empty._x1, empty._y1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            return empty;
        }

        /// <summary>Grows to take in another box of the same projection.</summary>
        public void Add(in Box other)
        {
            _x0 = MathF.Min(_x0, other._x0);
            _x1 = MathF.Max(_x1, other._x1);
            _y0 = MathF.Min(_y0, other._y0);
            _y1 = MathF.Max(_y1, other._y1);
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

    public bool Overlaps(PixelArea other) =>
        X < other.X + other.Width && other.X < X + Width && Y < other.Y + other.Height && other.Y < Y + Height;
}
