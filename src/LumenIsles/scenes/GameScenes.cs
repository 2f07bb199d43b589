using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Screens;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>Every scene of the game by name: start, tutorial, menu, base, one per level, the outside level's, daily and endless.</summary>
public static class GameScenes
{
    public const string START = "Start";
    public const string TUTORIAL = "Tutorial";
    public const string MENU = "Menu";
    public const string EDITOR = "Editor";
    public const string BASE = "Base";
    public const string LEVEL_PREFIX = "Level";
    public const string OUTSIDE_LEVEL = "Outside Level";
    public const string DAILY = "Daily";
    public const string ENDLESS = "Endless";

    /// <summary>Registers every scene; <paramref name="levelOnStart"/> (0 for none) opens that level instead of the tutorial or menu.</summary>
    public static void Register(Engine engine, LevelCatalog catalog, int levelOnStart = 0)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(catalog);
        engine.Input.PadKeys = PadControls.Keys;
        engine.Look = Look.Window;
        var scenes = engine.Scenes;
        scenes.Register(START, _ => StartScene.Build(catalog, levelOnStart));
        scenes.Register(TUTORIAL, _ => TutorialScene.Build());
        scenes.Register(MENU, _ => MenuScene.Build());
        scenes.Register(EDITOR, _ => EditorScene.Build());
        scenes.Register(BASE, _ => LevelScene.BuildBase());
        scenes.Register(OUTSIDE_LEVEL, _ => BuildOutsideLevel());
        scenes.Register(DAILY, _ => DailyScene.Build());
        scenes.Register(ENDLESS, _ => EndlessScene.Build());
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

    /// <summary>The outside level the loader was asked for, checked as a level file is; one that will not do is left.</summary>
    private static void BuildOutsideLevel()
    {
        if (ScenesLoader.Instance.LastLoadedOutsideLevel is not { } outside) return;
        var errors = LevelValidator.Validate(outside.Level);
        if (errors.Count == 0)
        {
            LevelScene.BuildLevel(outside.Level, outside.Title());
            return;
        }
        string problem = string.Join("; ", errors.ConvertAll(e => $"{e.Field}: {e.Problem}"));
        Engine.Current.Log.Error($"{outside.Title()} cannot be played ({problem}); it is left");
        var unavailable = new GameObject("Unplayable Level").AddComponent<LevelUnavailable>();
        unavailable.outside = outside;
        unavailable.problem = problem;
    }
}
