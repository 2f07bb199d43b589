using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>
/// The root of a UI tree. Its layout space is at least <see cref="LayoutMinimum"/> canvas units (1080 × 1280) and
/// grows along one axis to the window's shape, so a layout made to fit that area always shows whole: a portrait
/// window shows 1080 units across, a landscape one 1280 units from top to bottom (so text keeps its size on a
/// wide, low window). The player's interface size scales that within bounds; the origin is the centre.
/// </summary>
public sealed class Canvas : Component, IWithoutFrameStep
{
    /// <summary>The portrait shape the screens were first laid out for; the level camera's sizes are designed for it.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>The smallest area, in canvas units, every screen's layout fits at the normal interface size.</summary>
    public static readonly Vector2 LayoutMinimum = new(1080f, 1280f);

    /// <summary>The least canvas units at the largest interface size: 960 across and 1080 from top to bottom.</summary>
    public static readonly Vector2 LayoutFloor = new(960f, 1080f);

    /// <summary>
    /// Pixels per canvas unit of a window 480 pixels on its short side, the smallest the screens are made for: a
    /// smaller interface never draws smaller than that, so its captions stay readable.
    /// </summary>
    public const float SmallestReadableScale = 480f / 1280f;

    /// <summary>Canvases with a higher sort order draw above and take clicks first.</summary>
    public int SortOrder;

    /// <summary>Pixels per canvas unit for the current window and interface size.</summary>
    public float ScaleFactor => ScaleFor(Engine.Screen.Size, Engine.Canvases.InterfaceSize);

    /// <summary>Size of the canvas in canvas units for the current window.</summary>
    public Vector2 Size => Engine.Screen.Size / ScaleFactor;

    public Rect Rect
    {
        get
        {
            Vector2 s = Size;
            return new Rect(-s.X / 2f, -s.Y / 2f, s.X, s.Y);
        }
    }

    /// <summary>
    /// Pixels per canvas unit: the scale that fits <see cref="LayoutMinimum"/> into the window, times
    /// <paramref name="interfaceSize"/>; a larger interface never leaves less than <see cref="LayoutFloor"/>, a smaller
    /// one never draws smaller than <see cref="SmallestReadableScale"/> (unless the window itself is smaller).
    /// </summary>
    public static float ScaleFor(Vector2 screen, float interfaceSize = 1f)
    {
        float fit = MathF.Min(screen.X / LayoutMinimum.X, screen.Y / LayoutMinimum.Y);
        float most = MathF.Min(screen.X / LayoutFloor.X, screen.Y / LayoutFloor.Y);
        return MathF.Max(1e-3f, Math.Clamp(fit * interfaceSize, MathF.Min(SmallestReadableScale, fit), most));
    }

    /// <summary>The canvas's size in canvas units on a window of <paramref name="screen"/> pixels.</summary>
    public static Vector2 SizeFor(Vector2 screen, float interfaceSize = 1f) => screen / ScaleFor(screen, interfaceSize);

    /// <summary>Window pixel (bottom-left origin) of a canvas point.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Engine.Screen.Size / 2f + canvasPoint * ScaleFactor;

    public Vector2 ScreenToCanvas(Vector2 pixel) => (pixel - Engine.Screen.Size / 2f) / ScaleFactor;

    protected internal override void OnEnable() => Engine.Canvases.Add(this);

    protected internal override void OnDisable() => Engine.Canvases.Remove(this);
}

/// <summary>Fades a UI subtree (alpha multiplies down the tree) and can stop it taking the pointer.</summary>
public sealed class CanvasGroup : Component, IWithoutFrameStep
{
    public float Alpha = 1f;
    public bool BlocksPointer = true;
    public bool Interactable = true;
}

/// <summary>A filled rectangle with rounded corners, optionally drawn with a texture.</summary>
public sealed class Image : Component, IWithoutFrameStep
{
    public Color Color = Color.White;
    public float CornerRadius;
    /// <summary>Takes the pointer (and so blocks what lies below).</summary>
    public bool RaycastTarget = true;
    /// <summary>Drawn inside the rectangle when set (a camera's render target, a video frame).</summary>
    public RenderTexture? Texture;
    /// <summary>Vertical gradient: when set the bottom edge uses this colour and the top edge <see cref="Color"/>.</summary>
    public Color? BottomColor;
    /// <summary>What fills the rectangle: the rounded rectangle itself, or a shape inscribed in it.</summary>
    public ImageShape Shape;
    /// <summary>An edge drawn just outside the hand or the rounded rectangle in this colour, <see cref="OutlineWidth"/> canvas units wide (a star has none).</summary>
    public Color? Outline;
    public float OutlineWidth;
}

/// <summary>
/// An image's shape: the rounded rectangle, a five-pointed star, or a pointing hand whose index finger points
/// up, its fingertip at 40 % of the width along the top edge.
/// </summary>
public enum ImageShape { RoundedRect, Star, Hand }

/// <summary>
/// A line through points given in canvas units from the centre of its object's rectangle, drawn with the
/// canvas above its object's image. It never takes the pointer.
/// </summary>
public sealed class CanvasLine : Component, IWithoutFrameStep
{
    public List<Vector2> Points = [];
    /// <summary>Canvas units.</summary>
    public float Width = 8f;
    public Color Color = Color.White;

    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        Points.Clear();
        foreach (var p in points) Points.Add(p);
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>The game's two typefaces: the text face, and the display face of titles and numbers.</summary>
public enum TextFace { Text, Display }

/// <summary>Text in the game's font, laid out inside its rect transform.</summary>
public sealed class Text : Component, IWithoutFrameStep
{
    public float FontSize = 48f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public bool Wrap = true;
    public TextFace Face;
    [Configured]
    private string words = "";

    /// <summary>The words shown; once the text exists, each new value is told to the window's glyph atlases.</summary>
    public string Value
    {
        get => words;
        set
        {
            words = value;
            if (Created) PrepareGlyphs();
        }
    }

    // A screen is built a frame or more before it is drawn: time enough to make this size's glyphs elsewhere.
    protected internal override void OnCreate() => PrepareGlyphs();

    private void PrepareGlyphs() =>
        Engine.Canvases.TextSizes?.Prepare(FontSize * Canvas.ScaleFor(Engine.Screen.Size, Engine.Canvases.InterfaceSize), Face, words);
}

/// <summary>The window's glyph atlases, told of a text's size and characters before it is first drawn.</summary>
internal interface ITextSizes
{
    void Prepare(float pixelSize, TextFace face, string text);
}

/// <summary>A click target: raises <see cref="Clicked"/> when pressed and released over it.</summary>
public sealed class Button : Component, IWithoutFrameStep
{
    public bool Interactable = true;

    public event Action? Clicked;

    /// <summary>The pointer is over the button and the button takes clicks.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The primary button went down on this button and is still held over it: a release now clicks.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether the button takes clicks, counting the canvas groups above it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
            return true;
        }
    }

    public void Click()
    {
        if (IsInteractable) Clicked?.Invoke();
    }
}

/// <summary>The enabled canvases, and the pointer's way into them: clicks go to the top-most target.</summary>
public sealed class Canvases
{
    private readonly List<Canvas> _all = [];
    private Button? _pressed;
    private Button? _hovered;
    private Button? _held;

    /// <summary>Enabled canvases, lowest sort order first (drawing order), enabling order among equals.</summary>
    public IReadOnlyList<Canvas> All
    {
        get
        {
            KeepOrder();
            return _all;
        }
    }

    /// <summary>The pointer is over a UI element that takes it.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The open window's glyph atlases; none without a window.</summary>
    internal ITextSizes? TextSizes { get; set; }

    /// <summary>The player's interface size: a factor on every canvas's scale (see <see cref="Canvas.ScaleFor"/>), 1 by default.</summary>
    public float InterfaceSize { get; set; } = 1f;

    internal void Add(Canvas c)
    {
        if (_all.Contains(c)) return;
        int i = 0;
        while (i < _all.Count && _all[i].SortOrder <= c.SortOrder) i++;
        _all.Insert(i, c);
    }

    internal void Remove(Canvas c) => _all.Remove(c);

    /// <summary>
    /// A sort order may change after enabling; a stable insertion sort puts it right. When nothing moved it writes
    /// nothing, so a hit test made while walking <see cref="All"/> leaves the walk undisturbed.
    /// </summary>
    private void KeepOrder()
    {
        for (int i = 1; i < _all.Count; i++)
        {
            var c = _all[i];
            int j = i - 1;
            if (_all[j].SortOrder <= c.SortOrder) continue;
            while (j >= 0 && _all[j].SortOrder > c.SortOrder)
            {
                _all[j + 1] = _all[j];
                j--;
            }
            _all[j + 1] = c;
        }
    }

    /// <summary>Effective alpha of a UI object: the product of every canvas group above and on it.</summary>
    public static float AlphaOf(Transform t)
    {
        float a = 1f;
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
        return a;
    }

    /// <summary>The top-most pointer target under a pixel: the image that takes the pointer, or null.</summary>
    public Image? TargetAt(Vector2 pixel)
    {
        KeepOrder();
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var canvas = _all[i];
            if (!canvas.GameObject.ActiveInHierarchy) continue;
            Vector2 p = canvas.ScreenToCanvas(pixel);
            var hit = TopMost(canvas.Transform, canvas.Rect, UiScale.None, p);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal void DispatchPointer(Engine engine)
    {
        var input = engine.Input;
        if (_all.Count == 0)
        {
            PointerOverUi = false;
            ShowPointer(null, held: false);
            return;
        }
        // Each press and release where and in the order it happened: a click quicker than a frame still clicks.
        for (int i = 0; i < input.PointerEventCount; i++)
        {
            var e = input.GetPointerEvent(i);
            if (e.Kind == PointerEventKind.Move) continue;
            var at = TargetAt(e.Position)?.GetComponent<Button>();
            if (e.Kind == PointerEventKind.Down)
            {
                _pressed = at;
                continue;
            }
            var pressed = _pressed;
            _pressed = null;
            if (at is not null && at == pressed) at.Click();
        }
        var target = TargetAt(input.MousePosition);
        PointerOverUi = target is not null;
        var over = target?.GetComponent<Button>();
        ShowPointer(over, input.MouseHeld && over is not null && over == _pressed);
    }

    /// <summary>Some UI stands in front of the scene at a pixel.</summary>
    public bool IsOverUi(Vector2 pixel) => TargetAt(pixel) is not null;

    /// <summary>Moves the hovered and pressed states to the button under the pointer, if it takes clicks.</summary>
    private void ShowPointer(Button? over, bool held)
    {
        if (over is not null && !over.IsInteractable) over = null;
        Hand(ref _hovered, over, static (b, on) => b.IsHovered = on);
        Hand(ref _held, held ? over : null, static (b, on) => b.IsPressed = on);
    }

    private static void Hand(ref Button? holder, Button? to, Action<Button, bool> mark)
    {
        if (holder == to) return;
        if (holder is not null) mark(holder, false);
        holder = to;
        if (to is not null) mark(to, true);
    }

    private static Image? TopMost(Transform t, Rect parentLayout, UiScale parentScale, Vector2 p)
    {
        var go = t.GameObject;
        // The walk comes down from an active canvas, so the object's own flag settles whether it is active.
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        // Nothing under a group that lets the pointer through can be a target: the walk stops there.
        var parts = UiParts.Of(go);
        if (parts.Group is { BlocksPointer: false }) return null;
        Rect layout = parentLayout;
        var scale = parentScale;
        if (t is RectTransform rt && parts.Canvas is null) layout = rt.Place(parentLayout, parentScale, out scale);
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = TopMost(t.GetChild(i), layout, scale, p);
            if (hit is not null) return hit;
        }
        if (parts.Image is { RaycastTarget: true, Enabled: true } img && scale.Apply(layout).Contains(p))
            return img;
        return null;
    }
}

/// <summary>
/// The UI components of one object, found in one pass over its components: what the pointer's walk and the
/// painter ask of every object of a canvas, every frame.
/// </summary>
internal readonly struct UiParts
{
    public CanvasGroup? Group { get; init; }

    public Canvas? Canvas { get; init; }

    public Image? Image { get; init; }

    public Text? Text { get; init; }

    public CanvasLine? Line { get; init; }

    /// <summary>The first live one of each kind, as <see cref="GameObject.GetComponent{T}"/> finds it.</summary>
    public static UiParts Of(GameObject go)
    {
        CanvasGroup? group = null;
        Canvas? canvas = null;
        Image? image = null;
        Text? text = null;
        CanvasLine? line = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case CanvasGroup g: group ??= g; break;
                case Canvas v: canvas ??= v; break;
                case Image m: image ??= m; break;
                case Text x: text ??= x; break;
                case CanvasLine l: line ??= l; break;
            }
        }
        return new UiParts { Group = group, Canvas = canvas, Image = image, Text = text, Line = line };
    }
}
