/*
 * Checks how LaunchOptions.Parse turns a command line into options, a message and an exit code.
 * Accepted lines give options and code 0, refused ones give null options, a message and a nonzero
 * code, and help gives null options with code 0. A caller therefore has to read the exit code to
 * tell help from a mistake.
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
        // The comparison is by value, so a changed default in any compared option shows here only
        // if parsing and the constructor disagree.
        Assert.Equal(new LaunchOptions(), options);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var options = LaunchOptions.Parse(
            ["--data-dir", "/tmp/d", "--screenshot", "s.png", "--frames", "12", "--level", "3", "--width", "600", "--height", "900", "--record", "r.txt",
                "--ads", "fail-show"],
            out _, out int exitCode);
        Assert.Equal(0, exitCode);
        // Each option gets a value of its own, so two options stored in each other's place would
        // fail the comparison.
        Assert.Equal(new LaunchOptions("/tmp/d", "s.png", 12, 3, 600, 900, Record: "r.txt", Ads: SimulatedAdBehaviour.FailShow), options);
    }

    [Fact]
    public void A_replay_takes_a_screenshot_of_its_last_frame_without_frames()
    {
        // The replay stands in for the frame count that a screenshot otherwise needs; Frames keeps
        // its default.
        var options = LaunchOptions.Parse(["--play", "r.txt", "--screenshot", "s.png", "--level", "2"], out _, out int exitCode);
        Assert.Equal(0, exitCode);
        Assert.Equal(new LaunchOptions(Screenshot: "s.png", Level: 2, Play: "r.txt"), options);
    }

    [Theory]
    [InlineData("--record a.txt --play b.txt", "--record and --play cannot be combined")]
    [InlineData("--play b.txt --frames 30", "--play runs as long as its recording")]
    [InlineData("--record a.txt --screenshot s.png", "--screenshot needs --frames N or --play FILE")]
    public void Options_that_do_not_go_together_are_refused(string args, string reason)
    {
        // The line is cut at each space, so no argument in these cases may contain one.
        var options = LaunchOptions.Parse(args.Split(' '), out string? message, out int exitCode);
        Assert.Null(options);
        Assert.Equal(2, exitCode);
        // Only the beginning of the message is fixed; more text may follow the reason.
        Assert.StartsWith(reason, message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--width", "10")]
    [InlineData("--screenshot", "s.png")]
    [InlineData("--colour", "blue")]
    [InlineData("--ads", "sometimes")]
    public void A_mistake_is_refused_with_a_message(string option, string value)
    {
        // Each case is a single option with its value. The screenshot's file name is fine in
        // itself: that case fails because neither --frames nor --play comes with it.
        var options = LaunchOptions.Parse([option, value], out string? message, out int exitCode);
        Assert.Null(options);
        Assert.NotEqual(0, exitCode);
        Assert.False(string.IsNullOrWhiteSpace(message));
    }

    [Fact]
    public void Help_lists_the_options_and_starts_nothing()
    {
        var options = LaunchOptions.Parse(["--help"], out string? message, out int exitCode);
        Assert.Null(options);
        Assert.Equal(0, exitCode);
        // The names are listed by hand, so a new option is checked only once it is added here.
        foreach (var name in (string[])["--data-dir", "--screenshot", "--frames", "--level", "--width", "--height", "--record", "--play", "--ads"])
            Assert.Contains(name, message, StringComparison.Ordinal);
    }
}
