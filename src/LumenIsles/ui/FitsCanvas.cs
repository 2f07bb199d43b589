using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>
/// Shrinks its element, about its centre, on a canvas lower than <see cref="height"/> canvas units (or narrower than
/// <see cref="width"/>), so that a tall panel stays whole on a low window; on a canvas large enough it keeps its size.
/// </summary>
public sealed class FitsCanvas : Component
{
    /// <summary>Canvas units the element needs from top to bottom, and across (0: any width will do).</summary>
    public float height;
    public float width;
    private Canvas? _canvas;
    private Vector2 _fittedFor;

    protected override void OnStart()
    {
        for (var t = Transform; t is not null && _canvas is null; t = t.Parent) _canvas = t.GameObject.GetComponent<Canvas>();
        Fit();
    }

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        if (_canvas is null) return;
        Vector2 size = _canvas.Size;
        if (size == _fittedFor) return;
        _fittedFor = size;
        float k = 1f;
        if (height > 0f) k = MathF.Min(k, size.Y / height);
        if (width > 0f) k = MathF.Min(k, size.X / width);
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
