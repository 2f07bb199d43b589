using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Sound;

namespace LumenIsles.SoundTool;

/// <summary>
/// The game's two pieces of background music, each a little over a minute, in stereo: slow chords held under a
/// pentatonic line of bells, with a breath of air and a faint shimmer above them and an echo that crosses from side
/// to side, fading in and out so that one piece follows another after a pause. The chord's notes stand apart and
/// drift slowly between the left and the right; each bell is struck at a place of its own. The same code and seeds
/// always write the same pieces.
/// </summary>
internal static class Music
{
    /// <summary>The rate of the sound device, so that the air and the bells' upper partials come through whole.</summary>
    private const int SampleRate = 44100;
    private const float PEAK = 0.7f;
    /// <summary>Seconds after the last bar for the echo and the last chord to ring out.</summary>
    private const float TAIL = 4f;
    /// <summary>Silence at the very end: the device stops a stream before its last half second or so is heard.</summary>
    private const float SILENCE = 1f;
    /// <summary>The shimmer's and the air's loudness next to a pad note's: enough to be heard above it, never to hiss.</summary>
    private const float SHIMMER = 0.3f, AIR = 1.3f;

    public static IEnumerable<(string File, AudioClip Clip)> Pieces()
    {
        yield return ("drift.qoa", Drift());
        yield return ("tides.qoa", Tides());
    }

    /// <summary>
    /// "Drift": C major at 66 beats a minute, C – Am – F – Gsus2 over and over; bells wander the pentatonic scale in
    /// eighths after an introduction of chords alone, and thin out before the end.
    /// </summary>
    private static AudioClip Drift()
    {
        const int bars = 20;
        float beat = 60f / 66f;
        int[][] chords = [[48, 55, 64], [45, 52, 60], [41, 48, 57], [43, 50, 57]];
        int[] scale = [72, 74, 76, 79, 81, 84, 86, 88];
        var mix = new SoundMix(SampleRate, bars * 4 * beat + TAIL + SILENCE, stereo: true);
        var random = new Random(2024);
        Chords(mix, chords, bars, beat, padGain: 0.2f);
        int step = 2;
        for (int bar = 0; bar < bars; bar++)
        {
            float chance = bar < 2 ? 0f : bar < 16 ? 0.55f : 0.25f;
            for (int eighth = 0; eighth < 8; eighth++)
            {
                if (random.NextSingle() >= chance) continue;
                step = Math.Clamp(step + random.Next(-2, 3), 0, scale.Length - 1);
                float at = (bar * 4 + eighth / 2f) * beat;
                mix.Strike(at, SoundMix.Note(scale[step]), 0.28f * (0.7f + 0.3f * random.NextSingle()), 0.55f, SoundMix.Chime,
                    pan: Place(random));
            }
        }
        mix.Strike(bars * 4 * beat, SoundMix.Note(72), 0.3f, 0.9f, SoundMix.Chime);
        mix.Echo(1.5f * beat, 0.35f, 0.3f);
        mix.Fade(2f, 5f, SILENCE);
        return mix.ToClip("drift", PEAK);
    }

    /// <summary>
    /// "Tides": A minor at 56 beats a minute, Am – F – C – G; a mallet rolls up and down each chord in triplets
    /// while a slow bell line in the A minor pentatonic sings above it.
    /// </summary>
    private static AudioClip Tides()
    {
        const int bars = 18;
        float beat = 60f / 56f;
        int[][] chords = [[45, 52, 60], [41, 48, 57], [48, 55, 64], [43, 50, 59]];
        int[] scale = [69, 72, 74, 76, 79, 81];
        int[] roll = [0, 1, 2, 3, 2, 1];
        var mix = new SoundMix(SampleRate, bars * 4 * beat + TAIL + SILENCE, stereo: true);
        var random = new Random(56);
        Chords(mix, chords, bars, beat, padGain: 0.16f);
        int step = 0;
        for (int bar = 0; bar < bars; bar++)
        {
            int[] chord = chords[bar % chords.Length];
            // The chord an octave up, and its root again on top, is what the mallet rolls through.
            int[] tones = [chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[0] + 24];
            for (int third = 0; third < 12; third++)
            {
                float at = (bar * 4 + third / 3f) * beat;
                float accent = third % 3 == 0 ? 1f : 0.75f;
                int tone = roll[third % roll.Length];
                // The roll climbs from the left to the right and comes back.
                mix.Strike(at, SoundMix.Note(tones[tone]), 0.16f * accent, 0.3f, SoundMix.Mallet, pan: -0.45f + 0.3f * tone);
            }
            if (bar < 2 || bar >= bars - 1) continue;
            for (int half = 0; half < 2; half++)
            {
                if (random.NextSingle() >= 0.7f) continue;
                step = Math.Clamp(step + random.Next(-1, 2) * (1 + random.Next(2)), 0, scale.Length - 1);
                mix.Strike((bar * 4 + half * 2) * beat, SoundMix.Note(scale[step]), 0.3f, 1.1f, SoundMix.Chime, pan: Place(random));
            }
        }
        mix.Strike(bars * 4 * beat, SoundMix.Note(69), 0.3f, 1.1f, SoundMix.Chime);
        mix.Echo(2f / 3f * beat, 0.3f, 0.25f);
        mix.Fade(2f, 5f, SILENCE);
        return mix.ToClip("tides", PEAK);
    }

    /// <summary>
    /// Each bar's chord held as a swelling pad that overlaps the next, its root in the middle and its other notes to
    /// either side, all drifting; above it the chord's top notes three and four octaves up, faint, and a breath of
    /// air; under it a soft low root on the first and third beats.
    /// </summary>
    private static void Chords(SoundMix mix, int[][] chords, int bars, float beat, float padGain)
    {
        float bar = 4 * beat;
        float[] places = [0f, -0.5f, 0.5f];
        for (int b = 0; b <= bars; b++)
        {
            // One more bar of the first chord closes the piece.
            int[] chord = chords[b == bars ? 0 : b % chords.Length];
            float at = b * bar;
            float start = MathF.Max(0f, at - 0.5f);
            float length = b == bars ? TAIL : bar + 1.5f;
            for (int n = 0; n < chord.Length; n++)
                mix.Hold(start, length, SoundMix.Note(chord[n]), padGain, 1.5f, 1.8f, places[n], swing: 0.35f, swingSeconds: 13f);
            mix.Hold(start, length, SoundMix.Note(chord[2] + 36), padGain * SHIMMER, 2f, 2f, -0.6f, swing: 0.3f, swingSeconds: 9f);
            mix.Hold(start, length, SoundMix.Note(chord[1] + 48), padGain * SHIMMER * 0.5f, 2f, 2f, 0.6f, swing: 0.3f, swingSeconds: 7f);
            mix.Air(start, length, padGain * AIR, 5000f, 2f, 2f);
            mix.Strike(at, SoundMix.Note(chord[0] - 12), 0.3f, 1.3f, SoundMix.Mallet);
            if (b < bars) mix.Strike(at + 2 * beat, SoundMix.Note(chord[0] - 12), 0.18f, 1f, SoundMix.Mallet);
        }
    }

    /// <summary>A bell's place: anywhere but the far edges.</summary>
    private static float Place(Random random) => 1.4f * random.NextSingle() - 0.7f;
}
