using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.UI;

namespace LumenIsles.Tests.Window;

/// <summary>
/// A size above <see cref="Fonts.LargestFullSize"/> holds the characters of the texts asked for at it, made again at
/// the end of a frame when a text brings a new one, and at once only when a text is drawn before it was told.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LargeTextSizeTests(WindowFixture window)
{
    private static readonly string GameFont = Path.Combine(AppContext.BaseDirectory, "assets", Look.Window.DisplayFont!);
    private const float Large = 200f;

    [Fact]
    public void A_large_size_holds_what_its_texts_show_and_grows_ahead_of_the_draw()
    {
        window.Run(s =>
        {
            using var fonts = new Fonts(GameFont, Look.Window.Codepoints, new Log { ToConsole = false });
            // Nothing to make until a text has words.
            fonts.Prepare(Large, "");
            Assert.Equal(0, fonts.SizesHeld);

            // Two texts told in one frame: one atlas with the words of both.
            fonts.Prepare(Large, "Is");
            fonts.Prepare(Large, "le");
            fonts.EndFrame();
            var first = fonts.Get(Large, "Isle");
            // I, s, l, e, and the space and '?' every size has.
            Assert.Equal(6, first.GlyphCount);
            Assert.Same(first, fonts.Get(Large, "Isles"));

            // A new value told before its frame's draw is made at the end of the frame before.
            fonts.Prepare(Large, "Îles");
            fonts.EndFrame();
            var grown = fonts.Get(Large, "");
            Assert.NotSame(first, grown);
            Assert.Equal(7, grown.GlyphCount);
            Assert.Same(grown, fonts.Get(Large, "Îles"));
            // The glyphs it had are the glyphs they were.
            foreach (char c in "Isle ?") Assert.Equal(first.Advance(c), grown.Advance(c));
            Assert.NotEqual(grown.Advance('?'), grown.Advance('Î'));
            s.Step();
        });
    }

    [Fact]
    public void A_text_drawn_before_it_was_told_has_its_characters_at_once()
    {
        window.Run(s =>
        {
            using var fonts = new Fonts(GameFont, Look.Window.Codepoints, new Log { ToConsole = false });
            var atlas = fonts.Get(Large, "Step");
            Assert.Equal(6, atlas.GlyphCount);
            var more = fonts.Get(Large, "Steps");
            Assert.Equal(7, more.GlyphCount);
            // A character the list lacks draws as '?' and grows nothing.
            Assert.Same(more, fonts.Get(Large, "Steps \u4E2D"));
            Assert.Equal(more.Advance('?'), more.Advance('\u4E2D'));
            // The size's atlas is the one that holds what was drawn, whichever way it was asked for.
            using var told = new Fonts(GameFont, Look.Window.Codepoints, new Log { ToConsole = false });
            told.Prepare(Large, "Steps");
            told.EndFrame();
            foreach (char c in "Steps ?") Assert.Equal(told.Get(Large).Advance(c), more.Advance(c));

            // A size no text was told at (the interface made larger): the characters of the sizes held, in one atlas.
            var resized = fonts.Get(Large * 1.1f, "Set");
            Assert.Equal(7, resized.GlyphCount);
            Assert.Same(resized, fonts.Get(Large * 1.1f, "Steps"));
            s.Step();
        });
    }

    [Theory]
    [InlineData("11", "10", 12)]
    [InlineData("Level 7", "Level 24", 16)]
    public void A_number_brings_every_digit_so_counting_makes_no_atlas(string shown, string next, int glyphs)
    {
        window.Run(s =>
        {
            using var fonts = new Fonts(GameFont, Look.Window.Codepoints, new Log { ToConsole = false });
            var atlas = fonts.Get(Large, shown);
            Assert.Equal(glyphs, atlas.GlyphCount);
            Assert.Same(atlas, fonts.Get(Large, next));
            s.Step();
        });
    }

    [Fact]
    public void Sizes_up_to_the_threshold_hold_the_whole_list_and_a_released_large_size_starts_afresh()
    {
        window.Run(s =>
        {
            using var fonts = new Fonts(GameFont, Look.Window.Codepoints, new Log { ToConsole = false });
            Assert.Equal(fonts.Codepoints.Length, fonts.Get(Fonts.LargestFullSize, "a").GlyphCount);
            Assert.Equal(4, fonts.Get(Large, "ab").GlyphCount);
            for (int frame = 0; frame < Fonts.UnusedFramesBeforeRelease + 60; frame++) fonts.EndFrame();
            Assert.Equal(0, fonts.SizesHeld);
            Assert.Equal(3, fonts.Get(Large, "c").GlyphCount);
            s.Step();
        });
    }
}
