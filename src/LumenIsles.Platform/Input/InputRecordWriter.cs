using System.Globalization;

namespace LumenIsles.Platform;

/// <summary>
/// Writes an input file as <see cref="InputRecordReader"/> reads it. Lines are built in a buffer of its own,
/// so writing an event allocates nothing.
/// </summary>
public sealed class InputRecordWriter
{
    private readonly TextWriter _text;
    private readonly char[] _line = new char[96];
    private int _length;

    /// <summary>Starts the file with its header.</summary>
    public InputRecordWriter(TextWriter text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        Word(InputFileWords.Magic);
        Word(InputFileWords.Version);
        EndLine();
    }

    public void Write(in InputEvent e)
    {
        Number(e.Frame);
        switch (e.Kind)
        {
            case InputEventKind.Size:
                Word(InputFileWords.Size);
                Number((int)e.Point.X);
                Number((int)e.Point.Y);
                break;
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                Word(InputFileWords.Key);
                Word(InputFileWords.NameOf(e.Key));
                Word(e.Kind == InputEventKind.KeyDown ? InputFileWords.Down : InputFileWords.Up);
                break;
            case InputEventKind.PadDown or InputEventKind.PadUp:
                Word(InputFileWords.Pad);
                Word(InputFileWords.NameOf(e.Button));
                Word(e.Kind == InputEventKind.PadDown ? InputFileWords.Down : InputFileWords.Up);
                break;
            default:
                Word(e.Kind switch
                {
                    InputEventKind.Down => InputFileWords.Down,
                    InputEventKind.Move => InputFileWords.Move,
                    _ => InputFileWords.Up,
                });
                Number(e.Point.X);
                Number(e.Point.Y);
                break;
        }
        EndLine();
    }

    /// <summary>The last line: the session ran <paramref name="frames"/> frames.</summary>
    public void End(int frames)
    {
        Number(frames);
        Word(InputFileWords.End);
        EndLine();
        _text.Flush();
    }

    public void Flush() => _text.Flush();

    private void Word(string word)
    {
        Space();
        word.AsSpan().CopyTo(_line.AsSpan(_length));
        _length += word.Length;
    }

    /// <summary>A whole number, or the shortest text that reads back as the same float.</summary>
    private void Number<T>(T value) where T : ISpanFormattable
    {
        Space();
        value.TryFormat(_line.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
    }

    private void Space()
    {
        if (_length > 0) _line[_length++] = ' ';
    }

    private void EndLine()
    {
        _line[_length++] = '\n';
        _text.Write(_line.AsSpan(0, _length));
        _length = 0;
    }
}
