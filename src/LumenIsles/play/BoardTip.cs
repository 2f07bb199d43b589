using System.Numerics;
using LumenIsles.Flow;
using LumenIsles.Platform;

namespace LumenIsles.Play;

using Localization = LumenIsles.Localization.Localization;

/// <summary>
/// A short localized text on a canvas, beside a point of the board where the level camera shows it. The text is
/// looked up only when its key or the language changes, so showing it frame after frame makes no garbage.
/// </summary>
public sealed class BoardTip : Component
{
    public Text? text;
    /// <summary>The same text in the dark, a little below and to the right, so that it reads over an island too.</summary>
    public Text? shadow;
    public Canvas? canvas;
    private string _key = "";
    private string _language = "";

    /// <summary>Shows the text of <paramref name="key"/> centred on the screen point of <paramref name="world"/>.</summary>
    public void Show(string key, Vector3 world)
    {
        if (BaseCamera.Instance is not { } camera)
        {
            Hide();
            return;
        }
        var localization = Localization.Instance;
        if (!ReferenceEquals(key, _key) || !ReferenceEquals(localization.CurrentLanguageCode, _language))
        {
            _key = key;
            _language = localization.CurrentLanguageCode;
            text!.Value = localization.GetLocalizedValue(key) ?? key;
            if (shadow is not null) shadow.Value = text.Value;
        }
        var p = camera.Camera.WorldToScreenPoint(world);
        GameObject.RectTransform.AnchoredPosition = canvas!.ScreenToCanvas(new Vector2(p.X, p.Y));
        SetShown(true);
    }

    public void Hide() => SetShown(false);

    /// <summary>The key of the text shown, or none while hidden.</summary>
    public string? Shown => text!.Enabled ? _key : null;

    /// <summary>The texts are switched, not the object: it was made with the level, and showing it makes nothing.</summary>
    private void SetShown(bool shown)
    {
        if (text!.Enabled == shown) return;
        text.Enabled = shown;
        if (shadow is not null) shadow.Enabled = shown;
    }
}
