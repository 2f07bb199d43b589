using System.Numerics;
using LumenIsles.Core;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Sound;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

using Localization = LumenIsles.Localization.Localization;

/// <summary>
/// The scene the game opens first: the long-lived managers under one holder, which makes them the persistent
/// scene on its start; the scene loader then opens the tutorial, the menu or the level asked for.
/// </summary>
public static class StartScene
{
    public const int TRANSITION_SORT_ORDER = 1000;
    /// <summary>The music plays at half volume, beneath the effects.</summary>
    public const float MUSIC_VOLUME = 0.5f;

    public static void Build(LevelCatalog catalog, int levelOnStart = 0)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        // The level screen measures its bonus line in the font's widths; reading them meanwhile keeps that off the first load.
        FontMetrics.Preload(Engine.Current);
        var holder = new GameObject("Managers");
        holder.AddComponent<ToDontDestroyOnLoad>();
        var t = holder.Transform;
        Manager<TimeOperations>(t);
        Manager<SaveSystem>(t, s => s.showNotice = OverlayPanels.ShowNotice);
        Manager<Localization>(t);
        Manager<Settings>(t, s =>
        {
            s.startMusic = AudioPlayer.PlayMusic;
            s.stopMusic = AudioPlayer.StopMusic;
        });
        Audio(t);
        ServiceManagers.Add(t);
        Manager<LevelsContainer>(t, c =>
        {
            c.LevelsCount = catalog.LevelsCount;
            c.NumbersOfLevelsWithBonus = [.. catalog.NumbersOfLevelsWithBonus];
        });
        DialogTemplates.AddOverlayPanels(holder);
        var template = TransitionTemplate(t);
        Manager<ScenesTransition>(t, s =>
        {
            s.transitionPanelPrefab = template;
            s.transitionsColor = Palette.PanelOpaque;
        });
        Manager<FullscreenKeys>(t);
        Manager<KeyboardFocus>(t);
        ShortcutSheetScreen.Build(t);
        // The loader loads by the names the scenes are registered under.
        Manager<ScenesLoader>(t, l =>
        {
            l.tutorialSceneName = GameScenes.TUTORIAL;
            l.menuSceneName = GameScenes.MENU;
            l.baseSceneName = GameScenes.BASE;
            l.levelSceneName = GameScenes.LEVEL_PREFIX;
            l.outsideLevelSceneName = GameScenes.OUTSIDE_LEVEL;
            l.dailySceneName = GameScenes.DAILY;
            l.endlessSceneName = GameScenes.ENDLESS;
            l.levelOnStart = levelOnStart;
        });
    }

    /// <summary>The audio player with its two sources and the music tracks, shipped as files under assets/audio.</summary>
    private static void Audio(Transform holder)
    {
        var o = new GameObject(nameof(Sound.AudioPlayer), holder);
        var effects = o.AddComponent<AudioSource>();
        var music = o.AddComponent<AudioSource>(s => s.Volume = MUSIC_VOLUME);
        var assets = Engine.Current.Storage;
        o.AddComponent<AudioPlayer>(a =>
        {
            a.source = effects;
            a.pitchRange = new Vector2(0.98f, 1.02f);
            a.musicSource = music;
            a.music = [AudioClip.FromFile(assets.AssetPath("audio/drift.qoa")), AudioClip.FromFile(assets.AssetPath("audio/tides.qoa"))];
            a.nextMusicDelay = 3f;
            a.buttonClickSound = LevelSounds.Click;
        });
    }

    internal static T Manager<T>(Transform holder, Action<T>? configure = null) where T : Component, new() =>
        new GameObject(typeof(T).Name, holder).AddComponent<T>(c => configure?.Invoke(c));

    /// <summary>The transition's template, switched off: two halves that cover the screen at local y 0, and the loading text.</summary>
    private static GameObject TransitionTemplate(Transform holder)
    {
        var root = new GameObject("Transition", holder, isUi: true);
        root.AddComponent<Canvas>(c => c.SortOrder = TRANSITION_SORT_ORDER);
        root.RectTransform.Stretch();
        // Each half overlaps the middle a little, so no seam shows where they meet.
        var top = Half(root.Transform, "Top Part", new Vector2(0f, 0.5f), Vector2.One);
        var bottom = Half(root.Transform, "Bottom Part", Vector2.Zero, new Vector2(1f, 0.5f));
        var text = UiKit.Text(UiKit.Element("Loading Text", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 120f)),
            "", 64f, Palette.Text);
        var (line, fill) = ProgressLine(root.Transform);
        root.AddComponent<Transition>(tr =>
        {
            tr.topPart = top;
            tr.bottomPart = bottom;
            tr.mainText = text;
            tr.progressLine = line;
            tr.progressFill = fill;
        });
        root.SetActive(false);
        return root;
    }

    /// <summary>A thin track under the loading text with its fill, empty, switched off.</summary>
    private static (GameObject Line, RectTransform Fill) ProgressLine(Transform parent)
    {
        var line = UiKit.Element("Progress Line", parent, new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(600f, 14f));
        UiKit.Panel(line, Palette.SecondaryText.WithAlpha(0.3f), takesPointer: false).CornerRadius = 7f;
        var fill = UiKit.Fill("Fill", line.Transform);
        UiKit.Panel(fill, Palette.Accent, takesPointer: false).CornerRadius = 7f;
        fill.RectTransform.AnchorMax = new Vector2(0f, 1f);
        line.SetActive(false);
        return (line, fill.RectTransform);
    }

    private static Image Half(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var o = new GameObject(name, parent, isUi: true);
        var rt = o.RectTransform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = new Vector2(0f, 4f);
        return o.AddComponent<Image>(i => i.Color = Color.Black);
    }
}
