namespace LumenIsles.Platform;

/// <summary>
/// One whole engine: clock, scenes, lifecycle, routines, tweens, physics, cameras, renderers, input, audio,
/// storage and log. Each thread runs at most one; statics reach it through <see cref="Current"/>, so tests with
/// their own engines run in parallel.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;
    private readonly Dictionary<Type, object> _instances = [];
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();

    public Engine(Storage storage, IAudioDevice? audio = null, Log? log = null, int seed = 0)
    {
        _current = this;
        Storage = storage;
        Audio = audio ?? new SilentAudioDevice();
        Log = log ?? new Log();
        storage.Log = Log;
        Random = seed == 0 ? new Random() : new Random(seed);
        Scenes = new SceneManager(this);
        Routines = new Routines(this);
        Tweens = new Tweens(this);
    }

    /// <summary>The engine running on this thread.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("no engine runs on this thread");

    public GameTime Time { get; } = new();

    public Lifecycle Lifecycle { get; } = new();

    public SceneManager Scenes { get; }

    public Routines Routines { get; }

    public Tweens Tweens { get; }

    public Physics Physics { get; } = new();

    public Cameras Cameras { get; } = new();

    public Renderables Renderables { get; } = new();

    public Canvases Canvases { get; } = new();

    public Input Input { get; } = new();

    public Screen Screen { get; } = new();

    public IAudioDevice Audio { get; set; }

    /// <summary>The clipboard's text; the window host puts the OS's in.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public Storage Storage { get; }

    public Log Log { get; }

    /// <summary>The program's fonts and the sky's and surfaces' style, which the window draws with; set before the window first draws.</summary>
    public WindowLook Look { get; set; } = WindowLook.Plain;

    /// <summary>The engine's shared random source.</summary>
    public Random Random { get; }

    /// <summary>Set once the quit notification has gone out; the window host then ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The published instance of type T (a component's static Instance) in this engine, or null.</summary>
    public T? Get<T>() where T : class => _instances.TryGetValue(typeof(T), out var o) ? (T)o : null;

    public void Publish<T>(T? instance) where T : class
    {
        if (instance is null) _instances.Remove(typeof(T));
        else _instances[typeof(T)] = instance;
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the engine's thread at the start of its next frame. The one way for
    /// other threads (HTTP replies, audio callbacks) to hand results to the game; safe to call from any thread.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
    }

    /// <summary>Makes this the current engine of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>One frame: posted work, scene loads, new components' starts, UI clicks, frame steps, routines, tweens, destruction.</summary>
    /// <remarks>
    /// What is made during a frame counts time from the next frame on, wherever in the frame it was made (a
    /// click, a frame step, a routine, a tween's completion): a tween takes its first step, a routine's wait is
    /// first asked and a game timer first ticks in the frame after the one that made them. So things started
    /// together (an undo's tweens and the timer that waits for them) run in step whatever the frame rate, and a
    /// click, which runs before the frame steps, gives nothing a head start.
    /// </remarks>
    public void Frame(float realDelta)
    {
        _current = this;
        Time.Advance(realDelta);
        while (_posted.TryDequeue(out var posted)) posted();
        Scenes.CompletePending();
        Lifecycle.RunStarts();
        Canvases.DispatchPointer(this);
        Lifecycle.RunUpdates();
        Routines.Step();
        Tweens.Step();
        Lifecycle.FlushDestroys();
        Input.EndFrame();
    }

    /// <summary>Tells every live component the app was paused (true) or resumed (false).</summary>
    public void Pause(bool paused) => Lifecycle.Broadcast(c => c.OnPause(paused));

    /// <summary>Tells every live component the app is quitting.</summary>
    public void Quit()
    {
        QuitRequested = true;
        Lifecycle.Broadcast(static c => c.OnQuit());
    }

    public void Dispose()
    {
        Log.Dispose();
        if (_current == this) _current = null;
    }
}
