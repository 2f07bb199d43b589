/*
 * Drives ScenesLoader through whole games and checks which scene ends up active, when the save
 * file is written, in which order events and level number change, and when an advertisement is
 * requested. Game opens the shipped catalogue, optionally at a level or with a save, and Settle
 * steps until the transition has gone. Tests that care about the middle of a load look before
 * calling Settle; the others look after it. One test uses a bare TestWorld to check how manager
 * objects outlive a scene change.
 */
using LumenIsles.Board;
using LumenIsles.Flow;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Scenes;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Platform;

namespace LumenIsles.Tests.Flow;

/// <summary>Every change of scene goes through the loader, behind the transition, with its events and advertising rule.</summary>
public sealed class ScenesLoaderTests
{
    private const string SaveFile = "data.sv";

    /// <summary>The game started as a player starts it, run until its first scene is on screen.</summary>
    private static HeadlessHost Game(int levelOnStart = 0, string? save = null)
    {
        var host = HeadlessHost.Create();
        // With null no file is written, which is how a first start looks to the game.
        if (save is not null) host.Engine.Storage.WriteAllText(SaveFile, save);
        GameScenes.Open(host.Engine, ShippedLevels.Catalog, levelOnStart);
        Settle(host);
        return host;
    }

    /// <summary>Runs until no transition covers the screen and the scene it brought has started.</summary>
    private static void Settle(HeadlessHost host)
    {
        // Stepping before the wait lets a load that was just requested show its transition;
        // otherwise Current could still be null and the wait would end too soon.
        host.Step();
        host.StepUntil(() => ScenesTransition.Current is null, 300);
        host.Step();
    }

    private static string Active(HeadlessHost host) => host.Engine.Scenes.Active.Name;

    private static string SavedText(HeadlessHost host) => host.Engine.Storage.ReadAllText(SaveFile);

    /// <summary>
    /// Without a save the tutorial opens; a save with TutorialCompleted leads to the menu. Neither
    /// is a numbered level, so the loader's number stays 0.
    /// </summary>
    [Theory]
    [InlineData(false, GameScenes.TUTORIAL)]
    [InlineData(true, GameScenes.MENU)]
    public void The_first_start_opens_the_tutorial_and_later_starts_the_menu(bool tutorialCompleted, string first)
    {
        using var host = Game(save: tutorialCompleted ? "{\"TutorialCompleted\":true}" : null);
        Assert.Equal(first, Active(host));
        Assert.Equal(0, ScenesLoader.Instance.LastLoadedLevelNumber);
    }

    [Fact]
    public void Progress_reaches_the_file_when_leaving_for_the_menu_and_on_next_level_but_not_on_a_level_load()
    {
        using var host = Game(levelOnStart: 9);
        var data = SaveSystem.Instance.Data;
        // Taken after the start has settled, so only writes made by the restart can make a
        // difference.
        string before = SavedText(host);

        // Completing a level and restarting it writes nothing.
        data.CurrentLevel = 10;
        ScenesLoader.Instance.RestartLevel();
        Settle(host);
        Assert.Equal(before, SavedText(host));

        // The next level writes first.
        ScenesLoader.Instance.NextLevel();
        // Asserted before Settle, so the write has to happen inside the NextLevel call and not
        // somewhere during the load.
        Assert.Contains("\"CurrentLevel\":10", SavedText(host), StringComparison.Ordinal);
        Settle(host);
        Assert.Equal("Level 10", Active(host));

        // Leaving for the menu writes once the screen is covered, not before.
        data.CurrentLevel = 11;
        ScenesLoader.Instance.LoadMenu();
        host.Step();
        // One step after the request the cover is still closing, so the file must hold the earlier
        // 10; the 11 arrives by the time the menu is settled.
        Assert.Contains("\"CurrentLevel\":10", SavedText(host), StringComparison.Ordinal);
        Settle(host);
        Assert.Contains("\"CurrentLevel\":11", SavedText(host), StringComparison.Ordinal);

        // A level loaded from the menu writes nothing.
        data.CurrentLevel = 12;
        // The file keeps 11 although the progress in memory is 12, because LoadLevel does not
        // save.
        ScenesLoader.Instance.LoadLevel(11);
        Settle(host);
        Assert.Contains("\"CurrentLevel\":11", SavedText(host), StringComparison.Ordinal);
    }

    [Fact]
    public void The_holder_lifts_every_manager_out_and_keeps_it_while_it_goes_itself()
    {
        GameObject? holder = null;
        var children = new List<GameObject>();
        using var host = TestWorld.Create(() =>
        {
            holder = new GameObject("Holder");
            // The component is added while the holder has no children yet, so it can lift them out
            // only later, once the holder is complete.
            holder.AddComponent<ToDontDestroyOnLoad>();
            for (int i = 0; i < 3; i++) children.Add(new GameObject("Manager " + i, holder.Transform));
        });
        host.Step();
        Assert.Equal(0, holder!.Transform.ChildCount);
        Assert.All(children, c =>
        {
            Assert.Null(c.Transform.Parent);
            Assert.Same(host.Engine.Scenes.Persistent, c.Scene);
        });
        // An empty scene is enough: loading it clears away the old scene and the holder in it,
        // while the children live on in the persistent scene.
        host.Engine.Scenes.Register("Next", _ => { });
        host.Engine.Scenes.LoadAsync("Next");
        host.Step();
        Assert.True(holder.IsDestroyed);
        Assert.All(children, c => Assert.True(c.IsAlive()));
    }

    [Fact]
    public void Loading_level_0_loads_level_1_and_raises_both_events_with_1()
    {
        using var host = Game();
        var loader = ScenesLoader.Instance;
        var events = new List<string>();
        // The handlers are attached before the load because the begin event is raised within the
        // LoadLevel call itself.
        loader.OnGameLevelLoadBegin += n => events.Add("begin " + n);
        loader.OnGameLevelLoaded += n => events.Add("loaded " + n);
        loader.LoadLevel(0);
        Settle(host);
        Assert.Equal(["begin 1", "loaded 1"], events);
        Assert.Equal("Level 1", Active(host));
        // The level scene is the active one, but the base scene has to be loaded beside it.
        Assert.Contains(host.Engine.Scenes.Loaded, s => s.Name == GameScenes.BASE);
    }

    [Fact]
    public void The_level_number_changes_only_once_the_screen_is_covered()
    {
        using var host = Game(levelOnStart: 3);
        var loader = ScenesLoader.Instance;
        var seenAtBegin = new List<int>();
        bool loaded = false;
        // Records the number as a listener sees it at the begin event: still 3, the level being
        // left, although 5 has been requested.
        loader.OnGameLevelLoadBegin += _ => seenAtBegin.Add(loader.LastLoadedLevelNumber);
        loader.OnGameLevelLoaded += _ =>
        {
            loaded = true;
            // The level's objects exist; the transition still covers the screen.
            Assert.NotNull(LevelSettings.Instance);
        };
        loader.LoadLevel(5);
        Assert.Equal([3], seenAtBegin);
        // Held in a local so that the wait watches this very cover, whatever Current becomes
        // later.
        var transition = ScenesTransition.Current!;
        host.StepUntil(() => transition.IsCovering, 300);
        host.Step();
        Assert.Equal(5, loader.LastLoadedLevelNumber);
        host.StepUntil(() => loaded, 10);
        Assert.Equal("Level 5", Active(host));
    }

    [Fact]
    public void Restart_before_any_level_loads_level_1_and_after_level_3_reloads_it()
    {
        using var host = Game();
        // No level has been loaded, so the number is 0, and level 0 is loaded as level 1.
        ScenesLoader.Instance.RestartLevel();
        Settle(host);
        Assert.Equal("Level 1", Active(host));
        ScenesLoader.Instance.LoadLevel(3);
        Settle(host);
        var board = LevelSettings.Instance;
        ScenesLoader.Instance.RestartLevel();
        Settle(host);
        Assert.Equal("Level 3", Active(host));
        // The name is the same before and after, so only a different LevelSettings object proves
        // that the level was built again.
        Assert.NotSame(board, LevelSettings.Instance);
    }

    [Fact]
    public void Next_level_in_level_9_loads_level_10()
    {
        using var host = Game(levelOnStart: 9);
        Assert.Equal("Level 9", Active(host));
        ScenesLoader.Instance.NextLevel();
        Settle(host);
        Assert.Equal("Level 10", Active(host));
        Assert.Equal(10, ScenesLoader.Instance.LastLoadedLevelNumber);
    }

    /// <summary>
    /// The counts add up over the game, since the log is not cleared between checks. Level 12 is
    /// above 8 and divisible by 4: one request after loading, a second on leaving, so 1 and then 2.
    /// Level 8 is divisible but not above 8; 10 and 13 are above it but not divisible.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 0)]
    [InlineData(10, 0, 0)]
    [InlineData(12, 1, 2)]
    [InlineData(13, 0, 0)]
    [InlineData(16, 1, 2)]
    public void An_interstitial_follows_levels_above_8_that_are_multiples_of_4_after_loading_and_when_leaving(
        int level, int afterLoad, int afterLeaving)
    {
        using var host = Game(levelOnStart: level);
        Assert.Equal(afterLoad, InterstitialRequests(host));
        ScenesLoader.Instance.LoadMenu();
        Settle(host);
        Assert.Equal(GameScenes.MENU, Active(host));
        Assert.Equal(afterLeaving, InterstitialRequests(host));
    }

    /// <summary>Each request to show an advertisement logs the placement it asks for.</summary>
    private static int InterstitialRequests(HeadlessHost host) =>
        host.Engine.Log.Lines.Count(l => l.Contains("PlacementID: Interstitial_Android", StringComparison.Ordinal));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F11_or_alt_enter_switches_the_whole_screen_on_and_off_anywhere(bool altEnter)
    {
        using var host = Game();
        void Toggle()
        {
            // Alt has to be down in the frame in which Enter is pressed. It is released and
            // another frame stepped before returning, so the second toggle starts with no key
            // held.
            if (altEnter) host.HoldKey(Key.LeftAlt);
            host.PressKey(altEnter ? Key.Enter : Key.F11);
            host.Step();
            if (altEnter) host.ReleaseKey(Key.LeftAlt);
            host.Step();
        }
        Toggle();
        Assert.True(host.Engine.Screen.Fullscreen);
        Toggle();
        Assert.False(host.Engine.Screen.Fullscreen);
    }
}
