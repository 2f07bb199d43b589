using System.Numerics;
using Raylib_cs;
using LumenIsles.Platform.Raylib;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Bench;

/// <summary>
/// A bare raylib frame drawing about what an engine frame draws (meshes, line segments, rounded rectangles,
/// texts) with raylib's own helpers and nothing of the engine: the yardstick the benchmark holds the window
/// host's frame time against. Uses the window a <see cref="WindowHost"/> opened.
/// </summary>
internal sealed class RaylibBaseline : IDisposable
{
    private readonly int _meshes;
    private readonly int _segments;
    private readonly int _rects;
    private readonly string[] _texts;
    private readonly Raylib_cs.Mesh _cube;
    private readonly Raylib_cs.Material _material;
    private readonly Font _font;

    public RaylibBaseline(int meshes, int segments, int rects, string[] texts, string fontPath, int fontSize)
    {
        _meshes = meshes;
        _segments = segments;
        _rects = rects;
        _texts = texts;
        _cube = RL.GenMeshCube(5f, 1.2f, 5f);
        _material = RL.LoadMaterialDefault();
        _font = RL.LoadFontEx(fontPath, fontSize, null!, 0);
    }

    /// <summary>The bare start-up: open a window of the game's size, present one cleared frame, close it.</summary>
    public static void OpenPresentAndClose()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "bare");
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(14, 19, 48, 255));
        RL.EndDrawing();
        RL.CloseWindow();
    }

    public void RunFrame()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(14, 19, 48, 255));
        RL.DrawRectangleGradientV(0, 0, w, h, new Raylib_cs.Color(14, 19, 48, 255), new Raylib_cs.Color(31, 42, 90, 255));
        var camera = new Camera3D(new Vector3(30f, 40f, 30f), Vector3.Zero, Vector3.UnitY, 48f, CameraProjection.Orthographic);
        RL.BeginMode3D(camera);
        for (int i = 0; i < _meshes; i++)
        {
            Matrix4x4 at = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(6.5f * (i % 3) - 6.5f, 0f, 6.5f * (i / 3 % 3) - 6.5f));
            RL.DrawMesh(_cube, _material, at);
        }
        for (int i = 0; i < _segments; i++)
            RL.DrawLine3D(new Vector3(i, 0.2f, 0f), new Vector3(i, 0.2f, 6.5f), new Raylib_cs.Color(155, 255, 176, 255));
        RL.EndMode3D();
        for (int i = 0; i < _rects; i++)
            RL.DrawRectangleRounded(new Rectangle(20, 20 + i * 160, w - 40, 140), 0.3f, 8, new Raylib_cs.Color(20, 26, 58, 235));
        for (int i = 0; i < _texts.Length; i++)
            RL.DrawTextEx(_font, _texts[i], new Vector2(40, 40 + i * 60), _font.BaseSize, 0f, new Raylib_cs.Color(242, 245, 255, 255));
        RL.EndDrawing();
    }

    public void Dispose()
    {
        RL.UnloadFont(_font);
        RL.UnloadMaterial(_material);
        RL.UnloadMesh(_cube);
    }
}
