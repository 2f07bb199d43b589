using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;

namespace LumenIsles.Tests.Window;

/// <summary>A font file that is missing or will not load leaves the texts in the built-in font, said once.</summary>
[Collection(WindowCollection.Name)]
public sealed class FontFaultTests(WindowFixture window)
{
    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("not a font")]
    public void A_font_that_cannot_be_had_gives_the_built_in_one_and_one_log_line(string fault)
    {
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "font.ttf");
        if (fault == "empty") File.WriteAllBytes(path, []);
        if (fault == "not a font") File.WriteAllBytes(path, [.. Enumerable.Range(0, 4000).Select(i => (byte)(i * 37))]);
        try
        {
            window.Run(s =>
            {
                var log = new Log { ToConsole = false };
                using var fonts = new Fonts(path, log);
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
