using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// Runs an engine in the native window: fills the engine's input and screen from the OS and any script,
/// steps the frame, plays audio, draws the cameras and canvases. Focus loss or minimising pauses the app,
/// getting the player back resumes it, closing the window quits it.
/// </summary>
/// <remarks>
/// There is one native window per process and it belongs to the thread that opened it (GLFW wants one
/// thread); hosts for successive engines, as window tests make, reuse it.
/// </remarks>
public sealed class WindowHost : IScriptedHost, IDisposable
{
    /// <summary>Longest frame step after a stall (a restored window), in seconds.</summary>
    public const float MaxFrameTime = 1f / 15f;

    /// <summary>Every key the game reads, with the OS key of the same name.</summary>
    internal static readonly (KeyboardKey Os, Key Game)[] KeyMap = MapKeys();

    /// <summary>The window's title unless the program names it: the program's own name.</summary>
    private static readonly string DefaultTitle = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "Window";
    private static int _ownerThread = -1;
    // Why the OS's pointer events cannot be had, until it is said once in a log.
    private static string? _pointerProblem;

    /// <summary>How many OS keys are read as this game key (one for every key the game reads).</summary>
    internal static int OsKeysFor(Key key)
    {
        int n = 0;
        foreach (var (_, game) in KeyMap) if (game == key) n++;
        return n;
    }

    private readonly ScriptedInput _script = new();
    private readonly List<Key> _keys = new(KeyMap.Length * 2);
    private readonly List<PadButton> _pad = new(Input.PadButtonCount);
    private readonly PadReader _padReader = new();
    private readonly Touch[] _touches = new Touch[10];
    private readonly int[] _lastTouchIds = new int[10];
    private readonly Vector2[] _lastPositions = new Vector2[10];
    private readonly Renderer _renderer;
    private int _lastTouchCount;
    private AttentionTracker _attention;
    private volatile bool _closeRequested;
    private bool _scriptMovedPointer;
    private int _hostFrameRate;
    private int _appliedFrameRate = -1;
    private bool? _appliedVSync;

    /// <summary>Opens the window if this process has none yet (sizing it otherwise) and attaches the engine.</summary>
    public WindowHost(Engine engine, int width = Screen.DefaultWidth, int height = Screen.DefaultHeight, string? title = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
        OpenWindow(width, height, title ?? DefaultTitle);
        if (_pointerProblem is not null)
        {
            engine.Log.Error($"window: the pointer is read once a frame ({_pointerProblem}); a click quicker than a frame is lost");
            _pointerProblem = null;
        }
        _renderer = new Renderer(engine);
        engine.Canvases.TextSizes = _renderer.Fonts;
        engine.Clipboard = new RaylibClipboard();
        ReadScreen();
    }

    public Engine Engine { get; }

    /// <summary>
    /// Opens the process's window ahead of its host, on the thread that will run the host (the window takes most of
    /// a start-up, so the rest can be made meanwhile); the host takes it over as it is.
    /// </summary>
    public static void Open(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight, string? title = null) =>
        OpenWindow(width, height, title ?? DefaultTitle);

    /// <summary>A fixed frame step in seconds (tests, screenshots); null steps by the real frame time.</summary>
    public float? FixedDelta { get; set; }

    /// <summary>
    /// The pointer and keys come from the script alone and the OS's are ignored: a replay, which a hand on the
    /// mouse must not change. Otherwise the script's input joins the OS's, and its pointer moves the OS's.
    /// </summary>
    public bool ScriptOnly { get; set; }

    /// <summary>Writes down the input of every frame from now on; the host does not own it.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>Whether this machine can show a window at all (a display to talk to).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool IsOpen => _ownerThread >= 0;

    /// <summary>Meshes and render textures on the GPU now (a soak checks that they do not pile up).</summary>
    internal (int Meshes, int Textures) GpuHeld => _renderer.GpuHeld;

    /// <summary>While set, each frame's drawing is written down here too (a benchmark draws it again with raylib alone).</summary>
    internal DrawList? Capture
    {
        get => _renderer.Capture;
        set => _renderer.Capture = value;
    }

    /// <summary>
    /// Runs frames until the window is closed or the game asks to quit, or for <paramref name="frames"/> frames,
    /// writing the last of those to <paramref name="screenshotPath"/> if given. Ending the loop is closing the
    /// app, so the game gets its quit notification (unless it asked for the quit itself).
    /// </summary>
    public void Run(int? frames = null, string? screenshotPath = null) => Run(frames, screenshotPath, null);

    /// <summary>
    /// Replays a recorded session from its first frame to its end, the script's input alone reaching the game,
    /// then closes the app as <see cref="Run(int?, string?)"/> does, writing the last frame to
    /// <paramref name="screenshotPath"/> if given.
    /// </summary>
    public void Run(InputRecord replay, string? screenshotPath = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ScriptOnly = true;
        Run(replay.Frames, screenshotPath, new InputPlayback(replay));
    }

    private void Run(int? frames, string? screenshotPath, InputPlayback? playback)
    {
        for (int i = 0; frames is null || i < frames; i++)
        {
            playback?.Apply(this, i);
            if (screenshotPath is not null && i == frames - 1) RunFrameAndSave(screenshotPath);
            else RunFrame();
            if (Engine.QuitRequested) return;
            if (_closeRequested || RL.WindowShouldClose()) break;
        }
        Engine.Log.Info("window: closing");
        Engine.Quit();
    }

    /// <summary>Asks the loop to end as if the window were closed; safe from any thread (a signal handler).</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>One frame: input, the engine's step, audio, drawing.</summary>
    public void RunFrame() => Frame(null, null);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs one frame and writes what it drew to a PNG file; a file that cannot be written is a line in the log.</summary>
    public void RunFrameAndSave(string pngPath)
    {
        string full = Path.GetFullPath(pngPath);
        string? problem = RegularFile.Problem(full);
        try
        {
            if (problem is null) Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem is null) Frame(full, null);
        else
        {
            Engine.Log.Error($"screenshot: {full} cannot be written ({problem})");
            RunFrame();
        }
    }

    /// <summary>Runs one frame and returns what it drew.</summary>
    public WindowCapture RunFrameAndCapture()
    {
        var capture = new WindowCapture();
        Frame(null, capture);
        return capture;
    }

    /// <summary>Presses the primary button at a pixel; unless <see cref="ScriptOnly"/>, the OS pointer goes there for the next frame.</summary>
    public void Press(Vector2 pixel)
    {
        _script.Press(pixel);
        _scriptMovedPointer = true;
    }

    /// <summary>Moves the pointer to a pixel; unless <see cref="ScriptOnly"/>, the OS pointer, which the engine reads, for the next frame.</summary>
    public void Move(Vector2 pixel)
    {
        _script.Move(pixel);
        _scriptMovedPointer = true;
    }

    public void Release() => _script.Release();

    public void HoldKey(Key key) => _script.HoldKey(key);

    public void ReleaseKey(Key key) => _script.ReleaseKey(key);

    public void PressKey(Key key) => _script.PressKey(key);

    public void HoldPad(PadButton button) => _script.HoldPad(button);

    public void ReleasePad(PadButton button) => _script.ReleasePad(button);

    /// <summary>Caps the frame rate (0: as fast as the machine draws) unless the game asks for its own in a run that is not fixed-step.</summary>
    public void SetTargetFps(int fps)
    {
        _hostFrameRate = fps;
        PaceFrames();
    }

    /// <summary>Sets the window's size in pixels, each side held from 1 to <see cref="Screen.MaxSide"/>.</summary>
    public void Resize(int width, int height)
    {
        SetSize(width, height);
        ReadScreen();
    }

    /// <summary>Frees what this host put on the GPU; the window stays open for the next host.</summary>
    public void Dispose()
    {
        if (Engine.Canvases.TextSizes == _renderer.Fonts) Engine.Canvases.TextSizes = null;
        _renderer.Dispose();
    }

    /// <summary>Closes the process's window; only the thread that opened it may.</summary>
    public static void CloseWindow()
    {
        if (!IsOpen) return;
        OsPointer.Uninstall();
        RL.CloseWindow();
        _ownerThread = -1;
    }

    /// <summary>The size of the display the window is on, in pixels; zero where it is unknown. Needs the window open.</summary>
    public static (int Width, int Height) DisplaySize
    {
        get
        {
            int monitor = RL.GetCurrentMonitor();
            return (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        }
    }

    /// <summary>A side the window system can make, whatever was asked: a larger one ends the process in the window library or the X server.</summary>
    private static int Side(int pixels) => Math.Clamp(pixels, 1, Screen.MaxSide);

    private static void OpenWindow(int width, int height, string title)
    {
        width = Side(width);
        height = Side(height);
        if (IsOpen)
        {
            if (_ownerThread != Environment.CurrentManagedThreadId)
                throw new InvalidOperationException("the window belongs to another thread");
            // A new host starts in a window: one left filling the display would go back to its old size at the first
            // frame, over the size asked for here.
            if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
            SetSize(width, height);
            return;
        }
        if (!DisplayAvailable) throw new WindowUnavailableException("no display to open a window on (DISPLAY is not set)");
        NativeHeap.ReturnLargeBlocks();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) throw new WindowUnavailableException("the window could not be opened");
        RL.SetWindowMinSize(Screen.MinWidth, Screen.MinHeight);
        RL.SetExitKey(KeyboardKey.Null);
        _ownerThread = Environment.CurrentManagedThreadId;
        if (!OsPointer.Install(out string problem)) _pointerProblem = problem;
    }

    /// <summary>
    /// Sizes the window and waits until the OS has reported the resize: raylib sets up its viewport only then,
    /// and a frame drawn before would use the old one.
    /// </summary>
    private static void SetSize(int width, int height)
    {
        width = Side(width);
        height = Side(height);
        if (RL.GetScreenWidth() == width && RL.GetScreenHeight() == height) return;
        RL.SetWindowSize(width, height);
        // Until the OS reports this very size, for two seconds at most: a busy X server can take longer than a frame or
        // two to answer, and can still be answering an earlier resize (whose report would set the old size again).
        bool reported = false;
        for (int i = 0; i < 1000; i++)
        {
            RL.PollInputEvents();
            reported |= RL.IsWindowResized();
            if (reported && RL.GetScreenWidth() == width && RL.GetScreenHeight() == height) break;
            Thread.Sleep(2);
        }
        KeepOnMonitor();
    }

    /// <summary>
    /// Moves the window back onto its monitor where it fits: a window grown past the monitor's edge, or put back
    /// from the whole screen where it was, would hide part of itself, and a pointer sent there is held at the edge.
    /// </summary>
    private static void KeepOnMonitor()
    {
        if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        int monitor = RL.GetCurrentMonitor();
        int monitorWidth = RL.GetMonitorWidth(monitor), monitorHeight = RL.GetMonitorHeight(monitor);
        var at = RL.GetWindowPosition();
        int x = Inside((int)at.X, RL.GetScreenWidth(), monitorWidth), y = Inside((int)at.Y, RL.GetScreenHeight(), monitorHeight);
        if (x != (int)at.X || y != (int)at.Y) RL.SetWindowPosition(x, y);
    }

    /// <summary>A start that keeps a span of <paramref name="size"/> within 0..<paramref name="room"/>, or the start as it is when it cannot fit.</summary>
    private static int Inside(int start, int size, int room) =>
        size > room || room <= 0 ? start : Math.Clamp(start, 0, room - size);

    private void Frame(string? screenshotPath, WindowCapture? capture)
    {
        float delta = FixedDelta ?? MathF.Min(RL.GetFrameTime(), MaxFrameTime);
        PaceFrames();
        ReadScreen();
        TrackAttention();
        ReadInput();
        Engine.Frame(delta);
        if (Engine.Audio is RaylibAudioDevice audio) audio.Update();

        RL.BeginDrawing();
        try
        {
            _renderer.Draw(Engine);
            if (screenshotPath is not null || capture is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = RL.LoadImageFromScreen();
                if (screenshotPath is not null)
                {
                    if (RL.ExportImage(image, screenshotPath)) Engine.Log.Info($"screenshot written to {screenshotPath}");
                    else Engine.Log.Error($"screenshot: {screenshotPath} cannot be written");
                }
                capture?.Read(image);
                RL.UnloadImage(image);
            }
        }
        finally
        {
            // A frame that failed half-drawn still ends, so the window is sound for the next one.
            RL.EndDrawing();
        }
    }

    /// <summary>
    /// Hands the game's frame rate, vertical sync and fullscreen wish to the window when they change. A fixed-step run
    /// keeps to the host's cap whatever the game asks, since each frame is a fixed step of the game's time: none (tests,
    /// screenshots) draws as fast as it can, 60 plays a recording in real time.
    /// </summary>
    private void PaceFrames()
    {
        var screen = Engine.Screen;
        int fps = FixedDelta is not null ? _hostFrameRate : screen.TargetFrameRate > 0 ? screen.TargetFrameRate : _hostFrameRate;
        bool vsync = FixedDelta is null && screen.VSync;
        if (fps != _appliedFrameRate)
        {
            RL.SetTargetFPS(fps);
            _appliedFrameRate = fps;
        }
        // Borderless fills the display without changing its mode, so leaving it is quick and safe.
        if (screen.Fullscreen != RL.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            RL.ToggleBorderlessWindowed();
            KeepOnMonitor();
        }
        if (vsync == _appliedVSync) return;
        if (vsync) RL.SetWindowState(ConfigFlags.VSyncHint);
        else RL.ClearWindowState(ConfigFlags.VSyncHint);
        _appliedVSync = vsync;
    }

    private void ReadScreen()
    {
        Engine.Screen.Width = Math.Max(1, RL.GetScreenWidth());
        Engine.Screen.Height = Math.Max(1, RL.GetScreenHeight());
    }

    private void TrackAttention()
    {
        if (_attention.Update(RL.IsWindowFocused(), RL.IsWindowMinimized()) is { } paused) Engine.Pause(paused);
    }

    /// <summary>The game's keys are named as raylib names them, so a key added to the game is read without more ado.</summary>
    private static (KeyboardKey Os, Key Game)[] MapKeys()
    {
        var map = new List<(KeyboardKey, Key)>();
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) map.Add((Enum.Parse<KeyboardKey>(key.ToString()), key));
        return [.. map];
    }

    private void ReadInput()
    {
        var input = Engine.Input;
        int height = Engine.Screen.Height;
        bool scriptHeld = _script.Held;
        Vector2 pointer = _script.Pointer;
        // The OS's events happened before this frame began, the script's are this frame's own.
        if (ScriptOnly) OsPointer.Drain(null, height);
        else if (OsPointer.Installed) OsPointer.Drain(input, height);
        else PollPointer(input, height);
        _script.TakePointerEvents(input);
        _keys.Clear();
        _script.TakeKeys(_keys);
        if (!ScriptOnly)
        {
            // One warp a frame, to where the script left the pointer: the OS reports a warp to anywhere but
            // its latest target as the player's own move, which would arrive a frame late.
            if (_scriptMovedPointer) RL.SetMousePosition((int)MathF.Round(pointer.X), height - (int)MathF.Round(pointer.Y));
            foreach (var (osKey, game) in KeyMap)
                if (RL.IsKeyDown(osKey)) _keys.Add(game);
            // A key pressed and let go between two frames is not down any more, but it was pressed.
            for (var key = (KeyboardKey)RL.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)RL.GetKeyPressed())
                if (GameKey(key) is { } game && !_keys.Contains(game)) _keys.Add(game);
        }
        _scriptMovedPointer = false;
        input.SetKeys(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keys));
        _pad.Clear();
        _pad.AddRange(_script.PadButtons);
        if (!ScriptOnly) _padReader.Read(_pad);
        input.SetPadButtons(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pad));
        input.SetTouches(ScriptOnly ? [] : ReadTouches(height, scriptHeld || input.MouseHeld || input.MouseUp));
        Recorder?.Observe(Engine);
    }

    /// <summary>Raylib's per-frame view of the pointer, for where the OS's own events cannot be had: a quick click is lost.</summary>
    private static void PollPointer(Input input, int height)
    {
        Vector2 os = RL.GetMousePosition();
        var at = new Vector2(os.X, height - os.Y);
        input.AddPointerEvent(PointerEventKind.Move, at);
        if (RL.IsMouseButtonPressed(MouseButton.Left)) input.AddPointerEvent(PointerEventKind.Down, at);
        if (RL.IsMouseButtonReleased(MouseButton.Left)) input.AddPointerEvent(PointerEventKind.Up, at);
    }

    private static Key? GameKey(KeyboardKey os)
    {
        foreach (var (osKey, game) in KeyMap)
            if (osKey == os) return game;
        return null;
    }

    /// <summary>
    /// Touch points with their phases. On the desktop raylib also reports the mouse as a touch; those are left
    /// out so that one press is not seen twice.
    /// </summary>
    private ReadOnlySpan<Touch> ReadTouches(int height, bool mouseActive)
    {
        int count = mouseActive ? 0 : Math.Min(RL.GetTouchPointCount(), _touches.Length);
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            int id = RL.GetTouchPointId(i);
            Vector2 p = RL.GetTouchPosition(i);
            var position = new Vector2(p.X, height - p.Y);
            _touches[n++] = new Touch(id, position, WasTouching(id) ? TouchPhase.Moved : TouchPhase.Began);
        }
        // Fingers that were down last frame and are gone now end this frame.
        for (int k = 0; k < _lastTouchCount && n < _touches.Length; k++)
        {
            int id = _lastTouchIds[k];
            bool present = false;
            for (int i = 0; i < count; i++) present |= _touches[i].FingerId == id;
            if (!present) _touches[n++] = new Touch(id, _lastPositions[k], TouchPhase.Ended);
        }
        _lastTouchCount = count;
        for (int i = 0; i < count; i++)
        {
            _lastTouchIds[i] = _touches[i].FingerId;
            _lastPositions[i] = _touches[i].Position;
        }
        return _touches.AsSpan(0, n);
    }

    private bool WasTouching(int id)
    {
        for (int k = 0; k < _lastTouchCount; k++)
            if (_lastTouchIds[k] == id) return true;
        return false;
    }
}

/// <summary>
/// Whether the player is away from the window (it lost focus or was minimised), as a pause or resume to raise
/// when that changes.
/// </summary>
internal struct AttentionTracker
{
    private bool _away;
    private bool _everFocused;

    /// <summary>True to pause, false to resume, null when nothing changed.</summary>
    public bool? Update(bool focused, bool minimised)
    {
        // Under a bare X server with no window manager nothing ever gets focus; a window that was never
        // focused is not "away" unless it is minimised.
        _everFocused |= focused;
        bool away = minimised || (_everFocused && !focused);
        if (away == _away) return null;
        _away = away;
        return away;
    }
}

/// <summary>The pixels of one drawn frame, RGBA, addressed with the engine's bottom-left origin.</summary>
public sealed class WindowCapture
{
    private byte[] _rgba = [];

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The colour at a pixel, x from the left, y from the bottom.</summary>
    public Color PixelAt(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} frame");
        int i = ((Height - 1 - y) * Width + x) * 4;
        return new Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
    }

    internal unsafe void Read(Raylib_cs.Image image)
    {
        Width = image.Width;
        Height = image.Height;
        _rgba = new byte[Width * Height * 4];
        var colors = RL.LoadImageColors(image);
        new ReadOnlySpan<byte>(colors, _rgba.Length).CopyTo(_rgba);
        RL.UnloadImageColors(colors);
    }
}

/// <summary>No window can be opened here (no display, or the OS refused).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
