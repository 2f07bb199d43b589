using System.Runtime.InteropServices;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.Scenes;
using LumenIsles.Services;
using LumenIsles.Sound;

namespace LumenIsles;

public static class Program
{
    public const string AppName = "LumenIsles";
    public const string LogFileName = "lumen-isles.log";
    /// <summary>The window's title.</summary>
    public const string Title = "Lumen Isles";

    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out string? message, out int exitCode);
        if (options is null)
        {
            if (message is not null) (exitCode == 0 ? Console.Out : Console.Error).Write(message);
            return exitCode;
        }
        if (!ReadReplay(options, out var replay)) return LaunchOptions.Refused;
        using var recorder = OpenRecorder(options, out bool recording);
        if (!recording) return LaunchOptions.Refused;

        var storage = new Storage(
            Path.GetFullPath(options.DataDir ?? Storage.DefaultDataFolder(AppName)),
            Path.Combine(AppContext.BaseDirectory, "assets"));
        // The short sounds are made in code (pure arithmetic, some milliseconds) while the window opens; should the
        // game want one sooner, the type's initializer has it wait for them. The game starts only once they are made.
        var sounds = Task.Run(() => LevelSounds.All);
        var catalog = LevelCatalog.Load(storage.AssetPath("levels"), LevelProof.SolutionProblem);
        if (options.Level is { } level && catalog.OutOfRange(level) is { } outOfRange)
        {
            Console.Error.WriteLine($"--level {level}: {outOfRange}");
            return LaunchOptions.Refused;
        }
        using var log = new Log();
        string logPath = Path.Combine(storage.DataFolder, LogFileName);
        bool logged = log.TryOpenFile(logPath, out string logProblem);
        // Opening the window takes most of start-up and needs nothing of the rest, so the first lines and the
        // catalogue's report are written beside it on a worker thread; the game has them before its first frame.
        var logging = Task.Run(() =>
        {
            log.Info($"Lumen Isles starting; data folder {storage.DataFolder}");
            if (!logged) log.Error($"{logPath}: the log file cannot be written ({logProblem}); the log goes to the console only");
            catalog.Report(log);
        });
        try
        {
            // No larger than the usual size at first: the display's size is known only once a window is open, and a
            // window far larger than the display would take gigabytes for nothing. The host grows it to fit.
            WindowHost.Open(Math.Min(options.Width, Screen.DefaultWidth), Math.Min(options.Height, Screen.DefaultHeight), Title);
        }
        catch (WindowUnavailableException e)
        {
            logging.Wait();
            log.Error($"window: {e.Message}; on a machine without a display, run under xvfb-run -a");
            return 1;
        }
        // On the window's thread, as every raylib call (raylib promises no thread safety). Not closed at exit: the OS
        // frees the device, and closing the sound server's connection takes seconds.
        var audio = RaylibAudioDevice.Open(log);
        logging.Wait();
        sounds.Wait();
        var display = WindowHost.DisplaySize;
        var (width, height) = options.WindowSize(display);
        if ((width, height) != (options.Width, options.Height))
            log.Info($"window: {options.Width}x{options.Height} does not fit the {display.Width}x{display.Height} display; the window is {width}x{height}");
        // A fixed run (--frames) draws the same frames every time, particles included; a recorded run steps
        // like its replay will, so the replay sees what the player saw.
        bool fixedStep = options.Frames is not null || replay is not null || recorder is not null;
        using var engine = new Engine(storage, null, log, seed: fixedStep ? 1 : 0);
        engine.Publish(ServiceSettings.Load(storage, log, options.Ads));
        try
        {
            using var host = new WindowHost(engine, width, height, Title);
            engine.Audio = audio;
            if (fixedStep) host.FixedDelta = 1f / 60f;
            if (options.Frames is null) host.SetTargetFps(options.Fps);
            host.Recorder = recorder;
            // Ctrl+C or a termination request closes the game like the window's close button, so it can save.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
            void Close(PosixSignalContext context)
            {
                context.Cancel = true;
                host.RequestClose();
            }
            GameScenes.Open(engine, catalog, options.Level ?? 0);
            log.Info($"running in a {engine.Screen.Width}x{engine.Screen.Height} window");
            if (recorder is not null) log.Info($"recording input to {Path.GetFullPath(options.Record!)}");
            if (replay is not null)
            {
                log.Info($"replaying {options.Play} ({replay.Frames} frames)");
                host.Run(replay, options.Screenshot);
            }
            else host.Run(options.Frames, options.Screenshot);
        }
        finally
        {
            WindowHost.CloseWindow();
        }
        return 0;
    }

    /// <summary>Reads the replay the options name, if any; a file that will not do is reported on stderr.</summary>
    private static bool ReadReplay(LaunchOptions options, out InputRecord? replay)
    {
        replay = null;
        if (options.Play is null) return true;
        try
        {
            replay = InputRecordReader.Load(options.Play);
            return true;
        }
        catch (Exception e) when (e is InputRecordException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--play {options.Play}: {e.Message}");
            return false;
        }
    }

    /// <summary>The recording the options name, if any; <paramref name="opened"/> is false for a file that will not do, reported on stderr.</summary>
    private static InputRecorder? OpenRecorder(LaunchOptions options, out bool opened)
    {
        opened = true;
        if (options.Record is null) return null;
        try
        {
            return InputRecorder.Create(options.Record);
        }
        catch (Exception e) when (e is InputRecordException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--record {options.Record}: {e.Message}");
            opened = false;
            return null;
        }
    }
}
