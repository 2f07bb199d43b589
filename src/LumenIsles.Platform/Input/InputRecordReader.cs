/*
 * Turns the text of a recorded session into an `InputRecord` that `InputPlayback` can replay,
 * refusing the first line it cannot take. `Load` opens the file and hands it to `Read`, which
 * strips comments, takes the header, then passes each remaining line through `ReadFrame` and
 * `ReadEvent` in that order, since `ReadEvent` relies on the word count `ReadFrame` has checked.
 * Rules that span lines (frame order, a size before pointer events, nothing after the end) are
 * kept in `Read`; rules within a line belong to the helpers. Bad content surfaces as an
 * `InputRecordException` carrying the line number.
 */
using System.Globalization;
using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>
/// Reads an input file: a header <c>lumen-isles-input 1</c>, then one event a line as
/// <c>FRAME EVENT ARGS</c> (<c>size W H</c>, <c>down X Y</c>, <c>move X Y</c>, <c>up X Y</c>,
/// <c>key NAME down|up</c>, <c>pad BUTTON down|up</c>, <c>end</c>), frames never going back; <c>#</c> starts a comment.
/// </summary>
public static class InputRecordReader
{
    /// <summary>Reads an input file; a path that is not a regular file (a pipe would block the read) is refused before it is opened.</summary>
    public static InputRecord Load(string path)
    {
        if (RegularFile.Problem(path) is { } problem) throw new IOException(problem);
        using var reader = File.OpenText(path);
        return Read(reader);
    }

    /// <summary>Reads a whole file; a line it cannot take is refused with its number.</summary>
    public static InputRecord Read(TextReader text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<InputEvent>();
        bool headerSeen = false;
        bool sized = false;
        // Stays null until an `end` line is read, which is how a finished session is told from one
        // that stopped short.
        int? end = null;
        int endLine = 0;
        int line = 0;
        while (text.ReadLine() is { } content)
        {
            // Counted before blank and comment lines are skipped, so the number in an error
            // matches the line in a text editor.
            line++;
            int hash = content.IndexOf('#', StringComparison.Ordinal);
            // A null separator splits on any white space, and empty pieces are dropped, so `12
            // down 5 7 # tap` gives the four words `12`, `down`, `5`, `7`.
            string[] words = (hash < 0 ? content : content[..hash]).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (!headerSeen)
            {
                ReadHeader(words, line);
                headerSeen = true;
                continue;
            }
            if (end is not null) throw new InputRecordException(line, $"nothing may follow 'end' (line {endLine})");
            int frame = ReadFrame(words, line);
            // With no events yet the last frame is -1, so frame 0 passes. Equal frames pass too,
            // as one frame may hold several events.
            int last = events.Count == 0 ? -1 : events[^1].Frame;
            if (frame < last) throw new InputRecordException(line, $"frame {frame} comes after frame {last}: frames only go forward");
            if (words[1] == InputFileWords.End)
            {
                if (words.Length != 2) throw new InputRecordException(line, "'end' takes nothing more");
                // The end is a count of frames, not an index: a last event in frame 9 means frames
                // 0 to 9 ran, so the end must be at least 10.
                if (frame <= last) throw new InputRecordException(line, $"the end must come after the last event's frame ({last})");
                // Without events the check above lets `0 end` through, since 0 is greater than -1;
                // this one stops it.
                if (frame < 1) throw new InputRecordException(line, "a session runs at least one frame");
                end = frame;
                endLine = line;
                continue;
            }
            var e = ReadEvent(frame, words, line);
            // Playback flips y using the height of the latest size event, so a pointer event
            // before any size would land at a wrong place.
            if (e.Kind == InputEventKind.Size) sized = true;
            else if (!sized && e.Kind is InputEventKind.Down or InputEventKind.Move or InputEventKind.Up)
                throw new InputRecordException(line, "a pointer event needs a 'size' line before it (y counts from the window's top)");
            events.Add(e);
        }
        if (!headerSeen) throw new InputRecordException(line + 1, $"the file ends before its header '{InputFileWords.Magic} {InputFileWords.Version}'");
        // A session that ended without its end line (the game stopped short) replays up to its last event.
        int frames = end ?? (events.Count == 0 ? 0 : events[^1].Frame + 1);
        // Reached only with neither events nor an end, because an accepted end is at least 1 and
        // any event makes the count at least 1.
        if (frames == 0) throw new InputRecordException(line + 1, "the file ends before any frame (no events and no 'end')");
        return new InputRecord(events, frames);
    }

    private static void ReadHeader(string[] words, int line)
    {
        if (words[0] != InputFileWords.Magic || words.Length != 2)
            throw new InputRecordException(line, $"not an input file: it starts with '{InputFileWords.Magic} {InputFileWords.Version}'");
        if (words[1] != InputFileWords.Version)
            throw new InputRecordException(line, $"version '{words[1]}' is not one this game reads (it reads {InputFileWords.Version})");
    }

    private static int ReadFrame(string[] words, int line)
    {
        // `NumberStyles.None` takes digits only, so a sign or a decimal point is refused, and a
        // number too large for an int fails to parse.
        if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame > InputRecord.MaxFrame)
            throw new InputRecordException(line, $"'{words[0]}' is not a frame number (a whole number from 0 to {InputRecord.MaxFrame})");
        // Callers read `words[1]` without checking, so this must run before they do.
        if (words.Length < 2) throw new InputRecordException(line, "a frame number needs an event after it");
        return frame;
    }

    private static InputEvent ReadEvent(int frame, string[] words, int line)
    {
        string verb = words[1];
        switch (verb)
        {
            case InputFileWords.Size:
                // The four words are the frame, the event and its two arguments; the other events
                // below count the same way.
                if (words.Length != 4 || !TryPixels(words[2], out int width) || !TryPixels(words[3], out int height))
                    throw new InputRecordException(line, $"'size' takes a width and a height in whole pixels, from 1 to {Screen.MaxSide}");
                return InputEvent.Size(frame, width, height);
            case InputFileWords.Down or InputFileWords.Move or InputFileWords.Up:
                if (words.Length != 4 || !TryCoordinate(words[2], out float x) || !TryCoordinate(words[3], out float y))
                    throw new InputRecordException(line, $"'{verb}' takes x and y in pixels, from -{InputRecord.MaxCoordinate} to {InputRecord.MaxCoordinate}");
                var kind = verb switch
                {
                    InputFileWords.Down => InputEventKind.Down,
                    InputFileWords.Move => InputEventKind.Move,
                    _ => InputEventKind.Up,
                };
                return new InputEvent(frame, kind, new Vector2(x, y));
            case InputFileWords.Key:
                if (words.Length != 4 || words[3] is not (InputFileWords.Down or InputFileWords.Up))
                    throw new InputRecordException(line, "'key' takes a key name and 'down' or 'up'");
                // Names match exactly, case included, and `None` is refused because its index is
                // 0.
                if (!InputFileWords.TryParseKey(words[2], out var key))
                    throw new InputRecordException(line, $"unknown key '{words[2]}'");
                return new InputEvent(frame, words[3] == InputFileWords.Down ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key: key);
            case InputFileWords.Pad:
                if (words.Length != 4 || words[3] is not (InputFileWords.Down or InputFileWords.Up))
                    throw new InputRecordException(line, "'pad' takes a button name and 'down' or 'up'");
                if (!InputFileWords.TryParsePad(words[2], out var button))
                    throw new InputRecordException(line, $"unknown pad button '{words[2]}'");
                return new InputEvent(frame, words[3] == InputFileWords.Down ? InputEventKind.PadDown : InputEventKind.PadUp, Button: button);
            default:
                throw new InputRecordException(line, $"unknown event '{verb}' (size, down, move, up, key, pad or end)");
        }
    }

    private static bool TryPixels(string word, out int pixels) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out pixels) && pixels >= 1 && pixels <= Screen.MaxSide;

    /// <summary>
    /// Signs, fractions and exponents are accepted, as in `-12.5`. NaN parses, but its comparison
    /// with the limit is false, so it is refused along with infinity.
    /// </summary>
    private static bool TryCoordinate(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && MathF.Abs(value) <= InputRecord.MaxCoordinate;
}

/// <summary>A line of an input file the game cannot take, with its number (from 1).</summary>
public sealed class InputRecordException(int line, string reason) : FormatException($"line {line}: {reason}")
{
    /// <summary>
    /// For a file that ends too early this is one past the last line read.
    /// </summary>
    public int Line { get; } = line;
}
