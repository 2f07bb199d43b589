using LumenIsles.Platform;

namespace LumenIsles.Hints;

/// <summary>
/// Shows what the hint camera draws on its image, the camera's texture kept as many pixels as the image takes
/// on screen at full size, so the picture stays sharp at every window size. The panel's opening scale is left
/// out: the texture does not change while the panel grows or shrinks.
/// </summary>
public sealed class HintPicture : Component
{
    private RenderTexture? _texture;
    private Canvas? _canvas;

    protected override void OnCreate()
    {
        _texture = HintsRenderer.Instance!.HintCamera!.TargetTexture
            ?? throw new InvalidOperationException("the hint camera draws into no texture");
        GetComponent<Image>()!.Texture = _texture;
        for (var t = Transform; t is not null && _canvas is null; t = t.Parent) _canvas = t.GameObject.GetComponent<Canvas>();
    }

    protected override void OnEnable() => Fit();

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        var canvas = _canvas!;
        Rect rect = LaidOut(Transform, canvas.Rect);
        int width = Math.Max(1, (int)MathF.Round(rect.Width * canvas.ScaleFactor));
        int height = Math.Max(1, (int)MathF.Round(rect.Height * canvas.ScaleFactor));
        var texture = _texture!;
        if (texture.Width == width && texture.Height == height) return;
        texture.Width = width;
        texture.Height = height;
    }

    /// <summary>An element's rectangle as its anchors lay it out in its parents', before any scale.</summary>
    private static Rect LaidOut(Transform t, Rect canvas) =>
        t is not RectTransform rect || t.GameObject.GetComponent<Canvas>() is not null || t.Parent is null
            ? canvas
            : rect.RectIn(LaidOut(t.Parent, canvas));
}
