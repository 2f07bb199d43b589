using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>
/// Publishes the width and height of its canvas (canvas units) on start, so that panels can wait exactly one
/// canvas width or height off screen.
/// </summary>
public sealed class CanvasSize : Component
{
    public static CanvasSize? Instance => Engine.Current.Get<CanvasSize>();

    /// <summary>The size taken by the last canvas that started; it outlives that canvas.</summary>
    public static Vector2 Size => Engine.Current.Get<LastSize>()?.Value ?? Vector2.Zero;

    protected override void OnStart()
    {
        Engine.Publish(this);
        var last = Engine.Get<LastSize>();
        if (last is null) Engine.Publish(last = new LastSize());
        last.Value = OwnSize();
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<CanvasSize>() == this) Engine.Publish<CanvasSize>(null);
    }

    /// <summary>This object's rectangle, laid out in the nearest canvas at or above it.</summary>
    private Vector2 OwnSize()
    {
        var t = Transform;
        Canvas? canvas;
        while ((canvas = t.GameObject.GetComponent<Canvas>()) is null)
            t = t.Parent ?? throw new InvalidOperationException($"'{GameObject.Name}' is not on a canvas.");
        var rect = GameObject.RectTransform.CanvasRect(canvas.Rect);
        return new Vector2(rect.Width, rect.Height);
    }

    // The engine keeps one per thread, so parallel games each see their own size.
    private sealed class LastSize
    {
        public Vector2 Value;
    }
}
