using LumenIsles.Platform;

namespace LumenIsles.Scenes;

/// <summary>The board's short sounds, made in code: a rising chime for a turn, a low glide for a slide, a slow rise for the tutorial's end.</summary>
internal static class LevelSounds
{
    private const int SampleRate = 22050;

    public static AudioClip Turn { get; } = Sweep("turn", 660f, 990f, 0.12f, 0.35f);

    public static AudioClip Slide { get; } = Sweep("slide", 240f, 160f, 0.18f, 0.4f);

    /// <summary>The tutorial's end: a slow glide up an octave.</summary>
    public static AudioClip TutorialCompleted { get; } = Sweep("tutorial completed", 523f, 1046f, 0.6f, 0.35f);

    /// <summary>A sine whose pitch glides from one frequency to another, fading in fast and out slowly.</summary>
    private static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, float volume)
    {
        int n = (int)(SampleRate * seconds);
        var samples = new short[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            phase += 2 * Math.PI * (fromHz + (toHz - fromHz) * t) / SampleRate;
            float envelope = MathF.Min(1f, t * 20f) * (1f - t) * (1f - t);
            samples[i] = (short)(Math.Sin(phase) * envelope * volume * short.MaxValue);
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
