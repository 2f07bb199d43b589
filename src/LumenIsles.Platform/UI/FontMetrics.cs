using System.Buffers.Binary;

namespace LumenIsles.Platform;

/// <summary>
/// The widths of a font (the text face's), read from its TrueType tables, so that a screen can lay a text out beside
/// something else (a star before its line) without a window: which characters have glyphs (the cmap table: the
/// full-range Unicode subtable, format 12, when there is one, else the BMP one, format 4) and how far each glyph
/// advances (hmtx). A font size is the height from the font's ascender to its descender (hhea), as the window
/// sizes its glyphs.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>Width of a character of a font that cannot be read, as a share of the size: about a common text font's average.</summary>
    public const float FALLBACK_ADVANCE = 0.4f;

    private readonly byte[] _font;
    private readonly int _subtable;
    private readonly int _format;
    private readonly int _hmtx;
    private readonly int _longMetrics;
    private readonly float _unitsPerSize;

    public FontMetrics(byte[] font)
    {
        ArgumentNullException.ThrowIfNull(font);
        _font = font;
        int cmap = TableOffset("cmap");
        int count = U16(cmap + 2);
        int bmp = -1, full = -1;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(record), encoding = U16(record + 2);
            int offset = cmap + (int)U32(record + 4);
            int format = U16(offset);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (unicode && format == 12) full = offset;
            if (unicode && format == 4) bmp = offset;
        }
        _subtable = full >= 0 ? full : bmp;
        if (_subtable < 0) throw new InvalidDataException("the font has no Unicode cmap subtable of format 4 or 12");
        _format = U16(_subtable);
        int hhea = TableOffset("hhea");
        _unitsPerSize = S16(hhea + 4) - S16(hhea + 6);
        _longMetrics = U16(hhea + 34);
        _hmtx = TableOffset("hmtx");
    }

    /// <summary>The text face of the engine's look, or null when it has none or it is missing or unreadable (the window then draws a built-in one).</summary>
    public static FontMetrics? Load(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Look.TextFont is { } asset ? Load(engine.Storage.AssetPath(asset)) : null;
    }

    /// <summary>The font in a file, or null when it is missing or unreadable.</summary>
    public static FontMetrics? Load(string path)
    {
        try
        {
            return new FontMetrics(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>
    /// Width of one line of <paramref name="text"/> at <paramref name="fontSize"/> in the text face of the engine's look, read once per
    /// engine; by its length when the font cannot be read.
    /// </summary>
    public static float LineWidth(Engine engine, string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var held = engine.Get<Held>() ?? Hold(engine, Task.FromResult(Load(engine)));
        return held.Metrics.Result?.Width(text, fontSize) ?? EstimatedWidth(text, fontSize);
    }

    /// <summary>
    /// Starts reading the text face's font on a worker thread, so that the first line measured (as a level's screen is
    /// built) finds it read instead of waiting milliseconds for the file.
    /// </summary>
    public static void Preload(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Get<Held>() is null) Hold(engine, Task.Run(() => Load(engine)));
    }

    private static Held Hold(Engine engine, Task<FontMetrics?> metrics)
    {
        var held = new Held(metrics);
        engine.Publish(held);
        return held;
    }

    /// <summary>
    /// Why a file cannot be a whole TrueType font, or null when it can: a rasteriser trusts the table directory's
    /// offsets and lengths, so a truncated or foreign file must be turned away before it reads outside the file.
    /// </summary>
    public static string? TableProblem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "it is shorter than a font's header";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000u or 0x74727565u)) return "it does not start as a TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (12 + tables * 16 > font.Length) return "its table directory runs past its end";
        int found = 0;
        for (int i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > font.Length) return $"its '{tag}' table runs past its end";
            int required = Array.IndexOf(RequiredTables, tag);
            if (required >= 0) found |= 1 << required;
        }
        for (int i = 0; i < RequiredTables.Length; i++)
            if ((found & (1 << i)) == 0) return $"it has no '{RequiredTables[i]}' table";
        return null;
    }

    private static readonly string[] RequiredTables = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];

    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="fontSize"/>, in the size's units; no glyph draws as '?'.</summary>
    public float Width(string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        int fallback = GlyphOf('?');
        long units = 0;
        foreach (char c in text)
        {
            int glyph = GlyphOf(c);
            units += Advance(glyph == 0 ? fallback : glyph);
        }
        return units * fontSize / _unitsPerSize;
    }

    /// <summary>Width of a line in a font that cannot be read, by its length.</summary>
    private static float EstimatedWidth(string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Length * fontSize * FALLBACK_ADVANCE;
    }

    /// <summary>The font an engine reads, or none when it could not, so that it is read once either way.</summary>
    private sealed class Held(Task<FontMetrics?> metrics)
    {
        public Task<FontMetrics?> Metrics { get; } = metrics;
    }

    public bool HasGlyph(int codepoint) => GlyphOf(codepoint) != 0;

    private int GlyphOf(int codepoint) => (int)(_format == 12 ? Glyph12(codepoint) : Glyph4(codepoint));

    /// <summary>Glyphs past the long metrics share the last one's advance.</summary>
    private int Advance(int glyph) => U16(_hmtx + Math.Min(glyph, _longMetrics - 1) * 4);

    private long Glyph12(int c)
    {
        long groups = U32(_subtable + 12);
        for (int i = 0; i < groups; i++)
        {
            int g = _subtable + 16 + i * 12;
            long start = U32(g), end = U32(g + 4);
            if (c >= start && c <= end) return U32(g + 8) + (c - start);
        }
        return 0;
    }

    private int Glyph4(int c)
    {
        if (c > 0xFFFF) return 0;
        int segments = U16(_subtable + 6) / 2;
        int ends = _subtable + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, rangeOffsets = deltas + segments * 2;
        for (int i = 0; i < segments; i++)
        {
            if (c > U16(ends + i * 2)) continue;
            int start = U16(starts + i * 2);
            if (c < start) return 0;
            int delta = U16(deltas + i * 2), rangeOffsetAt = rangeOffsets + i * 2, rangeOffset = U16(rangeOffsetAt);
            if (rangeOffset == 0) return (c + delta) & 0xFFFF;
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

    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_font.AsSpan(at));

    private long U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_font.AsSpan(at));
}
