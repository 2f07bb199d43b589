using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;

namespace LumenIsles.Tests.Window;

/// <summary>The OS sound device; CI runs a PulseAudio null sink. Without any device these tests skip.</summary>
[Collection(WindowCollection.Name)]
public sealed class AudioDeviceTests
{
    private static AudioClip Tone(float seconds)
    {
        var samples = new short[(int)(22050 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(MathF.Sin(i * 0.12f) * 8000f);
        return new AudioClip("tone", samples, 22050);
    }

    [Fact]
    public void Voices_play_side_by_side_stop_on_demand_and_end_with_their_clip()
    {
        var log = new Log { ToConsole = false };
        using var device = RaylibAudioDevice.Open(log);
        if (!device.IsReady) Assert.Skip("no sound device here (start PulseAudio to run this)");
        Assert.Empty(log.Lines);

        var clip = Tone(0.15f);
        int first = device.Play(clip, 0.5f, 1f, loop: false);
        int second = device.Play(clip, 0.5f, 1.5f, loop: false);
        Assert.True(device.IsPlaying(first) && device.IsPlaying(second), "the same clip plays twice at once");

        device.Stop(first);
        Assert.False(device.IsPlaying(first));
        Assert.True(device.IsPlaying(second));

        // A freshly opened sound server can take a second or two before it drains the stream in real time.
        for (int waited = 0; device.IsPlaying(second) && waited < 4000; waited += 20) Thread.Sleep(20);
        Assert.False(device.IsPlaying(second), "a voice ends with its clip");
        device.Stop(second); // stopping an ended voice is harmless
    }

    [Fact]
    public void A_stale_voice_id_does_not_reach_the_voice_that_reused_its_slot()
    {
        using var device = RaylibAudioDevice.Open(new Log { ToConsole = false });
        if (!device.IsReady) Assert.Skip("no sound device here (start PulseAudio to run this)");
        int old = device.Play(Tone(0.1f), 1f, 1f, loop: false);
        device.Stop(old);
        int current = device.Play(Tone(0.5f), 1f, 1f, loop: false);
        device.Stop(old);
        Assert.True(device.IsPlaying(current));
        Assert.False(device.IsPlaying(old));
    }
}
