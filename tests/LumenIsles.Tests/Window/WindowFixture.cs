using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.ExceptionServices;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.UI;

namespace LumenIsles.Tests.Window;

/// <summary>Window tests run one at a time, on the fixture's one window thread.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}

/// <summary>
/// The real window, opened once on a thread of its own (GLFW wants every call on one thread) and lent to one
/// test at a time. Where no display can be opened the tests skip, unless LUMEN_REQUIRE_WINDOW=1 asks that they
/// fail instead.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private static readonly TimeSpan DefaultPatience = TimeSpan.FromMinutes(2);
    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;

    public WindowFixture()
    {
        _thread = new Thread(() =>
        {
            foreach (var work in _work.GetConsumingEnumerable()) work();
        })
        { IsBackground = true, Name = "Window" };
        _thread.Start();
    }

    public static bool WindowRequired => Environment.GetEnvironmentVariable("LUMEN_REQUIRE_WINDOW") == "1";

    /// <summary>
    /// Opens a session on the window thread: a fresh engine with its own data folder, the scene built by
    /// <paramref name="build"/> (if any), and the window sized to <paramref name="width"/> × <paramref name="height"/>;
    /// its sounds go to <paramref name="audio"/>, or else to a silent device that notes them. The test fails when the
    /// session has not ended after <paramref name="patience"/> (two minutes unless given).
    /// </summary>
    public void Run(Action<WindowSession> body, Action? build = null, int width = 540, int height = 960, IAudioDevice? audio = null, int seed = 1, TimeSpan? patience = null)
    {
        RequireDisplay();
        ExceptionDispatchInfo? failure = null;
        string? shot = null;
        string test = TestContext.Current.Test?.TestDisplayName ?? "window test";
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            WindowSession? session = null;
            try
            {
                session = new WindowSession(build, width, height, audio, seed);
                body(session);
            }
            // Whatever the body throws is thrown again on the test's thread, below.
#pragma warning disable CA1031
            catch (Exception e)
#pragma warning restore CA1031
            {
                failure = ExceptionDispatchInfo.Capture(e);
                if (session is not null) shot = SaveFailure(session, test);
            }
            finally
            {
                session?.Dispose();
                done.Set();
            }
        });
        var wait = patience ?? DefaultPatience;
        if (!done.Wait(wait)) Assert.Fail($"the window thread did not finish within {wait}");
        if (failure?.SourceException is WindowUnavailableException e) Unavailable(e.Message);
        if (shot is not null) TestContext.Current.TestOutputHelper?.WriteLine($"what the window showed: {shot}");
        failure?.Throw();
    }

    /// <summary>A PNG of the window as the failed test left it, in the temp folder; null if even that failed.</summary>
    private static string? SaveFailure(WindowSession session, string test)
    {
        try
        {
            var name = new System.Text.StringBuilder();
            foreach (char c in test.AsSpan(0, Math.Min(test.Length, 150))) name.Append(char.IsLetterOrDigit(c) ? c : '_');
            string path = Path.Combine(Path.GetTempPath(), "lumen-isles-window-failures", name + ".png");
            session.Screenshot(path);
            return path;
        }
        // A picture is a help, never a second failure: the test's own failure is the one reported.
#pragma warning disable CA1031
        catch (Exception)
#pragma warning restore CA1031
        {
            return null;
        }
    }

    /// <summary>Skips the test where there is no display (fails it instead when LUMEN_REQUIRE_WINDOW=1).</summary>
    public static void RequireDisplay()
    {
        if (!WindowHost.DisplayAvailable) Unavailable("no display (DISPLAY is not set); run the tests under xvfb-run");
    }

    public void Dispose()
    {
        _work.Add(WindowHost.CloseWindow);
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
        _work.Dispose();
    }

    internal static void Unavailable(string reason)
    {
        if (WindowRequired) Assert.Fail($"LUMEN_REQUIRE_WINDOW=1 but {reason}");
        Assert.Skip(reason);
    }
}

/// <summary>One test's engine in the real window, with the steps a window test takes.</summary>
public sealed class WindowSession : IDisposable
{
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));

    internal WindowSession(Action? build, int width, int height, IAudioDevice? audio = null, int seed = 1)
    {
        var storage = new Storage(_dataFolder, Path.Combine(AppContext.BaseDirectory, "assets"));
        Engine = new Engine(storage, audio ?? new SilentAudioDevice(), new Log { ToConsole = false }, seed) { Look = Look.Window };
        try
        {
            Host = new WindowHost(Engine, width, height, Program.Title) { FixedDelta = 1f / 60f };
        }
        catch
        {
            Engine.Dispose();
            throw;
        }
        Host.SetTargetFps(0);
        if (build is not null) Engine.Scenes.Build("Test", _ => build());
    }

    public Engine Engine { get; }

    public WindowHost Host { get; }

    public Vector2 Centre => Engine.Screen.Size / 2f;

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Clicks at a pixel (bottom-left origin) and runs the press and release frames.</summary>
    public void Click(Vector2 pixel) => Host.Tap(pixel);

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases; runs the frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4) => Host.Drag(from, to, steps);

    /// <summary>Runs a frame and returns its pixels.</summary>
    public WindowCapture Capture() => Host.RunFrameAndCapture();

    /// <summary>Runs a frame and writes it as a PNG (for looking at a failure).</summary>
    public void Screenshot(string path) => Host.RunFrameAndSave(path);

    /// <summary>Where a world point shows in the window, by the main camera's maths.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = (Camera.Main ?? throw new InvalidOperationException("the scene has no main camera")).WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        Host.Dispose();
        Engine.Dispose();
        if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true);
    }
}

/// <summary>Colour comparisons for pixels read back from the window.</summary>
public static class Pixels
{
    /// <summary>The largest difference of one channel, 0..1.</summary>
    public static float Distance(Color a, Color b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    public static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    /// <summary>The centre of the pixels that match a test, and how many matched.</summary>
    public static (Vector2 Centre, int Count) Centroid(WindowCapture frame, Func<Color, bool> match)
    {
        Vector2 sum = Vector2.Zero;
        int n = 0;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
                if (match(frame.PixelAt(x, y)))
                {
                    sum += new Vector2(x + 0.5f, y + 0.5f);
                    n++;
                }
        return (n == 0 ? new Vector2(float.NaN) : sum / n, n);
    }
}
