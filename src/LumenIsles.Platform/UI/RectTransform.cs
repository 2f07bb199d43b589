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
/// animations of the local position slide it, and the local scale scales it, with everything under it, about
/// its pivot.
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

    /// <summary>
    /// This element inside its parent's layout rectangle: returns its own layout rectangle (moved, not scaled),
    /// and in <paramref name="scale"/> the map its subtree is drawn and clicked through: the parent's map after
    /// this element's local scale about its pivot. The element as drawn is <c>scale.Apply(layout)</c>; its
    /// children are laid out in its layout rectangle and drawn through the same map, so they scale with it.
    /// </summary>
    public Rect Place(Rect parentLayout, UiScale parentScale, out UiScale scale)
    {
        Rect r = RectIn(parentLayout);
        Vector3 s = LocalScale;
        scale = s.X == 1f && s.Y == 1f ? parentScale : parentScale.About(r.Min + Pivot * new Vector2(r.Width, r.Height), new Vector2(s.X, s.Y));
        return r;
    }

    /// <summary>This object's rectangle in canvas units as drawn, walking up to the canvas, whose own object fills it.</summary>
    public Rect CanvasRect(Rect canvas)
    {
        Rect layout = Place(canvas, out var scale);
        return scale.Apply(layout);
    }

    private Rect Place(Rect canvas, out UiScale scale)
    {
        scale = UiScale.None;
        if (GameObject.GetComponent<Canvas>() is not null) return canvas;
        Rect parentLayout = canvas;
        var parentScale = UiScale.None;
        if (Parent is RectTransform p) parentLayout = p.Place(canvas, out parentScale);
        return Place(parentLayout, parentScale, out scale);
    }
}

/// <summary>
/// The local scales above a UI element, each about its element's pivot, as one map of canvas points:
/// p ↦ p · <see cref="Scale"/> + <see cref="Offset"/>.
/// </summary>
public readonly record struct UiScale(Vector2 Scale, Vector2 Offset)
{
    public static readonly UiScale None = new(Vector2.One, Vector2.Zero);

    /// <summary>The smaller of the two factors: what a corner radius, a line or a font shrinks by.</summary>
    public float Uniform => MathF.Min(Scale.X, Scale.Y);

    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    public Rect Apply(Rect r)
    {
        Vector2 min = Apply(r.Min);
        return new Rect(min.X, min.Y, r.Width * Scale.X, r.Height * Scale.Y);
    }

    /// <summary>This map after a scale by <paramref name="factor"/> about <paramref name="pivot"/>.</summary>
    public UiScale About(Vector2 pivot, Vector2 factor) => new(Scale * factor, Scale * pivot * (Vector2.One - factor) + Offset);
}
