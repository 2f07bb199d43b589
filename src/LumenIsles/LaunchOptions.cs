using System.CommandLine;
using LumenIsles.Platform;

namespace LumenIsles;

/// <summary>What the command line asked for.</summary>
/// <param name="DataDir">The folder for saves, preferences and the log; null for the OS's usual place.</param>
/// <param name="Screenshot">Where to write a PNG of the last frame of a fixed run or a replay.</param>
/// <param name="Frames">Render this many frames, then exit.</param>
/// <param name="Level">Open this level directly.</param>
/// <param name="Record">Write every pointer and key event of the run to this input file.</param>
/// <param name="Play">Replay this input file, then exit.</param>
/// <param name="Ads">How the simulated ad network answers, over the settings file's choice.</param>
public sealed record LaunchOptions(
    string? DataDir = null,
    string? Screenshot = null,
    int? Frames = null,
    int? Level = null,
    int Width = 540,
    int Height = 960,
    string? Record = null,
    string? Play = null,
    SimulatedAdBehaviour? Ads = null)
{
    /// <summary>Reads the command line; on a mistake (or --help) returns null and what to print.</summary>
    public static LaunchOptions? Parse(string[] args, out string? message, out int exitCode)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, preferences and the log" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame (with --frames or --play)" };
        var frames = new Option<int?>("--frames") { Description = "Render this many frames, then exit" };
        var level = new Option<int?>("--level") { Description = "Open this level directly" };
        var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 540 };
        var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 960 };
        var record = new Option<string?>("--record") { Description = "Write every pointer and key event of the run to a file" };
        var play = new Option<string?>("--play") { Description = "Replay a file --record wrote, then exit" };
        var ads = new Option<string?>("--ads") { Description = "How the simulated ad network answers", HelpName = string.Join('|', SimulatedAdBehaviours.All) };
        ads.AcceptOnlyFromAmong([.. SimulatedAdBehaviours.All]);

        var root = new RootCommand("Lumen Isles: turn and slide floating islands until the energy reaches the finish.")
        {
            dataDir, screenshot, frames, level, width, height, record, play, ads,
        };
        LaunchOptions? options = null;
        root.SetAction(r => options = new LaunchOptions(
            r.GetValue(dataDir), r.GetValue(screenshot), r.GetValue(frames), r.GetValue(level), r.GetValue(width), r.GetValue(height),
            r.GetValue(record), r.GetValue(play), AdBehaviour(r.GetValue(ads))));
        var output = new StringWriter();
        exitCode = root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = output });
        message = output.GetStringBuilder().Length == 0 ? null : output.ToString();
        string? mistake = options switch
        {
            { Frames: < 1 } => "--frames must be at least 1",
            { Width: < 100 } or { Height: < 100 } => "--width and --height must be at least 100",
            { Record: not null, Play: not null } => "--record and --play cannot be combined",
            { Play: not null, Frames: not null } => "--play runs as long as its recording and takes no --frames",
            { Screenshot: not null, Frames: null, Play: null } => "--screenshot needs --frames N or --play FILE",
            _ => null,
        };
        if (mistake is null) return options;
        message = mistake + Environment.NewLine;
        exitCode = 2;
        return null;
    }

    // The parser has already refused any other name.
    private static SimulatedAdBehaviour? AdBehaviour(string? name) => SimulatedAdBehaviours.TryParse(name, out var b) ? b : null;
}
