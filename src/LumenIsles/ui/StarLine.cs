using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>
/// A star and its line of text as one row centred in its parent: the row is as wide as the star, the gap and
/// the text in the game's font, so the star stands just before the words in every language. A text too long for
/// <see cref="maxWidth"/> wraps in the widest row. It lays the row out again whenever the text changes.
/// </summary>
public sealed class StarLine : Component
{
    /// <summary>Canvas units between the star and the text.</summary>
    public const float GAP = 24f;
    /// <summary>Room the text box keeps past the text, as a share of its width: the window's glyphs, rounded to its pixels, run a little wider.</summary>
    public const float SLACK = 0.05f;

    public RectTransform? star;
    public Text? text;
    /// <summary>The widest the row may grow, in canvas units.</summary>
    public float maxWidth = 780f;
    private string? _laidOut;

    /// <summary>The row's width as laid out, star included.</summary>
    public float Width => GameObject.RectTransform.SizeDelta.X;

    protected override void OnUpdate()
    {
        // A reference compare: a text set anew is laid out once, and a frame without a change costs nothing.
        if (ReferenceEquals(text!.Value, _laidOut)) return;
        _laidOut = text.Value;
        float words = FontMetrics.LineWidth(Engine, _laidOut, text.FontSize);
        float starSize = star!.SizeDelta.X;
        var row = GameObject.RectTransform;
        row.SizeDelta = new Vector2(MathF.Min(starSize + GAP + words * (1f + SLACK), maxWidth), row.SizeDelta.Y);
    }
}
