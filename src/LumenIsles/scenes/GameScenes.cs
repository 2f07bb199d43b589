using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Screens;

namespace LumenIsles.Scenes;

/// <summary>Every scene of the game by name: start, tutorial, menu, base, and one per level.</summary>
public static class GameScenes
{
    public const string START = "Start";
    public const string TUTORIAL = "Tutorial";
    public const string MENU = "Menu";
    public const string BASE = "Base";
    public const string LEVEL_PREFIX = "Level";

    /// <summary>Registers every scene; <paramref name="levelOnStart"/> (0 for none) opens that level instead of the tutorial or menu.</summary>
    public static void Register(Engine engine, LevelCatalog catalog, int levelOnStart = 0)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(catalog);
        engine.Input.PadKeys = PadControls.Keys;
        var scenes = engine.Scenes;
        scenes.Register(START, _ => StartScene.Build(catalog, levelOnStart));
        scenes.Register(TUTORIAL, _ => TutorialScene.Build());
        scenes.Register(MENU, _ => MenuScene.Build());
        scenes.Register(BASE, _ => LevelScene.BuildBase());
        for (int n = 1; n <= catalog.LevelsCount; n++)
        {
            int number = n;
            scenes.Register(LevelSceneName(number), _ => BuildLevel(catalog, number));
        }
    }

    /// <summary>Registers every scene and opens the start scene, which opens the rest.</summary>
    public static void Open(Engine engine, LevelCatalog catalog, int levelOnStart = 0)
    {
        Register(engine, catalog, levelOnStart);
        engine.Scenes.LoadAsync(START);
    }

    public static string LevelSceneName(int number) => ScenesLoader.LevelSceneName(LEVEL_PREFIX, number);

    private static void BuildLevel(LevelCatalog catalog, int number)
    {
        var level = catalog.Level(number, out string? error);
        if (level is not null)
        {
            LevelScene.BuildLevel(level, number);
            return;
        }
        Engine.Current.Log.Error(error + "; back to the menu");
        var unavailable = new GameObject("Unplayable Level").AddComponent<LevelUnavailable>();
        unavailable.levelNumber = number;
        unavailable.problem = error!;
    }
}
