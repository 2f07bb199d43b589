using System.Numerics;
using LumenIsles.Core;
using LumenIsles.Persistence;
using LumenIsles.Platform;

namespace LumenIsles.Sound;

/// <summary>
/// Plays the sound effects and the background music. Effects go one-shot to one source, each at a pitch drawn
/// from <see cref="pitchRange"/>, now or after a delay of game time. Music is a playlist of the tracks in a
/// shuffled order, played one after another with a pause before each, round and round while music is on. Both
/// switches are read from the save record when they matter.
/// </summary>
public sealed class AudioPlayer : Component
{
    public AudioSource? source;
    /// <summary>The lowest and highest pitch of an effect; 1 is the pitch it was made at.</summary>
    public Vector2 pitchRange = new(1f, 1f);
    public AudioSource? musicSource;
    public AudioClip[] music = [];
    /// <summary>Seconds of silence before each track.</summary>
    public float nextMusicDelay;
    /// <summary>The click every button of the game makes.</summary>
    public AudioClip? buttonClickSound;

    private List<AudioClip> _playlist = [];
    private RoutineHandle? _musicRoutine;

    private static AudioPlayer Self => Engine.Current.Get<AudioPlayer>()!;

    private static bool isMusicEnabled => SaveSystem.Instance.Data.isMusicEnabled;

    private static bool isSoundsEnabled => SaveSystem.Instance.Data.isSoundsEnabled;

    /// <summary>Plays an effect now, if sounds are on.</summary>
    public static void PlayClip(AudioClip? clip)
    {
        if (!isSoundsEnabled) return;
        var self = Self;
        var range = self.pitchRange;
        self.source!.Pitch = range.X + (range.Y - range.X) * self.Engine.Random.NextSingle();
        self.source.PlayOneShot(clip);
    }

    /// <summary>A button's click, where the game's audio player runs (screens built on their own have none).</summary>
    public static void PlayButtonClick()
    {
        if (Engine.Current.Get<AudioPlayer>() is { buttonClickSound: { } click }) PlayClip(click);
    }

    /// <summary>Plays an effect after <paramref name="delay"/> seconds of game time, if sounds are on by then.</summary>
    public static void PlayClip(AudioClip? clip, float delay) => TimeOperations.CreateTimer(delay, null, () => PlayClip(clip));

    /// <summary>Plays one of the clips, chosen at random.</summary>
    public static void PlayRandomClip(AudioClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        PlayClip(clips[Self.Engine.Random.Next(clips.Length)]);
    }

    /// <summary>Starts the music again from a newly shuffled playlist.</summary>
    public static void PlayMusic()
    {
        var self = Self;
        if (self._musicRoutine is not null) StopMusic();
        self._musicRoutine = self.StartRoutine(self.MusicRoutine());
    }

    /// <summary>Stops the music and the track that is playing.</summary>
    public static void StopMusic()
    {
        var self = Self;
        if (self._musicRoutine is not null) self.StopRoutine(self._musicRoutine);
        self.musicSource!.Stop();
    }

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnStart() => _musicRoutine = StartRoutine(MusicRoutine());

    protected override void OnDestroy()
    {
        if (Engine.Get<AudioPlayer>() == this) Engine.Publish<AudioPlayer>(null);
    }

    /// <summary>
    /// The playlist, shuffled once, played round and round; whether music is on is read only between rounds, so
    /// switching it off goes through <see cref="StopMusic"/>.
    /// </summary>
    private IEnumerator<object?> MusicRoutine()
    {
        _playlist = [.. music];
        _playlist.Shuffle();
        if (!isMusicEnabled) yield break;
        // The waits are made once: the rounds that follow allocate nothing.
        var pause = new WaitRealSeconds(nextMusicDelay);
        var tracks = new WaitRealSeconds[_playlist.Count];
        for (int i = 0; i < tracks.Length; i++) tracks[i] = new WaitRealSeconds(_playlist[i].Length);
        do
        {
            for (int i = 0; i < _playlist.Count; i++)
            {
                yield return pause;
                musicSource!.Clip = _playlist[i];
                musicSource.Play();
                yield return tracks[i];
            }
            yield return null;
        }
        while (isMusicEnabled);
    }
}
