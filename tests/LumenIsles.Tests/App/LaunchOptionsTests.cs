/*
 * Checks how a command line becomes a LaunchOptions value and what happens when it can't. Parse
 * gives back the options, or null together with a message, and sets an exit code: 0 for a good
 * line or for help, 2 for a refusal. The tests compare whole option values, so an argument that
 * lands in the wrong property, or disturbs a default, fails as well. The window-size cases skip
 * Parse: they build the options directly and hold them against a display size.
 */
using LumenIsles.Platform;

namespace LumenIsles.Tests.App;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void No_arguments_opens_the_default_window_with_the_usual_data_folder()
    {
        var options = LaunchOptions.Parse([], out _, out int exitCode);
        Assert.Equal(0, exitCode);
        // Two separate instances are compared, so this relies on LaunchOptions having value
        // equality.
        Assert.Equal(new LaunchOptions(), options);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The values all differ, so two options read into each other's place would show. --play is
        // left out because it is refused beside --record and beside --frames; the replay test
        // below covers it. An --fps of 0 is the lowest value accepted and means no cap.
        var options = LaunchOptions.Parse(
            ["--data-dir", "/tmp/d", "--screenshot", "s.png", "--frames", "12", "--level", "3", "--width", "600", "--height", "900", "--record", "r.txt",
                "--ads", "fail-show", "--fps", "0"],
            out _, out int exitCode);
        Assert.Equal(0, exitCode);
        // The first six go by position: data folder, screenshot, frames, level, width, height. The
        // last four of them are numbers, so swapping two of those parameters would still compile.
        Assert.Equal(new LaunchOptions("/tmp/d", "s.png", 12, 3, 600, 900, Record: "r.txt", Ads: SimulatedAdBehaviour.FailShow, Fps: 0), options);
    }

    [Fact]
    public void A_replay_takes_a_screenshot_of_its_last_frame_without_frames()
    {
        // A screenshot alone is refused, as it needs --frames or --play to say when it is taken.
        // Here --play meets that rule, and the frame count keeps its default.
        var options = LaunchOptions.Parse(["--play", "r.txt", "--screenshot", "s.png", "--level", "2"], out _, out int exitCode);
        Assert.Equal(0, exitCode);
        Assert.Equal(new LaunchOptions(Screenshot: "s.png", Level: 2, Play: "r.txt"), options);
    }

    /// <summary>Every refusal exits with 2 and says why; the parser's own refusals too. Arguments are split at '|'.</summary>
    [Theory]
    [InlineData("--level|abc", "--level takes a level number, not 'abc'")]
    [InlineData("--level|99999999999", "--level takes a level number, not '99999999999'")]
    [InlineData("--frames|2147483648", "--frames takes a whole number from 1 to 2147483647, not '2147483648'")]
    [InlineData("--frames|0", "--frames takes a whole number from 1 to 2147483647, not '0'")]
    [InlineData("--frames|many", "--frames takes a whole number from 1 to 2147483647, not 'many'")]
    [InlineData("--frames", "Required argument missing for option: '--frames'")]
    [InlineData("--colour|blue", "Unrecognized command or argument '--colour'")]
    [InlineData("stray", "Unrecognized command or argument 'stray'")]
    [InlineData("@arguments.txt", "Unrecognized command or argument '@arguments.txt'")]
    [InlineData("--ads|bogus", "--ads takes one of fill, slow, no-fill, fail-show, skip, not 'bogus'")]
    [InlineData("--level|1|--level|2", "Option '--level' expects a single argument but 2 were provided")]
    [InlineData("--data-dir|", "--data-dir needs a path, and it was given an empty one")]
    [InlineData("--play|", "--play needs a path, and it was given an empty one")]
    [InlineData("--record| ", "--record needs a path, and it was given an empty one")]
    [InlineData("--frames|5|--screenshot|", "--screenshot needs a path, and it was given an empty one")]
    [InlineData("--width|2147483647", "--width takes a width in pixels from 270 to 16384, not '2147483647'")]
    [InlineData("--width|269", "--width takes a width in pixels from 270 to 16384, not '269'")]
    [InlineData("--height|16385", "--height takes a height in pixels from 480 to 16384, not '16385'")]
    [InlineData("--fps|-1", "--fps takes a frame rate from 0 (no cap) to 1000, not '-1'")]
    [InlineData("--fps|5000", "--fps takes a frame rate from 0 (no cap) to 1000, not '5000'")]
    [InlineData("--screenshot|s.png", "--screenshot needs --frames N or --play FILE")]
    [InlineData("--record|a.txt|--play|b.txt", "--record and --play cannot be combined")]
    [InlineData("--play|b.txt|--frames|30", "--play runs as long as its recording")]
    public void A_refused_command_line_exits_with_2_and_says_why(string args, string reason)
    {
        // A trailing '|' yields an empty last argument, so "--data-dir|" tests an empty path,
        // while "--data-dir" alone would test a missing one. The numbers sit just past the limits:
        // 2147483648 is one more than an int holds, 269 one below the least width and 16385 one
        // above the greatest height.
        var options = LaunchOptions.Parse(args.Split('|'), out string? message, out int exitCode);
        Assert.Null(options);
        Assert.Equal(2, exitCode);
        // Only the start is compared, because the message goes on after the reason with the line
        // that points to --help.
        Assert.StartsWith(reason, message, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_mistake_gets_its_own_line_and_the_way_to_the_options()
    {
        // Both sizes are wrong at once, so a parser that stopped at its first mistake would leave
        // out the line about the height.
        LaunchOptions.Parse(["--width", "100000", "--height", "100000"], out string? message, out _);
        // The empty last element stands for the line break that ends the message.
        Assert.Equal(
            ["--width takes a width in pixels from 270 to 16384, not '100000'", "--height takes a height in pixels from 480 to 16384, not '100000'",
                "LumenIsles --help lists the options.", ""],
            message!.Split(Environment.NewLine));
    }

    /// <summary>
    /// Each side is cut to the display on its own, without keeping the proportions: 5000 x 700 on
    /// 1280 x 1024 becomes 1280 x 700. The least size wins over the display: on one 400 high, 1080
    /// comes down to 480, not 400. A display of 0 x 0 sets no limit, and 540 x 960 stays whole even
    /// on a display 480 high.
    /// </summary>
    [Theory]
    [InlineData(5000, 700, 1280, 1024, 1280, 700)]
    [InlineData(300, 2000, 1280, 1024, 300, 1024)]
    [InlineData(1920, 1080, 640, 400, 640, 480)]
    [InlineData(800, 600, 1280, 1024, 800, 600)]
    [InlineData(5000, 5000, 0, 0, 5000, 5000)]
    [InlineData(540, 960, 640, 480, 540, 960)]
    public void A_size_of_the_player_s_own_is_held_to_the_display_and_the_usual_one_kept(
        int width, int height, int displayWidth, int displayHeight, int expectedWidth, int expectedHeight)
    {
        var options = new LaunchOptions(Width: width, Height: height);
        Assert.Equal((expectedWidth, expectedHeight), options.WindowSize((displayWidth, displayHeight)));
    }

    [Fact]
    public void Help_lists_the_options_and_starts_nothing()
    {
        var options = LaunchOptions.Parse(["--help"], out string? message, out int exitCode);
        // Help returns null just as a refusal does, so the exit code of 0 is what tells the two
        // apart.
        Assert.Null(options);
        Assert.Equal(0, exitCode);
        // The names are listed by hand: a new option is checked here only once it is added to this
        // list.
        foreach (var name in (string[])["--data-dir", "--screenshot", "--frames", "--level", "--width", "--height", "--record", "--play", "--ads", "--fps"])
            Assert.Contains(name, message, StringComparison.Ordinal);
    }
}
