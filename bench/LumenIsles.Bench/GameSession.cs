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

namespace LumenIsles.Bench;

/// <summary>
/// The game in the window as a returning player finds it (tutorial done), stepped at a fixed 1/60 s as fast as it
/// draws, with the script's input alone; it plays moves at the pixels where the level camera shows the islands.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const float SETTLE_SECONDS = 0.5f;
    private readonly string _data = Processes.ReturningPlayerData();

    private GameSession(Action<Engine> register, int levelOnStart)
    {
        var storage = new Storage(_data, AssetsFolder);
        var log = new Log { ToConsole = false };
        Engine = new Engine(storage, new SilentAudioDevice(), log, seed: 1);
        Engine.Publish(ServiceSettings.Load(storage, log, null));
        Host = new WindowHost(Engine) { FixedDelta = 1f / 60f, ScriptOnly = true };
        Host.SetTargetFps(0);
        register(Engine);
        Engine.Scenes.LoadAsync(GameScenes.START);
        if (levelOnStart > 0) StepUntil(() => IslandsContainer.Instance is not null && ScenesTransition.Current is null);
        else StepUntil(() => Engine.Scenes.Active.Name == GameScenes.MENU && ScenesTransition.Current is null);
        // The islands grow in, the camera zooms, the controls fade in.
        StepSeconds(2f);
    }

    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public static LevelCatalog Catalog { get; } = LevelCatalog.Load(Path.Combine(AssetsFolder, "levels"), LevelProof.SolutionProblem);

    public Engine Engine { get; }

    public WindowHost Host { get; }

    public static GameSession Menu() => new(e => GameScenes.Register(e, Catalog), 0);

    public static GameSession Level(int number) => new(e => GameScenes.Register(e, Catalog, number), number);

    /// <summary>A board of the bench's own as level 1.</summary>
    public static GameSession Board(LevelFile level) => new(e =>
    {
        GameScenes.Register(e, Catalog, 1);
        e.Scenes.Register(GameScenes.LevelSceneName(1), _ => LevelScene.BuildLevel(level, 1));
    }, 1);

    public void StepSeconds(float seconds) => Host.Step((int)MathF.Ceiling(seconds * 60f));

    public void StepUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Host.RunFrame();
        }
        throw new InvalidOperationException("the game did not get there in " + maxFrames + " frames");
    }

    /// <summary>Plays a move as a player does (a tap, or a drag just past the swipe threshold), without waiting.</summary>
    public void Play(LevelMove move)
    {
        if (move.Tap is { } id)
        {
            Host.Tap(PixelOf(id));
            return;
        }
        var from = PixelOf(move.Swipe!);
        Host.Drag(from, from + PlayerInput.SwipeOffset(move.Direction!.Value, 36f), steps: 1);
    }

    public void Undo()
    {
        Host.PressKey(Key.Backspace);
        Host.RunFrame();
    }

    public static Island FindIsland(string id)
    {
        foreach (var island in IslandsContainer.Instance!.Islands)
            if (island.GameObject.Name == "Island " + id) return island;
        throw new ArgumentException($"no island '{id}'", nameof(id));
    }

    public void Dispose()
    {
        Host.Dispose();
        Engine.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private static Vector2 PixelOf(string id)
    {
        var p = BaseCamera.Instance!.Camera.WorldToScreenPoint(FindIsland(id).Transform.Position + new Vector3(0f, 0.4f, 0f));
        return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }
}
