using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>
/// Runs the frame loop without a window: a fixed delta per frame and scripted input at pixel points
/// (bottom-left origin, y up). Scene tests, the level tool and benchmarks use it.
/// </summary>
public sealed class HeadlessHost : IScriptedHost, IDisposable
{
    private readonly ScriptedInput _script = new();
    private readonly List<Key> _keys = [];
    private readonly List<Touch> _touches = [];
    private string? _throwAwayFolder;
    private float _delta;

    public HeadlessHost(Engine engine, float delta = 1f / 60f, int width = 540, int height = 960)
    {
        Engine = engine;
        Delta = delta;
        Resize(width, height);
    }

    /// <summary>
    /// An engine with a throw-away data folder and the given assets folder, quiet, on <paramref name="audio"/> or else
    /// a silent device that notes every sound it is asked for.
    /// </summary>
    public static HeadlessHost Create(string? assetsFolder = null, float delta = 1f / 60f, int seed = 1, IAudioDevice? audio = null)
    {
        string data = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        var storage = new Storage(data, assetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        var engine = new Engine(storage, audio ?? new SilentAudioDevice(), new Log { ToConsole = false }, seed);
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

    /// <summary>Writes down the input of every frame from now on; the host does not own it.</summary>
    public InputRecorder? Recorder { get; set; }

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

    public void Press(Vector2 pixel) => _script.Press(pixel);

    public void Move(Vector2 pixel) => _script.Move(pixel);

    public void Release() => _script.Release();

    public void HoldKey(Key key) => _script.HoldKey(key);

    public void ReleaseKey(Key key) => _script.ReleaseKey(key);

    public void PressKey(Key key) => _script.PressKey(key);

    public void HoldPad(PadButton button) => _script.HoldPad(button);

    public void ReleasePad(PadButton button) => _script.ReleasePad(button);

    public void Resize(int width, int height)
    {
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
    }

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
        _script.TakePointerEvents(input);
        input.SetTouches(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touches));
        _keys.Clear();
        _script.TakeKeys(_keys);
        input.SetKeys(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keys));
        input.SetPadButtons(_script.PadButtons);
        Recorder?.Observe(Engine);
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
