/*
 * Checks the sounds the game ships, judging effects by their raw samples and music by its files.
 * The effects come straight from LevelSounds.All, while the track list comes from the AudioPlayer
 * of a headless game that has opened its scenes. The stereo test reads the .qoa files itself,
 * splits them with Decoded, and compares energies through HighPass and Energy. The header and
 * refusal tests write small files of their own into _folder and pass them to AudioClip.FromFile.
 */
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.Scenes;
using LumenIsles.Sound;
using LumenIsles.Tests.Levels;

namespace LumenIsles.Tests.Persistence;

/// <summary>The sounds the game ships: short effects made in code, music tracks as files of a few MB, and how clips read their files.</summary>
public sealed class GameSoundsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives every case
    /// its own folder and the repeated "tone.wav" cannot collide.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));

    public GameSoundsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Every_effect_is_its_own_short_sound_that_starts_and_ends_in_silence_without_clipping()
    {
        var clips = LevelSounds.All;
        // Counts distinct names, so an effect added under a new name needs this number raised as
        // well.
        Assert.Equal(8, clips.Select(c => c.Name).Distinct().Count());
        for (int i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            var samples = clip.Samples;
            // Widened to int before Abs, because Math.Abs of a 16-bit -32768 throws, while as an
            // int it gives 32768.
            int peak = samples.Max(s => Math.Abs((int)s));
            Assert.True(clip.Length is >= 0.05f and <= 3f, $"{clip.Name}: {clip.Length} s");
            // The bounds are integer divisions and exclusive: a peak must lie from 6554 to 29489.
            // The lower one also keeps the fractions of the peak used below well above zero.
            Assert.True(peak is > short.MaxValue / 5 and < short.MaxValue * 9 / 10, $"{clip.Name}: peak {peak}");
            // A sound that jumps in or stops short clicks: it starts from silence and its last milliseconds are near it.
            Assert.True(Math.Abs((int)samples[0]) < peak / 50, $"{clip.Name} jumps in");
            // A five-hundredth of the sample rate is 2 ms: 88 samples at 44100 Hz, each below 1000
            // if the peak is 20000.
            Assert.True(samples.TakeLast(clip.SampleRate / 500).All(s => Math.Abs((int)s) < peak / 20), $"{clip.Name} stops short");
            // Struck, not swelled: the first 10 ms come near the loudest moment (later notes of a chime may pass it a little).
            int onset = samples.Take(clip.SampleRate / 100).Max(s => Math.Abs((int)s));
            Assert.True(onset >= peak * 3 / 4, $"{clip.Name}: {onset} in its first 10 ms, peak {peak}");
            Assert.True(clip.SampleRate >= 44100, $"{clip.Name}: {clip.SampleRate} Hz");
            // Looks back at earlier clips only, which still compares each pair once; it catches
            // one sound listed under two names.
            for (int j = 0; j < i; j++) Assert.False(samples.SequenceEqual(clips[j].Samples), $"{clip.Name} is {clips[j].Name}");
        }
    }

    [Fact]
    public void The_game_plays_two_or_more_pieces_of_a_minute_or_more_from_files_of_a_few_MB()
    {
        using var host = HeadlessHost.Create();
        GameScenes.Open(host.Engine, ShippedLevels.Catalog);
        host.Step();
        var music = host.Engine.Get<AudioPlayer>()!.music;
        Assert.True(music.Length >= 2, $"{music.Length} tracks");
        // Compares paths rather than names, so one file listed twice as two pieces fails.
        Assert.Equal(music.Length, music.Select(m => m.Path).Distinct().Count());
        foreach (var track in music)
        {
            Assert.True(track.Length >= 60f, $"{track.Name}: {track.Length} s");
            Assert.True(new FileInfo(track.Path!).Length < 4_000_000, $"{track.Name}: {new FileInfo(track.Path!).Length} bytes");
        }
    }

    [Fact]
    public void Every_piece_is_stereo_at_the_device_rate_with_its_sides_apart_and_a_top_end()
    {
        // Goes through the folder beside the test binaries instead of the player's list, so a
        // shipped piece that no scene plays is measured too.
        foreach (string path in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "audio"), "*.qoa"))
        {
            var track = AudioClip.FromFile(path);
            // Two channels must be certain before Decoded runs, since it pairs up samples as left
            // and right.
            Assert.True((track.Channels, track.SampleRate >= 44100) == (2, true), $"{track.Name}: {track.Channels} channels at {track.SampleRate} Hz");
            var (left, right) = Decoded(path);
            // Sums of squares: identical sides give apart / both = 0, one silent side gives 1, and
            // exactly opposite sides give 2.
            double both = 0, apart = 0;
            for (int i = 0; i < left.Length; i++)
            {
                both += left[i] * left[i] + right[i] * right[i];
                apart += (left[i] - right[i]) * (left[i] - right[i]);
            }
            // What differs between the sides is a good part of the sound, and some of it lies above 3 kHz (the
            // pieces used to have none: 0.02 % of their energy, from the filter's leakage alone).
            Assert.True(apart / both > 0.05, $"{track.Name}: left and right differ by {apart / both:P1} of the energy");
            // The sides are filtered separately and their energies added, because summing the
            // signals first would cancel whatever is opposite in them.
            double high = Energy(HighPass(left, track.SampleRate)) + Energy(HighPass(right, track.SampleRate));
            Assert.True(high / both > 0.005, $"{track.Name}: {high / both:P2} of the energy above 3 kHz");
        }
    }

    /// <summary>A sound file decoded as the device decodes it, as the left and the right samples.</summary>
    private static (float[] Left, float[] Right) Decoded(string path)
    {
        var samples = AudioFileReader.Read(path).Samples;
        // Samples alternate left, right, left, right, so sample 2i is left and 2i + 1 is right; an
        // odd last sample would be dropped by the halving.
        var (left, right) = (new float[samples.Length / 2], new float[samples.Length / 2]);
        for (int i = 0; i < left.Length; i++) (left[i], right[i]) = (samples[2 * i] / 32768f, samples[2 * i + 1] / 32768f);
        return (left, right);
    }

    /// <summary>Two Butterworth high-pass sections at 3 kHz: what lies below is down 40 dB by 1 kHz.</summary>
    private static float[] HighPass(float[] x, int rate)
    {
        // The division by the square root of 2 gives each section its Butterworth shape. Every
        // coefficient is divided by a0 here, so the loop needs no further scaling.
        double w = 2 * Math.PI * 3000 / rate, alpha = Math.Sin(w) / Math.Sqrt(2), cos = Math.Cos(w), a0 = 1 + alpha;
        double b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
        // Filters a copy, so the caller's samples stay as decoded.
        var y = (float[])x.Clone();
        for (int pass = 0; pass < 2; pass++)
        {
            // The remembered inputs and outputs start from silence again for the second pass,
            // which filters the first pass's result.
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < y.Length; i++)
            {
                // b0 appears twice because the first and third input coefficients are equal. The
                // three input coefficients sum to zero, which is what removes a constant offset.
                double v = b0 * y[i] + b1 * x1 + b0 * x2 - a1 * y1 - a2 * y2;
                (x2, x1, y2, y1) = (x1, y[i], y1, v);
                // Written last: x1 must take the unfiltered input before it is replaced.
                y[i] = (float)v;
            }
        }
        return y;
    }

    private static double Energy(float[] x)
    {
        // Summed as a double, since a minute at 44100 Hz is over 2.6 million small terms and a
        // float total would lose many of them.
        double e = 0;
        foreach (float v in x) e += v * v;
        return e;
    }

    [Theory]
    [InlineData(1, 16, 8000, 4000, 0.5f)]
    [InlineData(2, 16, 44100, 44100, 1f)]
    [InlineData(1, 8, 22050, 11025, 0.5f)]
    public void A_wav_file_gives_its_length_from_its_header(int channels, int bits, int rate, int frames, float seconds)
    {
        string path = Path.Combine(_folder, "tone.wav");
        // For the stereo row: 44100 frames * 2 channels * 16 bits / 8 = 176400 bytes.
        int bytes = frames * channels * bits / 8;
        using (var w = new BinaryWriter(File.Create(path)))
        {
            // Written as raw bytes, because BinaryWriter puts a length prefix before a string and
            // that would break the header.
            w.Write("RIFF"u8);
            // The RIFF size leaves out its own 8-byte header: 4 for WAVE, 24 for the format chunk
            // and 8 for the data chunk's header make 36.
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
        Assert.Equal(("tone", seconds, rate, channels, true), (clip.Name, clip.Length, clip.SampleRate, clip.Channels, clip.IsStreamed));
    }

    [Theory]
    [InlineData("notes.txt", "not a sound")]
    [InlineData("short.qoa", "qoa")]
    public void A_file_that_is_no_sound_is_refused_with_its_name(string name, string content)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path, content);
        // Assert.Throws accepts this exact type and no derived one. The rows cover an unknown
        // extension and a .qoa far too short to hold a sound.
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromFile(path));
        Assert.Contains(name, e.Message, StringComparison.Ordinal);
    }
}
