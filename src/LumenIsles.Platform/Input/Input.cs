using System.Numerics;

namespace LumenIsles.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame; positions in pixels from the bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

public enum PointerEventKind { Down, Move, Up }

/// <summary>
/// One thing the primary pointer did: went down, moved or came up at a pixel (bottom-left origin, y up), and
/// whether the button is held after it.
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, bool Held);

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Z, R, LeftControl, RightControl, Left, Right, Up, Down, H, M, Tab,
    W, A, S, D, LeftShift, RightShift, LeftAlt, RightAlt, F1, F11, Slash, F,
    // The editor's: a digit per tool, and a letter per edit.
    One, Two, Three, Four, Five, Six, Seven, Eight, Nine, Zero, Delete, Minus, Equal, F5, O, I, T, K, G, P, X, C, V, Y, E, B,
}

/// <summary>
/// A gamepad's buttons, named by where they sit (the face buttons' letters differ from pad to pad), and the left
/// stick pushed one way, which reads as a button of its own.
/// </summary>
public enum PadButton
{
    None, LeftFaceUp, LeftFaceRight, LeftFaceDown, LeftFaceLeft, RightFaceUp, RightFaceRight, RightFaceDown, RightFaceLeft,
    LeftTrigger1, LeftTrigger2, RightTrigger1, RightTrigger2, MiddleLeft, Middle, MiddleRight, LeftThumb, RightThumb,
    StickUp, StickRight, StickDown, StickLeft,
}

/// <summary>A pad button that stands for a key: while it is held, the game reads the key as held.</summary>
public readonly record struct PadKey(PadButton Button, Key Key);

/// <summary>
/// This frame's pointer, touches, keys and gamepad buttons, in window pixels from the bottom-left, y up. The host
/// writes it before each frame; the game only reads it. Every press, move and release since the last frame is in
/// <see cref="GetPointerEvent"/> in the order it happened, so a quick click (down and up between two frames)
/// is seen whole; the per-frame flags sum them up. A pad button the game names in <see cref="PadKeys"/> reads as
/// its keys, so every screen takes the pad as it takes the keyboard.
/// </summary>
public sealed class Input
{
    private readonly List<PointerEvent> _pointerEvents = [];
    private readonly List<Touch> _touches = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _heldBefore = [];
    private readonly HashSet<Key> _keyboard = [];
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private PadKey[] _padKeys = [];

    /// <summary>How many pad buttons there are, <see cref="PadButton.None"/> included.</summary>
    public static int PadButtonCount { get; } = Enum.GetValues<PadButton>().Length;

    /// <summary>Where the pointer is after this frame's events.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>The primary button went down at least once this frame.</summary>
    public bool MouseDown { get; private set; }

    /// <summary>The primary button is down after this frame's events.</summary>
    public bool MouseHeld { get; private set; }

    /// <summary>The primary button came up at least once this frame.</summary>
    public bool MouseUp { get; private set; }

    /// <summary>How many pointer events arrived for this frame.</summary>
    public int PointerEventCount => _pointerEvents.Count;

    /// <summary>This frame's pointer events, oldest first.</summary>
    public PointerEvent GetPointerEvent(int index) => _pointerEvents[index];

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The key went down this frame, on the keyboard or through a pad button that stands for it.</summary>
    public bool KeyDown(Key key) => _down.Contains(key);

    /// <summary>The key is held this frame, on the keyboard or through a pad button that stands for it.</summary>
    public bool KeyHeld(Key key) => _held.Contains(key);

    /// <summary>The key is held on the keyboard itself (a recording writes these, and the pad's buttons apart).</summary>
    internal bool KeyboardHeld(Key key) => _keyboard.Contains(key);

    /// <summary>The pad button went down this frame.</summary>
    public bool PadDown(PadButton button) => _padDown[(int)button];

    /// <summary>The pad button is held this frame.</summary>
    public bool PadHeld(PadButton button) => _padHeld[(int)button];

    /// <summary>
    /// The last button pressed was a pad's: a pad button went down more lately than a key or the pointer's button
    /// (the game then shows the pad's buttons where it names controls).
    /// </summary>
    public bool PadUsedLast { get; private set; }

    /// <summary>
    /// The pad buttons that stand for keys (a button may stand for several); the game sets them once, and the keys
    /// they stand for are read as held while the buttons are.
    /// </summary>
    public ReadOnlySpan<PadKey> PadKeys
    {
        get => _padKeys;
        set
        {
            _padKeys = value.ToArray();
            Merge();
        }
    }

    /// <summary>Either control key is held.</summary>
    public bool ControlHeld => _held.Contains(Key.LeftControl) || _held.Contains(Key.RightControl);

    public bool ShiftHeld => _held.Contains(Key.LeftShift) || _held.Contains(Key.RightShift);

    public bool AltHeld => _held.Contains(Key.LeftAlt) || _held.Contains(Key.RightAlt);

    // ---- written by hosts ----

    /// <summary>Adds what the pointer did next; a press while held or a release while up is a move.</summary>
    public void AddPointerEvent(PointerEventKind kind, Vector2 position)
    {
        if (kind == PointerEventKind.Down && MouseHeld || kind == PointerEventKind.Up && !MouseHeld) kind = PointerEventKind.Move;
        if (kind == PointerEventKind.Move && position == MousePosition) return;
        MousePosition = position;
        if (kind == PointerEventKind.Down)
        {
            MouseDown = MouseHeld = true;
            PadUsedLast = false;
        }
        else if (kind == PointerEventKind.Up)
        {
            MouseUp = true;
            MouseHeld = false;
        }
        _pointerEvents.Add(new PointerEvent(kind, position, MouseHeld));
    }

    /// <summary>Sets the keyboard's keys held this frame; those not held last frame went down this frame.</summary>
    public void SetKeys(ReadOnlySpan<Key> held)
    {
        foreach (var k in held) if (!_keyboard.Contains(k)) PadUsedLast = false;
        _keyboard.Clear();
        foreach (var k in held) _keyboard.Add(k);
        Merge();
    }

    /// <summary>Sets the pad buttons held this frame; those not held last frame went down this frame.</summary>
    public void SetPadButtons(ReadOnlySpan<PadButton> held)
    {
        Array.Clear(_padDown);
        foreach (var b in held)
            if (b != PadButton.None && !_padHeld[(int)b])
            {
                _padDown[(int)b] = true;
                PadUsedLast = true;
            }
        Array.Clear(_padHeld);
        foreach (var b in held) _padHeld[(int)b] = b != PadButton.None;
        Merge();
    }

    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        _touches.Clear();
        foreach (var t in touches) _touches.Add(t);
    }

    /// <summary>Clears the per-frame edges after a frame has run.</summary>
    internal void EndFrame()
    {
        MouseDown = false;
        MouseUp = false;
        _pointerEvents.Clear();
        _down.Clear();
        Array.Clear(_padDown);
        _heldBefore.Clear();
        foreach (var k in _held) _heldBefore.Add(k);
    }

    /// <summary>The keys held: the keyboard's and those of the pad buttons held; a key not held last frame went down.</summary>
    private void Merge()
    {
        _held.Clear();
        foreach (var k in _keyboard) _held.Add(k);
        foreach (var (button, key) in _padKeys)
            if (_padHeld[(int)button]) _held.Add(key);
        _down.Clear();
        foreach (var k in _held) if (!_heldBefore.Contains(k)) _down.Add(k);
    }
}

/// <summary>The window's size in pixels, and the frame pacing the game asks of it.</summary>
public sealed class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The smallest window the game lays itself out for; the OS is asked to keep the window at least this large.</summary>
    public const int MinWidth = 270;

    public const int MinHeight = 480;

    /// <summary>
    /// The longest side a window may have: more than displays offer (an 8K display is 7680 wide), and what the window
    /// system and GL drivers can still make (X11 counts in 16 bits, GL textures commonly stop at 16384).
    /// </summary>
    public const int MaxSide = 16384;

    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    public Vector2 Size => new(Width, Height);

    /// <summary>Frames per second the game asks for; 0 leaves the frame rate to the host.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Whether each frame waits for the display's vertical refresh.</summary>
    public bool VSync { get; set; }

    /// <summary>Whether the game asks to fill the display; a window host follows it, a headless one only keeps it.</summary>
    public bool Fullscreen { get; set; }
}
