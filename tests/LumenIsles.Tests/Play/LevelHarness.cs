using System.Numerics;
using System.Text.Json;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Scenes;
using LumenIsles.Tests.Levels;

namespace LumenIsles.Tests.Play;

/// <summary>
/// A level played in the headless host the way a player plays it: taps and drags at the pixels where the
/// level camera shows the islands.
/// </summary>
internal sealed class LevelHarness : IDisposable
{
    /// <summary>Long enough for a turn, a slide or an undo to finish and be judged.</summary>
    public const float SETTLE_SECONDS = 0.5f;

    /// <summary>Long enough for a level's islands to grow in, from the start of the level: the board takes no move before.</summary>
    public const float ENTRANCE_SECONDS = 1f;

    private LevelHarness(HeadlessHost host, LevelFile level)
    {
        Host = host;
        Level = level;
    }

    public HeadlessHost Host { get; }

    public LevelFile Level { get; }

    public Engine Engine => Host.Engine;

    public PlayerInput Input => PlayerInput.Instance!;

    public StepsRecorder Recorder => StepsRecorder.Instance!;

    public Camera Camera => BaseCamera.Instance!.Camera;

    public int StepsLeft => Input.StepsLeft;

    /// <summary>
    /// Builds a small board from JSON and runs until its islands have grown in. Boards made for one behaviour
    /// need not be whole levels (they carry no solution), so only the shipped files go through the level checks.
    /// </summary>
    public static LevelHarness FromJson(string json, float warmUpSeconds = 1f, float delta = 1f / 60f) =>
        Start(JsonSerializer.Deserialize(json, LevelFileJson.Default.LevelFile)!, warmUpSeconds: warmUpSeconds, delta: delta);

    /// <summary>
    /// Opens the game on level <paramref name="number"/> as the command line's --level does (start scene, scene
    /// loader, transition), with <paramref name="level"/> as that level's board, and runs until the transition
    /// has gone and then <paramref name="warmUpSeconds"/> more; with 0 it stops in the frame the level started.
    /// The window is <paramref name="width"/> × <paramref name="height"/>; <paramref name="save"/>, when given, is the
    /// save file the game finds; <paramref name="setUp"/> may change the registered scenes before the game starts.
    /// </summary>
    public static LevelHarness Start(LevelFile level, int number = 1, float warmUpSeconds = 1f, float delta = 1f / 60f,
        int width = 540, int height = 960, Action<Engine>? setUp = null, string? save = null)
    {
        var host = HeadlessHost.Create(delta: delta);
        host.Resize(width, height);
        if (save is not null) host.Engine.Storage.WriteAllText("data.sv", save);
        Open(host.Engine, level, number);
        setUp?.Invoke(host.Engine);
        var harness = new LevelHarness(host, level);
        if (warmUpSeconds > 0f)
        {
            host.StepUntil(() => IsOpen);
            host.StepSeconds(warmUpSeconds);
        }
        else
        {
            host.StepUntil(() => IslandsContainer.Instance is not null);
        }
        return harness;
    }

    /// <summary>Starts the game on level <paramref name="number"/>, played on <paramref name="level"/>'s board, in any host.</summary>
    public static void Open(Engine engine, LevelFile level, int number = 1)
    {
        GameScenes.Register(engine, ShippedLevels.Catalog, levelOnStart: number);
        engine.Scenes.Register(GameScenes.LevelSceneName(number), _ => LevelScene.BuildLevel(level, number));
        engine.Scenes.LoadAsync(GameScenes.START);
    }

    /// <summary>The level's board is there and the transition that brought it has gone.</summary>
    public static bool IsOpen => IslandsContainer.Instance is not null && ScenesTransition.Current is null;

    public Island Island(string id) => FindIsland(id);

    /// <summary>The island with this id in the level of the current engine.</summary>
    public static Island FindIsland(string id)
    {
        foreach (var island in IslandsContainer.Instance!.Islands)
            if (island.GameObject.Name == "Island " + id) return island;
        throw new ArgumentException($"no island '{id}'", nameof(id));
    }

    /// <summary>An object stands at a point, give or take float noise.</summary>
    public static void AssertAt(Vector3 expected, Transform t) =>
        Assert.True(Vector3.Distance(expected, t.Position) < 1e-3f, $"expected {t.GameObject.Name} at {expected}, found {t.Position}");

    public Transform Group(string id) => IslandsContainer.Instance!.IslandsParent!.Find("Group " + id)
        ?? throw new ArgumentException($"no group '{id}'", nameof(id));

    /// <summary>The pixel where the camera shows the top of an island.</summary>
    public Vector2 PixelOf(string id) => PixelOfPoint(Island(id).Transform.Position);

    public Vector2 PixelOfCell(int column, int row) => PixelOfPoint(BoardGrid.CellToWorld(column, row));

    public Vector2 PixelOfPoint(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world + new Vector3(0f, 0.4f, 0f));
        return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }

    /// <summary>The screen offset a player drags to swipe in a direction (right and up for UpperRight).</summary>
    public static Vector2 SwipeOffset(Direction direction, float length = 50f) => PlayerInput.SwipeOffset(direction, length);

    /// <summary>Press and release on an island, then wait for whatever it started.</summary>
    public void Tap(string id) => Tap(Island(id));

    public void Tap(Island island)
    {
        Host.Tap(PixelOfPoint(island.Transform.Position));
        Settle();
    }

    /// <summary>Drag from an island in a direction, then wait for whatever it started.</summary>
    public void Swipe(string id, Direction direction) => Swipe(Island(id), direction);

    public void Swipe(Island island, Direction direction)
    {
        // From the island's back half, just past the 35-pixel threshold in one frame: on a large board an island
        // is not much wider on screen than that, and a drag that ends over its neighbour gives that one the swipe.
        var from = PixelOfPoint(island.Transform.Position - 0.3f * BoardGrid.CellSize * LumenIsles.Board.Island.ConvertDirectionToVector(direction));
        Host.Drag(from, from + SwipeOffset(direction, 36f), steps: 1);
        Settle();
    }

    public void Undo()
    {
        Host.PressKey(Key.Backspace);
        Host.Step();
        Settle();
    }

    public void Settle() => Host.StepSeconds(SETTLE_SECONDS);

    public static Vector3 Cell(int column, int row) => BoardGrid.CellToWorld(column, row);

    public void Dispose() => Host.Dispose();
}
