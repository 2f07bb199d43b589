using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>
/// Runs the frame loop without a window: a fixed delta per frame and scripted input at pixel points
/// (bottom-left origin, y up). Scene tests, the level tool and benchmarks use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<Key> _keysThisFrame = [];
    private readonly List<Touch> _touches = [];
    private Vector2 _pointer;
    private bool _held;
    private bool _pressEdge;
    private bool _releaseEdge;
    private string? _throwAwayFolder;
    private float _delta;

    public HeadlessHost(Engine engine, float delta = 1f / 60f, int width = 540, int height = 960)
    {
        Engine = engine;
        Delta = delta;
        engine.Screen.Width = width;
        engine.Screen.Height = height;
    }

    /// <summary>An engine with a throw-away data folder and the given assets folder, silent and quiet.</summary>
    public static HeadlessHost Create(string? assetsFolder = null, float delta = 1f / 60f, int seed = 1)
    {
        string data = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        var storage = new Storage(data, assetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        var engine = new Engine(storage, new SilentAudioDevice(), new Log { ToConsole = false }, seed);
        return new HeadlessHost(engine, delta) { _throwAwayFolder = data };
    }

    public Engine Engine { get; }

    /// <summary>Seconds of real time in each frame; the clock takes frames of any length from this host.</summary>
    public float Delta
    {
        get => _delta;
        set
        {
            _delta = value;
            Engine.Time.MaxDelta = MathF.Max(GameTime.DEFAULT_MAX_DELTA, value);
        }
    }

    public Vector2 Pointer => _pointer;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Delta - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            RunFrame();
        }
        if (!condition()) throw new TimeoutException($"condition not met within {maxFrames} frames");
    }

    /// <summary>Moves the pointer without a button.</summary>
    public void MoveTo(Vector2 pixel) => _pointer = pixel;

    /// <summary>Presses the primary button at a pixel; the next frame sees the press.</summary>
    public void Press(Vector2 pixel)
    {
        _pointer = pixel;
        _held = true;
        _pressEdge = true;
    }

    /// <summary>Moves the held pointer to a pixel; the next frame sees it there.</summary>
    public void DragTo(Vector2 pixel) => _pointer = pixel;

    public void Release()
    {
        _held = false;
        _releaseEdge = true;
    }

    /// <summary>A press and, one frame later, a release at the same pixel; runs both frames.</summary>
    public void Tap(Vector2 pixel)
    {
        Press(pixel);
        Step();
        Release();
        Step();
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release; runs the frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Press(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            DragTo(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        Release();
        Step();
    }

    /// <summary>Presses a key for the next frame.</summary>
    public void PressKey(Key key) => _keysThisFrame.Add(key);

    public void SetTouches(params Touch[] touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (_throwAwayFolder is not null && Directory.Exists(_throwAwayFolder)) Directory.Delete(_throwAwayFolder, recursive: true);
    }

    private void RunFrame()
    {
        var input = Engine.Input;
        input.SetMouse(_pointer, _pressEdge, _held, _releaseEdge);
        _pressEdge = _releaseEdge = false;
        input.SetTouches(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touches));
        input.SetKeys(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keysThisFrame));
        _keysThisFrame.Clear();
        Engine.Frame(Delta);
        // Touch phases last one frame: a began or ended touch is gone or stationary next frame.
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _touches.RemoveAt(i);
            else _touches[i] = t with { Phase = TouchPhase.Stationary };
        }
    }
}
