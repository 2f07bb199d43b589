/*
 * Reads a TrueType font straight from its big-endian bytes, with every position kept as an
 * absolute offset into the one array. The constructor walks from the table directory to the cmap
 * table, then through its encoding records, and settles on one subtable. HasGlyph then searches
 * that subtable in the layout its format calls for, and glyph 0 means the character is missing.
 */
using System.Buffers.Binary;

namespace LumenIsles.Tests.Localization;

/// <summary>
/// Which characters a TrueType font has glyphs for, read from its cmap table: the full-range Unicode
/// subtable (format 12) when it has one, else the BMP subtable (format 4).
/// </summary>
internal sealed class FontCmap
{
    private readonly byte[] _font;
    private readonly int _subtable;
    private readonly int _format;

    public FontCmap(byte[] font)
    {
        _font = font;
        int cmap = TableOffset("cmap");
        int count = U16(cmap + 2);
        int bmp = -1, full = -1;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(record), encoding = U16(record + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int offset = cmap + (int)U32(record + 4);
            int format = U16(offset);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (unicode && format == 12) full = offset;
            if (unicode && format == 4) bmp = offset;
        }
        _subtable = full >= 0 ? full : bmp;
        if (_subtable < 0) throw new InvalidDataException("the font has no Unicode cmap subtable of format 4 or 12");
        _format = U16(_subtable);
    }

    public bool HasGlyph(int codepoint) => (_format == 12 ? Glyph12(codepoint) : Glyph4(codepoint)) != 0;

    private long Glyph12(int c)
    {
        long groups = U32(_subtable + 12);
        for (int i = 0; i < groups; i++)
        {
            int g = _subtable + 16 + i * 12;
            long start = U32(g), end = U32(g + 4);
            // A group maps consecutive characters to consecutive glyphs: with start 0x41 and first
            // glyph 36, 0x43 gives 38.
            if (c >= start && c <= end) return U32(g + 8) + (c - start);
        }
        return 0;
    }

    private int Glyph4(int c)
    {
        if (c > 0xFFFF) return 0;
        int segments = U16(_subtable + 6) / 2;
        // The extra 2 skips a padding word after the end codes; with 3 segments the arrays start
        // at 14, 22, 28 and 34.
        int ends = _subtable + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, rangeOffsets = deltas + segments * 2;
        for (int i = 0; i < segments; i++)
        {
            if (c > U16(ends + i * 2)) continue;
            int start = U16(starts + i * 2);
            // Segments are sorted by end code, so the first one ending at or after c is the only
            // candidate.
            if (c < start) return 0;
            int delta = U16(deltas + i * 2), rangeOffsetAt = rangeOffsets + i * 2, rangeOffset = U16(rangeOffsetAt);
            // The delta is added modulo 65536, which lets an unsigned read serve for negative
            // ones: 0x41 + 0xFFE3 wraps to 0x24.
            if (rangeOffset == 0) return (c + delta) & 0xFFFF;
            // The range offset counts bytes from its own position in the array.
            int glyph = U16(rangeOffsetAt + rangeOffset + (c - start) * 2);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private int TableOffset(string tag)
    {
        int tables = U16(4);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(_font, record, 4) == tag) return (int)U32(record + 8);
        }
        throw new InvalidDataException($"the font has no '{tag}' table");
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_font.AsSpan(at));

    private long U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_font.AsSpan(at));
}
