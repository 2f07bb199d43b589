using System.Numerics;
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
    private static readonly Vector3 LightDirection = new(0.35f, -1f, 0.55f);

    private readonly GpuResources _gpu = new();
    private readonly SurfaceShader _shader = new();
    private readonly SkyPainter _sky = new();
    private readonly Fonts _fonts;
    private readonly CanvasPainter _canvas;
    private readonly VideoPainter _video;
    private DrawList? _capture;

    public Renderer(Storage storage, Log log)
    {
        _fonts = new Fonts(storage.AssetPath(Fonts.FontAsset), log);
        _canvas = new CanvasPainter(_fonts, _gpu);
        _video = new VideoPainter(_gpu);
    }

    /// <summary>While set, every frame drawn is written down here too (cleared at the frame's start).</summary>
    public DrawList? Capture
    {
        get => _capture;
        set
        {
            _capture = value;
            _canvas.Capture = value;
            _video.Capture = value;
        }
    }

    /// <summary>Draws the engine's frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine)
    {
        _capture?.Clear();
        var cameras = engine.Cameras.All;
        _sky.Prepare(engine);
        bool drewScreen = false;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled) continue;
            if (camera.TargetTexture is { } target)
            {
                RL.BeginTextureMode(_gpu.TextureOf(target));
                DrawCamera(engine, camera, target.Width, target.Height, toTexture: true);
                RL.EndTextureMode();
            }
            else
            {
                if (!drewScreen && !camera.ClearBackground) ClearScreen();
                DrawCamera(engine, camera, engine.Screen.Width, engine.Screen.Height, toTexture: false);
                drewScreen = true;
            }
        }
        if (!drewScreen) ClearScreen();
        _video.Draw(engine);
        _canvas.Draw(engine);
        _gpu.EndFrame();
        _fonts.EndFrame();
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _sky.Dispose();
        _shader.Dispose();
        _gpu.Dispose();
    }

    private void ClearScreen()
    {
        RL.ClearBackground(Raylib_cs.Color.Black);
        _capture?.ClearScreen(Raylib_cs.Color.Black);
    }

    private void DrawCamera(Engine engine, Camera camera, int width, int height, bool toTexture)
    {
        Matrix4x4 worldToClip = WorldToClip(camera);
        _capture?.BeginCamera(width, height, toTexture, worldToClip);
        if (camera.ClearBackground)
        {
            _sky.Draw(camera, width, height);
            _capture?.Sky(camera, width, height);
        }
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 projection2D = Rlgl.GetMatrixProjection();
        Matrix4x4 modelview2D = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(worldToClip);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);

        DrawMeshes(engine);
        Rlgl.DisableBackfaceCulling();
        DrawLines(engine, camera);
        DrawParticles(engine, camera);
        Rlgl.DrawRenderBatchActive();

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection2D);
        Rlgl.SetMatrixModelView(modelview2D);
        _capture?.EndCamera();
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

    private void DrawMeshes(Engine engine)
    {
        _shader.SetFrame((float)engine.Time.UnscaledTime, LightDirection);
        _capture?.SurfaceFrame((float)engine.Time.UnscaledTime, LightDirection);
        var meshes = engine.Renderables.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var renderer = meshes[i];
            if (renderer.Mesh is not { } mesh || renderer.DrawMaterial is not { } material) continue;
            if (!renderer.IsActiveAndEnabled) continue;
            material.TryGetColor(Material.EmissionProperty, out var emission);
            var native = _gpu.MeshOf(mesh, out float halfWidth);
            _shader.SetSurface(material.Color, emission, material.Pattern, halfWidth);
            // The engine's matrices are row-vector; raylib wants the column-vector layout.
            Matrix4x4 world = Matrix4x4.Transpose(renderer.Transform.LocalToWorld);
            RL.DrawMesh(native, _shader.Material, world);
            _capture?.Mesh(mesh, world, material.Color, emission, material.Pattern, halfWidth);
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
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            _capture?.BeginTriangles(threeD: true, additive: false);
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

    /// <summary>Particles as small camera-facing squares, added onto what lies behind them so they glow.</summary>
    private void DrawParticles(Engine engine, Camera camera)
    {
        var systems = engine.Renderables.Particles;
        if (systems.Count == 0) return;
        Vector3 right = camera.Transform.Right, up = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        RL.BeginBlendMode(BlendMode.Additive);
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (!system.IsActiveAndEnabled) continue;
            Rlgl.Begin(DrawMode.Triangles);
            _capture?.BeginTriangles(threeD: true, additive: true);
            foreach (ref readonly var p in system.Alive)
            {
                var c = Colors.ToRaylib(p.Current);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vector3 h = right * (p.Size * 0.5f), v = up * (p.Size * 0.5f);
                Quad(p.Position - h - v, p.Position + h - v, p.Position + h + v, p.Position - h + v, c);
            }
            Rlgl.End();
        }
        RL.EndBlendMode();
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color color)
    {
        _capture?.Quad(a, b, c, d, color);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }
}
