using System.Numerics;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Platform;

namespace LumenIsles.Play;

using Localization = LumenIsles.Localization.Localization;

/// <summary>
/// A short localized text on a plate of its own, beside a point of the board where the level camera shows it, so
/// that it reads over an island or the sky alike. The text is looked up and measured only when its key or the
/// language changes, so showing it frame after frame makes no garbage; <see cref="BoardTipLayout"/> then keeps it
/// inside the window and off the other tips.
/// </summary>
public sealed class BoardTip : Component
{
    public Text? text;
    /// <summary>The backing behind the text, as wide as the text and its padding.</summary>
    public Image? plate;
    public Canvas? canvas;
    /// <summary>Canvas units between the text's ends and the plate's.</summary>
    public float padding = 16f;
    private string _key = "";
    private string _language = "";

    /// <summary>Shows the text of <paramref name="key"/> at the screen point of <paramref name="world"/>, on the side its pivot gives.</summary>
    public void Show(string key, Vector3 world)
    {
        if (BaseCamera.Instance is not { } camera)
        {
            Hide();
            return;
        }
        var localization = Localization.Instance;
        var rect = GameObject.RectTransform;
        if (!ReferenceEquals(key, _key) || !ReferenceEquals(localization.CurrentLanguageCode, _language))
        {
            _key = key;
            _language = localization.CurrentLanguageCode;
            text!.Value = localization.GetLocalizedValue(key) ?? key;
            float width = FontMetrics.LineWidth(Engine, text.Value, text.FontSize) + 2f * padding;
            rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        }
        var p = camera.Camera.WorldToScreenPoint(world);
        rect.AnchoredPosition = canvas!.ScreenToCanvas(new Vector2(p.X, p.Y));
        SetShown(true);
    }

    public void Hide() => SetShown(false);

    /// <summary>The key of the text shown, or none while hidden.</summary>
    public string? Shown => text!.Enabled ? _key : null;

    /// <summary>The plate's box, in canvas units from the canvas centre.</summary>
    public Rect Box
    {
        get
        {
            var rect = GameObject.RectTransform;
            Vector2 size = rect.SizeDelta, min = rect.AnchoredPosition - rect.Pivot * size;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>Moves the plate so that its box starts at <paramref name="min"/>.</summary>
    public void MoveBoxTo(Vector2 min)
    {
        var rect = GameObject.RectTransform;
        rect.AnchoredPosition = min + rect.Pivot * rect.SizeDelta;
    }

    /// <summary>The parts are switched, not the object: it was made with the level, and showing it makes nothing.</summary>
    private void SetShown(bool shown)
    {
        if (text!.Enabled == shown) return;
        text.Enabled = shown;
        if (plate is not null) plate.Enabled = shown;
    }
}
