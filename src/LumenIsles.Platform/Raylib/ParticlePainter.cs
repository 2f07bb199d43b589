using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// Particles as soft round sprites facing the camera, a bright core fading to nothing at the rim, added onto
/// what lies behind them so they glow. They are hidden behind solid surfaces but never hide one another.
/// </summary>
internal sealed class ParticlePainter : IDisposable
{
    private const int SpriteSize = 64;
    private readonly Texture2D _sprite = MakeSprite();

    /// <summary>While set, the sprites drawn are written down here too.</summary>
    public DrawList? Capture { get; set; }

    public void Draw(Engine engine, Camera camera, bool layered)
    {
        var systems = engine.Renderables.Particles;
        if (systems.Count == 0) return;
        Vector3 right = camera.Transform.Right, up = camera.Transform.Up;
        Capture?.State(DrawState.Flush);
        Rlgl.DrawRenderBatchActive();
        Capture?.State(DrawState.DepthMaskOff);
        Rlgl.DisableDepthMask();
        Blending.Set(layered ? Blend.LayerAdditive : Blend.Additive, Capture);
        Capture?.BeginSprites();
        Rlgl.SetTexture(_sprite.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (!system.IsActiveAndEnabled) continue;
            foreach (ref readonly var p in system.Alive)
            {
                var c = Colors.ToRaylib(p.Current);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vector3 h = right * (p.Size * 0.5f), v = up * (p.Size * 0.5f);
                Corner(p.Position - h - v, 0f, 1f, c);
                Corner(p.Position + h - v, 1f, 1f, c);
                Corner(p.Position + h + v, 1f, 0f, c);
                Corner(p.Position - h + v, 0f, 0f, c);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Blending.Set(layered ? Blend.LayerOver : Blend.Alpha, Capture);
        Capture?.State(DrawState.DepthMaskOn);
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => RL.UnloadTexture(_sprite);

    private void Corner(Vector3 p, float u, float v, Raylib_cs.Color color)
    {
        Capture?.Vertex(p, color, new Vector2(u, v));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>White, its alpha a smooth bump: full at the middle, nothing from the rim of the inscribed circle on.</summary>
    internal static Texture2D MakeSprite()
    {
        var image = RL.GenImageColor(SpriteSize, SpriteSize, new Raylib_cs.Color(255, 255, 255, 0));
        float half = SpriteSize / 2f;
        for (int y = 0; y < SpriteSize; y++)
            for (int x = 0; x < SpriteSize; x++)
            {
                float r = MathF.Min(1f, Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) / half);
                float a = (1f - r * r) * (1f - r * r);
                RL.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(255, 255, 255, (int)MathF.Round(a * 255f)));
            }
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
