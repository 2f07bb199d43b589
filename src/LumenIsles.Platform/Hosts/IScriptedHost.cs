using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>
/// A host that takes input from a script, so a scene test or a replay runs on either host unchanged. Pixels
/// have their origin at the bottom-left of the window, y up, as <see cref="Input"/> has them. What a verb sets
/// is seen by the next frame <see cref="Step"/> runs.
/// </summary>
public interface IScriptedHost
{
    Engine Engine { get; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    void Step(int frames = 1);

    /// <summary>Presses the primary button at a pixel; the next frame sees the press, later ones see it held.</summary>
    void Press(Vector2 pixel);

    /// <summary>Moves the pointer to a pixel, held button or not.</summary>
    void Move(Vector2 pixel);

    /// <summary>Lets the primary button go where the pointer is; the next frame sees the release.</summary>
    void Release();

    /// <summary>Holds a key from the next frame on, until <see cref="ReleaseKey"/>.</summary>
    void HoldKey(Key key);

    void ReleaseKey(Key key);

    /// <summary>A keystroke: the key is held in the next frame only.</summary>
    void PressKey(Key key);

    /// <summary>Holds a pad button from the next frame on, until <see cref="ReleasePad"/>.</summary>
    void HoldPad(PadButton button);

    void ReleasePad(PadButton button);

    /// <summary>Sets the window's size in pixels.</summary>
    void Resize(int width, int height);
}

/// <summary>The verbs made of others, the same on every host.</summary>
public static class ScriptedHostVerbs
{
    /// <summary>A press at a pixel and its release: runs the press frame, then the release frame.</summary>
    public static void Tap(this IScriptedHost host, Vector2 pixel)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Press(pixel);
        host.Step();
        host.Release();
        host.Step();
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release; runs the frames.</summary>
    public static void Drag(this IScriptedHost host, Vector2 from, Vector2 to, int steps = 4)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Press(from);
        host.Step();
        for (int i = 1; i <= steps; i++)
        {
            host.Move(Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        host.Release();
        host.Step();
    }

    /// <summary>Replays a recorded session from its first frame to its end, one frame per step.</summary>
    public static void Play(this IScriptedHost host, InputRecord record)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(record);
        var playback = new InputPlayback(record);
        for (int frame = 0; frame < record.Frames; frame++)
        {
            playback.Apply(host, frame);
            host.Step();
        }
    }
}
