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

    /// <summary>
    /// The layer made for a window holds any tile of any part of it, so a board growing as it flies in is drawn
    /// through the one layer: a portrait window, a landscape one, one smaller than a tile, one a pixel high.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(200, 150)]
    [InlineData(700, 1)]
    public void The_layer_made_for_a_destination_holds_every_tile_of_every_part_of_it(int width, int height)
    {
        var (layerWidth, layerHeight) = Supersampler.LayerSize(width, height);
        for (int w = 1; w <= width; w++)
        {
            var (tileWidth, _) = Supersampler.TileSize(new PixelArea(0, 0, w, 1));
            Assert.True(tileWidth * Supersampler.Factor <= layerWidth, $"a part {w} wide");
        }
        for (int h = 1; h <= height; h++)
        {
            var (_, tileHeight) = Supersampler.TileSize(new PixelArea(0, 0, 1, h));
            Assert.True(tileHeight * Supersampler.Factor <= layerHeight, $"a part {h} high");
        }
        // No larger than a whole tile's.
        Assert.InRange(layerWidth, 1, Supersampler.TileSide * Supersampler.Factor);
        Assert.InRange(layerHeight, 1, Supersampler.TileSide * Supersampler.Factor);
    }
}
