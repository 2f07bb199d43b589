using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>
/// Fades its element with its scale: invisible up to <see cref="visibleFromScale"/>, fully visible at full size.
/// A growing panel's rectangles shrink with it but its texts keep their size, so the texts show only once the
/// panel has nearly reached it. Its element needs a <see cref="CanvasGroup"/>.
/// </summary>
public sealed class ScaleFade : Component
{
    public float visibleFromScale = 0.3f;
    private CanvasGroup? _group;

    protected override void OnCreate() =>
        _group = GetComponent<CanvasGroup>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no canvas group to fade");

    protected override void OnEnable() => Fade();

    protected override void OnUpdate() => Fade();

    private void Fade()
    {
        float scale = MathF.Min(Transform.LocalScale.X, Transform.LocalScale.Y);
        _group!.Alpha = Math.Clamp((scale - visibleFromScale) / (1f - visibleFromScale), 0f, 1f);
    }
}
