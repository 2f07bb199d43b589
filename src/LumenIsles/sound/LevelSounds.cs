using LumenIsles.Platform;

namespace LumenIsles.Sound;

/// <summary>
/// The game's short sounds, made in code at start on a worker beside the window's opening (about 10 ms of arithmetic
/// at 44.1 kHz, some 25 ms with compiling its code; should the game want one sooner, the type's initializer has it
/// wait): struck tones on the pentatonic notes the music uses, so that a move sits well with what plays beneath it,
/// each opened by a tick of filtered noise that gives it its attack and its touch.
/// </summary>
internal static class LevelSounds
{
    private const int SampleRate = 44100;
    // C major pentatonic around the fifth octave.
    private const int C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81, C6 = 84, D6 = 86, E6 = 88, G6 = 91;

    /// <summary>A quarter turn: a latch's tick and a bell that lifts a fourth as it sounds.</summary>
    public static AudioClip Turn { get; } = Make("turn", 0.35f, 0.5f, m =>
    {
        m.Tick(0f, 2800f, 3f, 0.004f);
        m.Strike(0f, SoundMix.Note(D5), 0.8f, 0.07f, SoundMix.Chime, SoundMix.Note(G5), 0.05f);
    });

    /// <summary>A slide: the island lets go with a soft knock, air rushes past and a low tone settles.</summary>
    public static AudioClip Slide { get; } = Make("slide", 0.45f, 0.45f, m =>
    {
        m.Tick(0f, 900f, 3f, 0.006f);
        m.Whoosh(0f, 0.34f, 1f, 500f, 5000f);
        m.Strike(0.03f, SoundMix.Note(G5 - 24), 0.35f, 0.08f, SoundMix.Mallet, SoundMix.Note(E5 - 24), 0.2f);
    });

    /// <summary>A move the board refuses: two dull knocks on wood, the second lower.</summary>
    public static AudioClip Refused { get; } = Make("refused", 0.4f, 0.4f, m =>
    {
        m.Tick(0f, 450f, 3f, 0.012f);
        m.Strike(0f, SoundMix.Note(D5 - 24), 0.6f, 0.04f, SoundMix.Mallet);
        m.Tick(0.11f, 380f, 2.4f, 0.014f);
        m.Strike(0.11f, SoundMix.Note(C5 - 24), 0.5f, 0.05f, SoundMix.Mallet);
    });

    /// <summary>An undo: a lighter tick and the turn's bell played backwards in pitch, falling a fourth.</summary>
    public static AudioClip Undo { get; } = Make("undo", 0.4f, 0.45f, m =>
    {
        m.Tick(0f, 3600f, 2f, 0.003f);
        m.Strike(0f, SoundMix.Note(A5), 0.8f, 0.08f, SoundMix.Chime, SoundMix.Note(E5), 0.09f);
    });

    /// <summary>A completed level: a chime struck and a falling-away arpeggio of bells above it, with a soft echo.</summary>
    public static AudioClip Completed { get; } = Make("completed", 2.6f, 0.6f, m =>
    {
        m.Tick(0f, 5200f, 2f, 0.004f);
        int[] notes = [C5, E5, G5, C6];
        for (int i = 0; i < notes.Length; i++)
            m.Strike(0.11f * i, SoundMix.Note(notes[i]), i == 0 ? 1f : 0.55f, 0.35f + 0.1f * i, SoundMix.Chime);
        m.Hold(0f, 1.8f, SoundMix.Note(C5 - 12), 0.3f, 0.05f, 1.2f);
        m.Echo(0.27f, 0.3f, 0.3f);
    });

    /// <summary>The bonus star: a quick glassy sparkle that climbs higher than the completion.</summary>
    public static AudioClip Bonus { get; } = Make("bonus", 1.8f, 0.55f, m =>
    {
        int[] notes = [G5, A5, C6, D6, E6, G6];
        for (int i = 0; i < notes.Length; i++)
        {
            m.Tick(0.065f * i, 6500f, i == 0 ? 2f : 0.8f, 0.003f);
            m.Strike(0.065f * i, SoundMix.Note(notes[i]), i == 0 ? 1f : 0.4f, 0.25f, SoundMix.Chime);
        }
        m.Echo(0.19f, 0.35f, 0.35f);
    });

    /// <summary>The steps have run out: a muted knock, then three soft mallet notes falling to the low C under a faint hum, no bell.</summary>
    public static AudioClip OutOfSteps { get; } = Make("out-of-steps", 1.4f, 0.5f, m =>
    {
        m.Tick(0f, 600f, 2.5f, 0.01f);
        int[] notes = [E5 - 12, D5 - 12, C5 - 12];
        for (int i = 0; i < notes.Length; i++)
            m.Strike(0.16f * i, SoundMix.Note(notes[i]), 1f - 0.25f * i, 0.12f + 0.1f * i, SoundMix.Mallet);
        m.Hold(0.32f, 0.7f, SoundMix.Note(C5 - 24), 0.25f, 0.05f, 0.5f);
    });

    /// <summary>A button: a soft click, a bright tick with a short high tone in it.</summary>
    public static AudioClip Click { get; } = Make("click", 0.1f, 0.3f, m =>
    {
        m.Tick(0f, 4200f, 3f, 0.0025f);
        m.Strike(0f, SoundMix.Note(E6), 0.4f, 0.012f, SoundMix.Mallet);
    });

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
}
