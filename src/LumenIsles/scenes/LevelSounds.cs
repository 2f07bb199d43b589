using LumenIsles.Platform;

namespace LumenIsles.Scenes;

/// <summary>
/// The level's short sounds, made in code: a rising chime for a turn, a low glide for a slide, and three rising
/// notes for a completed level.
/// </summary>
internal static class LevelSounds
{
    private const int SampleRate = 22050;

    public static AudioClip Turn { get; } = Sweep("turn", 660f, 990f, 0.12f, 0.35f);

    public static AudioClip Slide { get; } = Sweep("slide", 240f, 160f, 0.18f, 0.4f);

    /// <summary>C, E and G an octave above middle C, each ringing on under the next.</summary>
    public static AudioClip Completed { get; } = Notes("completed", [523.25f, 659.25f, 783.99f], 0.14f, 0.6f, 0.45f);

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

    /// <summary>Notes struck one after another, <paramref name="spacing"/> seconds apart, each fading out over <paramref name="ring"/> seconds.</summary>
    private static AudioClip Notes(string name, float[] hz, float spacing, float ring, float volume)
    {
        int step = (int)(SampleRate * spacing), length = (int)(SampleRate * ring);
        var samples = new short[step * (hz.Length - 1) + length];
        for (int note = 0; note < hz.Length; note++)
        {
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)length;
                float envelope = MathF.Min(1f, t * 40f) * (1f - t) * (1f - t);
                // Each note takes its share of the volume, so that the overlapping notes never clip.
                double wave = Math.Sin(2 * Math.PI * hz[note] * i / SampleRate) * envelope * volume / hz.Length;
                samples[note * step + i] += (short)(wave * short.MaxValue);
            }
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
