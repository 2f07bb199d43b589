namespace LumenIsles.Platform;

/// <summary>
/// The frames of an animated GIF, decoded one after another into a single RGBA picture as they are asked for,
/// so that a clip costs one picture of memory however long it runs. Asking for an earlier frame than the last
/// one decodes again from the first. Reads GIF87a and GIF89a: global and local colour tables, transparency,
/// frames smaller than the picture, interlacing and the three ways of clearing a frame before the next.
/// </summary>
internal sealed class GifFrames
{
    private const int MaxCodes = 4096;
    private const int DisposeToBackground = 2;
    private const int DisposeToPrevious = 3;

    private readonly string _name;
    private readonly byte[] _data;
    private readonly int _globalTable = -1;
    private readonly int _globalTableSize;
    private readonly List<FrameInfo> _frames = [];
    private readonly byte[] _picture;
    private byte[]? _beforeLastFrame;
    private readonly ushort[] _prefix = new ushort[MaxCodes];
    private readonly byte[] _suffix = new byte[MaxCodes];
    private readonly byte[] _stack = new byte[MaxCodes + 1];
    private int _decoded = -1;

    /// <summary>Reads the file's layout and frame timing; the pixels are decoded only when asked for.</summary>
    public GifFrames(string name, byte[] data)
    {
        _name = name;
        _data = data;
        if (data.Length < 13 || data[0] != 'G' || data[1] != 'I' || data[2] != 'F') throw Broken("it is not a GIF file");
        Width = U16(6);
        Height = U16(8);
        if (Width == 0 || Height == 0) throw Broken("the picture has no size");
        int packed = data[10];
        int at = 13;
        if ((packed & 0x80) != 0)
        {
            _globalTable = at;
            _globalTableSize = 2 << (packed & 7);
            at += 3 * _globalTableSize;
        }
        int delay = -1;
        var control = new FrameInfo(0, 0, -1);
        while (true)
        {
            int block = Byte(at++);
            if (block == 0x3B) break;
            if (block == 0x21)
            {
                int label = Byte(at++);
                if (label == 0xF9)
                {
                    if (Byte(at) < 4) throw Broken("a graphic control block is too short");
                    int flags = Byte(at + 1);
                    int frameDelay = U16(at + 2);
                    control = new FrameInfo(0, (flags >> 2) & 7, (flags & 1) != 0 ? Byte(at + 4) : -1);
                    // Players treat no delay as a tenth of a second; so does this one.
                    if (frameDelay == 0) frameDelay = 10;
                    if (delay >= 0 && frameDelay != delay) throw Broken("its frames last different times; a clip plays at one frame rate");
                    delay = frameDelay;
                }
                at = SkipSubBlocks(at);
            }
            else if (block == 0x2C)
            {
                _frames.Add(control with { Offset = at });
                control = new FrameInfo(0, 0, -1);
                int flags = Byte(at + 8);
                at += 9;
                if ((flags & 0x80) != 0) at += 3 * (2 << (flags & 7));
                at = SkipSubBlocks(at + 1);
            }
            else throw Broken($"unknown block 0x{block:X2} at byte {at - 1}");
        }
        if (_frames.Count == 0) throw Broken("it holds no frame");
        FrameRate = 100f / (delay < 0 ? 10 : delay);
        _picture = new byte[Width * Height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public float FrameRate { get; }

    public int FrameCount => _frames.Count;

    /// <summary>Frame <paramref name="index"/> as RGBA rows from the top; the pixels change with the next call.</summary>
    public ReadOnlySpan<byte> Frame(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _frames.Count);
        if (index < _decoded)
        {
            Array.Clear(_picture);
            _decoded = -1;
        }
        while (_decoded < index) DecodeNext();
        return _picture;
    }

    private void DecodeNext()
    {
        if (_decoded >= 0) Dispose(_frames[_decoded]);
        _decoded++;
        var frame = _frames[_decoded];
        if (frame.Disposal == DisposeToPrevious)
        {
            _beforeLastFrame ??= new byte[_picture.Length];
            _picture.CopyTo(_beforeLastFrame, 0);
        }
        Draw(frame);
    }

    /// <summary>What a frame asks to leave behind before the next one is drawn over it.</summary>
    private void Dispose(FrameInfo frame)
    {
        if (frame.Disposal == DisposeToPrevious && _beforeLastFrame is not null)
        {
            _beforeLastFrame.CopyTo(_picture, 0);
            return;
        }
        if (frame.Disposal != DisposeToBackground) return;
        var (left, top, width, height) = Bounds(frame.Offset);
        for (int y = top; y < top + height; y++)
            _picture.AsSpan((y * Width + left) * 4, width * 4).Clear();
    }

    /// <summary>A frame's rectangle, clipped to the picture.</summary>
    private (int Left, int Top, int Width, int Height) Bounds(int at)
    {
        int left = Math.Min(U16(at), Width), top = Math.Min(U16(at + 2), Height);
        return (left, top, Math.Min(U16(at + 4), Width - left), Math.Min(U16(at + 6), Height - top));
    }

    private void Draw(FrameInfo frame)
    {
        int at = frame.Offset;
        int left = U16(at), top = U16(at + 2), width = U16(at + 4), height = U16(at + 6);
        int flags = Byte(at + 8);
        at += 9;
        int table = _globalTable, tableSize = _globalTableSize;
        if ((flags & 0x80) != 0)
        {
            table = at;
            tableSize = 2 << (flags & 7);
            at += 3 * tableSize;
        }
        if (table < 0) throw Broken($"frame {_decoded} has no colour table");
        var rows = new RowOrder(height, (flags & 0x40) != 0);
        int minCodeSize = Byte(at++);
        if (minCodeSize is < 1 or > 11) throw Broken($"frame {_decoded} has an LZW code size of {minCodeSize}");

        int clear = 1 << minCodeSize, end = clear + 1;
        int codeSize = minCodeSize + 1, mask = (1 << codeSize) - 1, next = clear + 2;
        int previous = -1, first = 0, bits = 0, accumulated = 0;
        int pixel = 0, pixels = width * height;
        int row = rows.Next(), column = 0;
        int blockLeft = 0;
        while (pixel < pixels)
        {
            while (bits < codeSize)
            {
                if (blockLeft == 0)
                {
                    blockLeft = Byte(at++);
                    // The data ran out before every pixel was given: the rest stays as it was.
                    if (blockLeft == 0) return;
                }
                accumulated |= Byte(at++) << bits;
                bits += 8;
                blockLeft--;
            }
            int code = accumulated & mask;
            accumulated >>= codeSize;
            bits -= codeSize;
            if (code == clear)
            {
                codeSize = minCodeSize + 1;
                mask = (1 << codeSize) - 1;
                next = clear + 2;
                previous = -1;
                continue;
            }
            if (code == end) return;
            int depth = 0;
            if (previous < 0)
            {
                if (code >= clear) throw Broken($"frame {_decoded}: its first code {code} is no colour");
                _stack[depth++] = (byte)code;
                first = code;
            }
            else
            {
                if (code > next) throw Broken($"frame {_decoded}: code {code} is not defined yet");
                int c = code;
                if (code == next)
                {
                    _stack[depth++] = (byte)first;
                    c = previous;
                }
                while (c >= clear)
                {
                    _stack[depth++] = _suffix[c];
                    c = _prefix[c];
                }
                first = c;
                _stack[depth++] = (byte)c;
                if (next < MaxCodes)
                {
                    _prefix[next] = (ushort)previous;
                    _suffix[next] = (byte)first;
                    next++;
                    if ((next & mask) == 0 && next < MaxCodes)
                    {
                        codeSize++;
                        mask = (1 << codeSize) - 1;
                    }
                }
            }
            previous = code;
            // The stack holds the code's colours last first.
            while (depth > 0 && pixel < pixels)
            {
                int index = _stack[--depth];
                int x = left + column, y = top + row;
                if (index != frame.Transparent && index < tableSize && x < Width && y < Height)
                {
                    int o = (y * Width + x) * 4, t = table + 3 * index;
                    _picture[o] = _data[t];
                    _picture[o + 1] = _data[t + 1];
                    _picture[o + 2] = _data[t + 2];
                    _picture[o + 3] = 255;
                }
                pixel++;
                if (++column == width)
                {
                    column = 0;
                    if (pixel < pixels) row = rows.Next();
                }
            }
        }
    }

    private int SkipSubBlocks(int at)
    {
        while (true)
        {
            int size = Byte(at);
            at += 1 + size;
            if (size == 0) return at;
        }
    }

    private int Byte(int at) => at < _data.Length ? _data[at] : throw Broken("the file ends too soon");

    private int U16(int at) => Byte(at) | (Byte(at + 1) << 8);

    private InvalidDataException Broken(string problem) => new($"clip '{_name}': {problem}");

    /// <summary>Where a frame sits in the file, how it is cleared afterwards and which colour is see-through (-1: none).</summary>
    private readonly record struct FrameInfo(int Offset, int Disposal, int Transparent);

    /// <summary>The order a frame's rows come in: top to bottom, or in the four passes of an interlaced frame.</summary>
    private struct RowOrder(int height, bool interlaced)
    {
        private int _pass;
        private int _row = -1;

        public int Next()
        {
            if (!interlaced) return ++_row;
            // Passes start at rows 0, 4, 2, 1 and step 8, 8, 4, 2.
            _row = _row < 0 ? 0 : _row + (_pass < 2 ? 8 : 8 >> (_pass - 1));
            while (_row >= height && _pass < 3)
            {
                _pass++;
                _row = _pass == 1 ? 4 : _pass == 2 ? 2 : 1;
            }
            return _row;
        }
    }
}
