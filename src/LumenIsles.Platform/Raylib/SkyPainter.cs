using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// Camera backgrounds: a plain clear, or a vertical gradient with faint soft stars, kept out of the bands the
/// camera asks to keep clear. A gradient sky is painted once
/// per size and look into a texture, so each frame it costs one quad rather than a gradient and dozens of
/// blended circles. The texture holds colour alone (nothing is drawn into it with depth), at most
/// <see cref="MaxPixels"/> pixels: a larger window's sky, a smooth gradient and soft stars, is painted smaller and
/// drawn up with bilinear filtering.
/// </summary>
internal sealed class SkyPainter : IDisposable
{
    /// <summary>Most pixels of a sky's texture: a full-HD window's sky at its own size.</summary>
    public const int MaxPixels = 1920 * 1080;
    /// <summary>Frames a sky is kept without use, so a level restarted behind its transition keeps its own.</summary>
    private const int KeptFrames = 60;
    private static readonly Vector3[] StarField = MakeStars(90);
    private readonly List<Sky> _skies = [];
    private long _frame;

    /// <summary>Paints the skies the cameras will need this frame; call before any camera draws into a texture.</summary>
    public void Prepare(Engine engine)
    {
        var cameras = engine.Cameras.All;
        // The skies held that this frame draws are marked first, so that making a new one lets go of the others alone.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsActiveAndEnabled || !c.ClearBackground || !Fancy(c)) continue;
                Vector2 size = c.PixelSize;
                var key = KeyOf(c, (int)size.X, (int)size.Y);
                if (pass == 0) Held(key);
                else Find(key);
            }
        }
    }

    /// <summary>Clears the target (colour and depth) to the camera's background.</summary>
    public void Draw(Camera camera, int width, int height)
    {
        RL.ClearBackground(Colors.ToRaylib(camera.BackgroundColor));
        if (!Fancy(camera)) return;
        var sky = Find(KeyOf(camera, width, height));
        var texture = sky.Texture.Texture;
        // Render textures are stored upside down: a negative source height turns them up.
        RL.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>Lets go of the skies no camera has drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        for (int i = _skies.Count - 1; i >= 0; i--)
        {
            if (_frame - _skies[i].LastUsed <= KeptFrames) continue;
            RL.UnloadRenderTexture(_skies[i].Texture);
            _skies.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var s in _skies) RL.UnloadRenderTexture(s.Texture);
        _skies.Clear();
    }

    private static SkyKey KeyOf(Camera c, int width, int height) =>
        new(width, height, c.BackgroundColor, c.BackgroundBottomColor ?? c.BackgroundColor, c.BackgroundStars, c.StarFreeTop, c.StarFreeBottom);

    private static bool Fancy(Camera camera) => camera.BackgroundBottomColor is not null || camera.BackgroundStars;

    /// <summary>The sky held for a key, marked as drawn this frame; null when it is not held.</summary>
    private Sky? Held(SkyKey key)
    {
        for (int i = 0; i < _skies.Count; i++)
        {
            if (_skies[i].Key != key) continue;
            _skies[i].LastUsed = _frame;
            return _skies[i];
        }
        return null;
    }

    private Sky Find(SkyKey key)
    {
        if (Held(key) is { } held) return held;
        // A new sky (another scene's, a resized window's) lets go of those this frame does not draw, so two full skies
        // are not held across a change of scene.
        for (int i = _skies.Count - 1; i >= 0; i--)
        {
            if (_skies[i].LastUsed == _frame) continue;
            RL.UnloadRenderTexture(_skies[i].Texture);
            _skies.RemoveAt(i);
        }
        var sky = new Sky(key, Paint(key)) { LastUsed = _frame };
        _skies.Add(sky);
        return sky;
    }

    /// <summary>Paints a sky into a texture of its own (a benchmark paints the same one).</summary>
    internal static RenderTexture2D Paint(SkyKey key)
    {
        int width = Math.Max(1, key.Width), height = Math.Max(1, key.Height);
        float scale = MathF.Min(1f, MathF.Sqrt(MaxPixels / ((float)width * height)));
        int w = Math.Max(1, (int)MathF.Ceiling(width * scale)), h = Math.Max(1, (int)MathF.Ceiling(height * scale));
        var target = ColourTarget(w, h);
        if (scale < 1f) RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        RL.BeginTextureMode(target);
        RL.DrawRectangleGradientV(0, 0, w, h, Colors.ToRaylib(key.Top), Colors.ToRaylib(key.Bottom));
        if (key.Stars)
        {
            float unit = MathF.Max(1f, MathF.Min(width, height) / 540f) * scale;
            var starlight = new Color(0.92f, 0.94f, 1f);
            foreach (var s in StarField)
            {
                // Rows from the top: the field's y is a share of the height from the top.
                if (s.Y < key.StarFreeTop || s.Y > 1f - key.StarFreeBottom) continue;
                // Opaque, mixed with the sky behind it, so the texture stays opaque and draws without blending.
                Color sky = Color.Lerp(key.Top, key.Bottom, s.Y);
                Color star = Color.Lerp(sky, starlight, 0.22f + s.Z * 0.45f).WithAlpha(1f);
                // Soft and round: the star fades into the sky over a few pixels rather than ending in a hard dot.
                RL.DrawCircleGradient((int)(s.X * w), (int)(s.Y * h), unit * (1.3f + s.Z * 2f), Colors.ToRaylib(star), Colors.ToRaylib(sky.WithAlpha(1f)));
            }
        }
        RL.EndTextureMode();
        return target;
    }

    /// <summary>A render texture with a colour buffer and no depth buffer, half the memory of raylib's.</summary>
    private static unsafe RenderTexture2D ColourTarget(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer)) throw new InvalidOperationException($"a {width} x {height} sky could not be made");
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>A fixed sprinkle of stars: x and y as fractions of the view, z their brightness.</summary>
    private static Vector3[] MakeStars(int count)
    {
        var rng = new Random(7);
        var stars = new Vector3[count];
        for (int i = 0; i < count; i++)
            stars[i] = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)(rng.NextDouble() * rng.NextDouble()));
        return stars;
    }

    internal readonly record struct SkyKey(int Width, int Height, Color Top, Color Bottom, bool Stars, float StarFreeTop, float StarFreeBottom);

    private sealed record Sky(SkyKey Key, RenderTexture2D Texture)
    {
        public long LastUsed { get; set; }
    }
}
