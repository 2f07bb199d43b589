using System.Numerics;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Tests.UI;

public class ReadableSizeTests
{
    /// <summary>
    /// The scale at window shapes from the smallest square to 4K and very wide, low windows, at the three interface
    /// sizes: every screen's layout area shows whole, and the smallest caption stays at least 14 pixels high wherever
    /// the window is at least 480 pixels on its short side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, InterfaceSize.Normal, 0.5f)]
    [InlineData(480, 480, InterfaceSize.Normal, 0.375f)]
    [InlineData(800, 480, InterfaceSize.Normal, 0.375f)]
    [InlineData(1920, 480, InterfaceSize.Normal, 0.375f)] // wide and low: the height sets the scale, not the width
    [InlineData(1920, 1080, InterfaceSize.Normal, 0.84375f)]
    [InlineData(3840, 2160, InterfaceSize.Normal, 1.6875f)]
    [InlineData(540, 1920, InterfaceSize.Normal, 0.5f)] // narrow and tall: the width does
    [InlineData(3840, 480, InterfaceSize.Normal, 0.375f)] // the lowest window allowed, and the widest here
    [InlineData(540, 960, InterfaceSize.Large, 0.56f)] // 964 units across, above the floor of 960
    [InlineData(1920, 1080, InterfaceSize.Large, 0.945f)]
    [InlineData(480, 480, InterfaceSize.Large, 0.42f)]
    [InlineData(1920, 1080, InterfaceSize.Small, 0.7425f)]
    [InlineData(800, 480, InterfaceSize.Small, 0.375f)] // never smaller than at the smallest window
    [InlineData(540, 960, InterfaceSize.Small, 0.44f)]
    public void The_interface_scales_with_the_window_and_its_size_setting_and_its_captions_stay_readable(int width, int height, InterfaceSize size, float scale)
    {
        var screen = new Vector2(width, height);
        float factor = Appearance.Factor(size);
        Assert.Equal(scale, Canvas.ScaleFor(screen, factor), 4);
        Vector2 units = Canvas.SizeFor(screen, factor);
        Vector2 least = size == InterfaceSize.Large ? Canvas.LayoutFloor : Canvas.LayoutMinimum;
        Assert.True(units.X >= least.X - 0.01f && units.Y >= least.Y - 0.01f, $"{units} canvas units leave less than {least}");
        if (Math.Min(width, height) >= 480) Assert.True(UiKit.CAPTION_SIZE * scale >= 14f, $"captions of {UiKit.CAPTION_SIZE * scale} px");
    }

    /// <summary>Every pair of words and what lies behind them, at least 4.5 : 1, counting a see-through panel over the brightest thing under it.</summary>
    [Fact]
    public void The_texts_stand_out_from_their_backing_at_least_four_and_a_half_to_one()
    {
        var panelOverLight = Palette.Over(Palette.Panel, Palette.ConduitLit);
        var pairs = new (string What, Color Text, Color Backing)[]
        {
            ("text on a panel", Palette.Text, panelOverLight),
            ("caption on a panel", Palette.SecondaryText, panelOverLight),
            ("caption on a button", Palette.SecondaryText, Palette.ButtonFace),
            ("button label", Palette.Accent, Palette.ButtonFace),
            ("out of steps", Palette.Fence, Palette.PanelOpaque),
            ("level complete", Palette.Ring, Palette.PanelOpaque),
            ("bonus banner", Palette.Crystal, Palette.PanelOpaque),
            ("title on the sky", Palette.Text, Palette.SkyBottom),
        };
        var low = new List<string>();
        foreach (var (what, text, backing) in pairs)
        {
            float ratio = Palette.ContrastRatio(text, backing);
            if (ratio < 4.5f) low.Add($"{what}: {ratio:F2}");
        }
        Assert.Empty(low);
        // The measure itself: black on white is 21 : 1, a colour on itself 1 : 1.
        Assert.Equal((21f, 1f), (MathF.Round(Palette.ContrastRatio(Color.Black, Color.White), 2), Palette.ContrastRatio(Palette.Accent, Palette.Accent)));
    }
}
