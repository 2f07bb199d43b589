using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>An axis-aligned rectangle in canvas units (origin at the canvas centre, y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The transform of a UI object: anchors (fractions of the parent's rect), a pivot (fraction of its own rect),
/// a size delta (added to the anchored span) and an anchored position (pivot offset from the anchor point).
/// The local position's x and y (canvas units) move the rect further from where its layout puts it, so that
/// animations of the local position slide it, and the local scale scales it about its pivot.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(GameObject gameObject) : base(gameObject) { }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Stretches to fill the parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>This rectangle inside a parent rectangle, moved by the local position, before local scale.</summary>
    public Rect RectIn(Rect parent)
    {
        Vector2 aMin = parent.Min + AnchorMin * new Vector2(parent.Width, parent.Height);
        Vector2 aMax = parent.Min + AnchorMax * new Vector2(parent.Width, parent.Height);
        Vector2 size = aMax - aMin + SizeDelta;
        Vector2 anchorRef = aMin + (aMax - aMin) * Pivot;
        Vector3 local = LocalPosition;
        Vector2 pivotPos = anchorRef + AnchoredPosition + new Vector2(local.X, local.Y);
        Vector2 min = pivotPos - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>This rectangle inside a parent rectangle as drawn and clicked: moved, then scaled about its pivot.</summary>
    public Rect PlacedIn(Rect parent)
    {
        Rect r = RectIn(parent);
        Vector3 s = LocalScale;
        if (s.X == 1f && s.Y == 1f) return r;
        Vector2 pivot = r.Min + Pivot * new Vector2(r.Width, r.Height);
        Vector2 size = new(r.Width * s.X, r.Height * s.Y);
        Vector2 min = pivot - Pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>This object's rectangle in canvas units, walking up to the canvas, whose own object fills it.</summary>
    public Rect CanvasRect(Rect canvas)
    {
        if (GameObject.GetComponent<Canvas>() is not null) return canvas;
        return PlacedIn(Parent is RectTransform p ? p.CanvasRect(canvas) : canvas);
    }
}
