using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>The game's colours, in one place so that a change reaches the board, the screens and the level tool at once.</summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.FromHex("#0E1330");
    public static readonly Color SkyBottom = Color.FromHex("#1F2A5A");

    public static readonly Color SlabTop = Color.FromHex("#3A4A6B");
    public static readonly Color SlabSides = Color.FromHex("#2A3550");
    public static readonly Color Rock = Color.FromHex("#22283F");
    public static readonly Color GroupBase = Color.FromHex("#161B30");
    public static readonly Color ConduitDark = Color.FromHex("#5A6A8A");
    public static readonly Color ConduitLit = Color.FromHex("#5FF3FF");
    public static readonly Color Crystal = Color.FromHex("#FFD86B");
    public static readonly Color Ring = Color.FromHex("#9BFFB0");
    public static readonly Color Mark = Color.FromHex("#C9D6FF");
    public static readonly Color Fence = Color.FromHex("#FF7A90");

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
    public static readonly Color SecondaryText = Color.FromHex("#9AA6CC");
}
