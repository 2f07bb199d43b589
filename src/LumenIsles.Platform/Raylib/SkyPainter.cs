using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// Camera backgrounds: a plain clear, or a vertical gradient with faint soft stars, kept out of the bands the
/// camera asks to keep clear. The sky is painted straight into the camera's destination every frame: one gradient
/// quad and a few dozen small circles, about what drawing a painted copy of it costs, and no window-sized texture
/// held for it (8 MiB at full HD).
/// </summary>
internal static class SkyPainter
{
    private static readonly Vector3[] StarField = MakeStars(90);

    /// <summary>Clears the target (colour and depth) to the camera's background and paints its sky over it.</summary>
    public static void Draw(Camera camera, int width, int height)
    {
        RL.ClearBackground(Colors.ToRaylib(camera.BackgroundColor));
        if (Fancy(camera)) Paint(KeyOf(camera, width, height));
    }

    private static SkyKey KeyOf(Camera c, int width, int height) =>
        new(width, height, c.BackgroundColor, c.BackgroundBottomColor ?? c.BackgroundColor, c.BackgroundStars, c.StarFreeTop, c.StarFreeBottom);

    private static bool Fancy(Camera camera) => camera.BackgroundBottomColor is not null || camera.BackgroundStars;

    /// <summary>Paints a sky over the top-left <c>key.Width</c> × <c>key.Height</c> pixels of the target (a benchmark paints the same one).</summary>
    internal static void Paint(SkyKey key)
    {
        int w = Math.Max(1, key.Width), h = Math.Max(1, key.Height);
        RL.DrawRectangleGradientV(0, 0, w, h, Colors.ToRaylib(key.Top), Colors.ToRaylib(key.Bottom));
        if (key.Stars)
        {
            float unit = MathF.Max(1f, MathF.Min(w, h) / 540f);
            var starlight = new Color(0.92f, 0.94f, 1f);
            foreach (var s in StarField)
            {
                // Rows from the top: the field's y is a share of the height from the top.
                if (s.Y < key.StarFreeTop || s.Y > 1f - key.StarFreeBottom) continue;
                // Opaque, mixed with the sky behind it: the star is the same over any target.
                Color sky = Color.Lerp(key.Top, key.Bottom, s.Y);
                Color star = Color.Lerp(sky, starlight, 0.22f + s.Z * 0.45f).WithAlpha(1f);
                // Soft and round: the star fades into the sky over a few pixels rather than ending in a hard dot.
                RL.DrawCircleGradient((int)(s.X * w), (int)(s.Y * h), unit * (1.3f + s.Z * 2f), Colors.ToRaylib(star), Colors.ToRaylib(sky.WithAlpha(1f)));
            }
        }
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
}
