using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// A graphics driver sets up each mix of shader, blending, depth test and target the first time it draws with it,
/// and a render texture the first time one is made: milliseconds each on a software rasteriser, all of them in the
/// first frame that shows 3D (a level's or the menu's first). Drawing each mix the renderer uses once, where nothing
/// shows, in a frame the player does not watch, moves that set-up out of those frames. Only those: each mix set up
/// stays in memory, so the 3D straight onto a destination too large for a layer (over 8192 pixels a side) is left
/// to its first frame.
/// </summary>
internal static class DriverWarmUp
{
    /// <summary>The renderer's mixes, drawn once; a triangle behind the far clip plane and a sky outside the window show nothing.</summary>
    public static void Run(SurfaceShader shader, Supersampler supersampler, int width, int height)
    {
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        var triangle = GpuResources.Upload(new Mesh("Warm-up", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Color.White, Color.White, Color.White], [0, 1, 2]));
        // Beyond the far plane of an identity projection: clipped whole.
        var hidden = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, 0f, 10f));

        var clip = Matrix4x4.Identity;
        var layer = supersampler.Begin(width, height, new PixelArea(0, 0, 1, 1), ref clip, null);
        Begin3D();
        Draw(shader, triangle, hidden, SurfacePattern.Solid);
        Rlgl.DisableDepthMask();
        Blending.Set(Blend.LayerAdditive, null);
        Draw(shader, triangle, hidden, SurfacePattern.Glow);
        Blending.Set(Blend.LayerOver, null);
        Rlgl.EnableDepthMask();
        End3D();
        Supersampler.End(null);

        // A small sky, left of the window.
        Rlgl.PushMatrix();
        Rlgl.Translatef(-72f, 0f, 0f);
        SkyPainter.Paint(new SkyPainter.SkyKey(64, 64, Color.Black, Color.White, WindowLook.Plain.Stars, 0f, 0f));
        Rlgl.PopMatrix();
        Begin3D();
        Rlgl.DisableDepthTest();
        Blending.Set(Blend.Additive, null);
        Draw(shader, triangle, hidden, SurfacePattern.GlowBehind);
        Blending.Set(Blend.Alpha, null);
        End3D();
        Supersampler.Composite(layer, new PixelArea(-8, -8, 1, 1), height, null);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        RL.UnloadMesh(triangle);
    }

    private static void Draw(SurfaceShader shader, Raylib_cs.Mesh triangle, Matrix4x4 hidden, SurfacePattern pattern)
    {
        shader.SetSurface(Color.White, Color.White, pattern, 1f);
        RL.DrawMesh(triangle, shader.Material, hidden);
    }

    private static void Begin3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
    }
}
