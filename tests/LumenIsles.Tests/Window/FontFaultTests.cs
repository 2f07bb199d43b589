/*
 * Exercises Fonts, which hands out a glyph atlas for a pixel size, with the game's font, with no
 * font and with files that cannot be loaded. Prepare asks for a size ahead, Get returns its atlas,
 * and EndFrame moves on the count after which unused sizes are let go. The tests compare letter
 * widths rather than pixels, and most read a log of their own to see what was reported. The Fonts
 * objects live inside Run, while the window is open.
 */
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.UI;

namespace LumenIsles.Tests.Window;

/// <summary>
/// The font's atlases, made at once or ahead on a worker thread; a font file that is missing or will not load
/// leaves the texts in the built-in font, said once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FontFaultTests(WindowFixture window)
{
    private static readonly string GameFont = Path.Combine(AppContext.BaseDirectory, "assets", Look.Window.TextFont!);

    [Fact]
    public void A_size_made_ahead_is_the_atlas_a_size_made_at_once_would_be()
    {
        window.Run(s =>
        {
            var log = new Log { ToConsole = false };
            using var ahead = new Fonts(GameFont, Look.Window.Codepoints, log);
            using var atOnce = new Fonts(GameFont, Look.Window.Codepoints, log);
            // Only one of the two instances is told ahead; the other makes its atlases inside Get,
            // so equal sizes and widths show that both ways lead to the same result.
            foreach (float size in (float[])[19f, 32f, 54f]) ahead.Prepare(size);
            foreach (float size in (float[])[19f, 32f, 54f])
            {
                var a = ahead.Get(size);
                var b = atOnce.Get(size);
                Assert.Equal(b.PixelSize, a.PixelSize);
                foreach (int c in ahead.Codepoints)
                {
                    Assert.Equal(b.Advance((char)c), a.Advance((char)c));
                }
            }
            // A size asked for ahead and never drawn is let go like a size nothing draws any more.
            ahead.Prepare(77f, "Lumen");
            // The three sizes fetched above and 77, which counts as held although it was only
            // asked for.
            Assert.Equal(4, ahead.SizesHeld);
            // Brings the sizes to the release limit. The 77 atlas may still be on the worker then,
            // so the wait below keeps ending frames until that one is gone too, for up to 30
            // seconds.
            for (int frame = 0; frame < Fonts.UnusedFramesBeforeRelease; frame++) ahead.EndFrame();
            // Made at the end of a frame, it is let go like the rest once nothing draws it.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                ahead.EndFrame();
                return ahead.SizesHeld == 0;
            }, TimeSpan.FromSeconds(30)), $"{ahead.SizesHeld} sizes still held");
            // Asked for just before the block ends, so the instance may be disposed while this
            // size is still being made.
            ahead.Prepare(77f, "Lumen");
            Assert.Empty(log.Lines);
            s.Step();
        });
    }

    [Fact]
    public void A_face_holds_the_letters_its_look_names_and_draws_any_other_as_a_question_mark()
    {
        window.Run(s =>
        {
            var log = new Log { ToConsole = false };
            using var game = new Fonts(GameFont, Look.Window.Codepoints, log);
            using var ascii = new Fonts(GameFont, WindowLook.Plain.Codepoints, log);
            var letters = game.Get(32f);
            var plain = ascii.Get(32f);
            Assert.Equal(letters.Advance('A'), plain.Advance('A'));
            // The game's look names Ж, so the letter has a width of its own here. The plain look
            // does not, so there it gets the question mark's width.
            Assert.NotEqual(letters.Advance('?'), letters.Advance('Ж'));
            Assert.Equal(plain.Advance('?'), plain.Advance('Ж'));
            Assert.Empty(log.Lines);
            s.Step();
        });
    }

    [Fact]
    public void A_no_break_space_is_as_wide_as_a_space()
    {
        window.Run(s =>
        {
            using var fonts = new Fonts(GameFont, Look.Window.Codepoints, new Log { ToConsole = false });
            foreach (float size in (float[])[19f, 32f, 54f])
            {
                var atlas = fonts.Get(size);
                // Without this check two widths of zero would pass as equal.
                Assert.True(atlas.Advance(' ') > 0f);
                Assert.Equal(atlas.Advance(' '), atlas.Advance('\u00A0'));
            }
            s.Step();
        });
    }

    [Fact]
    public void A_look_with_no_font_draws_the_built_in_one_and_says_nothing()
    {
        window.Run(s =>
        {
            var log = new Log { ToConsole = false };
            // A null path is a choice and not a fault, so unlike a file that will not load it must
            // leave the log empty.
            using var fonts = new Fonts(null, WindowLook.Plain.Codepoints, log);
            fonts.Prepare(20f);
            fonts.EndFrame();
            fonts.EndFrame();
            Assert.True(fonts.Get(20f).Advance('L') > 0f);
            Assert.Empty(log.Lines);
            s.Step();
        });
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("not a font")]
    [InlineData("cut short")]
    public void A_font_that_cannot_be_had_gives_the_built_in_one_and_one_log_line(string fault)
    {
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "font.ttf");
        // For "missing" none of these branches writes anything, so the path names no file. The
        // folder is unique to the run, so the cases cannot meet each other's file.
        if (fault == "empty") File.WriteAllBytes(path, []);
        if (fault == "cut short") File.WriteAllBytes(path, File.ReadAllBytes(GameFont)[..3000]);
        if (fault == "not a font") File.WriteAllBytes(path, [.. Enumerable.Range(0, 4000).Select(i => (byte)(i * 37))]);
        try
        {
            window.Run(s =>
            {
                var log = new Log { ToConsole = false };
                using var fonts = new Fonts(path, Look.Window.Codepoints, log);
                fonts.Prepare(20f);
                // Sizes 20 and 30 are asked for ahead, while 48 is first met in Get. The fault can
                // thus turn up on both ways, yet only one line may be logged.
                fonts.Prepare(30f);
                foreach (float size in (float[])[20f, 48f])
                {
                    Assert.True(fonts.Get(size).Advance('L') > 0f, $"no letters at {size} px");
                }
                string line = Assert.Single(log.Lines);
                Assert.StartsWith("error: font", line, StringComparison.Ordinal);
                s.Step();
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
