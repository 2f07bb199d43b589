using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>The pieces every screen is built from: canvases, placed elements, panels and labels in the game's look.</summary>
public static class UiKit
{
    public const float BUTTON_LABEL_SIZE = 48f;
    /// <summary>The smallest words on any screen, in canvas units: 14 pixels on a window 480 pixels on its short side.</summary>
    public const float CAPTION_SIZE = 38f;
    /// <summary>An icon's size beside a button's label, as a share of the button's height, and the room kept at the button's ends.</summary>
    private const float ICON_SHARE = 0.4f;
    private const float ICON_PADDING = 28f;

    /// <summary>A canvas that fills the window, drawn in <paramref name="sortOrder"/> among the canvases.</summary>
    public static GameObject Canvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var o = new GameObject(name, parent, isUi: true);
        o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        o.AddComponent<HighContrastLook>();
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

    /// <summary>
    /// A rounded panel in the panel colour, with a faint glow of the accent round its edge; it takes the pointer so
    /// nothing behind it is clicked through it.
    /// </summary>
    public static Image Panel(GameObject o, Color? color = null, bool takesPointer = true) =>
        o.AddComponent<Image>(i =>
        {
            i.Color = color ?? Palette.Panel;
            i.CornerRadius = Palette.CornerRadius;
            i.RaycastTarget = takesPointer;
            i.Outline = Palette.PanelGlow;
            i.OutlineWidth = Palette.PanelGlowWidth;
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
    /// The game's button: a rounded face with a centred label in the accent colour, after its <paramref name="icon"/>
    /// if it has one (the two as one centred row), pressed and dimmed by its <see cref="AnimatedButton"/>, which runs
    /// <paramref name="onClick"/> when clicked.
    /// </summary>
    public static AnimatedButton Button(Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick, Icon icon = Icon.None)
    {
        var face = new Vector2(size.X, MathF.Max(size.Y, Palette.MinButtonHeight));
        var o = Element(label + " Button", parent, anchor, position, face);
        o.AddComponent<CanvasGroup>();
        Panel(o, Palette.ButtonFace).Outline = null;
        o.AddComponent<Platform.Button>();
        if (icon == Icon.None) Text(Fill("Label", o.Transform), label, BUTTON_LABEL_SIZE, Palette.Accent);
        else MarkedLine(o.Transform, icon, MathF.Min(face.Y * ICON_SHARE, 72f), label, BUTTON_LABEL_SIZE, Palette.Accent, face.X - 2f * ICON_PADDING);
        return o.AddComponent<AnimatedButton>(b => b.OnClick = onClick is null ? [] : [onClick]);
    }

    /// <summary>
    /// An icon and its line of text as one row centred in <paramref name="parent"/>, the icon just before the words in
    /// every language; the row grows to <paramref name="maxWidth"/> at most. Returns the text.
    /// </summary>
    public static Text MarkedLine(Transform parent, Icon icon, float iconSize, string value, float size, Color color, float maxWidth)
    {
        var mark = Element("Icon", parent, Vector2.Zero, Vector2.Zero, new Vector2(iconSize, iconSize));
        Icons.Draw(mark.Transform, icon, iconSize, color);
        return Row(parent, mark, value, size, color, maxWidth);
    }

    /// <summary>A mark already made under <paramref name="parent"/> and a line of text after it, as one centred row. Returns the text.</summary>
    public static Text Row(Transform parent, GameObject mark, string value, float size, Color color, float maxWidth)
    {
        ArgumentNullException.ThrowIfNull(mark);
        float markSize = mark.RectTransform.SizeDelta.X;
        var row = Element("Row", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(maxWidth, size * 1.6f));
        var left = new Vector2(0f, 0.5f);
        var m = mark.RectTransform;
        mark.Transform.SetParent(row.Transform, false);
        m.AnchorMin = left;
        m.AnchorMax = left;
        m.Pivot = left;
        m.AnchoredPosition = Vector2.Zero;
        var words = Fill("Label", row.Transform).RectTransform;
        words.AnchoredPosition = new Vector2((markSize + StarLine.GAP) / 2f, 0f);
        words.SizeDelta = new Vector2(-(markSize + StarLine.GAP), 0f);
        var text = Text(words.GameObject, value, size, color, TextAlign.Left);
        row.AddComponent<StarLine>(l =>
        {
            l.star = m;
            l.text = text;
            l.maxWidth = maxWidth;
        });
        return text;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text LabelOf(AnimatedButton button) => button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
}
