using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.UI;

namespace LumenIsles.Play;

/// <summary>
/// The keyboard's way to the buttons, on every screen: Tab and Shift+Tab walk the buttons a click could press
/// now (on screen, shown, not locked, not covered by a dialog) in reading order, the arrows go to the nearest
/// one that way, and Enter or Space presses the focused one as a click does. A ring around it shows the focus.
/// While the board takes keys, the arrows, Enter and Space are its own: Tab brings the focus to the buttons
/// (and past the last one back to the board), an arrow hands it back to the board. A key bound to a button on
/// screen (Left and Right on the hint's step buttons) stays that button's. The pointer's press hides the ring.
/// </summary>
public sealed class KeyboardFocus : Component
{
    /// <summary>Canvas units between a button's edge and its ring, and the ring's width.</summary>
    public const float RING_MARGIN = 12f;
    public const float RING_WIDTH = 7f;
    /// <summary>Pixels within which two buttons' centres count as one row of the reading order.</summary>
    private const float ROW_TOLERANCE = 12f;
    /// <summary>A candidate further across the arrow than along it counts this much more far away.</summary>
    private const float ACROSS_WEIGHT = 2f;

    /// <summary>Another screen's board that takes the arrows, Enter and Space as the level's does (the editor's), while it says so.</summary>
    public Func<bool>? boardTakesKeys;
    private readonly List<Button> _found = [];
    private readonly List<(Button Button, Vector2 At)> _order = [];
    private readonly List<ButtonShortcut> _shortcuts = [];
    private Button? _focused;
    private GameObject? _ring;
    private long _pressedFrame = -1;

    public static KeyboardFocus? Instance => Engine.Current.Get<KeyboardFocus>();

    /// <summary>The focused button while a click could press it, else none.</summary>
    public Button? Focused => _focused is not null && ButtonShortcut.IsOnScreen(_focused) ? _focused : null;

    /// <summary>Enter and Space are the focus's this frame: a focused button shows, or one was pressed by them.</summary>
    public bool ClaimsPress => _pressedFrame == Engine.Time.FrameCount || Focused is not null;

    /// <summary>Puts the focus (and its ring) on a button, or takes it away.</summary>
    public void Focus(Button? button)
    {
        if (button == _focused) return;
        _focused = button;
        if (_ring.IsAlive()) _ring!.Destroy();
        _ring = button is null ? null : Ring(button.Transform);
    }

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<KeyboardFocus>() == this) Engine.Publish<KeyboardFocus>(null);
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        // The pointer's press takes the ring away; a button gone with its scene is let go, so nothing of the scene is kept.
        if (input.MouseDown || _focused is not null && !_focused.IsAlive()) Focus(null);
        var focused = Focused;
        // A button that left the screen keeps the focus but not its ring: the next key starts afresh.
        if (_ring.IsAlive() && _ring!.ActiveSelf != (focused is not null)) _ring.SetActive(focused is not null);
        if (input.AltHeld || input.ControlHeld) return;
        if (input.KeyDown(Key.Tab)) Walk(input.ShiftHeld ? -1 : 1, focused);
        else if ((input.KeyDown(Key.Enter) || input.KeyDown(Key.Space)) && focused is not null)
        {
            _pressedFrame = Engine.Time.FrameCount;
            focused.Click();
        }
        else if (ArrowPressed(input) is { } arrow) Arrow(arrow, focused, input);
    }

    /// <summary>Tab: the next button in reading order; with the board taking keys, past the last one is the board.</summary>
    private void Walk(int step, Button? from)
    {
        Collect();
        bool board = BoardTakesKeys;
        int count = _order.Count + (board ? 1 : 0);
        if (count == 0) return;
        int at = from is null ? -1 : IndexOf(from);
        // The board, when it is a stop, sits at the end of the walk.
        if (at < 0) at = board ? _order.Count : step > 0 ? -1 : 0;
        int next = ((at + step) % count + count) % count;
        Focus(next < _order.Count ? _order[next].Button : null);
        _order.Clear();
    }

    private void Arrow(Key arrow, Button? from, Input input)
    {
        // The board's arrows move its own focus; the buttons' focus steps aside.
        if (BoardTakesKeys)
        {
            Focus(null);
            return;
        }
        if (input.ShiftHeld || IsShortcut(arrow)) return;
        Collect();
        var to = from is null ? _order.Count > 0 ? _order[0].Button : null : Nearest(from, DirectionOf(arrow));
        _order.Clear();
        if (to is not null) Focus(to);
    }

    /// <summary>The collected button nearest to <paramref name="from"/> that way: mostly along it, little across.</summary>
    private Button? Nearest(Button from, Vector2 direction)
    {
        Vector2 at = ButtonShortcut.CentrePixel(from.Transform);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var (button, centre) in _order)
        {
            Vector2 offset = centre - at;
            float along = Vector2.Dot(offset, direction);
            if (along < 1f) continue;
            float score = along + ACROSS_WEIGHT * MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            if (score >= bestScore) continue;
            bestScore = score;
            best = button;
        }
        return best;
    }

    private bool BoardTakesKeys => PlayerInput.Instance is { TakesKeys: true } || boardTakesKeys?.Invoke() == true;

    /// <summary>The buttons a click could press now, in reading order: rows from the top, each from the left.</summary>
    private void Collect()
    {
        _order.Clear();
        var canvases = Engine.Canvases.All;
        for (int c = 0; c < canvases.Count; c++)
        {
            if (!canvases[c].GameObject.ActiveInHierarchy) continue;
            _found.Clear();
            canvases[c].GameObject.GetComponentsInChildren(_found);
            foreach (var button in _found)
            {
                if (!ButtonShortcut.IsOnScreen(button)) continue;
                if (button.GetComponent<AnimatedButton>() is { Interactable: false }) continue;
                Insert(button, ButtonShortcut.CentrePixel(button.Transform));
            }
        }
        _found.Clear();
    }

    private void Insert(Button button, Vector2 at)
    {
        int i = _order.Count;
        while (i > 0 && Before(at, _order[i - 1].At)) i--;
        _order.Insert(i, (button, at));
    }

    private static bool Before(Vector2 a, Vector2 b) => MathF.Abs(a.Y - b.Y) > ROW_TOLERANCE ? a.Y > b.Y : a.X < b.X;

    private int IndexOf(Button button)
    {
        for (int i = 0; i < _order.Count; i++)
            if (_order[i].Button == button) return i;
        return -1;
    }

    /// <summary>Whether a button a click could press now stands for the key.</summary>
    private bool IsShortcut(Key key)
    {
        var canvases = Engine.Canvases.All;
        for (int c = 0; c < canvases.Count; c++)
        {
            if (!canvases[c].GameObject.ActiveInHierarchy) continue;
            _shortcuts.Clear();
            canvases[c].GameObject.GetComponentsInChildren(_shortcuts);
            foreach (var s in _shortcuts)
                if (s.key == key && !s.withControl && s.GetComponent<AnimatedButton>() is { } b && ButtonShortcut.IsOnScreen(b))
                {
                    _shortcuts.Clear();
                    return true;
                }
        }
        _shortcuts.Clear();
        return false;
    }

    /// <summary>The arrow pressed this frame, if any.</summary>
    private static Key? ArrowPressed(Input input) =>
        input.KeyDown(Key.Up) ? Key.Up
        : input.KeyDown(Key.Down) ? Key.Down
        : input.KeyDown(Key.Left) ? Key.Left
        : input.KeyDown(Key.Right) ? Key.Right
        : null;

    /// <summary>An arrow's way on screen (y up).</summary>
    private static Vector2 DirectionOf(Key arrow) => arrow switch
    {
        Key.Up => Vector2.UnitY,
        Key.Down => -Vector2.UnitY,
        Key.Left => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    /// <summary>The ring: an accent edge a little outside the button, drawn over it, taking no pointer.</summary>
    private static GameObject Ring(Transform button)
    {
        var o = UiKit.Fill("Focus Ring", button);
        o.RectTransform.SizeDelta = new Vector2(2f * RING_MARGIN, 2f * RING_MARGIN);
        o.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.CornerRadius = Palette.CornerRadius + RING_MARGIN;
            i.Outline = Palette.Accent;
            i.OutlineWidth = RING_WIDTH;
            i.RaycastTarget = false;
        });
        return o;
    }
}
