using System.CommandLine;

namespace LumenIsles;

/// <summary>What the command line asked for.</summary>
/// <param name="DataDir">The folder for saves, preferences and the log; null for the OS's usual place.</param>
/// <param name="Screenshot">Where to write a PNG of the last frame when <paramref name="Frames"/> is set.</param>
/// <param name="Frames">Render this many frames, then exit.</param>
/// <param name="Level">Open this level directly.</param>
public sealed record LaunchOptions(
    string? DataDir = null,
    string? Screenshot = null,
    int? Frames = null,
    int? Level = null,
    int Width = 540,
    int Height = 960)
{
    /// <summary>Reads the command line; on a mistake (or --help) returns null and what to print.</summary>
    public static LaunchOptions? Parse(string[] args, out string? message, out int exitCode)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, preferences and the log" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame (with --frames)" };
        var frames = new Option<int?>("--frames") { Description = "Render this many frames, then exit" };
        var level = new Option<int?>("--level") { Description = "Open this level directly" };
        var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 540 };
        var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 960 };

        var root = new RootCommand("Lumen Isles: turn and slide floating islands until the energy reaches the finish.")
        {
            dataDir, screenshot, frames, level, width, height,
        };
        LaunchOptions? options = null;
        root.SetAction(r => options = new LaunchOptions(
            r.GetValue(dataDir), r.GetValue(screenshot), r.GetValue(frames), r.GetValue(level), r.GetValue(width), r.GetValue(height)));
        var output = new StringWriter();
        exitCode = root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = output });
        message = output.GetStringBuilder().Length == 0 ? null : output.ToString();
        string? mistake = options switch
        {
            { Frames: < 1 } => "--frames must be at least 1",
            { Width: < 100 } or { Height: < 100 } => "--width and --height must be at least 100",
            { Screenshot: not null, Frames: null } => "--screenshot needs --frames N",
            _ => null,
        };
        if (mistake is null) return options;
        message = mistake + Environment.NewLine;
        exitCode = 2;
        return null;
    }
}
