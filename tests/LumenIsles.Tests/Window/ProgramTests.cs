using System.Diagnostics;
using LumenIsles.Platform.Raylib;

namespace LumenIsles.Tests.Window;

/// <summary>The game as a player starts it: its own process, its own window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramTests
{
    [Fact]
    public void Frames_and_screenshot_render_a_png_and_exit_cleanly()
    {
        if (!WindowHost.DisplayAvailable)
        {
            if (WindowFixture.WindowRequired) Assert.Fail("LUMEN_REQUIRE_WINDOW=1 but there is no display");
            Assert.Skip("no display (DISPLAY is not set); run the tests under xvfb-run");
        }
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(folder, "shots", "sandbox.png");
        try
        {
            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "LumenIsles"))
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in (string[])["--data-dir", folder, "--frames", "5", "--screenshot", shot]) start.ArgumentList.Add(a);
            using var game = Process.Start(start)!;
            string output = game.StandardOutput.ReadToEnd() + game.StandardError.ReadToEnd();
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not exit");
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {output}");

            byte[] png = File.ReadAllBytes(shot);
            Assert.True(png.Length > 5000, $"the screenshot is only {png.Length} bytes");
            Assert.Equal((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
            string log = File.ReadAllText(Path.Combine(folder, Program.LogFileName));
            Assert.Contains("screenshot written", log, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
