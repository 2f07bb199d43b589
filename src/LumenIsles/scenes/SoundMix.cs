using System.Runtime.CompilerServices;
using LumenIsles.Platform;

namespace LumenIsles.Scenes;

/// <summary>One partial of a struck tone: a multiple of its pitch, its loudness, and how fast it fades next to the tone's own decay.</summary>
internal readonly record struct Partial(float Ratio, float Gain, float Decay);

/// <summary>
/// A mono mix written in code: struck tones, held tones, noise and echo placed at chosen times, then made into a
/// clip. The game's short sounds are made with it when first needed; the sound tool writes the music with it.
/// </summary>
internal sealed class SoundMix
{
    /// <summary>Attack of a struck tone: short enough to sound struck, long enough not to click.</summary>
    private const float STRIKE_SECONDS = 0.004f;
    /// <summary>A tone fades to this (−60 dB) before it is cut.</summary>
    private const float SILENT = 1e-3f;

    /// <summary>A soft bell: a strong fundamental with an octave and two thin upper partials that die first.</summary>
    public static readonly Partial[] Bell = [new(1f, 1f, 1f), new(2f, 0.3f, 0.55f), new(3f, 0.1f, 0.35f), new(4.16f, 0.05f, 0.2f)];

    /// <summary>A mallet on wood: the fundamental and a quickly fading fourth harmonic.</summary>
    public static readonly Partial[] Mallet = [new(1f, 1f, 1f), new(4f, 0.18f, 0.25f), new(2f, 0.12f, 0.5f)];

    /// <summary>A pure tone.</summary>
    public static readonly Partial[] Sine = [new(1f, 1f, 1f)];

    private readonly Random _noise = new(7);

    public SoundMix(int sampleRate, float seconds)
    {
        SampleRate = sampleRate;
        Samples = new float[(int)MathF.Ceiling(sampleRate * seconds)];
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    /// <summary>The frequency of a MIDI note number (69 is the A at 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// A struck tone at <paramref name="at"/> seconds that fades with <paramref name="decay"/> seconds per e-fold;
    /// with <paramref name="glideToHz"/> its pitch slides there over <paramref name="glideSeconds"/> and stays.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Strike(float at, float hz, float gain, float decay, Partial[] partials, float glideToHz = 0f, float glideSeconds = 0f)
    {
        int start = Index(at);
        float attack = 1f / (STRIKE_SECONDS * SampleRate);
        int glide = glideToHz > 0f ? Math.Max(1, (int)(glideSeconds * SampleRate)) : 0;
        // Over the glide the pitch grows by the same factor every sample.
        double step = glide > 0 ? Math.Pow(glideToHz / hz, 1.0 / glide) : 1.0;
        foreach (var p in partials)
        {
            // Each partial fades by a constant factor per sample and ends once it is silent; a steady one turns as
            // a phasor, needing no sine per sample.
            double fade = Math.Exp(-1.0 / (SampleRate * decay * p.Decay));
            int length = Math.Min(Samples.Length - start, (int)(decay * p.Decay * -MathF.Log(SILENT) * SampleRate) + 1);
            double amplitude = gain * p.Gain;
            double w = 2 * Math.PI * hz * p.Ratio / SampleRate;
            double phase = 0;
            int i = 0;
            for (; i < Math.Min(glide, length); i++)
            {
                w *= step;
                phase += w;
                Samples[start + i] += (float)(amplitude * Math.Sin(phase)) * MathF.Min(1f, i * attack);
                amplitude *= fade;
            }
            double cos = Math.Cos(w), sin = Math.Sin(w), x = Math.Cos(phase), y = Math.Sin(phase);
            for (; i < length; i++)
            {
                (x, y) = (x * cos - y * sin, x * sin + y * cos);
                Samples[start + i] += (float)(amplitude * y) * MathF.Min(1f, i * attack);
                amplitude *= fade;
            }
        }
    }

    /// <summary>
    /// A held tone that swells in over <paramref name="attack"/>, holds and fades over <paramref name="release"/>, all
    /// within <paramref name="seconds"/>: two voices a few cents apart that beat slowly, with a faint octave above.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Hold(float at, float seconds, float hz, float gain, float attack, float release)
    {
        int start = Index(at);
        int length = Math.Min(Samples.Length - start, (int)(seconds * SampleRate));
        Span<(double X, double Y, double Cos, double Sin, float Gain)> voices =
        [
            Voice(hz * 0.9985, 0.45f), Voice(hz * 1.0015, 0.45f), Voice(hz * 2.0007, 0.11f),
        ];
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)SampleRate;
            float envelope = Swell(t / attack) * Swell((seconds - t) / release);
            double sum = 0;
            for (int v = 0; v < voices.Length; v++)
            {
                ref var o = ref voices[v];
                (o.X, o.Y) = (o.X * o.Cos - o.Y * o.Sin, o.X * o.Sin + o.Y * o.Cos);
                sum += o.Gain * o.Y;
            }
            Samples[start + i] += gain * envelope * (float)sum;
        }
    }

    /// <summary>Noise through a soft low-pass whose cutoff rises to <paramref name="peakHz"/> mid-way and falls back: air moving past.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Whoosh(float at, float seconds, float gain, float fromHz, float peakHz)
    {
        int start = Index(at);
        int length = Math.Min(Samples.Length - start, (int)(seconds * SampleRate));
        float low = 0f, lower = 0f;
        for (int i = 0; i < length; i++)
        {
            float u = i / (float)length;
            float bell = MathF.Sin(MathF.PI * u);
            float cutoff = fromHz + (peakHz - fromHz) * bell;
            float k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            float white = _noise.NextSingle() * 2f - 1f;
            low += k * (white - low);
            lower += k * (low - lower);
            Samples[start + i] += gain * bell * bell * lower;
        }
    }

    /// <summary>Repeats the mix after <paramref name="delay"/> seconds, each repeat softer and a little darker.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Echo(float delay, float feedback, float wet)
    {
        int d = Math.Max(1, (int)(delay * SampleRate));
        var line = new float[Samples.Length];
        float dark = 0f;
        for (int i = 0; i < Samples.Length; i++)
        {
            float back = i >= d ? line[i - d] : 0f;
            dark += 0.5f * (back - dark);
            line[i] = Samples[i] + feedback * dark;
            Samples[i] += wet * dark;
        }
    }

    /// <summary>
    /// Fades the whole mix in over its first seconds and out over the seconds before its last
    /// <paramref name="silence"/>, which becomes silent (0 for no fade).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fade(float inSeconds, float outSeconds, float silence = 0f)
    {
        float end = Samples.Length / (float)SampleRate - silence;
        for (int i = 0; i < Samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float fadeIn = inSeconds > 0f ? Swell(t / inSeconds) : 1f;
            float fadeOut = outSeconds > 0f ? Swell((end - t) / outSeconds) : 1f;
            Samples[i] *= fadeIn * fadeOut;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AudioClip ToClip(string name, float peak)
    {
        float max = 1e-6f;
        foreach (float s in Samples) max = MathF.Max(max, MathF.Abs(s));
        float scale = peak / max * short.MaxValue;
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(Samples[i] * scale), short.MinValue, short.MaxValue);
        return new AudioClip(name, pcm, SampleRate);
    }

    private (double X, double Y, double Cos, double Sin, float Gain) Voice(double hz, float gain)
    {
        double w = 2 * Math.PI * hz / SampleRate;
        return (1, 0, Math.Cos(w), Math.Sin(w), gain);
    }

    /// <summary>0 → 1 along half a cosine for x from 0 to 1, 1 beyond.</summary>
    private static float Swell(float x) => x >= 1f ? 1f : x <= 0f ? 0f : 0.5f - 0.5f * MathF.Cos(MathF.PI * x);

    private int Index(float seconds) => Math.Clamp((int)(seconds * SampleRate), 0, Samples.Length);
}
