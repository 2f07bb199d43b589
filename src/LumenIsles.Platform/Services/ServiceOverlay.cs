using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>
/// The screens that the desktop stand-ins for outside services draw over the game (an advertisement, the
/// store's answer): a canvas of their own that survives scene changes, a backdrop that takes the pointer so
/// nothing behind it is pressed, and texts and buttons placed from the canvas centre.
/// </summary>
internal static class ServiceOverlay
{
    private const float LABEL_SIZE = 52f;

    /// <summary>A new persistent canvas, drawn in <paramref name="sortOrder"/>, filled by a backdrop from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    internal static GameObject Screen(string name, int sortOrder, Color top, Color bottom)
    {
        var root = new GameObject(name, isUi: true);
        root.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        root.RectTransform.Stretch();
        root.MarkPersistent();
        var backdrop = new GameObject("Backdrop", root.Transform, isUi: true);
        backdrop.RectTransform.Stretch();
        backdrop.AddComponent<Image>(i =>
        {
            i.Color = top;
            i.BottomColor = bottom;
        });
        return root;
    }

    /// <summary>
    /// A rounded rectangle (<paramref name="round"/>: a disc or a pill) centred at <paramref name="position"/>;
    /// with <paramref name="takesPointer"/> it swallows clicks.
    /// </summary>
    internal static GameObject Panel(Transform parent, string name, Vector2 position, Vector2 size, Color color, bool takesPointer = true, bool round = false)
    {
        var o = Element(parent, name, position, size);
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = MathF.Min(size.X, size.Y) * (round ? 0.5f : 0.15f);
            i.RaycastTarget = takesPointer;
        });
        return o;
    }

    internal static Text Text(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color) =>
        Element(parent, name, position, size).AddComponent<Text>(t =>
        {
            t.FontSize = fontSize;
            t.Color = color;
        });

    /// <summary>A clickable rounded face with a centred label; the label is returned through <paramref name="label"/>.</summary>
    internal static Button Button(Transform parent, string name, Vector2 position, Vector2 size, Color face, Color labelColor, out Text label)
    {
        var o = Panel(parent, name, position, size, face);
        label = Text(o.Transform, "Label", Vector2.Zero, size, LABEL_SIZE, labelColor);
        return o.AddComponent<Button>();
    }

    private static GameObject Element(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var o = new GameObject(name, parent, isUi: true);
        o.RectTransform.AnchoredPosition = position;
        o.RectTransform.SizeDelta = size;
        return o;
    }
}
