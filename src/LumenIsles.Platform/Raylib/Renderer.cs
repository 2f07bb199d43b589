using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// Draws a frame: every enabled camera in depth order (into its render texture when it has one), the video
/// players' new pictures into theirs, then the canvases by sort order.
/// </summary>
/// <remarks>
/// The 3D projection is built from the engine's own camera maths, so a point lands exactly where
/// <see cref="Camera.WorldToScreenPoint"/> says. The engine's world is left-handed and raylib's is right-handed:
/// this projection mirrors one axis on the way, which reverses triangle winding, so 3D drawing culls the
/// other face than raylib's default.
/// </remarks>
internal sealed class Renderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuResources _gpu = new();
    private readonly SurfaceShader _shader = new();
    private readonly Supersampler _supersampler = new();
    private readonly ParticlePainter _particles = new();
    private readonly MeshPasses _passes = new();
    private readonly Typefaces _fonts;
    private readonly CanvasPainter _canvas;
    private readonly VideoPainter _video;
    private DrawList? _capture;
    private long _framesDrawn;

    public Renderer(Engine engine)
    {
        _fonts = new Typefaces(engine);
        _canvas = new CanvasPainter(_fonts, _gpu);
        _video = new VideoPainter(_gpu);
    }

    /// <summary>The glyph atlases of the look's faces.</summary>
    public Typefaces Fonts => _fonts;

    /// <summary>Meshes and render textures this renderer holds on the GPU now.</summary>
    internal (int Meshes, int Textures) GpuHeld => _gpu.Held;

    /// <summary>While set, what a frame draws is written down here too, for the benchmark to draw again with raylib alone.</summary>
    public DrawList? Capture
    {
        get => _capture;
        set
        {
            _capture = value;
            _particles.Capture = value;
            _canvas.Capture = value;
            _video.Capture = value;
        }
    }

    /// <summary>Draws the engine's frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine)
    {
        // The first frame is left as it is: it ends the start-up, and the player sees a window sooner. The second,
        // on the black start screen, also sets up the driver and returns what start-up left on the managed heap.
        if (_framesDrawn++ == 1)
        {
            DriverWarmUp.Run(_shader, _supersampler, engine.Screen.Width, engine.Screen.Height);
            ManagedHeap.ReturnStartupGarbage();
        }
        _capture?.Clear();
        var cameras = engine.Cameras.All;
        _passes.Collect(engine);
        bool depth = DrawsStraightOn(cameras);
        bool drewScreen = false;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled) continue;
            bool layered = Layered(engine, camera, out var area);
            if (camera.TargetTexture is { } target)
            {
                var native = _gpu.TextureOf(target);
                BeginTarget(native);
                DrawCamera(engine, camera, layered, area, native, depth);
                RL.EndTextureMode();
                _capture?.EndTarget();
            }
            else
            {
                if (!drewScreen && !camera.ClearBackground) ClearScreen(depth);
                DrawCamera(engine, camera, layered, area, null, depth);
                drewScreen = true;
            }
        }
        if (!drewScreen) ClearScreen(depth);
        _video.Draw(engine);
        _canvas.Draw(engine);
        _gpu.EndFrame();
        _fonts.EndFrame();
    }

    public void Dispose()
    {
        _supersampler.Dispose();
        _particles.Dispose();
        _fonts.Dispose();
        _shader.Dispose();
        _gpu.Dispose();
    }

    /// <summary>
    /// Whether a camera draws its 3D straight onto its destination rather than through the layer, testing against the
    /// destination's depth: then every clear of the frame clears depth too (see <see cref="TargetClear"/>).
    /// </summary>
    private static bool DrawsStraightOn(IReadOnlyList<Camera> cameras)
    {
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && !ThroughLayer(cameras[i])) return true;
        return false;
    }

    /// <summary>A camera that paints its own background, onto a destination not too large for a layer, draws its 3D through the layer.</summary>
    private static bool ThroughLayer(Camera camera)
    {
        Vector2 size = camera.PixelSize;
        return camera.ClearBackground && Supersampler.Supersamples((int)size.X, (int)size.Y);
    }

    private void ClearScreen(bool depth)
    {
        _capture?.ClearScreen(Raylib_cs.Color.Black, depth);
        TargetClear.Clear(Raylib_cs.Color.Black, depth);
    }

    /// <summary>
    /// A camera that paints its own background draws its 3D supersampled, for smooth edges, through a layer that goes
    /// over its sky (<paramref name="area"/>, the part its 3D covers, is empty when there is nothing to draw). False
    /// when it does not: it draws over another camera, or its destination is too large.
    /// </summary>
    private bool Layered(Engine engine, Camera camera, out PixelArea area)
    {
        area = default;
        if (!ThroughLayer(camera)) return false;
        Vector2 size = camera.PixelSize;
        area = Supersampler.Covered(engine, _passes, WorldToClip(camera), (int)size.X, (int)size.Y);
        return true;
    }

    private void BeginTarget(RenderTexture2D native)
    {
        _capture?.BeginTexture(native.Texture.Id, native.Texture.Width, native.Texture.Height);
        RL.BeginTextureMode(native);
    }

    /// <summary>
    /// Draws a camera into its destination (its render texture, or the screen when <paramref name="target"/> is
    /// null): its sky and the glows on it, then its 3D, as it is or band after band through the supersampled layer.
    /// Its clear takes the destination's depth with <paramref name="depth"/>.
    /// </summary>
    private void DrawCamera(Engine engine, Camera camera, bool layered, PixelArea area, RenderTexture2D? target, bool depth)
    {
        Vector2 size = camera.PixelSize;
        if (camera.ClearBackground)
        {
            _capture?.Sky(camera, (int)size.X, (int)size.Y, engine.Look.Stars, depth);
            SkyPainter.Draw(camera, (int)size.X, (int)size.Y, engine.Look.Stars, depth);
        }
        // Soft already, they need no smoothing: drawn at the destination's own size, they cost a quarter of the fill.
        var projection2D = Begin3D(WorldToClip(camera));
        SetFrame(engine, camera);
        _capture?.State(DrawState.DepthTestOff);
        Rlgl.DisableDepthTest();
        Blending.Set(Blend.Additive, _capture);
        DrawMeshes(SurfacePattern.GlowBehind, null);
        Blending.Set(Blend.Alpha, _capture);
        End3D(projection2D);
        if (!layered) Draw3D(engine, camera, WorldToClip(camera), null);
        else if (!area.IsEmpty) DrawTiles(engine, camera, area, target, target?.Texture.Height ?? engine.Screen.Height);
    }

    /// <summary>
    /// The camera's 3D into the layer a tile at a time, each tile drawn down over the destination before the next,
    /// with the meshes that reach into it: texture modes do not nest, so a render texture being drawn into is left
    /// for the layer and taken up again.
    /// </summary>
    private void DrawTiles(Engine engine, Camera camera, PixelArea area, RenderTexture2D? target, int destinationHeight)
    {
        Vector2 size = camera.PixelSize;
        int width = (int)size.X, height = (int)size.Y;
        var (tileWidth, tileHeight) = Supersampler.TileSize(area);
        for (int y = area.Y; y < area.Y + area.Height; y += tileHeight)
        {
            for (int x = area.X; x < area.X + area.Width; x += tileWidth)
            {
                var tile = new PixelArea(x, y, Math.Min(tileWidth, area.X + area.Width - x), Math.Min(tileHeight, area.Y + area.Height - y));
                if (target is not null)
                {
                    RL.EndTextureMode();
                    _capture?.EndTarget();
                }
                Matrix4x4 clip = WorldToClip(camera);
                var layer = _supersampler.Begin(width, height, tile, ref clip, _capture);
                Draw3D(engine, camera, clip, tile);
                Supersampler.End(_capture);
                if (target is { } t) BeginTarget(t);
                Supersampler.Composite(layer, tile, destinationHeight, _capture);
            }
        }
    }

    /// <summary>
    /// Meshes, lines and particles under the camera's projection, into a supersampled layer for a
    /// <paramref name="tile"/> of the destination (the meshes that reach into it), or straight on when null.
    /// </summary>
    private void Draw3D(Engine engine, Camera camera, Matrix4x4 clip, PixelArea? tile)
    {
        bool layered = tile is not null;
        var projection2D = Begin3D(clip);
        DrawMeshes(engine, camera, tile);
        _capture?.State(DrawState.CullingOff);
        Rlgl.DisableBackfaceCulling();
        DrawLines(engine, camera);
        _particles.Draw(engine, camera, layered);
        Rlgl.DrawRenderBatchActive();
        End3D(projection2D);
    }

    /// <summary>Sets the 3D projection, depth test and culling up; returns the 2D matrices to restore.</summary>
    private (Matrix4x4 Projection, Matrix4x4 ModelView) Begin3D(Matrix4x4 clip)
    {
        _capture?.Begin3D(clip);
        Rlgl.DrawRenderBatchActive();
        var matrices = (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.SetMatrixProjection(clip);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
        return matrices;
    }

    private void End3D((Matrix4x4 Projection, Matrix4x4 ModelView) matrices)
    {
        _capture?.End3D();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(matrices.Projection);
        Rlgl.SetMatrixModelView(matrices.ModelView);
    }

    /// <summary>
    /// World to clip space, the same mapping as <see cref="Camera.WorldToScreenPoint"/>: x along the camera's
    /// right, y along its up, depth along its forward from the near to the far clip.
    /// </summary>
    private static Matrix4x4 WorldToClip(Camera camera)
    {
        var t = camera.Transform;
        Vector3 p = t.Position, r = t.Right, u = t.Up, f = t.Forward;
        float sx = 1f / (camera.OrthographicSize * camera.Aspect);
        float sy = 1f / camera.OrthographicSize;
        float n = camera.NearClip, fa = camera.FarClip;
        float sz = 2f / (fa - n);
        float dz = -(fa + n) / (fa - n);
        // Rows of the column-vector matrix, which is how raylib lays a matrix out in memory.
        return new Matrix4x4(
            r.X * sx, r.Y * sx, r.Z * sx, -Vector3.Dot(p, r) * sx,
            u.X * sy, u.Y * sy, u.Z * sy, -Vector3.Dot(p, u) * sy,
            f.X * sz, f.Y * sz, f.Z * sz, -Vector3.Dot(p, f) * sz + dz,
            0f, 0f, 0f, 1f);
    }

    /// <summary>The solid surfaces, then the glows over them with the depth they left, adding light and hiding nothing.</summary>
    private void DrawMeshes(Engine engine, Camera camera, PixelArea? tile)
    {
        bool layered = tile is not null;
        SetFrame(engine, camera);
        DrawMeshes(SurfacePattern.Solid, tile);
        DrawMeshes(SurfacePattern.FlowingDashes, tile);
        _capture?.State(DrawState.DepthMaskOff);
        Rlgl.DisableDepthMask();
        Blending.Set(layered ? Blend.LayerAdditive : Blend.Additive, _capture);
        DrawMeshes(SurfacePattern.Glow, tile);
        Blending.Set(layered ? Blend.LayerOver : Blend.Alpha, _capture);
        _capture?.State(DrawState.DepthMaskOn);
        Rlgl.EnableDepthMask();
    }

    private void SetFrame(Engine engine, Camera camera)
    {
        float time = (float)engine.Time.UnscaledTime;
        _capture?.SurfaceFrame(time, camera.LightDirection, engine.Look.Dashes);
        _shader.SetFrame(time, camera.LightDirection, engine.Look.Dashes);
    }

    /// <summary>The enabled meshes whose surfaces have <paramref name="pattern"/>; with a tile, those that reach into it.</summary>
    private void DrawMeshes(SurfacePattern pattern, PixelArea? tile)
    {
        bool glows = pattern is SurfacePattern.Glow or SurfacePattern.GlowBehind;
        var meshes = CollectionsMarshal.AsSpan(_passes.Of(pattern));
        for (int i = 0; i < meshes.Length; i++)
        {
            ref readonly var m = ref meshes[i];
            var emission = m.Emission;
            // A glow with no light to give costs its fill for nothing.
            if (glows && emission.R + emission.G + emission.B <= 0.004f) continue;
            if (tile is { } t && !m.Covers.Overlaps(t)) continue;
            var native = _gpu.MeshOf(m.Mesh, out float halfWidth);
            _shader.SetSurface(m.Color, emission, pattern, halfWidth);
            // The engine's matrices are row-vector; raylib wants the column-vector layout.
            Matrix4x4 model = m.Model;
            model.Translation += m.Offset;
            var world = Matrix4x4.Transpose(model);
            _capture?.Mesh(m.Mesh, world, m.Color, emission, pattern, halfWidth);
            RL.DrawMesh(native, _shader.Material, world);
        }
    }

    /// <summary>Each segment as a flat ribbon facing the camera.</summary>
    private void DrawLines(Engine engine, Camera camera)
    {
        Vector3 forward = camera.Transform.Forward;
        var lines = engine.Renderables.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.IsActiveAndEnabled || line.PositionCount < 2) continue;
            var color = Colors.ToRaylib(line.Color);
            _capture?.BeginTriangles(threeD: true);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (int k = 0; k + 1 < line.PositionCount; k++)
            {
                Vector3 a = line.WorldPoint(k), b = line.WorldPoint(k + 1);
                Vector3 across = Vector3.Cross(b - a, forward);
                if (across.LengthSquared() < 1e-8f) continue;
                across = Vector3.Normalize(across) * (line.Width * 0.5f);
                Quad(a - across, a + across, b + across, b - across, color);
            }
            Rlgl.End();
        }
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color color)
    {
        Vertex(a, color);
        Vertex(b, color);
        Vertex(c, color);
        Vertex(a, color);
        Vertex(c, color);
        Vertex(d, color);
    }

    private void Vertex(Vector3 p, Raylib_cs.Color color)
    {
        _capture?.Vertex(p, color);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
