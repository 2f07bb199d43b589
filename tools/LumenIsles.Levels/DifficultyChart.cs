/*
 * Draws a list of difficulty values as a bar chart in a new image and returns it. Draw first fixes
 * the vertical scale from the largest value, then paints back to front: background, grid with its
 * numbers, then each bar with its line and dot. Digits paints the numbers as small filled squares,
 * so the chart needs no font.
 */
using System.Numerics;
using LumenIsles.UI;

namespace LumenIsles.LevelTool;

/// <summary>The difficulty of each level over the level order: one bar per level, a line through their tops, a grid every 5 levels and 10 points.</summary>
internal static class DifficultyChart
{
    private const int BarWidth = 16;
    private const int Height = 320;
    private const int Pad = 24;

    private static readonly Vector3 Background = PixelImage.Of(Palette.PanelOpaque);
    private static readonly Vector3 Grid = PixelImage.Of(Palette.SlabSides);
    private static readonly Vector3 Bar = PixelImage.Of(Palette.ConduitDark);
    private static readonly Vector3 Accent = PixelImage.Of(Palette.Accent);
    private static readonly Vector3 Text = PixelImage.Of(Palette.SecondaryText);

    public static PixelImage Draw(IReadOnlyList<double> difficulty)
    {
        // An empty list still gets the width of one bar, so the image has a plot area with its
        // grid.
        int n = Math.Max(1, difficulty.Count);
        double top = 10;
        // Rounds up to a whole ten, so the highest grid line is the plot's upper edge: 23.4 gives
        // 30.
        foreach (var d in difficulty) top = Math.Max(top, Math.Ceiling(d / 10) * 10);
        var image = new PixelImage(2 * Pad + n * BarWidth, Height + 2 * Pad);
        image.VerticalGradient(Background, Background);
        // Image rows grow downwards, so 0 maps to 344 and top to 24.
        float Y(double value) => (float)(Pad + Height - value / top * Height);

        for (int g = 0; g <= top; g += 10)
        {
            image.Line(new Vector2(Pad, Y(g)), new Vector2(Pad + n * BarWidth, Y(g)), 1f, Grid);
            Digits.Write(image, g, new Vector2(2, Y(g) - 3), Text);
        }
        for (int i = 0; i < difficulty.Count; i++)
        {
            float x = Pad + i * BarWidth;
            image.FillPolygon([new(x + 3, Y(0)), new(x + BarWidth - 3, Y(0)), new(x + BarWidth - 3, Y(difficulty[i])), new(x + 3, Y(difficulty[i]))], Bar);
            if ((i + 1) % 5 == 0) Digits.Write(image, i + 1, new Vector2(x + 2, Pad + Height + 6), Text);
            // Joins the previous bar's centre to this one's; drawn after both bars, so neither
            // hides it.
            if (i > 0)
            {
                var a = new Vector2(x - BarWidth / 2f, Y(difficulty[i - 1]));
                var b = new Vector2(x + BarWidth / 2f, Y(difficulty[i]));
                image.Line(a, b, 2f, Accent);
            }
            image.Disc(new Vector2(x + BarWidth / 2f, Y(difficulty[i])), 2.5f, Accent);
        }
        return image;
    }

    /// <summary>Numbers in a 3 × 5 pixel font, for the chart's axes.</summary>
    private static class Digits
    {
        private static readonly string[] Glyphs =
        [
            "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
            "111100111001111", "111100111101111", "111001001001001", "111101111101111", "111101111001111",
        ];

        /// <summary>
        /// The value must not be negative: a minus sign would index outside Glyphs.
        /// </summary>
        public static void Write(PixelImage image, int value, Vector2 at, Vector3 colour)
        {
            string text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            for (int d = 0; d < text.Length; d++)
            {
                string glyph = Glyphs[text[d] - '0'];
                for (int p = 0; p < 15; p++)
                {
                    if (glyph[p] != '1') continue;
                    // Glyphs are stored row by row, so p = 7 is column 1, row 2. Digits advance
                    // four columns, leaving one blank between them.
                    var o = at + new Vector2(d * 4 + p % 3, p / 3) * 1.4f;
                    image.FillPolygon([o, o + new Vector2(1.4f, 0), o + new Vector2(1.4f, 1.4f), o + new Vector2(0, 1.4f)], colour);
                }
            }
        }
    }
}
