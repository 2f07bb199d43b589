/*
 * Plays generated tones, a streamed file and the game's own sounds through a real device, and
 * judges the outcome only by what the device and the log report, since nothing here hears the
 * output. Each test opens its own device, skips if it is not ready, then works with the voice ids
 * that Play returns. Effects are simply waited for, while streams need Pump to keep updating the
 * device in real time. The last test puts the whole game on the device, with a headless host
 * driving the frames.
 */
using System.Diagnostics;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.Scenes;
using LumenIsles.Sound;
using LumenIsles.Tests.Levels;

namespace LumenIsles.Tests.Window;

/// <summary>The OS sound device; CI runs a PulseAudio null sink. Without any device these tests skip.</summary>
[Collection(WindowCollection.Name)]
public sealed class AudioDeviceTests
{
    /// <summary>
    /// A sine that advances 0.12 radians a sample, about 421 Hz at 22,050 samples a second, peaking
    /// near a quarter of the 16-bit range. The sample count is cut to a whole number: 0.15 s gives
    /// 3,307.
    /// </summary>
    private static AudioClip Tone(float seconds)
    {
        var samples = new short[(int)(22050 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(MathF.Sin(i * 0.12f) * 8000f);
        return new AudioClip("tone", samples, 22050);
    }

    [Fact]
    public void Voices_play_side_by_side_stop_on_demand_and_end_with_their_clip()
    {
        using var log = new Log { ToConsole = false };
        using var device = RaylibAudioDevice.Open(log);
        if (!device.IsReady) Assert.Skip("no sound device here (start PulseAudio to run this)");
        // Checked only once the device is ready: a successful opening must log nothing.
        Assert.Empty(log.Lines);

        var clip = Tone(0.15f);
        int first = device.Play(clip, 0.5f, 1f, loop: false);
        int second = device.Play(clip, 0.5f, 1.5f, loop: false);
        Assert.True(device.IsPlaying(first) && device.IsPlaying(second), "the same clip plays twice at once");

        device.Stop(first);
        Assert.False(device.IsPlaying(first));
        // Both voices come from one clip, so stopping by id must not silence the clip's other
        // voice.
        Assert.True(device.IsPlaying(second));

        // A freshly opened sound server can take a second or two before it drains the stream in real time.
        for (int waited = 0; device.IsPlaying(second) && waited < 4000; waited += 20) Thread.Sleep(20);
        // The wait gives up after 200 naps of 20 ms, so a voice that never ends fails here instead
        // of hanging the run.
        Assert.False(device.IsPlaying(second), "a voice ends with its clip");
        device.Stop(second); // stopping an ended voice is harmless
    }

    [Fact]
    public void A_stale_voice_id_does_not_reach_the_voice_that_reused_its_slot()
    {
        using var log = new Log { ToConsole = false };
        using var device = RaylibAudioDevice.Open(log);
        if (!device.IsReady) Assert.Skip("no sound device here (start PulseAudio to run this)");
        int old = device.Play(Tone(0.1f), 1f, 1f, loop: false);
        device.Stop(old);
        // Half a second long, so that this voice is still sounding when it is checked below.
        int current = device.Play(Tone(0.5f), 1f, 1f, loop: false);
        // The old id is stopped a second time, now that a newer voice is playing; an id that named
        // only a slot could silence that one.
        device.Stop(old);
        Assert.True(device.IsPlaying(current));
        Assert.False(device.IsPlaying(old));
    }

    [Fact]
    public void A_sound_file_streams_in_real_time_to_its_end_and_a_looping_one_goes_on_until_stopped()
    {
        using var log = new Log { ToConsole = false };
        using var device = RaylibAudioDevice.Open(log);
        if (!device.IsReady) Assert.Skip("no sound device here (start PulseAudio to run this)");
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(folder, "tone.qoa");
            AudioFileWriter.Write(Tone(1.2f), path);
            var clip = AudioClip.FromFile(path);
            Assert.Equal(1.2f, clip.Length, 0.01f);

            var clock = Stopwatch.StartNew();
            int voice = device.Play(clip, 0.5f, 1f, loop: false);
            // Returns when the voice ends or the time limit runs out; the assertion that follows
            // tells the two apart.
            Pump(device, () => device.IsPlaying(voice));
            Assert.False(device.IsPlaying(voice), "the stream ends with its file");
            // Raylib ends a stream when it has queued its last frames, a little before they are heard.
            Assert.True(clock.Elapsed.TotalSeconds >= 0.7, $"a 1.2 s stream ended after {clock.Elapsed.TotalSeconds:0.00} s");

            int looping = device.Play(clip, 0.5f, 1f, loop: true);
            clock.Restart();
            // 1.6 s is 0.4 s past the clip's end, so a stream that did not loop would have stopped
            // by now.
            Pump(device, () => clock.Elapsed.TotalSeconds < 1.6);
            Assert.True(device.IsPlaying(looping), "a looping stream starts again at its end");
            device.Stop(looping);
            Assert.False(device.IsPlaying(looping));
        }
        finally
        {
            // A failure before the file is written may leave no folder, and deleting a missing one
            // would throw and hide the first error.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void With_the_sound_server_running_the_games_effects_and_music_reach_the_device()
    {
        var log = new Log { ToConsole = false };
        using var device = RaylibAudioDevice.Open(log);
        if (!device.IsReady) Assert.Skip("no sound device here (start PulseAudio to run this)");
        string data = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the host and then the engine are disposed before the
            // finally block deletes their data folder.
            using var engine = new Engine(new Storage(data, Path.Combine(AppContext.BaseDirectory, "assets")), device, log, seed: 1);
            using var host = new HeadlessHost(engine);
            GameScenes.Open(engine, ShippedLevels.Catalog);
            host.Step();
            AudioPlayer.PlayClip(LevelSounds.Turn);
            AudioPlayer.PlayClip(LevelSounds.Slide);
            // Exactly two: the effects just started, with no music sounding yet.
            Assert.Equal(2, device.SoundingVoices);

            var player = engine.Get<AudioPlayer>()!;
            host.StepSeconds(player.nextMusicDelay + 0.1f);
            Assert.True(player.musicSource!.IsPlaying, "a track plays after the pause");
            var clock = Stopwatch.StartNew();
            // Only the device is updated during this second; the game is not stepped.
            Pump(device, () => clock.Elapsed.TotalSeconds < 1);
            Assert.True(player.musicSource.IsPlaying, "the track goes on playing");
            Assert.DoesNotContain(log.Lines, l => l.Contains("audio", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Feeds the device's streams, as the window does each frame, while the condition holds (4 s at most).</summary>
    private static void Pump(RaylibAudioDevice device, Func<bool> condition)
    {
        // Counts naps, not elapsed time, so the real limit is somewhat over 4 s. Reaching it
        // raises nothing: callers must assert the outcome themselves.
        for (int waited = 0; condition() && waited < 4000; waited += 10)
        {
            device.Update();
            Thread.Sleep(10);
        }
    }
}
