namespace LumenIsles.ClipTool;

/// <summary>
/// Writes frames of one size as a looping animated GIF: one palette of up to 255 colours for the whole clip,
/// chosen by median cut from every frame, and after the first frame only the rectangle that changed, with the
/// pixels that stayed the same (or as good as: a glow's faint flicker) see-through, so that a clip of a board where
/// little moves stays small.
/// </summary>
public static class GifWriter
{
    private const int Transparent = 255;

    /// <summary>Writes <paramref name="frames"/> (RGBA rows from the top) shown <paramref name="delayCentiseconds"/> each.</summary>
    public static void Write(Stream output, int width, int height, int delayCentiseconds, IReadOnlyList<byte[]> frames)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(frames);
        var (palette, lookup) = Palette(frames);
        using var w = new BinaryWriter(output, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("GIF89a"u8);
        w.Write((ushort)width);
        w.Write((ushort)height);
        w.Write((byte)0xF7); // a global table of 256 colours
        w.Write((byte)0);
        w.Write((byte)0);
        for (int i = 0; i < 256; i++)
        {
            var c = i < palette.Count ? palette[i] : default;
            w.Write((byte)c.R);
            w.Write((byte)c.G);
            w.Write((byte)c.B);
        }
        // Loop for ever.
        w.Write([0x21, 0xFF, 0x0B]);
        w.Write("NETSCAPE2.0"u8);
        w.Write([0x03, 0x01, 0x00, 0x00, 0x00]);

        var previous = new byte[width * height];
        var current = new byte[width * height];
        for (int f = 0; f < frames.Count; f++)
        {
            var rgba = frames[f];
            for (int p = 0; p < current.Length; p++)
            {
                int rgb = Rgb(rgba, p);
                // A pixel as good as unchanged (a glow's faint flicker) keeps the colour it showed, so it costs nothing.
                current[p] = f > 0 && Near(palette[previous[p]], rgb) ? previous[p] : lookup[rgb];
            }
            var (x0, y0, x1, y1) = f == 0 ? (0, 0, width - 1, height - 1) : Changed(previous, current, width, height);
            int rw = x1 - x0 + 1, rh = y1 - y0 + 1;
            var indices = new byte[rw * rh];
            for (int y = 0; y < rh; y++)
                for (int x = 0; x < rw; x++)
                {
                    int p = (y0 + y) * width + x0 + x;
                    indices[y * rw + x] = f > 0 && current[p] == previous[p] ? (byte)Transparent : current[p];
                }
            // Graphic control: keep the frame when the next comes, the delay, the see-through index.
            w.Write((byte)0x21);
            w.Write((byte)0xF9);
            w.Write((byte)4);
            w.Write((byte)((1 << 2) | (f > 0 ? 1 : 0)));
            w.Write((ushort)delayCentiseconds);
            w.Write((byte)Transparent);
            w.Write((byte)0);
            w.Write((byte)0x2C);
            w.Write((ushort)x0);
            w.Write((ushort)y0);
            w.Write((ushort)rw);
            w.Write((ushort)rh);
            w.Write((byte)0);
            Lzw(w, indices);
            (previous, current) = (current, previous);
        }
        w.Write((byte)0x3B);
    }

    /// <summary>The smallest rectangle holding every changed pixel; one pixel when nothing changed.</summary>
    private static (int X0, int Y0, int X1, int Y1) Changed(byte[] before, byte[] after, int width, int height)
    {
        int x0 = width, y0 = height, x1 = -1, y1 = -1;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int p = y * width + x;
                if (before[p] == after[p]) continue;
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y);
                y1 = Math.Max(y1, y);
            }
        return x1 < 0 ? (0, 0, 0, 0) : (x0, y0, x1, y1);
    }

    /// <summary>How far apart on any channel (of 255) a pixel may be from the colour it showed and still count as unchanged.</summary>
    private const int STILL_TOLERANCE = 5;

    private static bool Near((int R, int G, int B) shown, int rgb) =>
        Math.Abs(shown.R - (rgb >> 16)) <= STILL_TOLERANCE && Math.Abs(shown.G - ((rgb >> 8) & 0xFF)) <= STILL_TOLERANCE
        && Math.Abs(shown.B - (rgb & 0xFF)) <= STILL_TOLERANCE;

    private static int Rgb(byte[] rgba, int pixel) => (rgba[pixel * 4] << 16) | (rgba[pixel * 4 + 1] << 8) | rgba[pixel * 4 + 2];

    /// <summary>
    /// Up to 255 colours by median cut over every pixel of every frame, weighted by how often each colour occurs
    /// (so the sky's gentle gradient gets its share), and for each colour that occurs the index of its nearest.
    /// </summary>
    private static (List<(int R, int G, int B)> Palette, Dictionary<int, byte> Lookup) Palette(IReadOnlyList<byte[]> frames)
    {
        var counts = new Dictionary<int, long>();
        foreach (var rgba in frames)
            for (int p = 0; p < rgba.Length / 4; p++) counts[Rgb(rgba, p)] = counts.GetValueOrDefault(Rgb(rgba, p)) + 1;
        var used = new List<int>(counts.Keys);

        var boxes = new List<List<int>> { used };
        while (boxes.Count < Transparent)
        {
            // Split the box with the most pixels that still holds more than one colour, at its median along its widest channel.
            int pick = -1;
            long most = 0;
            for (int i = 0; i < boxes.Count; i++)
            {
                if (boxes[i].Count < 2) continue;
                long n = 0;
                foreach (int rgb in boxes[i]) n += counts[rgb];
                if (n > most)
                {
                    most = n;
                    pick = i;
                }
            }
            if (pick < 0) break;
            var box = boxes[pick];
            int channel = WidestChannel(box);
            box.Sort((a, b) => Channel(a, channel).CompareTo(Channel(b, channel)));
            long half = most / 2, seen = 0;
            int cut = 1;
            for (; cut < box.Count - 1; cut++)
            {
                seen += counts[box[cut - 1]];
                if (seen >= half) break;
            }
            boxes[pick] = box[..cut];
            boxes.Add(box[cut..]);
        }

        var palette = new List<(int R, int G, int B)>();
        foreach (var box in boxes)
        {
            double r = 0, g = 0, b = 0, n = 0;
            foreach (int rgb in box)
            {
                double k = counts[rgb];
                r += k * Channel(rgb, 0);
                g += k * Channel(rgb, 1);
                b += k * Channel(rgb, 2);
                n += k;
            }
            palette.Add(((int)Math.Round(r / n), (int)Math.Round(g / n), (int)Math.Round(b / n)));
        }

        var lookup = new Dictionary<int, byte>(used.Count);
        foreach (int rgb in used)
        {
            int r = Channel(rgb, 0), g = Channel(rgb, 1), b = Channel(rgb, 2);
            int best = 0, bestDistance = int.MaxValue;
            for (int i = 0; i < palette.Count; i++)
            {
                int dr = palette[i].R - r, dg = palette[i].G - g, db = palette[i].B - b;
                int d = 2 * dr * dr + 4 * dg * dg + 3 * db * db;
                if (d >= bestDistance) continue;
                bestDistance = d;
                best = i;
            }
            lookup[rgb] = (byte)best;
        }
        return (palette, lookup);
    }

    private static int Channel(int rgb, int channel) => (rgb >> (8 * (2 - channel))) & 0xFF;

    private static int WidestChannel(List<int> box)
    {
        int best = 0, widest = -1;
        for (int c = 0; c < 3; c++)
        {
            int lo = 256, hi = -1;
            foreach (int rgb in box)
            {
                int v = Channel(rgb, c);
                lo = Math.Min(lo, v);
                hi = Math.Max(hi, v);
            }
            if (hi - lo <= widest) continue;
            widest = hi - lo;
            best = c;
        }
        return best;
    }

    /// <summary>The image data: LZW codes of 9 to 12 bits over 8-bit indices, in sub-blocks of up to 255 bytes.</summary>
    private static void Lzw(BinaryWriter w, byte[] indices)
    {
        const int MinCodeSize = 8;
        const int Clear = 1 << MinCodeSize, End = Clear + 1, MaxCodes = 4096;
        w.Write((byte)MinCodeSize);
        var blocks = new SubBlocks(w);
        var table = new Dictionary<int, int>();
        int codeSize = MinCodeSize + 1, next = End + 1;
        blocks.Put(Clear, codeSize);
        int prefix = indices[0];
        for (int i = 1; i < indices.Length; i++)
        {
            int key = (prefix << 8) | indices[i];
            if (table.TryGetValue(key, out int code))
            {
                prefix = code;
                continue;
            }
            blocks.Put(prefix, codeSize);
            if (next < MaxCodes)
            {
                table[key] = next;
                // A reader widens its codes as soon as the next code needs it.
                if (next == 1 << codeSize) codeSize++;
                next++;
            }
            else
            {
                blocks.Put(Clear, codeSize);
                table.Clear();
                codeSize = MinCodeSize + 1;
                next = End + 1;
            }
            prefix = indices[i];
        }
        blocks.Put(prefix, codeSize);
        blocks.Put(End, codeSize);
        blocks.Finish();
    }

    /// <summary>Packs codes into bytes, least significant bit first, and writes them in counted sub-blocks.</summary>
    private sealed class SubBlocks(BinaryWriter w)
    {
        private readonly byte[] _block = new byte[255];
        private int _length;
        private int _bits;
        private int _count;

        public void Put(int code, int size)
        {
            _bits |= code << _count;
            _count += size;
            while (_count >= 8)
            {
                Byte((byte)_bits);
                _bits >>= 8;
                _count -= 8;
            }
        }

        public void Finish()
        {
            if (_count > 0) Byte((byte)_bits);
            Flush();
            w.Write((byte)0);
        }

        private void Byte(byte b)
        {
            _block[_length++] = b;
            if (_length == _block.Length) Flush();
        }

        private void Flush()
        {
            if (_length == 0) return;
            w.Write((byte)_length);
            w.Write(_block, 0, _length);
            _length = 0;
        }
    }
}
