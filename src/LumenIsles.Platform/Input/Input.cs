using System.Numerics;

namespace LumenIsles.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame; positions in pixels from the bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Z, R, LeftControl, RightControl, Left, Right, Up, Down, H, M, Tab,
}

/// <summary>
/// This frame's pointer, touches and keys, in window pixels from the bottom-left, y up. The host writes it
/// before each frame; the game only reads it.
/// </summary>
public sealed class Input
{
    private readonly List<Touch> _touches = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _held = [];

    public Vector2 MousePosition { get; private set; }

    public bool MouseDown { get; private set; }

    public bool MouseHeld { get; private set; }

    public bool MouseUp { get; private set; }

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The key went down this frame.</summary>
    public bool KeyDown(Key key) => _down.Contains(key);

    /// <summary>The key is held this frame.</summary>
    public bool KeyHeld(Key key) => _held.Contains(key);

    /// <summary>Either control key is held.</summary>
    public bool ControlHeld => _held.Contains(Key.LeftControl) || _held.Contains(Key.RightControl);

    // ---- written by hosts ----

    /// <summary>Sets the primary button's state for this frame.</summary>
    public void SetMouse(Vector2 position, bool held)
    {
        MouseDown = held && !MouseHeld;
        MouseUp = !held && MouseHeld;
        MouseHeld = held;
        MousePosition = position;
    }

    /// <summary>Sets the primary button from edges the OS reported (a press and a release can share one frame).</summary>
    public void SetMouse(Vector2 position, bool pressed, bool held, bool released)
    {
        MouseDown = pressed;
        MouseUp = released;
        MouseHeld = held;
        MousePosition = position;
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
        _down.Clear();
    }
}

/// <summary>The window's size in pixels, and the frame pacing the game asks of it.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public Vector2 Size => new(Width, Height);

    /// <summary>Frames per second the game asks for; 0 leaves the frame rate to the host.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Whether each frame waits for the display's vertical refresh.</summary>
    public bool VSync { get; set; }
}
