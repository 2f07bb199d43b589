using System.Diagnostics;
using System.Globalization;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.Scenes;

namespace LumenIsles.Bench;

/// <summary>
/// The game's benchmarks: the level solver; managed bytes allocated per frame of the menu and a level in the
/// headless host and in the window (the target is zero); start-up to the first frame and the window's frame
/// time on the menu and on a large board at a portrait and a wide window, each against bare raylib doing about
/// the same, measured side by side in one run.
/// </summary>
public static class Program
{
    internal const int Frames = 1000;
    internal const int Warmup = 120;
    private const int BusyLevel = 40;
    private const int Rounds = 20;

    public static int Main(string[] args)
    {
        if (args is [StartupBench.BareArgument])
        {
            RaylibBaseline.OpenPresentAndClose();
            return 0;
        }
        var rows = new List<(string Name, string Value)>();
        // First of all, so that nothing has made the sounds or compiled their code before.
        rows.Add(("short sounds made in code on first use: ms", SoundsMs()));
        // First, so the peak working set it reports is the searches' own.
        rows.AddRange(SolverBench.Run());

        rows.Add(("headless menu: bytes allocated per frame", PerFrame(HeadlessAllocations(OpenMenu))));
        rows.Add(("headless level 1: bytes allocated per frame", PerFrame(HeadlessAllocations(OpenLevel))));

        if (!WindowHost.DisplayAvailable)
        {
            Print(rows);
            Console.WriteLine("no display: the window figures need one (run under xvfb-run -a)");
            return 0;
        }

        rows.AddRange(StartupBench.Run());
        using (var level = new WindowRun(OpenLevel))
            rows.Add(("window level 1: bytes allocated per frame", PerFrame(level.Allocations())));
        using (var menu = new WindowRun(OpenMenu))
        {
            rows.Add(("window menu: bytes allocated per frame", PerFrame(menu.Allocations())));
            rows.AddRange(FrameTimes("window menu", menu));
        }
        foreach (var (width, height) in (ReadOnlySpan<(int, int)>)[(WindowHost.DefaultWidth, WindowHost.DefaultHeight), (1920, 1080)])
        {
            using var busy = new WindowRun(OpenBusyLevel, width, height);
            rows.Add(($"window level {BusyLevel} at {width}x{height}: bytes allocated per frame", PerFrame(busy.Allocations())));
            rows.AddRange(FrameTimes($"window level {BusyLevel} at {width}x{height}", busy));
        }
        WindowHost.CloseWindow();
        Print(rows);
        return 0;
    }

    /// <summary>The game on its menu, as a returning player sees it.</summary>
    private static string SoundsMs()
    {
        var clock = Stopwatch.StartNew();
        _ = LevelSounds.All;
        return clock.Elapsed.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture);
    }

    private static void OpenMenu(Engine engine)
    {
        engine.Storage.WriteAllText("data.sv", "{\"TutorialCompleted\":true}");
        GameScenes.Open(engine, LevelCatalog.Load(engine.Storage.AssetPath("levels")));
    }

    private static void OpenLevel(Engine engine)
    {
        GameScenes.Open(engine, LevelCatalog.Load(engine.Storage.AssetPath("levels")), levelOnStart: 1);
    }

    /// <summary>One of the largest boards, past the review request, as a player deep in the game sees it.</summary>
    private static void OpenBusyLevel(Engine engine)
    {
        engine.Storage.WriteAllText("data.sv", $"{{\"TutorialCompleted\":true,\"ReviewRequested\":true,\"CurrentLevel\":{BusyLevel}}}");
        GameScenes.Open(engine, LevelCatalog.Load(engine.Storage.AssetPath("levels")), levelOnStart: BusyLevel);
    }

    /// <summary>
    /// The window's frame time for a scene against a bare loop drawing as much, alternating short blocks so both
    /// loops see the same machine load; medians shrug off a busy moment.
    /// </summary>
    private static IEnumerable<(string Name, string Value)> FrameTimes(string name, WindowRun run)
    {
        using var bare = Baseline(run.Engine);
        for (int i = 0; i < Warmup; i++) bare.RunFrame();
        var engineBlocks = new double[Rounds];
        var bareBlocks = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
        {
            engineBlocks[round] = Time(run.Host.RunFrame);
            bareBlocks[round] = Time(bare.RunFrame);
        }
        double engineMs = Median(engineBlocks), bareMs = Median(bareBlocks);
        yield return ($"{name}: ms per frame (median)", engineMs.ToString("0.000", CultureInfo.InvariantCulture));
        yield return ($"{name}, bare raylib loop: ms per frame (median)", bareMs.ToString("0.000", CultureInfo.InvariantCulture));
        yield return ($"{name} / bare raylib", (engineMs / bareMs).ToString("0.00", CultureInfo.InvariantCulture));
    }

    /// <summary>Managed bytes the headless host allocates over the measured frames of a scene, after a warm-up.</summary>
    private static long HeadlessAllocations(Action<Engine> open)
    {
        using var host = HeadlessHost.Create();
        open(host.Engine);
        host.Step(Warmup);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>A bare loop drawing as many meshes, line segments, panels and texts as the menu does.</summary>
    private static RaylibBaseline Baseline(Engine engine)
    {
        int segments = 0;
        foreach (var line in engine.Renderables.Lines) segments += Math.Max(0, line.PositionCount - 1);
        var images = new List<Image>();
        var texts = new List<Text>();
        foreach (var canvas in engine.Canvases.All)
        {
            canvas.GameObject.GetComponentsInChildren(images);
            canvas.GameObject.GetComponentsInChildren(texts);
        }
        return new RaylibBaseline(
            engine.Renderables.Meshes.Count, segments, images.Count, [.. texts.Select(t => t.Value)],
            engine.Storage.AssetPath("fonts/NotoSans-Regular.ttf"), 28);
    }

    private static double Time(Action frame)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Frames / Rounds; i++) frame();
        return clock.Elapsed.TotalMilliseconds / (Frames / Rounds);
    }

    internal static double Median(double[] values)
    {
        Array.Sort(values);
        return (values[(values.Length - 1) / 2] + values[values.Length / 2]) / 2;
    }

    private static string PerFrame(long bytes) => (bytes / (double)Frames).ToString("0.0", CultureInfo.InvariantCulture);

    private static void Print(List<(string Name, string Value)> rows)
    {
        int width = rows.Max(r => r.Name.Length);
        Console.WriteLine($"{Frames} measured frames after {Warmup} warm-up frames");
        foreach (var (name, value) in rows) Console.WriteLine($"  {name.PadRight(width)}  {value,10}");
    }
}

/// <summary>An engine with a scene in the window, warmed up; frames at a fixed step, as fast as they draw.</summary>
internal sealed class WindowRun : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "lumen-isles-bench", Guid.NewGuid().ToString("N"));

    public WindowRun(Action<Engine> open, int width = WindowHost.DefaultWidth, int height = WindowHost.DefaultHeight)
    {
        var storage = new Storage(_data, Path.Combine(AppContext.BaseDirectory, "assets"));
        Engine = new Engine(storage, new SilentAudioDevice(), new Log { ToConsole = false }, seed: 1);
        Host = new WindowHost(Engine, width, height) { FixedDelta = 1f / 60f };
        Host.SetTargetFps(0);
        open(Engine);
        for (int i = 0; i < Program.Warmup; i++) Host.RunFrame();
    }

    public Engine Engine { get; }

    public WindowHost Host { get; }

    /// <summary>Managed bytes allocated over the measured frames.</summary>
    public long Allocations()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Program.Frames; i++) Host.RunFrame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Dispose()
    {
        Host.Dispose();
        Engine.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }
}
