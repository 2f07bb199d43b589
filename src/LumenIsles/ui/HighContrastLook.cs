using LumenIsles.Persistence;
using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>
/// Gives a canvas the high-contrast look while the player has it on: panels opaque with a solid light edge in place
/// of their glow, buttons with an edge of the accent, and every caption in the main text colour. It looks over its
/// canvas when it starts and whenever the setting is switched, and gives back the colours it changed when switched off.
/// </summary>
public sealed class HighContrastLook : Component
{
    private readonly List<(Image Image, Color Color, Color? Outline, float Width)> _images = [];
    private readonly List<(Text Text, Color Color)> _texts = [];
    private Appearance.Changes? _notices;
    private bool _applied;

    protected override void OnStart()
    {
        _notices = Appearance.Notices;
        _notices.HighContrastChanged += Follow;
        Follow();
    }

    protected override void OnDestroy()
    {
        if (_notices is not null) _notices.HighContrastChanged -= Follow;
    }

    private void Follow()
    {
        bool on = Appearance.HighContrast;
        if (on == _applied) return;
        _applied = on;
        if (on) Apply();
        else Restore();
    }

    private void Apply()
    {
        var images = new List<Image>();
        GameObject.GetComponentsInChildren(images, includeInactive: true);
        foreach (var image in images)
            if (image is { Texture: null, Shape: ImageShape.RoundedRect }) Strengthen(image);
        var texts = new List<Text>();
        GameObject.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var text in texts)
        {
            if (text.Color != Palette.SecondaryText) continue;
            _texts.Add((text, text.Color));
            text.Color = Palette.Text;
        }
    }

    private void Strengthen(Image image)
    {
        bool panel = image.Outline == Palette.PanelGlow;
        bool button = image.Color == Palette.ButtonFace;
        if (!panel && !button) return;
        _images.Add((image, image.Color, image.Outline, image.OutlineWidth));
        if (panel) image.Color = image.Color with { A = 1f };
        image.Outline = button ? Palette.Accent : Palette.StrongOutline;
        image.OutlineWidth = Palette.StrongOutlineWidth;
    }

    private void Restore()
    {
        foreach (var (image, color, outline, width) in _images)
        {
            image.Color = color;
            image.Outline = outline;
            image.OutlineWidth = width;
        }
        foreach (var (text, color) in _texts) text.Color = color;
        _images.Clear();
        _texts.Clear();
    }
}
