using System.Numerics;
using LumenIsles.Core;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Sound;
using LumenIsles.Tests.Platform;

namespace LumenIsles.Tests.Persistence;

/// <summary>Effects at a varied pitch, now or later, and the music's shuffled playlist, as the device is asked to play them.</summary>
public sealed class AudioPlayerTests
{
    // Frames of 1/64 s, so that the seconds below are whole numbers of frames.
    private const float Frame = 1f / 64f;

    private static readonly AudioClip Effect = Clip("effect", 0.2f);

    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 1000)], 1000);

    /// <summary>The time manager, the save system and an audio player with its two sources, configured by <paramref name="configure"/>.</summary>
    private static HeadlessHost World(out SilentAudioDevice device, Action<AudioPlayer>? configure = null, bool musicOn = true)
    {
        var host = TestWorld.Create(() =>
        {
            var managers = new GameObject("Managers");
            managers.AddComponent<TimeOperations>();
            managers.AddComponent<SaveSystem>().Data.isMusicEnabled = musicOn;
            var effects = managers.AddComponent<AudioSource>();
            var music = managers.AddComponent<AudioSource>();
            managers.AddComponent<AudioPlayer>(a =>
            {
                a.source = effects;
                a.musicSource = music;
                configure?.Invoke(a);
            });
        }, Frame);
        device = (SilentAudioDevice)host.Engine.Audio;
        return host;
    }

    private static SaveSystem.DataClass Save => SaveSystem.Instance.Data;

    private static AudioSource EffectsSource => Engine.Current.Get<AudioPlayer>()!.source!;

    /// <summary>The clips started over <paramref name="seconds"/> from now, each with the real time it started at.</summary>
    private static List<(double At, string Clip)> Listen(HeadlessHost host, SilentAudioDevice device, float seconds)
    {
        var heard = new List<(double, string)>();
        int seen = device.Played.Count;
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            host.Step();
            for (; seen < device.Played.Count; seen++) heard.Add((host.Engine.Time.UnscaledTime, device.Played[seen].Clip.Name));
        }
        return heard;
    }

    [Fact]
    public void With_sounds_off_nothing_plays_and_the_pitch_stays_even_for_a_clip_delayed_while_they_were_on()
    {
        using var host = World(out var device, a => a.pitchRange = new Vector2(0.5f, 0.6f));
        host.Step();
        AudioPlayer.PlayClip(Effect, 1f);
        host.StepSeconds(0.5f);
        Save.isSoundsEnabled = false;
        host.StepSeconds(1f);
        AudioPlayer.PlayClip(Effect);
        AudioPlayer.PlayRandomClip([Effect]);
        Assert.Empty(device.Played);
        Assert.Equal(1f, EffectsSource.Pitch);

        Save.isSoundsEnabled = true;
        AudioPlayer.PlayClip(Effect);
        Assert.Equal("effect", Assert.Single(device.Played).Clip.Name);
    }

    [Fact]
    public void A_delayed_clip_waits_game_time_and_stands_still_while_time_is_stopped()
    {
        using var host = World(out var device, musicOn: false);
        host.Step();
        AudioPlayer.PlayClip(Effect, 1f);
        host.StepSeconds(0.5f);
        TimeOperations.StopTime();
        host.StepSeconds(2f);
        Assert.Empty(device.Played);
        TimeOperations.UnstopTime();
        var heard = Listen(host, device, 1f);
        var (at, clip) = Assert.Single(heard);
        Assert.Equal("effect", clip);
        // One frame, half a second, two stopped seconds, and the other half.
        Assert.InRange(at, Frame + 3.0, Frame + 3.0 + 2 * Frame);
    }

    [Theory]
    [InlineData(0.9f, 1.1f)]
    [InlineData(1f, 1f)]
    public void Every_effect_plays_at_a_pitch_within_the_range_and_the_range_is_used_end_to_end(float low, float high)
    {
        using var host = World(out var device, a => a.pitchRange = new Vector2(low, high), musicOn: false);
        host.Step();
        for (int i = 0; i < 400; i++) AudioPlayer.PlayClip(Effect);
        var pitches = device.Played.Select(p => p.Pitch).ToList();
        Assert.All(pitches, p => Assert.InRange(p, low, high));
        // Uniform over the range: the lowest and highest tenths both come up in 400 draws.
        float tenth = (high - low) / 10f;
        Assert.Contains(pitches, p => p <= low + tenth);
        Assert.Contains(pitches, p => p >= high - tenth);
    }

    [Fact]
    public void The_tracks_play_in_one_shuffled_order_with_the_pause_before_each_and_that_order_comes_round_again()
    {
        AudioClip[] tracks = [Clip("A", 1f), Clip("B", 1.5f), Clip("C", 0.5f)];
        using var host = World(out var device, a =>
        {
            a.music = tracks;
            a.nextMusicDelay = 2f;
        });
        var heard = Listen(host, device, 30f);
        var order = heard.Take(3).Select(h => h.Clip).ToList();
        Assert.Equal(["A", "B", "C"], order.Order());
        Assert.Equal([.. order, .. order, .. order], heard.Take(9).Select(h => h.Clip));

        // 2 s of silence, the track, 2 s, the next…; after the last, one frame and the round starts again.
        double expected = 2.0;
        for (int i = 0; i < 9; i++)
        {
            Assert.InRange(heard[i].At, expected, expected + 2 * Frame);
            expected = heard[i].At + tracks.Single(t => t.Name == heard[i].Clip).Length + 2.0 + (i % 3 == 2 ? Frame : 0);
        }
    }

    [Fact]
    public void Music_switched_off_in_the_record_ends_after_the_round_that_plays_while_stop_and_restart_act_at_once()
    {
        AudioClip[] tracks = [Clip("A", 1f), Clip("B", 1f)];
        using var host = World(out var device, a =>
        {
            a.music = tracks;
            a.nextMusicDelay = 1f;
        });
        host.StepSeconds(1.5f);
        Assert.Single(device.Played);
        Save.isMusicEnabled = false;
        Assert.Single(Listen(host, device, 10f));
        Assert.Equal(2, device.Played.Count);

        // Music on again through a restart: a fresh round after the pause, and a restart mid-track cuts it at once.
        Save.isMusicEnabled = true;
        AudioPlayer.PlayMusic();
        host.StepSeconds(1.5f);
        Assert.Equal(3, device.Played.Count);
        AudioPlayer.PlayMusic();
        Assert.Contains(2, device.Stopped);
        Assert.Single(Listen(host, device, 1.1f));

        AudioPlayer.StopMusic();
        Assert.Contains(3, device.Stopped);
        Assert.Empty(Listen(host, device, 10f));
    }

    [Fact]
    public void With_music_off_at_start_or_no_tracks_nothing_plays()
    {
        using (var host = World(out var device, a => a.music = [Clip("A", 1f)], musicOn: false))
            Assert.Empty(Listen(host, device, 5f));
        using (var host = World(out var device))
        {
            Assert.Empty(Listen(host, device, 5f));
            Assert.Equal(1, host.Engine.Routines.Count);
        }
    }
}
