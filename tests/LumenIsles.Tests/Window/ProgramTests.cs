/*
 * Starts the built game as a child process with its own data folder, and judges it by what it
 * leaves behind: exit code, printed lines, log, save and screenshot. Most runs go through
 * StartGame, which returns once the game has ended by itself; the two tests that end the game from
 * outside start the process themselves and poll its files to know when to act. Each test works in
 * a fresh folder under the temp path and deletes it in a finally block, so runs share no save.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Services;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Window;

/// <summary>The game as a player starts it: its own process, its own window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramTests
{
    /// <summary>
    /// Runs the game twice for 20 frames and compares the two screenshots byte by byte. Anything in
    /// those frames that depended on real time or on unseeded chance would make them differ.
    /// </summary>
    [Fact]
    public void Frames_and_screenshot_render_a_png_and_exit_cleanly()
    {
        WindowFixture.RequireDisplay();
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Nothing here creates the "shots" folder, so the game has to make it before it writes
            // the picture.
            byte[] first = RunGame(folder, Path.Combine(folder, "shots", "first.png"));
            Assert.True(first.Length > 5000, $"the screenshot is only {first.Length} bytes");
            // The first four bytes of the PNG signature.
            Assert.Equal((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G'], first[..4]);
            string log = File.ReadAllText(Path.Combine(folder, Program.LogFileName));
            Assert.Contains("screenshot written", log, StringComparison.Ordinal);

            // The data folder is the same, so this run starts from the save the first one left,
            // and must still draw the same picture.
            byte[] second = RunGame(folder, Path.Combine(folder, "second.png"));
            Assert.True(first.AsSpan().SequenceEqual(second), "two runs of the same frames drew different pixels");
        }
        finally
        {
            // The folder may not exist if the test failed early; deleting it unasked would then
            // throw and hide the real failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_a_log_line_and_the_quit_save_still_happens()
    {
        WindowFixture.RequireDisplay();
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            // A regular file stands where the screenshot's folder would have to be. No folder can
            // be made under it, whatever rights the test runs with.
            string file = Path.Combine(folder, "a-file");
            File.WriteAllText(file, "");
            var (exitCode, output) = StartGame(["--data-dir", folder, "--frames", "20", "--screenshot", Path.Combine(file, "shot.png")]);

            Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
            // Exactly one line: the failure is neither silent nor repeated.
            Assert.Single(Lines(output, $"error: screenshot: {Path.Combine(file, "shot.png")} cannot be written"));
            Assert.Contains("window: closing", output, StringComparison.Ordinal);
            // The first start writes the save; only the quit's write sets that one aside as the backup.
            Assert.True(File.Exists(Path.Combine(folder, "data.sv.bak")), "the game did not save at its close");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_window_asked_larger_than_the_display_opens_to_fit_it()
    {
        WindowFixture.RequireDisplay();
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string shot = Path.Combine(folder, "wide.png");
            var (exitCode, output) = StartGame(["--data-dir", folder, "--frames", "5", "--screenshot", shot, "--width", "16384", "--height", "600"]);

            Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
            // The first group is the display's width and the second the width the window got. The
            // display's size varies between machines, so the test compares the two instead of
            // expecting a number.
            var fit = System.Text.RegularExpressions.Regex.Match(output, @"window: 16384x600 does not fit the (\d+)x\d+ display; the window is (\d+)x600");
            Assert.True(fit.Success, output);
            Assert.Equal(fit.Groups[1].Value, fit.Groups[2].Value);
            // The PNG's own width and height, from its header.
            byte[] png = File.ReadAllBytes(shot);
            // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and
            // 4-byte type. The width therefore starts at byte 16 and the height at byte 20, both
            // big-endian.
            int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
            int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
            Assert.Equal((int.Parse(fit.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 600), (width, height));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Sends SIGTERM to a running game and expects the same end as an ordinary close: exit code 0
    /// and the closing line in the log. The request goes out once the log says "running", or after
    /// 400 polls of 50 ms, about 20 seconds.
    /// </summary>
    [Fact]
    public void A_termination_request_closes_the_game_like_its_close_button()
    {
        WindowFixture.RequireDisplay();
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        string log = Path.Combine(folder, Program.LogFileName);
        try
        {
            // StartGame would block until the game ends, and this game ends only when told to, so
            // the process is started here.
            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "LumenIsles")) { RedirectStandardOutput = true };
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(folder);
            using var game = Process.Start(start)!;
            // The output is read and thrown away. Left unread, it could fill the pipe and block
            // the game in the middle of a write.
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

    /// <summary>
    /// Replays the solution of level 2, waits for the win to show in the analytics file, kills the
    /// process and reads the save back. The win counts only if it was on disk before the kill.
    /// </summary>
    [Fact]
    public void A_win_survives_the_game_being_killed_on_the_completed_panel()
    {
        WindowFixture.RequireDisplay();
        if (!OperatingSystem.IsLinux()) Assert.Skip("the kill is a POSIX signal");
        const int number = 2;
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        string analytics = Path.Combine(folder, AnalyticsFile.FILE_NAME);
        // The event's name in the analytics file is the only sign of the win that can be seen from
        // outside the process.
        string completed = Analytics.LevelCompletedEvent(number);
        try
        {
            Directory.CreateDirectory(folder);
            // Level 2 is current and only level 1 is in the bonus list, so the win has to change
            // both values checked at the end.
            File.WriteAllText(Path.Combine(folder, "data.sv"), """{"CurrentLevel":2,"CompletedLevelsWithBonus":[1],"CompletedLevelsWithGuides":[],"TutorialCompleted":true,"ReviewRequested":false,"isAdViewed":false,"isMusicEnabled":true,"isSoundsEnabled":true}""");
            string input = Path.Combine(folder, "win.txt");
            File.WriteAllText(input, SolutionTaps(number));

            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "LumenIsles")) { RedirectStandardOutput = true };
            foreach (var a in (string[])["--data-dir", folder, "--level", "2", "--play", input]) start.ArgumentList.Add(a);
            using var game = Process.Start(start)!;
            game.OutputDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            bool won = false;
            // Waits for up to 1200 polls of 50 ms, about a minute, and stops early if the game
            // ends by itself.
            for (int i = 0; i < 1200 && !won && !game.HasExited; i++)
            {
                Thread.Sleep(50);
                won = File.Exists(analytics) && File.ReadAllText(analytics).Contains(completed, StringComparison.Ordinal);
            }
            // The result panel comes a second after the winning move, and the replay never presses Next.
            Thread.Sleep(300);
            // Read before the kill, since HasExited is true afterwards in any case. A game that
            // had closed normally would have saved at its quit and proved nothing.
            bool wasRunning = !game.HasExited;
            // Kill sends SIGKILL, which a process cannot handle, so no closing code runs and no
            // late save is written.
            game.Kill();
            game.WaitForExit();
            Assert.True(won, "the replay did not complete the level");
            Assert.True(wasRunning, "the game had ended before the kill");

            // A second engine on the same folder loads the save through the game's own SaveSystem,
            // so the test checks what the next start would see.
            using var engine = new Engine(new Storage(folder, folder), log: new Log { ToConsole = false });
            engine.Scenes.Build("Reader", _ => new GameObject("Save").AddComponent<SaveSystem>());
            var data = SaveSystem.Instance.Data;
            Assert.Equal(number + 1, data.CurrentLevel);
            Assert.Equal([1, number], data.CompletedLevelsWithBonus);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A recorded input that plays a shipped level's solution (taps only) in the 540 × 960 window, one tap every
    /// second once the level is surely open, and then waits for ever.
    /// </summary>
    private static string SolutionTaps(int number)
    {
        // The solution comes from the level itself, so the replay follows the level when it is
        // edited.
        var level = ShippedLevels.Catalog.Level(number, out _)!;
        var record = new StringBuilder("lumen-isles-input 1\n0 size 540 960\n");
        using var harness = LevelHarness.Start(level, number);
        // The first tap falls on frame 300, which leaves the level time to open.
        int frame = 300;
        foreach (var move in level.Solution)
        {
            // The camera counts pixels up from the bottom, the window down from the top.
            var at = harness.PixelOf(move.Tap!);
            // With a height of 960, a point 200 pixels above the bottom becomes y = 760 in the
            // record.
            float x = at.X, y = 960 - at.Y;
            // The move comes a frame before the press, so the pointer is already in place. The
            // first tap moves at frame 300, presses at 301 and releases at 303; the second starts
            // at 360.
            record.Append(CultureInfo.InvariantCulture, $"{frame} move {x} {y}\n{frame + 1} down {x} {y}\n{frame + 3} up {x} {y}\n");
            frame += 60;
        }
        // The end lies 100000 frames after the last tap, far beyond the test's wait, so the replay
        // cannot close the game before the kill.
        return record.Append(CultureInfo.InvariantCulture, $"{frame + 100000} end\n").ToString();
    }

    /// <summary>
    /// Records a run of 20 frames, replays it and compares the last pictures byte by byte. The
    /// record is also loaded here, to check that it holds all 20 frames.
    /// </summary>
    [Fact]
    public void A_recorded_run_replays_to_the_same_last_frame()
    {
        WindowFixture.RequireDisplay();
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        string input = Path.Combine(folder, "input", "run.txt");
        try
        {
            byte[] recorded = RunGame(folder, Path.Combine(folder, "recorded.png"), "--record", input);
            var record = InputRecordReader.Load(input);
            Assert.Equal(20, record.Frames);

            string shot = Path.Combine(folder, "replayed.png");
            // No --frames here: the length of the replay has to come from the record, or its last
            // frame would not match.
            var (exitCode, output) = StartGame(["--data-dir", folder, "--play", input, "--screenshot", shot]);
            Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
            Assert.True(recorded.AsSpan().SequenceEqual(File.ReadAllBytes(shot)), "the replay drew a different last frame");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("lumen-isles-input 1\n0 size 540 960\n3 jump 10 20\n", "line 3: unknown event 'jump'")]
    [InlineData("lumen-isles-input 1\n0 size 2147483647 2147483647\n", "line 2: 'size' takes a width and a height in whole pixels, from 1 to 16384")]
    [InlineData("lumen-isles-input 1\n0 size 540 960\n2147483647 key Z down\n", "line 3: '2147483647' is not a frame number")]
    [InlineData(null, "a named pipe, not a regular file")]
    public void A_replay_file_with_a_bad_line_or_that_is_a_pipe_is_refused_before_any_window_opens(string? content, string reason)
    {
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        string input = Path.Combine(folder, "bad.txt");
        try
        {
            Directory.CreateDirectory(folder);
            if (content is not null) File.WriteAllText(input, content);
            else
            {
                // Skipping throws, so the finally block still removes the folder.
                if (!OperatingSystem.IsLinux()) Assert.Skip("named pipes are made here with Linux's mkfifo");
                using var mkfifo = Process.Start("mkfifo", [input]);
                mkfifo.WaitForExit();
            }
            // A pipe opened for reading would hang the game until something wrote to it.
            var (exitCode, output) = StartGame(["--data-dir", folder, "--play", input]);
            // Exit code 2 marks a refused argument, as against 0 for a clean run.
            Assert.Equal(2, exitCode);
            Assert.Contains($"--play {input}: {reason}", output, StringComparison.Ordinal);
            // A started game writes its log into the data folder, so a missing log shows that the
            // refusal came first.
            Assert.False(File.Exists(Path.Combine(folder, Program.LogFileName)), "the game started before refusing the file");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// One number below the range and one above it. The upper case holds only while the game has
    /// fewer than 999 levels.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("999")]
    public void A_level_outside_the_game_s_levels_is_refused_with_the_range_before_any_window_opens(string level)
    {
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var (exitCode, output) = StartGame(["--data-dir", folder, "--level", level]);
            Assert.Equal(2, exitCode);
            // Read from the catalog, so adding levels does not break the expected message.
            int count = Levels.ShippedLevels.Catalog.LevelsCount;
            Assert.Contains($"the levels run from 1 to {count}", output, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(folder, Program.LogFileName)), "the game started before refusing the level");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("under a file")]
    [InlineData("read-only")]
    public void A_data_folder_that_cannot_be_written_lets_the_game_play_without_a_log_or_a_save_and_says_so_once(string kind)
    {
        WindowFixture.RequireDisplay();
        string scratch = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        File.WriteAllText(Path.Combine(scratch, "a-file"), "");
        // Null for the other case, which "using" accepts. It is disposed when the method returns,
        // after the finally block below.
        using var readOnly = kind == "read-only" ? Persistence.ReadOnlyFolder.Create(_ => { }) : null;
        // In the "under a file" case the path runs through a regular file, so the data folder can
        // never be created.
        string folder = readOnly?.Path ?? Path.Combine(scratch, "a-file", "data");
        try
        {
            // The screenshot goes to the writable scratch folder, so that only the log and the
            // save fail.
            string shot = Path.Combine(scratch, "shot.png");
            var (exitCode, output) = StartGame(["--data-dir", folder, "--frames", "120", "--screenshot", shot]);

            Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
            Assert.DoesNotContain("Unhandled", output, StringComparison.Ordinal);
            // One line each after 120 frames: a warning repeated at every failed write would break
            // this.
            Assert.Single(Lines(output, "the log file cannot be written"));
            Assert.Single(Lines(output, "the save cannot be written"));
            Assert.True(File.Exists(shot));
        }
        finally
        {
            // Needs no check, since the folder was created before the try block.
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// Points the child at a sound server and a sound configuration that do not exist, so the test
    /// gives the same result on machines with a sound card. The variables reach only the child
    /// process.
    /// </summary>
    [Fact]
    public void Without_a_sound_device_the_game_runs_silent_and_says_so_once()
    {
        WindowFixture.RequireDisplay();
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // No sound server to reach and no sound card configuration to read.
            var (exitCode, output) = StartGame(["--data-dir", folder, "--frames", "30"],
                ("PULSE_SERVER", "unix:/nonexistent"), ("ALSA_CONFIG_PATH", "/nonexistent"));
            Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
            Assert.Single(Lines(output, "audio: no output device, the game runs silent"));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Returns whole lines, so Assert.Single on the result counts how many lines report something,
    /// not how often the words occur.
    /// </summary>
    private static string[] Lines(string output, string part) =>
        Array.FindAll(output.Split('\n'), l => l.Contains(part, StringComparison.Ordinal));

    /// <summary>A fixed run of 20 frames that writes its last one; fails unless the game exits cleanly.</summary>
    private static byte[] RunGame(string dataFolder, string shot, params string[] more)
    {
        // The extra arguments follow the fixed ones. The exit code is checked before the file is
        // read, so a crash is reported with the game's output and not as a missing screenshot.
        var (exitCode, output) = StartGame(["--data-dir", dataFolder, "--frames", "20", "--screenshot", shot, .. more]);
        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        return File.ReadAllBytes(shot);
    }

    /// <summary>Runs the game to its end; its exit code and all it printed.</summary>
    private static (int ExitCode, string Output) StartGame(string[] args, params (string Name, string Value)[] environment)
    {
        // The game's executable is expected beside the test assembly.
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "LumenIsles"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // Environment starts out as a copy of this process's variables, so a pair given here
        // replaces or adds one and leaves the rest.
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var game = Process.Start(start)!;
        // Both pipes are read at once. Reading one to its end first could deadlock, with the game
        // blocked on a full error pipe while the test waits for its output.
        var error = game.StandardError.ReadToEndAsync();
        string output = game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not exit");
        // Errors follow the standard output instead of being interleaved with it, so the order of
        // lines across the two says nothing about time.
        return (game.ExitCode, output + error.Result);
    }
}
