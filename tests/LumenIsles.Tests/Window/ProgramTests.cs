using System.Diagnostics;

namespace LumenIsles.Tests.Window;

/// <summary>The game as a player starts it: its own process, its own window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramTests
{
    [Fact]
    public void Frames_and_screenshot_render_a_png_and_exit_cleanly()
    {
        WindowFixture.RequireDisplay();
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        try
        {
            byte[] first = RunGame(folder, Path.Combine(folder, "shots", "first.png"));
            Assert.True(first.Length > 5000, $"the screenshot is only {first.Length} bytes");
            Assert.Equal((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G'], first[..4]);
            string log = File.ReadAllText(Path.Combine(folder, Program.LogFileName));
            Assert.Contains("screenshot written", log, StringComparison.Ordinal);

            byte[] second = RunGame(folder, Path.Combine(folder, "second.png"));
            Assert.True(first.AsSpan().SequenceEqual(second), "two runs of the same frames drew different pixels");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_termination_request_closes_the_game_like_its_close_button()
    {
        WindowFixture.RequireDisplay();
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        string log = Path.Combine(folder, Program.LogFileName);
        try
        {
            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "LumenIsles")) { RedirectStandardOutput = true };
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(folder);
            using var game = Process.Start(start)!;
            game.OutputDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            // The log says "running" once the window is up and the game listens for the request.
            for (int i = 0; i < 400 && !(File.Exists(log) && File.ReadAllText(log).Contains("running", StringComparison.Ordinal)); i++)
                Thread.Sleep(50);
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not close");
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("window: closing", File.ReadAllText(log), StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static byte[] RunGame(string dataFolder, string shot)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "LumenIsles"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])["--data-dir", dataFolder, "--frames", "20", "--screenshot", shot]) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var error = game.StandardError.ReadToEndAsync();
        string output = game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not exit");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {output}{error.Result}");
        return File.ReadAllBytes(shot);
    }
}
