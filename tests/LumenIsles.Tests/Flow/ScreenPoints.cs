using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Flow;

/// <summary>Where a player finds a UI element on screen.</summary>
internal static class ScreenPoints
{
    /// <summary>The window pixel (bottom-left origin) at the centre of a UI element as drawn.</summary>
    public static Vector2 Of(Component element)
    {
        Canvas? canvas = null;
        for (var t = element.Transform; t is not null && canvas is null; t = t.Parent) canvas = t.GameObject.GetComponent<Canvas>();
        var rect = element.GameObject.RectTransform.CanvasRect(canvas!.Rect);
        var p = canvas.CanvasToScreen(rect.Center);
        return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }
}
