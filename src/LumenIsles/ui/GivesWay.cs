using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>
/// A text that gives way to a column unfolding over it (the menu's title under the settings): while an unfolded
/// group of <see cref="covers"/> lies over its words it fades out, and it fades back once they fold away. On a
/// window wide enough that the column never reaches the words, it stays.
/// </summary>
public sealed class GivesWay : Component
{
    public const float FADE_DURATION = 0.15f;

    /// <summary>The groups that may cover it; one counts while it takes the pointer (unfolded).</summary>
    public CanvasGroup[] covers = [];
    private Text? _text;
    private CanvasGroup? _group;
    private string? _measured;
    private float _width;
    private bool _covered;
    private Tween? _fade;

    /// <summary>The text is out of the way of the column.</summary>
    public bool Covered => _covered;

    protected override void OnStart()
    {
        _text = GetComponent<Text>();
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    protected override void OnUpdate()
    {
        bool covered = IsCovered();
        if (covered == _covered) return;
        _covered = covered;
        // A fade under way gives way to the new one.
        _fade?.Kill();
        _fade = _group!.TweenAlpha(covered ? 0f : 1f, FADE_DURATION);
    }

    private bool IsCovered()
    {
        if (!ReferenceEquals(_text!.Value, _measured))
        {
            _measured = _text.Value;
            _width = FontMetrics.LineWidth(Engine, _measured, _text.FontSize);
        }
        Canvas? canvas = null;
        for (var p = Transform; p is not null && canvas is null; p = p.Parent) canvas = p.GameObject.GetComponent<Canvas>();
        var area = canvas!.Rect;
        var box = GameObject.RectTransform.CanvasRect(area);
        // The words, not their box: a box wider than its text is covered at its ends with nothing to hide.
        float left = box.Center.X - _width / 2f, right = box.Center.X + _width / 2f;
        foreach (var cover in covers)
        {
            if (!cover.BlocksPointer) continue;
            var r = cover.GameObject.RectTransform.CanvasRect(area);
            if (r.X < right && r.Max.X > left && r.Y < box.Max.Y && r.Max.Y > box.Y) return true;
        }
        return false;
    }
}
