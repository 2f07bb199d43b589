using System.Globalization;
using LumenIsles.Flow;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Services;
using LumenIsles.Sound;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Window;

namespace LumenIsles.Tests.Soak;

/// <summary>The soak measures managed memory, so it runs alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}

/// <summary>
/// The whole game played at random for a long while, checked after every frame (see <see cref="CheckedGame"/>),
/// with the managed memory at each level load holding level. In CI it runs a few thousand frames from a few
/// levels; LUMEN_SOAK_FRAMES and LUMEN_SOAK_SEED run the long form, from a new player's menu.
/// </summary>
[Collection(SoakCollection.Name)]
public sealed class SoakTests
{
    /// <summary>The last quarter's mean managed memory at a level load may exceed the first quarter's by this much.</summary>
    private const long MEMORY_GROWTH_BOUND = 256 * 1024;

    /// <summary>Level loads past the warm-up needed before the memory's trend says anything.</summary>
    private const int MIN_MEMORY_SAMPLES = 8;

    /// <summary>A player who has done the tutorial and completed every level before <paramref name="open"/>.</summary>
    internal static string Save(int open) =>
        string.Format(CultureInfo.InvariantCulture, "{{\"TutorialCompleted\":true,\"CurrentLevel\":{0}}}", open);

    /// <summary>The first level, the first that slides, an interstitial's level, the first with sliding groups, a deep level and the last.</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 2)]
    [InlineData(12, 3)]
    [InlineData(16, 4)]
    [InlineData(37, 5)]
    [InlineData(60, 6)]
    public void Random_play_from_a_level_keeps_the_game_whole(int level, int seed)
    {
        if (LongForm(out _, out _)) Assert.Skip("the long form runs instead");
        using var host = HeadlessHost.Create(seed: seed, audio: new MuteAudioDevice());
        var figures = Soak(host, frames: 4000, seed, Save(open: level), levelOnStart: level);
        Assert.True(figures.Moves > 0, $"no move was made: {figures}");
    }

    [Fact]
    public void Random_play_from_the_menu_keeps_the_game_whole_and_its_memory_level()
    {
        bool longForm = LongForm(out long frames, out int seed);
        if (!longForm) seed = 7;
        using var host = HeadlessHost.Create(seed: seed, audio: new MuteAudioDevice());
        var figures = Soak(host, longForm ? frames : 24000, seed, Save(open: 1), levelOnStart: 0);
        if (longForm) Assert.Equal(ShippedLevels.Catalog.LevelsCount, figures.LevelsVisited);
        if (figures.Memory.Count < MIN_MEMORY_SAMPLES) return;
        Assert.True(figures.MemoryGrowth() < MEMORY_GROWTH_BOUND, $"managed memory grows from load to load: {figures}");
    }

    private static bool LongForm(out long frames, out int seed)
    {
        seed = int.TryParse(Environment.GetEnvironmentVariable("LUMEN_SOAK_SEED"), CultureInfo.InvariantCulture, out int s) ? s : 1;
        return long.TryParse(Environment.GetEnvironmentVariable("LUMEN_SOAK_FRAMES"), CultureInfo.InvariantCulture, out frames);
    }

    /// <summary>
    /// Starts the game in <paramref name="host"/> as a player does (on a level when asked) and lets the random player run
    /// it for <paramref name="frames"/> frames, telling <paramref name="played"/> (if any) the frames played after each action.
    /// </summary>
    internal static SoakFigures Soak(IScriptedHost host, long frames, int seed, string save, int levelOnStart, Action<long>? played = null)
    {
        host.Engine.Storage.WriteAllText("data.sv", save);
        var catalog = ShippedLevels.Catalog;
        // The short sounds are made on first use; made now, they are not taken for growth.
        _ = LevelSounds.All;
        GameScenes.Open(host.Engine, catalog, levelOnStart);
        var game = new CheckedGame(host, catalog, seed, warmUpFrames: (long)(frames * SoakFigures.WARM_UP_SHARE));
        // Online, so that the level screen offers the hint; before the first level asks.
        while (AdsManager.Instance is null) game.Step();
        AdsManager.Instance.webRequests = new AnsweringNetwork();
        var player = new RandomPlayer(game, new Random(seed), catalog, game.Figures);
        while (game.Figures.Frames < frames)
        {
            player.Act();
            played?.Invoke(game.Figures.Frames);
        }
        TestContext.Current.TestOutputHelper?.WriteLine($"seed {seed}: {game.Figures}");
        return game.Figures;
    }
}

/// <summary>
/// The game played at random in its real window, where the GPU's textures and the driver's memory live: past a warm-up,
/// the resident memory must not grow and the thread count must hold steady. In CI it plays a few thousand frames in the
/// smallest window (the least to draw); LUMEN_WINDOW_SOAK_FRAMES and LUMEN_SOAK_SEED run it longer.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSoakTests(WindowFixture window)
{
    /// <summary>The least resident memory of the last third of the samples may exceed that of the first third by this much.</summary>
    private const long RESIDENT_GROWTH_BOUND = 16L << 20;

    /// <summary>The fewest threads of the last third of the samples may exceed the fewest of the first third by this many.</summary>
    private const int THREAD_GROWTH_BOUND = 4;

    /// <summary>The first share of the run warms up (every screen's text sizes, the driver's shaders, the heaps) unsampled.</summary>
    private const double WARM_UP_SHARE = 0.4;

    private const int SAMPLE_EVERY_FRAMES = 100;

    [Fact]
    public void Random_play_in_the_window_keeps_its_resident_memory_and_threads_level()
    {
        long frames = long.TryParse(Environment.GetEnvironmentVariable("LUMEN_WINDOW_SOAK_FRAMES"), CultureInfo.InvariantCulture, out long f) ? f : 4000;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("LUMEN_SOAK_SEED"), CultureInfo.InvariantCulture, out int s) ? s : 5;
        // Seed 5 opens the hint eight times in 4,000 frames, and with it the hint's picture.
        var process = new ProcessFigures(SAMPLE_EVERY_FRAMES, (long)(frames * WARM_UP_SHARE));
        SoakFigures? figures = null;
        bool onMenu = false;
        int textures = -1;
        window.Run(
            session =>
            {
                figures = SoakTests.Soak(session.Host, frames, seed, SoakTests.Save(open: 1), levelOnStart: 0,
                    frame => process.Played(frame, session.Host.GpuHeld.Textures));
                // Back on the menu, which draws into no texture, for as long as a picture may go unused before it is let
                // go: every hint's and guide's picture must have been (each level whose hint was opened used to keep its own).
                ScenesLoader.Instance.LoadMenu();
                session.Step(GpuResources.UnusedFramesBeforeRelease + 120);
                onMenu = Menu.Instance is not null;
                textures = session.Host.GpuHeld.Textures;
            },
            width: Screen.MinWidth, height: Screen.MinHeight, audio: new MuteAudioDevice(), seed: seed,
            patience: TimeSpan.FromMinutes(2 + frames / 2000));
        TestContext.Current.TestOutputHelper?.WriteLine($"seed {seed}: {figures}; {process}");
        Assert.True(figures!.Moves > 0, $"no move was made: {figures}");
        Assert.True(process.ResidentGrowth() < RESIDENT_GROWTH_BOUND, $"the resident memory grows as the game is played: {process}");
        Assert.True(process.ThreadGrowth() <= THREAD_GROWTH_BOUND, $"the thread count grows as the game is played: {process}");
        Assert.True(onMenu, "the game did not go back to the menu");
        Assert.True(textures == 0, $"{textures} render textures stay on the GPU after the screens that drew them are gone ({process})");
    }
}

/// <summary>
/// A device that plays nothing and, unlike the tests' silent one, notes nothing either: the memory the soak
/// measures is the game's own, not a list of every sound of a million frames.
/// </summary>
internal sealed class MuteAudioDevice : IAudioDevice
{
    public bool IsReady => false;

    public int Play(AudioClip clip, float volume, float pitch, bool loop) => -1;

    public void Stop(int voice) { }

    public bool IsPlaying(int voice) => false;

    public void SetVolume(int voice, float volume) { }
}

/// <summary>A network that answers every request at once: the machine is online, and a run stays the same run after run.</summary>
internal sealed class AnsweringNetwork : IWebRequests
{
    public WebRequest Head(Uri address, TimeSpan timeout)
    {
        var request = new WebRequest(timeout);
        request.Finish(WebRequestResult.Success);
        return request;
    }
}
