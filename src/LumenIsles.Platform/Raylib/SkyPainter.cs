using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// Camera backgrounds: a plain clear, or a vertical gradient with the look's faint soft stars, kept out of the bands the
/// camera asks to keep clear. The sky is painted straight into the camera's destination every frame: one gradient
/// quad and a few dozen small circles, about what drawing a painted copy of it costs, and no window-sized texture
/// held for it (8 MiB at full HD).
/// </summary>
internal static class SkyPainter
{
    /// <summary>
    /// Clears the target (its colour, and its depth with <paramref name="depth"/>) to the camera's background and paints
    /// its sky over it, with <paramref name="stars"/> if it has stars.
    /// </summary>
    public static void Draw(Camera camera, int width, int height, StarField stars, bool depth)
    {
        TargetClear.Clear(Colors.ToRaylib(camera.BackgroundColor), depth);
        if (Fancy(camera)) Paint(KeyOf(camera, width, height, stars));
    }

    private static SkyKey KeyOf(Camera c, int width, int height, StarField stars) =>
        new(width, height, c.BackgroundColor, c.BackgroundBottomColor ?? c.BackgroundColor, c.BackgroundStars ? stars : null, c.StarFreeTop, c.StarFreeBottom);

    private static bool Fancy(Camera camera) => camera.BackgroundBottomColor is not null || camera.BackgroundStars;

    /// <summary>Paints a sky over the top-left <c>key.Width</c> × <c>key.Height</c> pixels of the target (a benchmark paints the same one).</summary>
    internal static void Paint(SkyKey key)
    {
        int w = Math.Max(1, key.Width), h = Math.Max(1, key.Height);
        RL.DrawRectangleGradientV(0, 0, w, h, Colors.ToRaylib(key.Top), Colors.ToRaylib(key.Bottom));
        if (key.Stars is { } field)
        {
            float unit = MathF.Max(1f, MathF.Min(w, h) / 540f);
            foreach (var s in field.Places)
            {
                // Rows from the top: the field's y is a share of the height from the top.
                if (s.Y < key.StarFreeTop || s.Y > 1f - key.StarFreeBottom) continue;
                // Opaque, mixed with the sky behind it: the star is the same over any target.
                Color sky = Color.Lerp(key.Top, key.Bottom, s.Y);
                Color star = Color.Lerp(sky, field.Light, field.Faintest + s.Z * field.BrightnessRange).WithAlpha(1f);
                // Soft and round: the star fades into the sky over a few pixels rather than ending in a hard dot.
                RL.DrawCircleGradient((int)(s.X * w), (int)(s.Y * h), unit * (field.SmallestRadius + s.Z * field.RadiusRange), Colors.ToRaylib(star), Colors.ToRaylib(sky.WithAlpha(1f)));
            }
        }
    }

    /// <summary>A sky to paint; <c>Stars</c> is null for a gradient alone.</summary>
    internal readonly record struct SkyKey(int Width, int Height, Color Top, Color Bottom, StarField? Stars, float StarFreeTop, float StarFreeBottom);
}
