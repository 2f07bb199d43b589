using LumenIsles.Platform;

namespace LumenIsles.Scenes;

/// <summary>
/// The game's short sounds, made in code the first time any is needed (about 20 ms, most of it compiling this
/// code; it falls in the first scene load that asks): soft struck tones on the pentatonic notes the music uses,
/// so that a move sits well with what plays beneath it.
/// </summary>
internal static class LevelSounds
{
    private const int SampleRate = 22050;
    // C major pentatonic around the fifth octave.
    private const int C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81, C6 = 84, D6 = 86, E6 = 88, G6 = 91;

    /// <summary>A quarter turn: a bell that lifts a fourth as it sounds.</summary>
    public static AudioClip Turn { get; } = Make("turn", 0.35f, 0.5f, m =>
        m.Strike(0f, SoundMix.Note(D5), 1f, 0.06f, SoundMix.Bell, SoundMix.Note(G5), 0.05f));

    /// <summary>A slide: air moving past and a low tone that settles.</summary>
    public static AudioClip Slide { get; } = Make("slide", 0.45f, 0.45f, m =>
    {
        m.Whoosh(0f, 0.3f, 1f, 250f, 1400f);
        m.Strike(0.02f, SoundMix.Note(G5 - 24), 0.5f, 0.08f, SoundMix.Mallet, SoundMix.Note(E5 - 24), 0.2f);
    });

    /// <summary>A move the board refuses: two dull low knocks, the second lower.</summary>
    public static AudioClip Refused { get; } = Make("refused", 0.4f, 0.4f, m =>
    {
        m.Strike(0f, SoundMix.Note(D5 - 24), 1f, 0.05f, SoundMix.Mallet);
        m.Strike(0.11f, SoundMix.Note(C5 - 24), 0.9f, 0.06f, SoundMix.Mallet);
    });

    /// <summary>An undo: the turn's bell played backwards in pitch, falling a fourth.</summary>
    public static AudioClip Undo { get; } = Make("undo", 0.4f, 0.45f, m =>
        m.Strike(0f, SoundMix.Note(A5), 1f, 0.07f, SoundMix.Bell, SoundMix.Note(E5), 0.09f));

    /// <summary>A completed level: a rising arpeggio of bells with a soft echo.</summary>
    public static AudioClip Completed { get; } = Make("completed", 2.6f, 0.6f, m =>
    {
        int[] notes = [C5, E5, G5, C6];
        for (int i = 0; i < notes.Length; i++) m.Strike(0.11f * i, SoundMix.Note(notes[i]), 1f, 0.35f + 0.1f * i, SoundMix.Bell);
        m.Hold(0f, 1.8f, SoundMix.Note(C5 - 12), 0.35f, 0.05f, 1.2f);
        m.Echo(0.27f, 0.3f, 0.3f);
    });

    /// <summary>The bonus star: a quick sparkle that climbs higher than the completion.</summary>
    public static AudioClip Bonus { get; } = Make("bonus", 1.8f, 0.55f, m =>
    {
        int[] notes = [G5, A5, C6, D6, E6, G6];
        for (int i = 0; i < notes.Length; i++) m.Strike(0.065f * i, SoundMix.Note(notes[i]), 0.8f, 0.25f, SoundMix.Bell);
        m.Echo(0.19f, 0.35f, 0.35f);
    });

    /// <summary>The steps have run out: three soft mallet notes falling to the low C, held under a faint hum, no bell.</summary>
    public static AudioClip OutOfSteps { get; } = Make("out-of-steps", 1.4f, 0.5f, m =>
    {
        int[] notes = [E5 - 12, D5 - 12, C5 - 12];
        for (int i = 0; i < notes.Length; i++) m.Strike(0.16f * i, SoundMix.Note(notes[i]), 1f - 0.1f * i, 0.12f + 0.1f * i, SoundMix.Mallet);
        m.Hold(0.32f, 0.7f, SoundMix.Note(C5 - 24), 0.3f, 0.05f, 0.5f);
    });

    /// <summary>A button: a short soft tap.</summary>
    public static AudioClip Click { get; } = Make("click", 0.1f, 0.3f, m =>
        m.Strike(0f, SoundMix.Note(E6), 1f, 0.012f, SoundMix.Mallet));

    /// <summary>Every short sound, for the sound tool and the tests.</summary>
    public static IReadOnlyList<AudioClip> All => [Turn, Slide, Refused, Undo, Completed, Bonus, OutOfSteps, Click];

    private static AudioClip Make(string name, float seconds, float peak, Action<SoundMix> write)
    {
        var mix = new SoundMix(SampleRate, seconds);
        write(mix);
        // Whatever still rings at the end dies away rather than stopping.
        mix.Fade(0f, seconds / 4f);
        return mix.ToClip(name, peak);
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
