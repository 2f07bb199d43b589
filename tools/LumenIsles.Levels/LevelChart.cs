/*
 * Turns the report rows into a picture of four bar panels stacked over one shared level axis. Draw
 * chooses each panel's values, scale and optional target line, sizes the image from the row count
 * and calls Panel once per panel. Panel paints the grid, then the bars, then the target, so later
 * strokes cover earlier ones, and Digits paints the axis numbers as small squares. The finished
 * image goes back to the caller unsaved.
 */
using System.Numerics;
using LumenIsles.UI;

namespace LumenIsles.LevelTool;

/// <summary>
/// The set's depth over the level order, one panel under another, one bar per level: the difficulty, the
/// optimum, the order freedom and the dead ends (both in percent, the order freedom with its target line).
/// Each panel has a grid line every 5 levels' mark and every step of its scale.
/// </summary>
internal static class LevelChart
{
    private const int BarWidth = 14;
    private const int PanelHeight = 150;
    /// <summary>
    /// The left margin also holds the scale numbers: "100" starts at x = 2 and ends near 17, clear
    /// of the first bar at 24.
    /// </summary>
    private const int Pad = 24;
    private const int Gap = 22;

    private static readonly Vector3 Background = PixelImage.Of(Palette.PanelOpaque);
    private static readonly Vector3 Grid = PixelImage.Of(Palette.SlabSides);
    private static readonly Vector3 Bar = PixelImage.Of(Palette.ConduitDark);
    private static readonly Vector3 Accent = PixelImage.Of(Palette.Accent);
    private static readonly Vector3 Text = PixelImage.Of(Palette.SecondaryText);

    public static PixelImage Draw(IReadOnlyList<ReportRow> rows)
    {
        // A Top of 0 asks for a scale taken from the data; the percentages fix it at 100. A row
        // without a measured depth counts as 0.
        var panels = new (List<double> Values, double Top, int Step, double? Target)[]
        {
            (rows.Select(r => r.Difficulty).ToList(), 0, 10, null),
            (rows.Select(r => (double)Math.Max(0, r.Study.Result.Optimum)).ToList(), 0, 5, DepthTargets.LongOptimum),
            (rows.Select(r => 100 * (r.Study.Depth?.Order.Share ?? 0)).ToList(), 100, 25, 100 * DepthTargets.MostOrderFreedom),
            (rows.Select(r => 100 * (r.Study.Depth?.DeadEnds ?? 0)).ToList(), 100, 25, null),
        };
        int n = Math.Max(1, rows.Count);
        var image = new PixelImage(2 * Pad + n * BarWidth, panels.Length * (PanelHeight + Gap) + 2 * Pad);
        image.VerticalGradient(Background, Background);
        for (int p = 0; p < panels.Length; p++)
        {
            var (values, top, step, target) = panels[p];
            // Rounds the highest value up to a whole step, so 47 with step 10 gives 50. The lower
            // limit of one step keeps Panel from dividing by zero when every value is 0.
            if (top == 0) top = Math.Max(step, values.Count == 0 ? step : Math.Ceiling(values.Max() / step) * step);
            Panel(image, Pad + p * (PanelHeight + Gap), values, top, step, target);
        }
        return image;
    }

    private static void Panel(PixelImage image, float y0, List<double> values, double top, int step, double? target)
    {
        int n = Math.Max(1, values.Count);
        // Image rows grow downwards, so 0 lies at the panel's foot and top at y0.
        float Y(double value) => (float)(y0 + PanelHeight - value / top * PanelHeight);
        for (int g = 0; g <= top; g += step)
        {
            image.Line(new Vector2(Pad, Y(g)), new Vector2(Pad + n * BarWidth, Y(g)), 1f, Grid);
            Digits.Write(image, g, new Vector2(2, Y(g) - 3), Text);
        }
        for (int i = 0; i < values.Count; i++)
        {
            float x = Pad + i * BarWidth;
            image.FillPolygon([new(x + 2, Y(0)), new(x + BarWidth - 2, Y(0)), new(x + BarWidth - 2, Y(values[i])), new(x + 2, Y(values[i]))], Bar);
            // Labels count positions in the list, not the numbers in the file names.
            if ((i + 1) % 5 == 0) Digits.Write(image, i + 1, new Vector2(x + 1, y0 + PanelHeight + 5), Text);
        }
        if (target is { } t) image.Line(new Vector2(Pad, Y(t)), new Vector2(Pad + n * BarWidth, Y(t)), 2f, Accent);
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
        /// Takes no negative value, since a minus sign has no glyph to index.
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
                    // Cell p sits in column p % 3 and row p / 3; a digit advances four cells,
                    // leaving one blank.
                    var o = at + new Vector2(d * 4 + p % 3, p / 3) * 1.4f;
                    image.FillPolygon([o, o + new Vector2(1.4f, 0), o + new Vector2(1.4f, 1.4f), o + new Vector2(0, 1.4f)], colour);
                }
            }
        }
    }
}
