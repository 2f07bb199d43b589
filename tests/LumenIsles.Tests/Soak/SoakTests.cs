using System.Globalization;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Services;
using LumenIsles.Tests.Levels;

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
    private static string Save(int open) =>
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
        var figures = Soak(frames: 4000, seed, Save(open: level), levelOnStart: level);
        Assert.True(figures.Moves > 0, $"no move was made: {figures}");
    }

    [Fact]
    public void Random_play_from_the_menu_keeps_the_game_whole_and_its_memory_level()
    {
        bool longForm = LongForm(out long frames, out int seed);
        var figures = Soak(longForm ? frames : 6000, longForm ? seed : 7, Save(open: 1), levelOnStart: 0);
        if (longForm) Assert.Equal(ShippedLevels.Catalog.LevelsCount, figures.LevelsVisited);
        if (figures.Memory.Count < MIN_MEMORY_SAMPLES) return;
        Assert.True(figures.MemoryGrowth() < MEMORY_GROWTH_BOUND, $"managed memory grows from load to load: {figures}");
    }

    private static bool LongForm(out long frames, out int seed)
    {
        seed = int.TryParse(Environment.GetEnvironmentVariable("LUMEN_SOAK_SEED"), CultureInfo.InvariantCulture, out int s) ? s : 1;
        return long.TryParse(Environment.GetEnvironmentVariable("LUMEN_SOAK_FRAMES"), CultureInfo.InvariantCulture, out frames);
    }

    /// <summary>Starts the game as a player does (on a level when asked) and lets the random player run it for <paramref name="frames"/> frames.</summary>
    private static SoakFigures Soak(long frames, int seed, string save, int levelOnStart)
    {
        using var host = HeadlessHost.Create(seed: seed, audio: new MuteAudioDevice());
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
        while (game.Figures.Frames < frames) player.Act();
        TestContext.Current.TestOutputHelper?.WriteLine($"seed {seed}: {game.Figures}");
        return game.Figures;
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
