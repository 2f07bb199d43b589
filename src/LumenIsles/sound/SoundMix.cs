using System.Runtime.CompilerServices;
using LumenIsles.Platform;

namespace LumenIsles.Sound;

/// <summary>One partial of a struck tone: a multiple of its pitch, its loudness, and how fast it fades next to the tone's own decay.</summary>
internal readonly record struct Partial(float Ratio, float Gain, float Decay);

/// <summary>
/// A mix written in code, mono or stereo: struck tones, held tones, noise and echo placed at chosen times (and, in
/// stereo, at chosen places between the left and the right), then made into a clip. The game's short sounds are
/// made with it at start; the sound tool writes the music with it.
/// </summary>
internal sealed class SoundMix
{
    /// <summary>Attack of a struck tone: short enough to sound struck, long enough not to click.</summary>
    private const float STRIKE_SECONDS = 0.002f;
    /// <summary>A tone fades to this (−60 dB) before it is cut.</summary>
    private const float SILENT = 1e-3f;
    /// <summary>Samples between two reckonings of a held tone's swell and of its place as it drifts.</summary>
    private const int SWING_STEP = 256;

    /// <summary>A soft bell: a strong fundamental with an octave and two thin upper partials that die first.</summary>
    public static readonly Partial[] Bell = [new(1f, 1f, 1f), new(2f, 0.3f, 0.55f), new(3f, 0.1f, 0.35f), new(4.16f, 0.05f, 0.2f)];

    /// <summary>
    /// A chime: the bell with a church bell's out-of-tune upper partials, faint and quickly gone, which shimmer
    /// high above its note.
    /// </summary>
    public static readonly Partial[] Chime =
    [
        new(1f, 1f, 1f), new(2f, 0.32f, 0.6f), new(2.76f, 0.12f, 0.4f), new(5.4f, 0.08f, 0.22f), new(8.93f, 0.05f, 0.12f),
    ];

    /// <summary>A mallet on wood: the fundamental and a quickly fading fourth harmonic.</summary>
    public static readonly Partial[] Mallet = [new(1f, 1f, 1f), new(4f, 0.18f, 0.25f), new(2f, 0.12f, 0.5f)];

    private readonly Random _noise = new(7);
    private readonly bool _stereo;

    public SoundMix(int sampleRate, float seconds, bool stereo = false)
    {
        SampleRate = sampleRate;
        Left = new float[(int)MathF.Ceiling(sampleRate * seconds)];
        // A mono mix has one buffer under both names.
        Right = stereo ? new float[Left.Length] : Left;
        _stereo = stereo;
    }

    public int SampleRate { get; }

    public float[] Left { get; }

    public float[] Right { get; }

    public bool IsStereo => _stereo;

    /// <summary>The frequency of a MIDI note number (69 is the A at 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// A struck tone at <paramref name="at"/> seconds that fades with <paramref name="decay"/> seconds per e-fold;
    /// with <paramref name="glideToHz"/> its pitch slides there over <paramref name="glideSeconds"/> and stays.
    /// <paramref name="pan"/> places it from −1 (left) to 1 (right).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Strike(float at, float hz, float gain, float decay, Partial[] partials, float glideToHz = 0f, float glideSeconds = 0f, float pan = 0f)
    {
        int start = Index(at);
        var (gl, gr) = Gains(pan);
        float attack = 1f / (STRIKE_SECONDS * SampleRate);
        int ramp = (int)(STRIKE_SECONDS * SampleRate) + 1;
        int glide = glideToHz > 0f ? Math.Max(1, (int)(glideSeconds * SampleRate)) : 0;
        // Over the glide the pitch grows by the same factor every sample.
        double step = glide > 0 ? Math.Pow(glideToHz / hz, 1.0 / glide) : 1.0;
        Span<(double C, double F2, double Y1, double Y2, int Length)> tones = stackalloc (double, double, double, double, int)[partials.Length];
        int longest = 0;
        for (int v = 0; v < partials.Length; v++)
        {
            var p = partials[v];
            // Each partial fades by a constant factor per sample and ends once it is silent; one above what the rate
            // can hold would fold back as a false tone and is left out.
            double fade = Math.Exp(-1.0 / (SampleRate * decay * p.Decay));
            int length = hz * p.Ratio * Math.Max(1.0, glideToHz / hz) >= 0.45f * SampleRate ? 0
                : Math.Min(Left.Length - start, (int)(decay * p.Decay * -MathF.Log(SILENT) * SampleRate) + 1);
            double amplitude = gain * p.Gain;
            double w = 2 * Math.PI * hz * p.Ratio / SampleRate;
            double phase = 0;
            // While it glides, its sine is worked out sample by sample.
            for (int i = 0; i < Math.Min(glide, length); i++)
            {
                w *= step;
                phase += w;
                Add(start + i, (float)(amplitude * Math.Sin(phase)) * MathF.Min(1f, i * attack), gl, gr);
                amplitude *= fade;
            }
            // Once steady, a fading sine is a two-term recurrence started from its last two samples.
            double f2 = fade * fade;
            tones[v] = (2 * fade * Math.Cos(w), f2, amplitude / fade * Math.Sin(phase), amplitude / f2 * Math.Sin(phase - w), length);
            longest = Math.Max(longest, length);
        }
        // The partials advance side by side, so that their recurrences overlap in the processor.
        for (int i = glide; i < longest; i++)
        {
            double sum = 0;
            for (int v = 0; v < tones.Length; v++)
            {
                ref var o = ref tones[v];
                if (i >= o.Length) continue;
                double y = o.C * o.Y1 - o.F2 * o.Y2;
                (o.Y2, o.Y1) = (o.Y1, y);
                sum += y;
            }
            Add(start + i, i < ramp ? (float)sum * MathF.Min(1f, i * attack) : (float)sum, gl, gr);
        }
    }

    /// <summary>
    /// A held tone that swells in over <paramref name="attack"/>, holds and fades over <paramref name="release"/>, all
    /// within <paramref name="seconds"/>: two voices a few cents apart that beat slowly, with a faint octave above.
    /// In stereo the two voices stand either side of <paramref name="pan"/>, and with <paramref name="swing"/> the
    /// tone drifts that far to either side and back every <paramref name="swingSeconds"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Hold(float at, float seconds, float hz, float gain, float attack, float release,
        float pan = 0f, float swing = 0f, float swingSeconds = 10f)
    {
        int start = Index(at);
        int length = Math.Min(Left.Length - start, (int)(seconds * SampleRate));
        Span<(double X, double Y, double Cos, double Sin, float Gain, float Side)> voices =
        [
            Voice(hz * 0.9985, 0.45f, -0.35f), Voice(hz * 1.0015, 0.45f, 0.35f), Voice(hz * 2.0007, 0.11f, 0f),
        ];
        bool moving = IsStereo && swing != 0f;
        // Where the swing starts depends on the pitch, so that the notes of a chord drift apart.
        float swingPhase = hz % 7f;
        Span<(float L, float R)> gains = stackalloc (float, float)[voices.Length];
        Span<(float L, float R)> steps = stackalloc (float, float)[voices.Length];
        for (int v = 0; v < voices.Length; v++) gains[v] = Gains(pan + voices[v].Side);
        var swelling = new Swelling(gain, seconds, attack, release);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)SampleRate;
            float envelope = swelling.Next(i, SampleRate);
            // The swing's place is worked out every few milliseconds and the gains glide to it sample by sample:
            // a gain that jumped would buzz.
            if (moving && i % SWING_STEP == 0)
            {
                float place = pan + swing * MathF.Sin(2f * MathF.PI * (at + t + SWING_STEP / (float)SampleRate) / swingSeconds + swingPhase);
                for (int v = 0; v < voices.Length; v++)
                {
                    var (l, r) = Gains(place + voices[v].Side);
                    steps[v] = ((l - gains[v].L) / SWING_STEP, (r - gains[v].R) / SWING_STEP);
                }
            }
            float left = 0f, right = 0f;
            for (int v = 0; v < voices.Length; v++)
            {
                ref var o = ref voices[v];
                (o.X, o.Y) = (o.X * o.Cos - o.Y * o.Sin, o.X * o.Sin + o.Y * o.Cos);
                ref var g = ref gains[v];
                if (moving) g = (g.L + steps[v].L, g.R + steps[v].R);
                float x = o.Gain * (float)o.Y;
                left += x * g.L;
                right += x * g.R;
            }
            Add(start + i, envelope, left, right);
        }
    }

    /// <summary>
    /// Air moving past: noise through a soft low-pass whose cutoff rises from <paramref name="fromHz"/> to
    /// <paramref name="peakHz"/> mid-way and falls back, loudest a few milliseconds in and dying away after.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Whoosh(float at, float seconds, float gain, float fromHz, float peakHz)
    {
        int start = Index(at);
        int length = Math.Min(Left.Length - start, (int)(seconds * SampleRate));
        float rise = 0.006f * SampleRate;
        float low = 0f, lower = 0f;
        for (int i = 0; i < length; i++)
        {
            float u = i / (float)length;
            float cutoff = fromHz + (peakHz - fromHz) * MathF.Sin(MathF.PI * u);
            float k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            low += k * (NextNoise() - low);
            lower += k * (low - lower);
            float envelope = MathF.Min(1f, i / rise) * (1f - u) * (1f - u);
            // What passes the low-pass twice is the body; the difference from once adds the hiss of its edge.
            Add(start + i, gain * envelope * (lower + 0.25f * (low - lower)), 1f, 1f);
        }
    }

    /// <summary>
    /// A tick: a burst of noise ringing in a band around <paramref name="hz"/> that dies in
    /// <paramref name="decay"/> seconds per e-fold, the texture of a tap, a knock or a latch.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tick(float at, float hz, float gain, float decay, float pan = 0f)
    {
        int start = Index(at);
        var (gl, gr) = Gains(pan);
        int length = Math.Min(Left.Length - start, (int)(decay * -MathF.Log(SILENT) * SampleRate) + 1);
        var ring = new Resonator(hz, hz / 3f, SampleRate);
        float amplitude = gain, fade = MathF.Exp(-1f / (SampleRate * decay));
        // A third of a millisecond to rise: as sharp as a tap, yet no jump from silence.
        float rise = 1f / (0.0003f * SampleRate);
        for (int i = 0; i < length; i++)
        {
            Add(start + i, ring.Next(amplitude * MathF.Min(1f, i * rise) * NextNoise()), gl, gr);
            amplitude *= fade;
        }
    }

    /// <summary>
    /// A breath of air above the music: noise in a soft band around <paramref name="hz"/> that swells in and out
    /// like a held tone; in stereo each side has its own noise, so it fills the space between them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Air(float at, float seconds, float gain, float hz, float attack, float release)
    {
        int start = Index(at);
        int length = Math.Min(Left.Length - start, (int)(seconds * SampleRate));
        // Twice through the same band: steep enough at its sides that no hiss is left above it.
        Resonator left = new(hz, 0.6f * hz, SampleRate), lefter = left, right = left, righter = left;
        var swelling = new Swelling(gain, seconds, attack, release);
        for (int i = 0; i < length; i++)
        {
            float envelope = swelling.Next(i, SampleRate);
            Left[start + i] += envelope * lefter.Next(left.Next(NextNoise()));
            if (IsStereo) Right[start + i] += envelope * righter.Next(right.Next(NextNoise()));
        }
    }

    /// <summary>
    /// Repeats the mix after <paramref name="delay"/> seconds, each repeat softer and a little darker; in stereo the
    /// repeats bounce from one side to the other.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Echo(float delay, float feedback, float wet)
    {
        int d = Math.Max(1, (int)(delay * SampleRate));
        var left = new float[Left.Length];
        var right = IsStereo ? new float[Left.Length] : left;
        float darkLeft = 0f, darkRight = 0f;
        for (int i = 0; i < Left.Length; i++)
        {
            darkLeft += 0.5f * ((i >= d ? left[i - d] : 0f) - darkLeft);
            if (IsStereo)
            {
                darkRight += 0.5f * ((i >= d ? right[i - d] : 0f) - darkRight);
                // What comes in starts on the left; each side's repeat feeds the other's.
                left[i] = 0.5f * (Left[i] + Right[i]) + feedback * darkRight;
                right[i] = feedback * darkLeft;
                Left[i] += wet * darkLeft;
                Right[i] += wet * darkRight;
            }
            else
            {
                left[i] = Left[i] + feedback * darkLeft;
                Left[i] += wet * darkLeft;
            }
        }
    }

    /// <summary>
    /// Fades the whole mix in over its first seconds and out over the seconds before its last
    /// <paramref name="silence"/>, which becomes silent (0 for no fade).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fade(float inSeconds, float outSeconds, float silence = 0f)
    {
        float end = Left.Length / (float)SampleRate - silence;
        // Only the two ends change: what lies between keeps its level.
        int fadedIn = Math.Min(Left.Length, (int)MathF.Ceiling(inSeconds * SampleRate));
        int fadingOut = Math.Max(fadedIn, Index(end - outSeconds));
        for (int i = 0; i < fadedIn; i++) Scale(i);
        for (int i = fadingOut; i < Left.Length; i++) Scale(i);

        void Scale(int i)
        {
            float t = i / (float)SampleRate;
            float fadeIn = inSeconds > 0f ? Swell(t / inSeconds) : 1f;
            float fadeOut = outSeconds > 0f ? Swell((end - t) / outSeconds) : 1f;
            Left[i] *= fadeIn * fadeOut;
            if (IsStereo) Right[i] *= fadeIn * fadeOut;
        }
    }

    /// <summary>The mix scaled so that its loudest sample is <paramref name="peak"/>, as 16-bit samples (stereo interleaved).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AudioClip ToClip(string name, float peak)
    {
        float max = 1e-6f;
        foreach (float s in Left) max = MathF.Max(max, MathF.Abs(s));
        if (IsStereo) foreach (float s in Right) max = MathF.Max(max, MathF.Abs(s));
        float scale = peak / max * short.MaxValue;
        int channels = IsStereo ? 2 : 1;
        var pcm = new short[Left.Length * channels];
        for (int i = 0; i < Left.Length; i++)
        {
            pcm[i * channels] = Pcm(Left[i] * scale);
            if (IsStereo) pcm[i * 2 + 1] = Pcm(Right[i] * scale);
        }
        return new AudioClip(name, pcm, SampleRate, channels);
    }

    private static short Pcm(float x) => (short)Math.Clamp(MathF.Round(x), short.MinValue, short.MaxValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Add(int i, float x, float gainLeft, float gainRight)
    {
        Left[i] += x * gainLeft;
        if (_stereo) Right[i] += x * gainRight;
    }

    /// <summary>Constant-power gains for a place from −1 (left) to 1 (right), 1 each in the middle; a mono mix takes all on the left.</summary>
    private (float L, float R) Gains(float pan)
    {
        if (!IsStereo) return (1f, 0f);
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Sqrt(2f) * MathF.Cos(angle), MathF.Sqrt(2f) * MathF.Sin(angle));
    }

    private float NextNoise() => _noise.NextSingle() * 2f - 1f;

    private (double X, double Y, double Cos, double Sin, float Gain, float Side) Voice(double hz, float gain, float side)
    {
        double w = 2 * Math.PI * hz / SampleRate;
        return (1, 0, Math.Cos(w), Math.Sin(w), gain, side);
    }

    /// <summary>0 → 1 along half a cosine for x from 0 to 1, 1 beyond.</summary>
    private static float Swell(float x) => x >= 1f ? 1f : x <= 0f ? 0f : 0.5f - 0.5f * MathF.Cos(MathF.PI * x);

    private int Index(float seconds) => Math.Clamp((int)(seconds * SampleRate), 0, Left.Length);

    /// <summary>The swell of a held sound, worked out every few milliseconds and followed in straight lines between.</summary>
    private struct Swelling(float gain, float seconds, float attack, float release)
    {
        private float _value, _step;

        public float Next(int i, int sampleRate)
        {
            if (i % SWING_STEP == 0)
            {
                float t = i / (float)sampleRate, next = (i + SWING_STEP) / (float)sampleRate;
                float target = gain * Swell(next / attack) * Swell((seconds - next) / release);
                _value = gain * Swell(t / attack) * Swell((seconds - t) / release);
                _step = (target - _value) / SWING_STEP;
            }
            _value += _step;
            return _value;
        }
    }

    /// <summary>A two-pole resonator: what goes in comes out as a band <paramref name="width"/> Hz wide around <paramref name="hz"/>.</summary>
    private struct Resonator(float hz, float width, int sampleRate)
    {
        private readonly float _r = MathF.Exp(-MathF.PI * width / sampleRate);
        private readonly float _c = 2f * MathF.Exp(-MathF.PI * width / sampleRate) * MathF.Cos(2f * MathF.PI * hz / sampleRate);
        private float _y1, _y2;

        public float Next(float x)
        {
            float y = (1f - _r) * x + _c * _y1 - _r * _r * _y2;
            (_y2, _y1) = (_y1, y);
            return y;
        }
    }
}
