using System.Numerics;
using LumenIsles.Platform;
using StbImageWriteSharp;

namespace LumenIsles.LevelTool;

/// <summary>
/// An RGB pixel buffer drawn at three times its size and averaged down, so edges come out smooth: convex
/// polygons, thick lines, discs and rings, blended with an opacity, and soft glows added on.
/// </summary>
internal sealed class PixelImage
{
    private const int Scale = 3;
    private readonly Vector3[] _pixels;

    public PixelImage(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Vector3[width * Scale * height * Scale];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A game colour as this image's RGB.</summary>
    public static Vector3 Of(Color color) => new(color.R, color.G, color.B);

    /// <summary>Rows blending from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void VerticalGradient(Vector3 top, Vector3 bottom)
    {
        int w = Width * Scale, h = Height * Scale;
        for (int y = 0; y < h; y++)
        {
            var c = Vector3.Lerp(top, bottom, y / (float)(h - 1));
            Array.Fill(_pixels, c, y * w, w);
        }
    }

    /// <summary>A convex polygon, its corners in image pixels, in either winding.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> corners, Vector3 colour, float opacity = 1f)
    {
        Span<Vector2> p = stackalloc Vector2[corners.Length];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < p.Length; i++)
        {
            p[i] = corners[i] * Scale;
            x0 = MathF.Min(x0, p[i].X);
            y0 = MathF.Min(y0, p[i].Y);
            x1 = MathF.Max(x1, p[i].X);
            y1 = MathF.Max(y1, p[i].Y);
        }
        int w = Width * Scale, h = Height * Scale;
        for (int y = Math.Max(0, (int)y0); y <= Math.Min(h - 1, (int)y1); y++)
        {
            for (int x = Math.Max(0, (int)x0); x <= Math.Min(w - 1, (int)x1); x++)
            {
                if (Inside(p, new Vector2(x + 0.5f, y + 0.5f))) Blend(y * w + x, colour, opacity);
            }
        }
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Vector3 colour, float opacity = 1f)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-6f) return;
        var n = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (thickness / 2f);
        FillPolygon([a + n, b + n, b - n, a - n], colour, opacity);
    }

    public void Disc(Vector2 centre, float radius, Vector3 colour, float opacity = 1f) => Ring(centre, 0f, radius, colour, opacity);

    /// <summary>The band between two radii around a centre.</summary>
    public void Ring(Vector2 centre, float inner, float outer, Vector3 colour, float opacity = 1f) =>
        Around(centre, outer, (i, d) =>
        {
            if (d >= inner) Blend(i, colour, opacity);
        });

    /// <summary>Light added as the game's glows add it: full at the centre, fading smoothly to nothing at the radius.</summary>
    public void Glow(Vector2 centre, float radius, Vector3 colour, float strength) =>
        Around(centre, radius, (i, d) =>
        {
            float g = 1f - d / radius * (d / radius);
            _pixels[i] += colour * (strength * g * g);
        });

    /// <summary>Every fine pixel within <paramref name="radius"/> of a centre, with its distance from it in pixels.</summary>
    private void Around(Vector2 centre, float radius, Action<int, float> plot)
    {
        var c = centre * Scale;
        float r = radius * Scale;
        int w = Width * Scale, h = Height * Scale;
        for (int y = Math.Max(0, (int)(c.Y - r)); y <= Math.Min(h - 1, (int)(c.Y + r)); y++)
        {
            for (int x = Math.Max(0, (int)(c.X - r)); x <= Math.Min(w - 1, (int)(c.X + r)); x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / Scale;
                if (d <= radius) plot(y * w + x, d);
            }
        }
    }

    public void SavePng(string path)
    {
        var bytes = new byte[Width * Height * 4];
        int w = Width * Scale;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var sum = Vector3.Zero;
                for (int sy = 0; sy < Scale; sy++)
                    for (int sx = 0; sx < Scale; sx++) sum += _pixels[(y * Scale + sy) * w + x * Scale + sx];
                sum /= Scale * Scale;
                int o = (y * Width + x) * 4;
                bytes[o] = ToByte(sum.X);
                bytes[o + 1] = ToByte(sum.Y);
                bytes[o + 2] = ToByte(sum.Z);
                bytes[o + 3] = 255;
            }
        }
        WritePng(bytes, Width, Height, path);
    }

    /// <summary>Writes RGBA bytes, rows from the top, as a PNG file.</summary>
    public static void WritePng(byte[] rgba, int width, int height, string path)
    {
        using var stream = File.Create(path);
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
    }

    private void Blend(int index, Vector3 colour, float opacity) => _pixels[index] = Vector3.Lerp(_pixels[index], colour, opacity);

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static bool Inside(ReadOnlySpan<Vector2> p, Vector2 q)
    {
        bool positive = false, negative = false;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            float cross = (b.X - a.X) * (q.Y - a.Y) - (b.Y - a.Y) * (q.X - a.X);
            if (cross > 0) positive = true;
            else if (cross < 0) negative = true;
            if (positive && negative) return false;
        }
        return true;
    }
}
