using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Tests.Levels;

namespace LumenIsles.Tests.Persistence;

/// <summary>The sounds the game ships: short effects made in code, music tracks as small files, and how clips read their files.</summary>
public sealed class GameSoundsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));

    public GameSoundsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Every_effect_is_its_own_short_sound_that_starts_and_ends_in_silence_without_clipping()
    {
        var clips = LevelSounds.All;
        Assert.Equal(8, clips.Select(c => c.Name).Distinct().Count());
        for (int i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            var samples = clip.Samples;
            int peak = samples.Max(s => Math.Abs((int)s));
            Assert.True(clip.Length is >= 0.05f and <= 3f, $"{clip.Name}: {clip.Length} s");
            Assert.True(peak is > short.MaxValue / 5 and < short.MaxValue * 9 / 10, $"{clip.Name}: peak {peak}");
            // A sound that jumps in or stops short clicks: it starts from silence and its last milliseconds are near it.
            Assert.True(Math.Abs((int)samples[0]) < peak / 50, $"{clip.Name} jumps in");
            Assert.True(samples.TakeLast(clip.SampleRate / 500).All(s => Math.Abs((int)s) < peak / 20), $"{clip.Name} stops short");
            for (int j = 0; j < i; j++) Assert.False(samples.SequenceEqual(clips[j].Samples), $"{clip.Name} is {clips[j].Name}");
        }
    }

    [Fact]
    public void The_game_plays_two_or_more_pieces_of_a_minute_or_more_from_small_files()
    {
        using var host = HeadlessHost.Create();
        GameScenes.Open(host.Engine, ShippedLevels.Catalog);
        host.Step();
        var music = host.Engine.Get<AudioPlayer>()!.music;
        Assert.True(music.Length >= 2, $"{music.Length} tracks");
        Assert.Equal(music.Length, music.Select(m => m.Path).Distinct().Count());
        foreach (var track in music)
        {
            Assert.True(track.Length >= 60f, $"{track.Name}: {track.Length} s");
            Assert.True(new FileInfo(track.Path!).Length < 1_000_000, $"{track.Name}: {new FileInfo(track.Path!).Length} bytes");
        }
    }

    [Theory]
    [InlineData(1, 16, 8000, 4000, 0.5f)]
    [InlineData(2, 16, 44100, 44100, 1f)]
    [InlineData(1, 8, 22050, 11025, 0.5f)]
    public void A_wav_file_gives_its_length_from_its_header(int channels, int bits, int rate, int frames, float seconds)
    {
        string path = Path.Combine(_folder, "tone.wav");
        int bytes = frames * channels * bits / 8;
        using (var w = new BinaryWriter(File.Create(path)))
        {
            w.Write("RIFF"u8);
            w.Write(36 + bytes);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)channels);
            w.Write(rate);
            w.Write(rate * channels * bits / 8);
            w.Write((short)(channels * bits / 8));
            w.Write((short)bits);
            w.Write("data"u8);
            w.Write(bytes);
            w.Write(new byte[bytes]);
        }
        var clip = AudioClip.FromFile(path);
        Assert.Equal(("tone", seconds, rate, true), (clip.Name, clip.Length, clip.SampleRate, clip.IsStreamed));
    }

    [Theory]
    [InlineData("notes.txt", "not a sound")]
    [InlineData("short.qoa", "qoa")]
    public void A_file_that_is_no_sound_is_refused_with_its_name(string name, string content)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path, content);
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromFile(path));
        Assert.Contains(name, e.Message, StringComparison.Ordinal);
    }
}
