using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>
/// Writes down a session's input as it reaches the game, frame by frame, in the input file's terms: the
/// window's size at the start and on every change, the pointer wherever it moves (button held or not), the
/// button's presses and releases, every key the game reads and every pad button going down and up. Disposing it ends the file
/// with the number of frames it saw and closes it. A write that fails (a full disk) ends the recording with a line
/// in the log, and the game plays on; the file keeps the lines written before, and replays as a run that stopped short.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private static readonly Key[] Keys = Array.FindAll(Enum.GetValues<Key>(), k => k != Key.None);
    private static readonly PadButton[] PadButtons = Array.FindAll(Enum.GetValues<PadButton>(), b => b != PadButton.None);

    private readonly TextWriter _text;
    private readonly string _name;
    private readonly InputRecordWriter _writer;
    private readonly bool[] _keyHeld = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _padHeld = new bool[Input.PadButtonCount];
    private int _width;
    private int _height;
    private Vector2 _pointer;
    private bool _wrote;
    private bool _disposed;
    private Log? _log;

    /// <summary>Records into <paramref name="text"/>, which it closes when disposed; <paramref name="name"/> names it in the log.</summary>
    public InputRecorder(TextWriter text, string name = "the recording")
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _name = name;
        _writer = new InputRecordWriter(text);
    }

    /// <summary>
    /// Records into a file (its folder made if need be); a path that is not a regular file (a pipe, a device) is
    /// refused before it is opened.
    /// </summary>
    public static InputRecorder Create(string path)
    {
        string full = Path.GetFullPath(path);
        if (RegularFile.Problem(full) is { } problem) throw new IOException(problem);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return new InputRecorder(new StreamWriter(full), full);
    }

    /// <summary>The frames seen so far.</summary>
    public int Frames { get; private set; }

    /// <summary>False once the recording has stopped: a write failed, or the session reached the file's last frame.</summary>
    public bool Recording { get; private set; } = true;

    /// <summary>Takes in one frame's input; the host calls it once it has filled the input, before the frame runs.</summary>
    public void Observe(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!Recording) return;
        _log = engine.Log;
        if (Frames >= InputRecord.MaxFrame)
        {
            Stop($"the session reached the longest an input file holds ({InputRecord.MaxFrame} frames)");
            return;
        }
        try
        {
            Take(engine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop($"it cannot be written ({e.Message})");
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            // A run that never got to its first frame (the window did not open) has nothing to replay.
            if (Recording && Frames > 0) _writer.End(Frames);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop($"its end cannot be written ({e.Message})");
        }
        finally
        {
            Close();
        }
    }

    private void Take(Engine engine)
    {
        var screen = engine.Screen;
        var input = engine.Input;
        bool first = Frames == 0;
        if (first || screen.Width != _width || screen.Height != _height)
        {
            _width = screen.Width;
            _height = screen.Height;
            Write(InputEvent.Size(Frames, _width, _height));
        }

        // Every press, move and release in its order; a frame without any says where the pointer stands, if that changed.
        for (int i = 0; i < input.PointerEventCount; i++)
        {
            var e = input.GetPointerEvent(i);
            var kind = e.Kind switch
            {
                PointerEventKind.Down => InputEventKind.Down,
                PointerEventKind.Up => InputEventKind.Up,
                _ => InputEventKind.Move,
            };
            Write(new InputEvent(Frames, kind, new Vector2(e.Position.X, _height - e.Position.Y)));
        }
        var pointer = new Vector2(input.MousePosition.X, _height - input.MousePosition.Y);
        // Counted from the top, the pointer also moves when the window's height changes.
        if (input.PointerEventCount == 0 && (first || pointer != _pointer)) Write(new InputEvent(Frames, InputEventKind.Move, pointer));
        _pointer = pointer;

        // The keyboard's own keys: those a pad button stands for come back from its button on replay.
        foreach (var key in Keys)
        {
            bool held = input.KeyboardHeld(key);
            if (held == _keyHeld[(int)key]) continue;
            _keyHeld[(int)key] = held;
            Write(new InputEvent(Frames, held ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key: key));
        }
        foreach (var button in PadButtons)
        {
            bool held = input.PadHeld(button);
            if (held == _padHeld[(int)button]) continue;
            _padHeld[(int)button] = held;
            Write(new InputEvent(Frames, held ? InputEventKind.PadDown : InputEventKind.PadUp, Button: button));
        }

        // Each frame's events reach the file with it, so a session that stops short still leaves them.
        if (_wrote) _writer.Flush();
        _wrote = false;
        Frames++;
    }

    /// <summary>Ends the recording for good, saying why and where the file stops.</summary>
    private void Stop(string why)
    {
        if (!Recording) return;
        Recording = false;
        _log?.Error($"recording: {_name}: {why}; the recording stops at frame {Frames} and the game plays on");
        Close();
    }

    /// <summary>Closes the file; what it could not write is lost, and the file stays as it is.</summary>
    private void Close()
    {
        try
        {
            _text.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The failure was reported when it first came; closing writes what was left over, which fails alike.
        }
    }

    private void Write(in InputEvent e)
    {
        _writer.Write(e);
        _wrote = true;
    }
}
