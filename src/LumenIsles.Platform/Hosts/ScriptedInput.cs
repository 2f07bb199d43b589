using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>
/// The pointer and keys a script has set, handed to the next frame: both hosts keep their script here, so a
/// verb means the same frames on either.
/// </summary>
internal sealed class ScriptedInput
{
    private readonly List<Key> _held = [];
    private readonly List<Key> _once = [];
    private readonly List<PadButton> _pad = [];
    private readonly List<PointerEvent> _events = [];

    public Vector2 Pointer { get; private set; }

    public bool Held { get; private set; }

    public void Press(Vector2 pixel)
    {
        Pointer = pixel;
        Held = true;
        _events.Add(new PointerEvent(PointerEventKind.Down, pixel, true));
    }

    public void Move(Vector2 pixel)
    {
        Pointer = pixel;
        _events.Add(new PointerEvent(PointerEventKind.Move, pixel, Held));
    }

    public void Release()
    {
        Held = false;
        _events.Add(new PointerEvent(PointerEventKind.Up, Pointer, false));
    }

    public void HoldKey(Key key)
    {
        if (!_held.Contains(key)) _held.Add(key);
    }

    public void ReleaseKey(Key key) => _held.Remove(key);

    public void PressKey(Key key) => _once.Add(key);

    public void HoldPad(PadButton button)
    {
        if (!_pad.Contains(button)) _pad.Add(button);
    }

    public void ReleasePad(PadButton button) => _pad.Remove(button);

    /// <summary>The pad buttons the script holds.</summary>
    public ReadOnlySpan<PadButton> PadButtons => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pad);

    /// <summary>Hands the pointer events since the last frame to the next one, in order; each is seen by one frame only.</summary>
    public void TakePointerEvents(Input input)
    {
        foreach (var e in _events) input.AddPointerEvent(e.Kind, e.Position);
        _events.Clear();
    }

    /// <summary>Adds this frame's keys to <paramref name="keys"/>; keystrokes are spent.</summary>
    public void TakeKeys(List<Key> keys)
    {
        foreach (var key in _held) keys.Add(key);
        foreach (var key in _once) keys.Add(key);
        _once.Clear();
    }
}
