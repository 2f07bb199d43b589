namespace LumenIsles.Platform.Raylib;

/// <summary>
/// Where each glyph of a size goes in its atlas: shelves of glyphs, tallest first, in an atlas as wide as a square
/// of their area and as tall as its shelves (no power of two: the GL versions the game runs on take any size).
/// Each glyph keeps <c>padding</c> clear pixels on every side, so the quads drawn with that margin, and bilinear
/// filtering at their edges, never reach a neighbour.
/// </summary>
internal static class GlyphPacking
{
    /// <summary>The atlas's size and each glyph's top-left corner (inside its padding), for glyphs of these sizes.</summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> glyphs, int padding, Span<(int X, int Y)> placed)
    {
        if (placed.Length < glyphs.Length) throw new ArgumentException("one place for each glyph", nameof(placed));
        long area = 0;
        int widest = 1;
        for (int i = 0; i < glyphs.Length; i++)
        {
            int w = glyphs[i].Width + 2 * padding, h = glyphs[i].Height + 2 * padding;
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }
        // Shelves waste a little at their ends and over their shorter glyphs: a few per cent wider than the square.
        int width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area) * 1.05));
        width = (width + 3) & ~3;
        var heights = new int[glyphs.Length];
        var order = new int[glyphs.Length];
        for (int i = 0; i < order.Length; i++) (order[i], heights[i]) = (i, glyphs[i].Height);
        // Tallest first (in their given order among equals), so a shelf holds glyphs of nearly one height.
        Array.Sort(order, (a, b) => heights[a] != heights[b] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = glyphs[i].Width + 2 * padding, h = glyphs[i].Height + 2 * padding;
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            placed[i] = (x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return (width, Math.Max(1, y + shelf));
    }
}
