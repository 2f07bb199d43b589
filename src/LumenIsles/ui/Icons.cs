using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>The marks that stand beside the words of the game's buttons.</summary>
public enum Icon
{
    None,
    Undo,
    Restart,
    Menu,
    Next,
    Resume,
    Pause,
    Hint,
    Settings,
}

/// <summary>
/// Draws the buttons' icons from strokes and bars, in one colour, inside a square of the given size: stroked like
/// the board's turn marks, so the buttons and the board speak one language.
/// </summary>
public static class Icons
{
    /// <summary>A stroke's width as a share of the icon's size.</summary>
    private const float STROKE = 0.12f;
    private const int ARC_SEGMENTS = 20;

    /// <summary>Adds <paramref name="icon"/> under <paramref name="parent"/>, filling its rectangle; nothing for <see cref="Icon.None"/>.</summary>
    public static void Draw(Transform parent, Icon icon, float size, Color color)
    {
        ArgumentNullException.ThrowIfNull(parent);
        float r = size / 2f;
        float w = size * STROKE;
        switch (icon)
        {
            case Icon.Undo:
                // Most of a turn anticlockwise, from the lower right over the top, its head pointing back down at the left.
                Arc(parent, r * 0.68f, -40f, 190f, w, color, out var undoEnd, out var undoWay);
                Head(parent, undoEnd, undoWay, r * 0.42f, w, color);
                break;
            case Icon.Restart:
                Arc(parent, r * 0.72f, 110f, 400f, w, color, out var end, out var way);
                Head(parent, end, way, r * 0.42f, w, color);
                break;
            case Icon.Menu:
                for (int i = -1; i <= 1; i++) Bar(parent, new Vector2(0f, i * r * 0.55f), new Vector2(size * 0.8f, w), color);
                break;
            case Icon.Next:
                Stroke(parent, w, color, new Vector2(-r * 0.55f, 0f), new Vector2(r * 0.35f, 0f));
                Head(parent, new Vector2(r * 0.55f, 0f), Vector2.UnitX, r * 0.55f, w, color);
                break;
            case Icon.Resume:
                Stroke(parent, w, color, new Vector2(-r * 0.45f, r * 0.7f), new Vector2(r * 0.7f, 0f), new Vector2(-r * 0.45f, -r * 0.7f),
                    new Vector2(-r * 0.45f, r * 0.7f + w * 0.5f));
                break;
            case Icon.Pause:
                Bar(parent, new Vector2(-r * 0.35f, 0f), new Vector2(w * 1.6f, size * 0.8f), color);
                Bar(parent, new Vector2(r * 0.35f, 0f), new Vector2(w * 1.6f, size * 0.8f), color);
                break;
            case Icon.Hint:
                // A bulb: its glass, and the two bands of its foot.
                Arc(parent, r * 0.5f, -40f, 220f, w, color, out _, out _, new Vector2(0f, r * 0.28f));
                Stroke(parent, w, color, new Vector2(-r * 0.38f, -r * 0.05f), new Vector2(-r * 0.25f, -r * 0.42f));
                Stroke(parent, w, color, new Vector2(r * 0.38f, -r * 0.05f), new Vector2(r * 0.25f, -r * 0.42f));
                Bar(parent, new Vector2(0f, -r * 0.55f), new Vector2(r * 0.6f, w), color);
                Bar(parent, new Vector2(0f, -r * 0.8f), new Vector2(r * 0.4f, w), color);
                break;
            case Icon.Settings:
                // A gear: a ring and eight teeth.
                Arc(parent, r * 0.5f, 0f, 360f, w * 1.3f, color, out _, out _);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Stroke(parent, w * 1.5f, color, along * r * 0.6f, along * r * 0.92f);
                }
                break;
        }
    }

    /// <summary>An arc from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (anticlockwise when growing), with its end and the way it runs there.</summary>
    private static void Arc(Transform parent, float radius, float fromDegrees, float toDegrees, float width, Color color,
        out Vector2 end, out Vector2 way, Vector2 centre = default)
    {
        var points = new Vector2[ARC_SEGMENTS + 1];
        for (int i = 0; i <= ARC_SEGMENTS; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / ARC_SEGMENTS) * MathF.PI / 180f;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        Stroke(parent, width, color, points);
        end = points[^1];
        float sign = MathF.Sign(toDegrees - fromDegrees);
        float last = toDegrees * MathF.PI / 180f;
        way = new Vector2(-MathF.Sin(last), MathF.Cos(last)) * sign;
    }

    /// <summary>An arrowhead at <paramref name="tip"/> pointing along <paramref name="way"/>, its arms this long.</summary>
    private static void Head(Transform parent, Vector2 tip, Vector2 way, float length, float width, Color color)
    {
        var back = -Vector2.Normalize(way) * length;
        var side = new Vector2(-back.Y, back.X) * 0.8f;
        Stroke(parent, width, color, tip + back * 0.7f + side, tip, tip + back * 0.7f - side);
    }

    private static void Stroke(Transform parent, float width, Color color, params Vector2[] points) =>
        UiKit.Fill("Stroke", parent).AddComponent<CanvasLine>(l =>
        {
            l.Width = width;
            l.Color = color;
            l.SetPositions(points);
        });

    private static void Bar(Transform parent, Vector2 position, Vector2 size, Color color) =>
        UiKit.Element("Bar", parent, new Vector2(0.5f, 0.5f), position, size).AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = MathF.Min(size.X, size.Y) / 2f;
            i.RaycastTarget = false;
        });
}
