using LumenIsles.Platform.Raylib;

namespace LumenIsles.Tests.Platform;

public class SupersamplerTileTests
{
    /// <summary>A portrait board, a full-HD one, a 4K one, a single pixel, a strip one row high, a side just over two tiles.</summary>
    [Theory]
    [InlineData(540, 560, 2, 2)]
    [InlineData(1000, 960, 4, 4)]
    [InlineData(1400, 1300, 5, 5)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(4000, 1, 14, 1)]
    [InlineData(577, 576, 3, 2)]
    public void Tiles_cover_the_area_evenly_none_larger_than_the_layer(int width, int height, int columns, int rows)
    {
        var (w, h) = Supersampler.TileSize(new PixelArea(3, 5, width, height));
        Assert.InRange(w, 1, Supersampler.TileSide);
        Assert.InRange(h, 1, Supersampler.TileSide);
        Assert.Equal(columns, (width + w - 1) / w);
        Assert.Equal(rows, (height + h - 1) / h);
    }
}
