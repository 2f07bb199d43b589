using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>
/// The game's colours, in one place so that a change reaches the board, the screens and the level tool at once;
/// the look's sizes and timings are in <see cref="Look"/>.
/// </summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.FromHex("#0E1330");
    public static readonly Color SkyBottom = Color.FromHex("#1F2A5A");
    /// <summary>The colour the sky's faint stars lean towards, a cool white.</summary>
    public static readonly Color Starlight = new(0.92f, 0.94f, 1f);

    public static readonly Color SlabTop = Color.FromHex("#3A4A6B");
    /// <summary>The bevel round the slab's top, a step lighter, catching the light on the edge.</summary>
    public static readonly Color SlabRim = Color.FromHex("#4B5E86");
    public static readonly Color SlabSides = Color.FromHex("#2A3550");
    /// <summary>The sides' colour at their foot: they darken downwards.</summary>
    public static readonly Color SlabSidesFoot = Color.FromHex("#1C2440");
    public static readonly Color Rock = Color.FromHex("#22283F");
    /// <summary>The rock's colour at its tip.</summary>
    public static readonly Color RockTip = Color.FromHex("#12162A");
    /// <summary>The shared base of a group's members, darker than a slab, and its lit rim.</summary>
    public static readonly Color GroupBase = Color.FromHex("#232A52");
    public static readonly Color GroupRim = Color.FromHex("#55649E");
    /// <summary>The bridges that join a group's members.</summary>
    public static readonly Color GroupJoint = Color.FromHex("#8E9BD0");
    public static readonly Color ConduitDark = Color.FromHex("#5A6A8A");
    public static readonly Color ConduitLit = Color.FromHex("#5FF3FF");
    public static readonly Color Crystal = Color.FromHex("#FFD86B");
    public static readonly Color Ring = Color.FromHex("#9BFFB0");
    /// <summary>The finish ring's flare when the energy arrives.</summary>
    public static readonly Color Flare = Color.FromHex("#E6FFEC");
    public static readonly Color Mark = Color.FromHex("#C9D6FF");
    /// <summary>A track's rails under its chevrons: a dimmer steel of the marks' blue, so the chevrons stand out on them.</summary>
    public static readonly Color Rail = Color.FromHex("#7D8CC0");
    /// <summary>The sleepers under the rails, darker, between the rails' steel and the slab's top.</summary>
    public static readonly Color Sleeper = Color.FromHex("#55628F");
    /// <summary>The hint's mark of the move to make: the crystal's gold, which nothing else on the board wears so large.</summary>
    public static readonly Color HintArrow = Crystal;
    public static readonly Color Fence = Color.FromHex("#FF7A90");
    /// <summary>The soft glow each island casts on the sky beneath it, dark and lit.</summary>
    public static readonly Color Halo = Color.FromHex("#2E3F8C");
    public static readonly Color HaloLit = Color.FromHex("#2C8FB0");

    public const float PanelAlpha = 0.92f;
    public const float CornerRadius = 24f;
    /// <summary>Canvas units: a button is never shorter, so that a finger finds it.</summary>
    public const float MinButtonHeight = 120f;
    /// <summary>Panel colour without its transparency.</summary>
    public static readonly Color PanelOpaque = Color.FromHex("#141A3A");
    public static readonly Color Panel = PanelOpaque.WithAlpha(PanelAlpha);
    /// <summary>A button's face: a step lighter than the panels, so that it stands out on them.</summary>
    public static readonly Color ButtonFace = Color.FromHex("#27336A");
    /// <summary>The veil behind a dialog, darkening the screen it covers.</summary>
    public static readonly Color Dim = Color.FromHex("#04061A").WithAlpha(0.72f);
    public static readonly Color Accent = ConduitLit;
    public static readonly Color Text = Color.FromHex("#F2F5FF");
    /// <summary>Captions and second lines: a step lighter than the starting palette's #9AA6CC, so small words read on the panels.</summary>
    public static readonly Color SecondaryText = Color.FromHex("#AEB9DD");
    /// <summary>The faint glow of the accent round a panel's edge, and its width in canvas units.</summary>
    public static readonly Color PanelGlow = Accent.WithAlpha(0.3f);
    public const float PanelGlowWidth = 3f;
    /// <summary>High contrast: the panels' and the buttons' solid edges instead of the glow, and their width.</summary>
    public static readonly Color StrongOutline = Text;
    public const float StrongOutlineWidth = 5f;

    /// <summary>The colour a see-through colour shows over <paramref name="below"/>.</summary>
    public static Color Over(Color colour, Color below) => Color.Lerp(below, colour, colour.A) with { A = 1f };

    /// <summary>The contrast ratio of two opaque colours, from 1 (alike) to 21 (black on white), as the web's accessibility guidelines count it.</summary>
    public static float ContrastRatio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Relative luminance of a colour in sRGB.</summary>
    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
