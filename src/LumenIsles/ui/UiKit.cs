using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>The pieces every screen is built from: canvases, placed elements, panels and labels in the game's look.</summary>
public static class UiKit
{
    public const float BUTTON_LABEL_SIZE = 48f;

    /// <summary>A canvas that fills the window, drawn in <paramref name="sortOrder"/> among the canvases.</summary>
    public static GameObject Canvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var o = new GameObject(name, parent, isUi: true);
        o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        o.RectTransform.Stretch();
        return o;
    }

    /// <summary>A UI element anchored (and pivoted) at <paramref name="anchor"/> of its parent, offset and sized in canvas units.</summary>
    public static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new GameObject(name, parent, isUi: true);
        var rt = o.RectTransform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o;
    }

    /// <summary>An element that fills its parent.</summary>
    public static GameObject Fill(string name, Transform parent)
    {
        var o = new GameObject(name, parent, isUi: true);
        o.RectTransform.Stretch();
        return o;
    }

    /// <summary>A rounded panel in the panel colour; it takes the pointer so nothing behind it is clicked through it.</summary>
    public static Image Panel(GameObject o, Color? color = null, bool takesPointer = true) =>
        o.AddComponent<Image>(i =>
        {
            i.Color = color ?? Palette.Panel;
            i.CornerRadius = Palette.CornerRadius;
            i.RaycastTarget = takesPointer;
        });

    /// <summary>A text filling its element.</summary>
    public static Text Text(GameObject o, string value, float size, Color color, TextAlign align = TextAlign.Center) =>
        o.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
            t.Align = align;
        });

    /// <summary>A one-line label centred at <paramref name="position"/> from the anchor, as tall as its font needs.</summary>
    public static Text Label(Transform parent, string value, Vector2 anchor, Vector2 position, float size, Color color, float width = 940f) =>
        Text(Element(value.Length == 0 ? "Label" : value, parent, anchor, position, new Vector2(width, size * 1.4f)), value, size, color);

    /// <summary>
    /// The game's button: a rounded face with a centred label in the accent colour, pressed and dimmed by its
    /// <see cref="AnimatedButton"/>, which runs <paramref name="onClick"/> when clicked.
    /// </summary>
    public static AnimatedButton Button(Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick)
    {
        var o = Element(label + " Button", parent, anchor, position, new Vector2(size.X, MathF.Max(size.Y, Palette.MinButtonHeight)));
        o.AddComponent<CanvasGroup>();
        Panel(o, Palette.ButtonFace);
        o.AddComponent<Platform.Button>();
        Text(Fill("Label", o.Transform), label, BUTTON_LABEL_SIZE, Palette.Accent);
        return o.AddComponent<AnimatedButton>(b => b.OnClick = onClick is null ? [] : [onClick]);
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text LabelOf(AnimatedButton button) => button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
}
