/*
 * Holds a colour as four floats and derives new ones by parsing, blending and scaling; nothing
 * here clamps, so results can leave 0..1.
 */
namespace LumenIsles.Platform;

/// <summary>A linear RGBA colour, components 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>From a hex text such as "#5FF3FF" or "#5FF3FFCC".</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        // The '#' is optional, and only what follows it counts towards the length check.
        ReadOnlySpan<char> s = hex.AsSpan().TrimStart('#');
        if (s.Length is not (6 or 8))
            throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        // Two hex digits make one component: "80" is 128, and 128 / 255 gives about 0.502.
        static float Byte(ReadOnlySpan<char> p) => Convert.ToInt32(p.ToString(), 16) / 255f;
        return new Color(Byte(s[..2]), Byte(s[2..4]), Byte(s[4..6]), s.Length == 8 ? Byte(s[6..8]) : 1f);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t) => new(
        MathX.LerpUnclamped(a.R, b.R, t), MathX.LerpUnclamped(a.G, b.G, t),
        MathX.LerpUnclamped(a.B, b.B, t), MathX.LerpUnclamped(a.A, b.A, t));

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha stays as it was, so scaling dims or brightens without changing opacity, unlike the
    /// colour product, which multiplies alpha too.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);
}
