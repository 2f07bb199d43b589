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
    One, Two, Three, Four, Five, Six, Seven, Eight, Nine, Zero, Delete, Minus, Equal, F5, O, I, T, K, G, P, X, C, V, Y, E,
}

/// <summary>
/// This frame's pointer, touches and keys, in window pixels from the bottom-left, y up. The host writes it
/// before each frame; the game only reads it. Every press, move and release since the last frame is in
/// <see cref="GetPointerEvent"/> in the order it happened, so a quick click (down and up between two frames)
/// is seen whole; the per-frame flags sum them up.
/// </summary>
public sealed class Input
{
    private readonly List<PointerEvent> _pointerEvents = [];
    private readonly List<Touch> _touches = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _held = [];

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

    /// <summary>The key went down this frame.</summary>
    public bool KeyDown(Key key) => _down.Contains(key);

    /// <summary>The key is held this frame.</summary>
    public bool KeyHeld(Key key) => _held.Contains(key);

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
        if (kind == PointerEventKind.Down) MouseDown = MouseHeld = true;
        else if (kind == PointerEventKind.Up)
        {
            MouseUp = true;
            MouseHeld = false;
        }
        _pointerEvents.Add(new PointerEvent(kind, position, MouseHeld));
    }

    /// <summary>Sets the keys held this frame; those not held last frame went down this frame.</summary>
    public void SetKeys(ReadOnlySpan<Key> held)
    {
        _down.Clear();
        foreach (var k in held) if (!_held.Contains(k)) _down.Add(k);
        _held.Clear();
        foreach (var k in held) _held.Add(k);
    }

    /// <summary>Presses (and keeps held) a key for this frame.</summary>
    public void PressKey(Key key)
    {
        if (_held.Add(key)) _down.Add(key);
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
