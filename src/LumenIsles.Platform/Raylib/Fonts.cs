using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// A TTF font as glyph atlases, one per pixel size used, loaded with the look's list of codepoints
/// (<see cref="WindowLook.Codepoints"/>; a codepoint missing from the list would draw as '?'). Text is laid out
/// here, glyph by glyph, so drawing a text every frame allocates nothing.
/// </summary>
/// <remarks>
/// Rasterising a size's glyphs takes milliseconds, so a size can be asked for ahead (<see cref="Prepare"/>, as
/// soon as a text of that size exists) and is then made at the end of a frame, a few milliseconds' worth a frame,
/// before it is first drawn. It is made on the window's thread like every raylib call (raylib promises no thread
/// safety); only the font file is read on a worker, once.
/// A size up to <see cref="LargestFullSize"/> holds every glyph of the list: small, and a new text never waits for
/// it. A larger one (a title, the steps left: the whole list at 208 pixels is a 6 MB atlas) holds only the characters
/// of the texts asked for at that size, and is made again with the new ones when a text brings one it lacks: at the
/// end of the frame a text is told, or at once if it is drawn first.
/// </remarks>
internal sealed unsafe class Fonts : IDisposable
{
    public const float LineSpacing = 1.25f;
    /// <summary>Frames a size may go unused before its atlas is freed (a window resized through many sizes).</summary>
    public const int UnusedFramesBeforeRelease = 600;
    private const int SweepEvery = 60;
    /// <summary>Time a frame spends making sizes asked for ahead, once it has made one (a size takes 1–12 ms).</summary>
    private static readonly long AheadBudget = System.Diagnostics.Stopwatch.Frequency * 4 / 1000;
    /// <summary>
    /// Clear pixels around each glyph in an atlas: text is drawn at whole pixels and the atlas's own size, so bilinear
    /// filtering reads at most one pixel beyond a glyph (a glyph scaled by a passing animation too).
    /// </summary>
    private const int GlyphPadding = 1;
    /// <summary>The largest pixel size whose atlas holds every glyph of the list (about 0.6 MB at this size).</summary>
    public const int LargestFullSize = 64;

    internal int[] Codepoints { get; }
    private readonly Log _log;
    private readonly string? _path;
    private readonly Task<FontFile> _file;
    private readonly Dictionary<int, Atlas> _atlases = [];
    /// <summary>By UTF-16 unit: whether the list has its glyph (any other character draws as '?').</summary>
    private readonly bool[] _listed;
    /// <summary>The characters asked for at each size above <see cref="LargestFullSize"/>.</summary>
    private readonly Dictionary<int, Chosen> _chosen = [];
    /// <summary>Sizes asked for ahead and not yet made, in the order asked.</summary>
    private readonly List<int> _wanted = [];
    private readonly TextFace _face;
    private bool _unreadable;
    private long _frame;

    /// <summary>The font in the file at <paramref name="fontPath"/>, made for <paramref name="codepoints"/>; with none, texts use raylib's built-in font.</summary>
    public Fonts(string? fontPath, IReadOnlyList<int> codepoints, Log log, TextFace face = TextFace.Text)
    {
        Codepoints = [.. codepoints];
        _listed = Listed(Codepoints);
        _log = log;
        _path = fontPath;
        _face = face;
        _file = fontPath is null ? Task.FromResult(new FontFile(null, null)) : Task.Run(() => ReadFile(fontPath));
    }

    /// <summary>
    /// Asks for the atlas nearest a pixel size, with the characters of <paramref name="text"/>, to be made at the end of
    /// a coming frame, unless it is made with them or asked for.
    /// </summary>
    public void Prepare(float desiredPixels, string text = "")
    {
        int pixelSize = PixelSizeFor(desiredPixels);
        if (_unreadable) return;
        // A large size waits for its first characters: a text is often made empty and given its words later.
        if (pixelSize > LargestFullSize ? !Choose(pixelSize, text) : _atlases.ContainsKey(pixelSize)) return;
        if (!_wanted.Contains(pixelSize)) _wanted.Add(pixelSize);
    }

    /// <summary>
    /// The atlas nearest a pixel size, with the characters of <paramref name="text"/>: made now the first time that size
    /// is asked for, or the first time it is asked for a character it lacks.
    /// </summary>
    public Atlas Get(float desiredPixels, string text = "")
    {
        int pixelSize = PixelSizeFor(desiredPixels);
        bool lacking = false;
        if (pixelSize > LargestFullSize && !_unreadable)
        {
            if (!_chosen.ContainsKey(pixelSize)) Seed(pixelSize);
            lacking = Choose(pixelSize, text);
        }
        if (!lacking && _atlases.TryGetValue(pixelSize, out var atlas))
        {
            atlas.LastUsed = _frame;
            return atlas;
        }
        _wanted.Remove(pixelSize);
        return Make(pixelSize);
    }

    /// <summary>
    /// Adds the listed characters of <paramref name="text"/> to those chosen for a large size (with the space and the
    /// '?' any other character draws as, once the size has a text). Returns whether some chosen are not in its atlas
    /// yet.
    /// </summary>
    private bool Choose(int pixelSize, string text)
    {
        if (text.Length == 0 && !_chosen.ContainsKey(pixelSize)) return false;
        var chosen = ChosenFor(pixelSize);
        foreach (char c in text)
        {
            if (c >= _listed.Length || !_listed[c]) continue;
            // A number changes in place (the steps left, a count): one digit brings the ten, so play makes none.
            if (char.IsAsciiDigit(c))
                for (char d = '0'; d <= '9'; d++) chosen.Add(d);
            else chosen.Add(c);
        }
        return chosen.Count > chosen.Made;
    }

    /// <summary>Sizes drawn lately or made ahead, and sizes asked for ahead and not yet made.</summary>
    internal int SizesHeld => _atlases.Count + _wanted.Count;

    /// <summary>
    /// A size drawn before any text was told at it is the interface or the window resized: the texts of the other sizes
    /// at new ones. It starts with every character chosen at the others, so that it is made once, not text by text.
    /// </summary>
    private void Seed(int pixelSize)
    {
        var seeded = ChosenFor(pixelSize);
        foreach (var other in _chosen.Values)
        {
            if (other == seeded) continue;
            foreach (int c in other.Codepoints) seeded.Add((char)c);
        }
    }

    private Chosen ChosenFor(int pixelSize)
    {
        if (_chosen.TryGetValue(pixelSize, out var chosen)) return chosen;
        _chosen[pixelSize] = chosen = new Chosen(_listed.Length);
        chosen.Add(' ');
        chosen.Add('?');
        return chosen;
    }

    /// <summary>
    /// Counts a drawn frame, makes sizes asked for ahead unless told not to, and now and then frees the atlases of
    /// sizes nothing drew lately (a size made ahead that nothing drew too: a text given another size, a window resized
    /// before it drew).
    /// </summary>
    public void EndFrame(bool makeAhead = true)
    {
        _frame++;
        if (makeAhead && _wanted.Count > 0) MakeAhead();
        if (_frame % SweepEvery != 0) return;
        foreach (var (size, atlas) in _atlases)
        {
            if (_frame - atlas.LastUsed < UnusedFramesBeforeRelease) continue;
            atlas.Unload();
            _atlases.Remove(size);
            _chosen.Remove(size);
        }
    }

    public void Dispose()
    {
        _wanted.Clear();
        foreach (var a in _atlases.Values) a.Unload();
        _atlases.Clear();
        _chosen.Clear();
    }

    /// <summary>Makes the sizes asked for ahead, oldest first, until the frame's budget is spent (one at least).</summary>
    private void MakeAhead()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do
        {
            int pixelSize = _wanted[0];
            _wanted.RemoveAt(0);
            Make(pixelSize);
        }
        while (_wanted.Count > 0 && System.Diagnostics.Stopwatch.GetTimestamp() - start < AheadBudget);
    }

    /// <summary>
    /// Rasterises a size (its chosen characters, or the whole list) and puts its atlas on the GPU in place of the one it
    /// had; the built-in font's when the file cannot be read.
    /// </summary>
    private Atlas Make(int pixelSize)
    {
        ReadOnlySpan<int> codepoints = Codepoints;
        if (pixelSize > LargestFullSize)
        {
            var chosen = ChosenFor(pixelSize);
            codepoints = chosen.Codepoints;
            chosen.Made = chosen.Count;
        }
        var glyphs = _unreadable ? default : Rasterise(pixelSize, codepoints);
        if (!_unreadable && glyphs.Info is null)
        {
            if (_path is not null) _log.Error($"font '{_path}' {_file.Result.Problem ?? "cannot be read"}; texts use raylib's built-in font");
            _unreadable = true;
            _wanted.Clear();
        }
        var atlas = glyphs.Info is null
            ? new Atlas(RL.GetFontDefault(), pixelSize, owned: false) { Face = _face }
            : new Atlas(Upload(glyphs, pixelSize), pixelSize, owned: true) { Face = _face };
        atlas.LastUsed = _frame;
        if (_atlases.TryGetValue(pixelSize, out var old))
        {
            // This frame's texts may have drawn from it: their quads go to the GPU before its texture goes.
            Rlgl.DrawRenderBatchActive();
            old.Unload();
        }
        _atlases[pixelSize] = atlas;
        return atlas;
    }

    /// <summary>Large sizes step by two pixels so that resizing the window makes fewer atlases.</summary>
    private static int PixelSizeFor(float desiredPixels)
    {
        int pixelSize = (int)MathF.Round(Math.Clamp(desiredPixels, 6f, 400f));
        return pixelSize > 24 ? pixelSize & ~1 : pixelSize;
    }

    /// <summary>The font file in memory (read on a worker: plain file reading, no raylib), or why there is none.</summary>
    private static FontFile ReadFile(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (stream.Length > int.MaxValue) return new FontFile(null, "is too large to be a font");
            var bytes = GC.AllocateUninitializedArray<byte>((int)stream.Length);
            stream.ReadExactly(bytes);
            return FontMetrics.TableProblem(bytes) is { } problem ? new FontFile(null, "cannot be read: " + problem) : new FontFile(bytes, null);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new FontFile(null, "is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FontFile(null, "cannot be read: " + e.Message);
        }
    }

    /// <summary>One size's glyph bitmaps packed into an atlas image; none when the font cannot be read.</summary>
    private Glyphs Rasterise(int pixelSize, ReadOnlySpan<int> codepoints)
    {
        var file = _file.Result.Bytes;
        if (file is null) return default;
        GlyphInfo* info;
        fixed (byte* data = file)
        fixed (int* list = codepoints)
            info = RL.LoadFontData(data, file.Length, pixelSize, list, codepoints.Length, FontType.Default);
        if (info is null) return default;
        var image = PackAtlas(info, codepoints.Length, out var recs);
        return new Glyphs(info, codepoints.Length, recs, image);
    }

    /// <summary>
    /// The glyphs' bitmaps copied into one atlas as raylib draws text from (white, the glyph's coverage as alpha), as
    /// small as <see cref="GlyphPacking"/> packs them; each glyph's own bitmap is freed, text is drawn from the atlas.
    /// </summary>
    private static Raylib_cs.Image PackAtlas(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        var sizes = new (int Width, int Height)[count];
        for (int i = 0; i < count; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var places = new (int X, int Y)[count];
        var (width, height) = GlyphPacking.Pack(sizes, GlyphPadding, places);
        var pixels = (byte*)RL.MemAlloc((uint)(width * height * 2));
        var atlas = new Span<byte>(pixels, width * height * 2);
        for (int p = 0; p < atlas.Length; p += 2) atlas[p] = 255;
        recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var (x, y) = places[i];
            var (w, h) = sizes[i];
            recs[i] = new Rectangle(x, y, w, h);
            var bitmap = (byte*)glyphs[i].Image.Data;
            if (bitmap is not null)
            {
                for (int row = 0; row < h; row++)
                {
                    byte* from = bitmap + row * w;
                    int to = ((y + row) * width + x) * 2 + 1;
                    for (int column = 0; column < w; column++) atlas[to + column * 2] = from[column];
                }
            }
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var image = new Raylib_cs.Image { Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        image.Data = pixels;
        return image;
    }

    /// <summary>The atlas image to the GPU, on the window's thread; the font owns glyphs and rectangles from here.</summary>
    private Font Upload(Glyphs glyphs, int pixelSize)
    {
        var texture = RL.LoadTextureFromImage(glyphs.Image);
        RL.UnloadImage(glyphs.Image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font
        {
            BaseSize = pixelSize,
            GlyphCount = glyphs.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = glyphs.Recs,
            Glyphs = glyphs.Info,
        };
    }

    private sealed record FontFile(byte[]? Bytes, string? Problem);

    /// <summary>A size's rasterised glyphs, not yet on the GPU (raylib's memory, which the font owns once uploaded).</summary>
    private readonly unsafe struct Glyphs(GlyphInfo* info, int count, Rectangle* recs, Raylib_cs.Image image)
    {
        public GlyphInfo* Info { get; } = info;

        public int Count { get; } = count;

        public Rectangle* Recs { get; } = recs;

        public Raylib_cs.Image Image { get; } = image;
    }

    private static bool[] Listed(int[] codepoints)
    {
        int max = 0;
        foreach (int c in codepoints) max = Math.Max(max, c);
        var listed = new bool[Math.Min(max, char.MaxValue) + 1];
        foreach (int c in codepoints)
            if (c < listed.Length) listed[c] = true;
        return listed;
    }

    /// <summary>The characters chosen for one large size, in the order first asked, and how many its atlas holds.</summary>
    private sealed class Chosen(int units)
    {
        private readonly bool[] _in = new bool[units];
        private int[] _codepoints = new int[16];

        public int Count { get; private set; }

        /// <summary>How many of them, the first, the size's atlas was made with.</summary>
        public int Made { get; set; }

        public ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, Count);

        public void Add(char c)
        {
            if (_in[c]) return;
            _in[c] = true;
            if (Count == _codepoints.Length) Array.Resize(ref _codepoints, Count * 2);
            _codepoints[Count++] = c;
        }
    }

    /// <summary>One loaded size: glyph metrics by codepoint and the drawing of laid-out lines.</summary>
    public sealed class Atlas
    {
        private readonly int[] _glyphOf;
        private readonly float[] _advance;
        private readonly int _fallback;
        private readonly bool _owned;

        /// <summary>The face it was made from, for a frame written down.</summary>
        internal TextFace Face { get; init; }

        internal unsafe Atlas(Font font, int pixelSize, bool owned)
        {
            Font = font;
            PixelSize = pixelSize;
            _owned = owned;
            float scale = pixelSize / (float)font.BaseSize;
            int max = 0;
            for (int i = 0; i < font.GlyphCount; i++) max = Math.Max(max, font.Glyphs[i].Value);
            _glyphOf = new int[max + 1];
            Array.Fill(_glyphOf, -1);
            _advance = new float[font.GlyphCount];
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                _glyphOf[g.Value] = i;
                _advance[i] = (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width) * scale;
            }
            _fallback = '?' < _glyphOf.Length && _glyphOf['?'] >= 0 ? _glyphOf['?'] : 0;
            // Raylib leaves a space with no bitmap but its own without an advance (the no-break space French puts
            // before "!", ":" and "?"): each is as wide as a space.
            float space = Advance(' ');
            for (int i = 0; i < font.GlyphCount; i++)
                if (_advance[i] == 0f && char.IsWhiteSpace((char)font.Glyphs[i].Value)) _advance[i] = space;
        }

        public Font Font { get; }

        /// <summary>How many glyphs it holds: the whole list, or a large size's chosen characters.</summary>
        internal int GlyphCount => Font.GlyphCount;

        internal long LastUsed { get; set; }

        public int PixelSize { get; }

        public float LineHeight => PixelSize * LineSpacing;

        public float Advance(char c) => _advance[Glyph(c)];

        /// <summary>
        /// The line of <paramref name="text"/> that starts at <paramref name="start"/> and fits in
        /// <paramref name="maxWidth"/> (breaking at spaces; a word longer than the line is broken anywhere).
        /// Returns where the line's visible text ends; <paramref name="next"/> is where the next line starts.
        /// </summary>
        public int BreakLine(string text, int start, float maxWidth, bool wrap, out int next, out float width)
        {
            float x = 0f, widthAtSpace = 0f;
            int lastSpace = -1;
            for (int i = start; i < text.Length; i++)
            {
                char c = text[i];
                if (c == '\n')
                {
                    next = i + 1;
                    width = x;
                    return i;
                }
                float a = Advance(c);
                if (wrap && x + a > maxWidth && i > start && c != ' ')
                {
                    if (lastSpace >= start)
                    {
                        next = lastSpace + 1;
                        width = widthAtSpace;
                        return lastSpace;
                    }
                    next = i;
                    width = x;
                    return i;
                }
                if (c == ' ')
                {
                    lastSpace = i;
                    widthAtSpace = x;
                }
                x += a;
            }
            next = text.Length;
            width = x;
            return text.Length;
        }

        /// <summary>
        /// Draws characters [from, to) with the top-left of the line box at <paramref name="topLeft"/>, the glyphs
        /// <paramref name="scale"/> times this atlas's size (scaled glyphs are for passing animations), writing
        /// each glyph down in <paramref name="capture"/> when one is given.
        /// </summary>
        public void DrawLine(string text, int from, int to, Vector2 topLeft, Raylib_cs.Color tint, float scale = 1f, DrawList? capture = null)
        {
            float x = topLeft.X;
            // Centre the glyphs' em box in the taller line box.
            float y = topLeft.Y + (LineHeight - PixelSize) * 0.5f * scale;
            for (int i = from; i < to; i++)
            {
                char c = text[i];
                int g = Glyph(c);
                // Snap to whole pixels always the same way (never to-even), so spacing stays even and crisp.
                if (!char.IsWhiteSpace(c))
                {
                    var at = new Vector2(MathF.Floor(x + 0.5f), MathF.Floor(y + 0.5f));
                    capture?.Glyph(Face, PixelSize, GlyphValue(g), at, PixelSize * scale, tint);
                    RL.DrawTextCodepoint(Font, GlyphValue(g), at, PixelSize * scale, tint);
                }
                x += _advance[g] * scale;
            }
        }

        internal void Unload()
        {
            if (_owned) RL.UnloadFont(Font);
        }

        private int Glyph(char c) => c < _glyphOf.Length && _glyphOf[c] >= 0 ? _glyphOf[c] : _fallback;

        private unsafe int GlyphValue(int glyph) => Font.Glyphs[glyph].Value;
    }
}
