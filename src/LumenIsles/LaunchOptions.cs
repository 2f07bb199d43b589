using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using LumenIsles.Platform;

namespace LumenIsles;

/// <summary>What the command line asked for.</summary>
/// <param name="DataDir">The folder for saves, preferences and the log; null for the OS's usual place.</param>
/// <param name="Screenshot">Where to write a PNG of the last frame of a fixed run or a replay.</param>
/// <param name="Frames">Render this many frames, then exit.</param>
/// <param name="Level">Open this level directly.</param>
/// <param name="Width">The window's width in pixels, from <see cref="Screen.MinWidth"/> to <see cref="Screen.MaxSide"/>.</param>
/// <param name="Height">The window's height in pixels, from <see cref="Screen.MinHeight"/> to <see cref="Screen.MaxSide"/>.</param>
/// <param name="Record">Write every pointer and key event of the run to this input file.</param>
/// <param name="Play">Replay this input file, then exit.</param>
/// <param name="Ads">How the simulated ad network answers, over the settings file's choice.</param>
/// <param name="Fps">Frames a second at most while playing, recording or replaying; 0 draws as fast as the machine can.</param>
public sealed record LaunchOptions(
    string? DataDir = null,
    string? Screenshot = null,
    int? Frames = null,
    int? Level = null,
    int Width = Screen.DefaultWidth,
    int Height = Screen.DefaultHeight,
    string? Record = null,
    string? Play = null,
    SimulatedAdBehaviour? Ads = null,
    int Fps = LaunchOptions.DefaultFps)
{
    /// <summary>The frame rate the game keeps to unless told otherwise.</summary>
    public const int DefaultFps = 60;

    /// <summary>The highest frame cap the command line takes.</summary>
    public const int MaxFps = 1000;

    /// <summary>The exit code of a command line the game refuses.</summary>
    public const int Refused = 2;

    /// <summary>
    /// Reads the command line; on a mistake returns null, the reason and <see cref="Refused"/>; on --help or --version,
    /// null, what to print and 0.
    /// </summary>
    public static LaunchOptions? Parse(string[] args, out string? message, out int exitCode)
    {
        var dataDir = PathOption("--data-dir", "Folder for saves, preferences and the log");
        var screenshot = PathOption("--screenshot", "Write a PNG of the last frame (with --frames or --play)");
        var frames = WholeNumber("--frames", "Render this many frames, then exit", "a whole number from 1 to 2147483647", 1, int.MaxValue);
        // The catalogue says which levels there are, once it is read.
        var level = WholeNumber("--level", "Open this level directly", "a level number", int.MinValue, int.MaxValue);
        var width = WholeNumber("--width", $"Window width in pixels, {Screen.MinWidth} to {Screen.MaxSide} (default {Screen.DefaultWidth})",
            $"a width in pixels from {Screen.MinWidth} to {Screen.MaxSide}", Screen.MinWidth, Screen.MaxSide);
        var height = WholeNumber("--height", $"Window height in pixels, {Screen.MinHeight} to {Screen.MaxSide} (default {Screen.DefaultHeight})",
            $"a height in pixels from {Screen.MinHeight} to {Screen.MaxSide}", Screen.MinHeight, Screen.MaxSide);
        var record = PathOption("--record", "Write every pointer and key event of the run to a file");
        var play = PathOption("--play", "Replay a file --record wrote, then exit");
        // A replay as fast as the machine draws times the game's own work (the benchmark's level loads), not the cap's waits.
        var fps = WholeNumber("--fps", $"Frames a second at most, 0 for no cap (default {DefaultFps}; --frames runs have none)",
            $"a frame rate from 0 (no cap) to {MaxFps}", 0, MaxFps);
        var ads = new Option<SimulatedAdBehaviour?>("--ads")
        {
            Description = "How the simulated ad network answers",
            HelpName = string.Join('|', SimulatedAdBehaviours.All),
            CustomParser = r =>
            {
                string word = r.Tokens[0].Value;
                if (SimulatedAdBehaviours.TryParse(word, out var behaviour)) return behaviour;
                r.AddError($"--ads takes one of {string.Join(", ", SimulatedAdBehaviours.All)}, not '{word}'");
                return null;
            },
        };

        var root = new RootCommand("Lumen Isles: turn and slide floating islands until the energy reaches the finish.")
        {
            dataDir, screenshot, frames, level, width, height, record, play, ads, fps,
        };
        // No response files: an argument such as @name is a mistake here, and reading a pipe so named would hang the game.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (parsed.Errors.Count > 0)
        {
            using var lines = new StringWriter();
            foreach (var error in parsed.Errors) lines.WriteLine(error.Message);
            lines.WriteLine("LumenIsles --help lists the options.");
            return Refuse(lines.ToString(), out message, out exitCode);
        }
        LaunchOptions? options = null;
        root.SetAction(r => options = new LaunchOptions(
            r.GetValue(dataDir), r.GetValue(screenshot), r.GetValue(frames), r.GetValue(level),
            r.GetValue(width) ?? Screen.DefaultWidth, r.GetValue(height) ?? Screen.DefaultHeight,
            r.GetValue(record), r.GetValue(play), r.GetValue(ads), r.GetValue(fps) ?? DefaultFps));
        var output = new StringWriter();
        exitCode = parsed.Invoke(new InvocationConfiguration { Output = output, Error = output });
        message = output.GetStringBuilder().Length == 0 ? null : output.ToString();
        string? mistake = options switch
        {
            { Record: not null, Play: not null } => "--record and --play cannot be combined",
            { Play: not null, Frames: not null } => "--play runs as long as its recording and takes no --frames",
            { Screenshot: not null, Frames: null, Play: null } => "--screenshot needs --frames N or --play FILE",
            _ => null,
        };
        return mistake is null ? options : Refuse(mistake + Environment.NewLine, out message, out exitCode);
    }

    /// <summary>
    /// The window's size on a display of <paramref name="display"/> pixels (zero where it is unknown): a size of the
    /// player's own is held to the display, though never below the smallest window the game lays out for; the usual
    /// size is kept as it is, even on a smaller virtual display.
    /// </summary>
    public (int Width, int Height) WindowSize((int Width, int Height) display)
    {
        if ((Width, Height) == (Screen.DefaultWidth, Screen.DefaultHeight)) return (Width, Height);
        return (Fit(Width, display.Width, Screen.MinWidth), Fit(Height, display.Height, Screen.MinHeight));
    }

    private static int Fit(int side, int room, int least) => room <= 0 ? side : Math.Max(Math.Min(side, room), least);

    private static LaunchOptions? Refuse(string reason, out string? message, out int exitCode)
    {
        message = reason;
        exitCode = Refused;
        return null;
    }

    /// <summary>An option that names a file or folder; an empty name is refused (it would mean the current folder, or nothing).</summary>
    private static Option<string?> PathOption(string name, string description) => new(name)
    {
        Description = description,
        CustomParser = r =>
        {
            string word = r.Tokens[0].Value;
            if (!string.IsNullOrWhiteSpace(word)) return word;
            r.AddError($"{name} needs a path, and it was given an empty one");
            return null;
        },
    };

    /// <summary>An option that takes a whole number from <paramref name="min"/> to <paramref name="max"/>, described to the player as <paramref name="takes"/>.</summary>
    private static Option<int?> WholeNumber(string name, string description, string takes, int min, int max) => new(name)
    {
        Description = description,
        CustomParser = r =>
        {
            string word = r.Tokens[0].Value;
            if (int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
                return value;
            r.AddError($"{name} takes {takes}, not '{word}'");
            return null;
        },
    };
}
