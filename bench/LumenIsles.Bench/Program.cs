using System.Diagnostics;
using System.Globalization;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.Scenes;

namespace LumenIsles.Bench;

/// <summary>
/// Frame benchmarks of the sandbox scene: managed bytes allocated per frame in the headless host and in the
/// window (the target is zero), and the window's frame time against a bare raylib loop drawing about the same,
/// measured side by side in one run.
/// </summary>
public static class Program
{
    private const int Frames = 1000;
    private const int Warmup = 120;
    private const int Rounds = 5;

    public static int Main()
    {
        var rows = new List<(string Name, string Value)>();

        using (var headless = HeadlessHost.Create())
        {
            headless.Engine.Scenes.Build(SandboxScene.Name, _ => SandboxScene.Build());
            headless.Step(Warmup);
            long before = GC.GetAllocatedBytesForCurrentThread();
            headless.Step(Frames);
            rows.Add(("headless: bytes allocated per frame", PerFrame(GC.GetAllocatedBytesForCurrentThread() - before)));
        }

        if (!WindowHost.DisplayAvailable)
        {
            Print(rows);
            Console.WriteLine("no display: the window figures need one (run under xvfb-run -a)");
            return 0;
        }

        string data = Path.Combine(Path.GetTempPath(), "lumen-isles-bench", Guid.NewGuid().ToString("N"));
        var storage = new Storage(data, Path.Combine(AppContext.BaseDirectory, "assets"));
        using (var engine = new Engine(storage, new SilentAudioDevice(), new Log { ToConsole = false }, seed: 1))
        using (var window = new WindowHost(engine) { FixedDelta = 1f / 60f })
        {
            window.SetTargetFps(0);
            engine.Scenes.Build(SandboxScene.Name, _ => SandboxScene.Build());
            for (int i = 0; i < Warmup; i++) window.RunFrame();

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Frames; i++) window.RunFrame();
            rows.Add(("window: bytes allocated per frame", PerFrame(GC.GetAllocatedBytesForCurrentThread() - before)));

            using var bare = Baseline(engine, storage);
            for (int i = 0; i < Warmup; i++) bare.RunFrame();
            // Alternate blocks so both loops see the same machine load.
            double engineMs = 0, bareMs = 0;
            for (int round = 0; round < Rounds; round++)
            {
                engineMs += Time(window.RunFrame);
                bareMs += Time(bare.RunFrame);
            }
            engineMs /= Rounds;
            bareMs /= Rounds;
            rows.Add(("window: ms per frame", engineMs.ToString("0.000", CultureInfo.InvariantCulture)));
            rows.Add(("bare raylib loop: ms per frame", bareMs.ToString("0.000", CultureInfo.InvariantCulture)));
            rows.Add(("window / bare raylib", (engineMs / bareMs).ToString("0.00", CultureInfo.InvariantCulture)));
        }
        WindowHost.CloseWindow();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Print(rows);
        return 0;
    }

    /// <summary>A bare loop drawing as many meshes, line segments, panels and texts as the sandbox does.</summary>
    private static RaylibBaseline Baseline(Engine engine, Storage storage)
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
            storage.AssetPath("fonts/NotoSans-Regular.ttf"), 28);
    }

    private static double Time(Action frame)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Frames / Rounds; i++) frame();
        return clock.Elapsed.TotalMilliseconds / (Frames / Rounds);
    }

    private static string PerFrame(long bytes) => (bytes / (double)Frames).ToString("0.0", CultureInfo.InvariantCulture);

    private static void Print(List<(string Name, string Value)> rows)
    {
        int width = rows.Max(r => r.Name.Length);
        Console.WriteLine($"sandbox scene, {Frames} frames");
        foreach (var (name, value) in rows) Console.WriteLine($"  {name.PadRight(width)}  {value,10}");
    }
}
