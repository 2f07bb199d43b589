using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.Play;
using LumenIsles.Scenes;
using LumenIsles.Services;

namespace LumenIsles.ClipTool;

/// <summary>
/// Plays one demonstration in the game's own window: the game starts as usual on a small board, its solution's
/// moves are turned into recorded input (taps and drags at the islands' pixels, a fixed time apart) and replayed,
/// and every third frame is taken, drawn at twice the clip's size and halved for smooth edges.
/// </summary>
internal static class ClipRecorder
{
    public const int CLIP_PIXELS = GuideScreen.PICTURE_PIXELS;
    public const int WINDOW_PIXELS = 2 * CLIP_PIXELS;
    public const int FRAMES_PER_SECOND = 20;
    /// <summary>Hundredths of a second a frame shows: 20 frames a second.</summary>
    public const int FRAME_DELAY = 100 / FRAMES_PER_SECOND;
    private const int GAME_FRAMES_PER_SECOND = 60;
    private const int STEPS_PER_FRAME = GAME_FRAMES_PER_SECOND / FRAMES_PER_SECOND;
    private const float LEAD_IN_SECONDS = 0.7f;
    private const float SECONDS_PER_MOVE = 1.3f;
    private const float HOLD_SECONDS = 1.3f;
    private const int TAP_FRAMES = 10;
    private const int DRAG_FRAMES = 14;
    /// <summary>Window pixels a drag travels: well past the swipe threshold, not as far as the next island.</summary>
    private const float DRAG_PIXELS = 70f;
    /// <summary>Frames the finger takes to glide to the island it presses next, from where it was.</summary>
    private const int GLIDE_FRAMES = 20;
    /// <summary>Where the finger comes in from before the first move: below the middle of the window.</summary>
    private static readonly Vector2 FingerStart = new(WINDOW_PIXELS * 0.5f, WINDOW_PIXELS * 0.85f);

    /// <summary>The clip's frames, RGBA rows from the top, <see cref="CLIP_PIXELS"/> square.</summary>
    public static List<byte[]> Record(LevelFile demo, Log log)
    {
        // The demonstration plays the moves by hand; the level builds no hint from them (some are meant to be refused).
        var moves = demo.Solution;
        demo.Solution = [];
        string data = Path.Combine(Path.GetTempPath(), "lumen-isles-clips", Guid.NewGuid().ToString("N"));
        var storage = new Storage(data, Path.Combine(AppContext.BaseDirectory, "assets"));
        using var engine = new Engine(storage, new SilentAudioDevice(), log, seed: 1);
        // A clip has no hint to offer: nothing is asked of the network.
        engine.Publish(new ServiceSettings { ProbeAddress = null });
        try
        {
            using var host = new WindowHost(engine, WINDOW_PIXELS, WINDOW_PIXELS) { FixedDelta = 1f / GAME_FRAMES_PER_SECOND, ScriptOnly = true };
            host.SetTargetFps(0);
            GameScenes.Register(engine, LevelCatalog.Load(storage.AssetPath("levels"), LevelProof.SolutionProblem), levelOnStart: 1);
            engine.Scenes.Register(GameScenes.LevelSceneName(1), _ => LevelScene.BuildLevel(demo, 1));
            engine.Scenes.Register(GameScenes.BASE, _ => BuildBase());
            engine.Scenes.LoadAsync(GameScenes.START);
            for (int i = 0; i < 20 * GAME_FRAMES_PER_SECOND && !(IslandsContainer.Instance is not null && ScenesTransition.Current is null); i++) host.RunFrame();
            // The islands grow in and the camera zooms in.
            host.Step(2 * GAME_FRAMES_PER_SECOND);

            // The level's camera size is the least that shows the board between the level screen's panels on a
            // phone; a clip has the whole square for it, and its demonstration says how close to come.
            var camera = BaseCamera.Instance!.Camera;
            if (demo.Camera is { } view) camera.OrthographicSize = view.Size;
            // The islands hold still where their float has them: a clip's frames then change only where the move is,
            // which keeps the file small (the float alone would change every pixel of every frame).
            var floats = new List<IslandFloat>();
            IslandsContainer.Instance!.IslandsParent!.GameObject.GetComponentsInChildren(floats);
            foreach (var f in floats) f.Enabled = false;
            var record = Script(demo, moves, camera);
            var playback = new InputPlayback(record);
            var frames = new List<byte[]>();
            for (int i = 0; i < record.Frames; i++)
            {
                playback.Apply(host, i);
                if (i % STEPS_PER_FRAME == 0) frames.Add(Halve(host.RunFrameAndCapture()));
                else host.RunFrame();
            }
            return frames;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>What the base scene holds for a demonstration: the level camera with the board in the middle, the player input, the fingertip.</summary>
    private static void BuildBase()
    {
        LevelCameraRig.Build(0f, 0f);
        new GameObject("Player Input").AddComponent<PlayerInput>();
        GuideScreen.Build([]);
        PointerMark.Build();
    }

    /// <summary>
    /// The moves as recorded input: the finger glides to each island, a tap holds a moment on it, a drag runs from
    /// it in the move's direction; where each island stands comes from the board model, which plays the moves along.
    /// </summary>
    private static InputRecord Script(LevelFile demo, List<LevelMove> moves, Camera camera)
    {
        var model = BoardModel.FromLevel(demo);
        var events = new List<InputEvent> { InputEvent.Size(0, WINDOW_PIXELS, WINDOW_PIXELS) };
        int frame = Frames(LEAD_IN_SECONDS);
        var finger = FingerStart;
        events.Add(new InputEvent(frame - GLIDE_FRAMES - 1, InputEventKind.Move, finger));
        foreach (var move in moves)
        {
            string id = move.Tap ?? move.Swipe!;
            var (column, row) = model.CellOf(model.IndexOf(id));
            var at = Pixel(camera, BoardGrid.CellToWorld(column, row) with { Y = 0.4f });
            // The finger glides there, easing in and out, and presses once it has come to rest.
            for (int k = 1; k <= GLIDE_FRAMES; k++)
            {
                float t = k / (float)GLIDE_FRAMES;
                events.Add(new InputEvent(frame - GLIDE_FRAMES + k, InputEventKind.Move, Vector2.Lerp(finger, at, t * t * (3f - 2f * t))));
            }
            events.Add(new InputEvent(frame + 1, InputEventKind.Down, at));
            if (move.Tap is not null)
            {
                events.Add(new InputEvent(frame + 1 + TAP_FRAMES, InputEventKind.Up, at));
                finger = at;
            }
            else
            {
                var offset = DragOffset(move.Direction!.Value);
                for (int k = 1; k <= DRAG_FRAMES; k++)
                    events.Add(new InputEvent(frame + 1 + k, InputEventKind.Move, at + offset * (k / (float)DRAG_FRAMES)));
                events.Add(new InputEvent(frame + 2 + DRAG_FRAMES, InputEventKind.Up, at + offset));
                finger = at + offset;
            }
            model.TryApply(move, out _);
            frame += Frames(SECONDS_PER_MOVE);
        }
        return new InputRecord(events, frame + Frames(HOLD_SECONDS));
    }

    /// <summary>A drag's offset in window pixels, y counting down: UpperRight goes right and up the screen.</summary>
    private static Vector2 DragOffset(Direction direction)
    {
        float k = DRAG_PIXELS / MathF.Sqrt(2f);
        return direction switch
        {
            Direction.UpperRight => new Vector2(k, -k),
            Direction.DownRight => new Vector2(k, k),
            Direction.UpperLeft => new Vector2(-k, -k),
            _ => new Vector2(-k, k),
        };
    }

    private static int Frames(float seconds) => (int)MathF.Round(seconds * GAME_FRAMES_PER_SECOND);

    /// <summary>Where the camera shows a world point, in window pixels from the top-left as a recording gives them.</summary>
    private static Vector2 Pixel(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(MathF.Round(p.X), MathF.Round(WINDOW_PIXELS - p.Y));
    }

    /// <summary>The window's frame at half its size, each pixel the mean of four, rows from the top.</summary>
    private static byte[] Halve(WindowCapture capture)
    {
        var rgba = new byte[CLIP_PIXELS * CLIP_PIXELS * 4];
        for (int y = 0; y < CLIP_PIXELS; y++)
            for (int x = 0; x < CLIP_PIXELS; x++)
            {
                // The capture counts y from the bottom.
                int top = WINDOW_PIXELS - 1 - 2 * y;
                var a = capture.PixelAt(2 * x, top);
                var b = capture.PixelAt(2 * x + 1, top);
                var c = capture.PixelAt(2 * x, top - 1);
                var d = capture.PixelAt(2 * x + 1, top - 1);
                int o = (y * CLIP_PIXELS + x) * 4;
                rgba[o] = Byte((a.R + b.R + c.R + d.R) / 4f);
                rgba[o + 1] = Byte((a.G + b.G + c.G + d.G) / 4f);
                rgba[o + 2] = Byte((a.B + b.B + c.B + d.B) / 4f);
                rgba[o + 3] = 255;
            }
        return rgba;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
