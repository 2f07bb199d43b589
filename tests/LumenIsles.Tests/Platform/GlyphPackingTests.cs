/*
 * Packs seeded sets of glyph sizes with GlyphPacking.Pack and judges the outcome only by the
 * positions and atlas size it hands back. Sets pairs a label for failure messages with a number
 * that Glyphs turns into sizes, and the test then checks bounds, distance between pairs and wasted
 * area.
 */
using LumenIsles.Platform.Raylib;

namespace LumenIsles.Tests.Platform;

public class GlyphPackingTests
{
    public static TheoryData<string, int> Sets() => new()
    {
        { "one glyph", 1 },
        { "a text size's letters", 2 },
        { "a title's letters", 3 },
        { "empty glyphs among them", 4 },
    };

    /// <summary>Glyph sizes of a kind a font gives: mostly one height, some taller, spaces, glyphs with no bitmap.</summary>
    private static (int Width, int Height)[] Glyphs(int set)
    {
        // Seeded by the set number, so a failing set gives the same sizes again on the next run.
        var rng = new Random(set);
        return set switch
        {
            1 => [(9, 13)],
            2 => [.. Enumerable.Range(0, 323).Select(_ => (rng.Next(2, 14), rng.Next(9, 19)))],
            3 => [.. Enumerable.Range(0, 323).Select(_ => (rng.Next(10, 60), rng.Next(40, 80)))],
            _ => [.. Enumerable.Range(0, 60).Select(i => i % 7 == 0 ? (0, 0) : (rng.Next(1, 12), rng.Next(1, 16)))],
        };
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Glyphs_with_their_padding_stay_inside_the_atlas_apart_and_close_packed(string name, int set)
    {
        const int padding = 1;
        var glyphs = Glyphs(set);
        var placed = new (int X, int Y)[glyphs.Length];
        var (width, height) = GlyphPacking.Pack(glyphs, padding, placed);

        long area = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var (x, y) = placed[i];
            var (w, h) = glyphs[i];
            // The padding counts on both sides, so an empty glyph still claims 2 x 2 = 4 pixels
            // and a 9 x 13 one 11 x 15 = 165.
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            Assert.True(x >= padding && y >= padding && x + w + padding <= width && y + h + padding <= height, $"{name}: glyph {i} leaves the atlas");
            for (int j = 0; j < i; j++)
            {
                var (ox, oy) = placed[j];
                var (ow, oh) = glyphs[j];
                // One clear side is enough. With padding 1, a glyph 9 wide at x = 1 needs its
                // right neighbour at x = 12 or more: 1 + 9 + 1 <= 12 - 1.
                bool apart = x + w + padding <= ox - padding || ox + ow + padding <= x - padding
                    || y + h + padding <= oy - padding || oy + oh + padding <= y - padding;
                Assert.True(apart, $"{name}: glyphs {j} and {i} come closer than their padding");
            }
        }
        // Shelves of near-equal heights: far less waste than a power-of-two square would leave (beyond the width's
        // rounding to four pixels).
        Assert.InRange((long)width * height, area, area * 13 / 10 + 4L * height);
    }
}
