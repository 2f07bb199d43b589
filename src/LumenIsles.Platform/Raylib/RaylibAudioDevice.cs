using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// The OS audio device through raylib. Every call is gated on the device being ready: without one, raylib's
/// calls are no-ops that still report success, so the game runs silent and says so once in the log.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int VoiceCount = 16;
    /// <summary>Copies of one clip that may sound at once (a raylib sound plays one instance at a time).</summary>
    private const int CopiesPerClip = 4;
    private static int _nextOwner;
    private readonly int _owner = Interlocked.Increment(ref _nextOwner);
    private readonly Voice[] _voices = new Voice[VoiceCount];
    private readonly List<Sound> _loaded = [];
    private bool _opened;

    private RaylibAudioDevice() { }

    public bool IsReady => _opened && RL.IsAudioDeviceReady();

    /// <summary>Opens the default output device; with none, logs one line and returns a device that plays nothing.</summary>
    public static RaylibAudioDevice Open(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var device = new RaylibAudioDevice();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitAudioDevice();
        device._opened = true;
        if (!RL.IsAudioDeviceReady()) log.Info("audio: no output device, the game runs silent");
        return device;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady) return -1;
        Sound sound = FreeCopy(clip);
        EndVoicesOf(sound);
        int slot = FreeVoice();
        ref var voice = ref _voices[slot];
        voice = new Voice(sound, loop, voice.Generation + 1, true);
        RL.SetSoundVolume(sound, volume);
        RL.SetSoundPitch(sound, pitch);
        RL.PlaySound(sound);
        return slot | (voice.Generation << 8);
    }

    public void Stop(int voice)
    {
        if (!IsReady || !TryGet(voice, out int slot)) return;
        RL.StopSound(_voices[slot].Sound);
        _voices[slot].Used = false;
    }

    public bool IsPlaying(int voice) =>
        IsReady && TryGet(voice, out int slot) && (_voices[slot].Loop || RL.IsSoundPlaying(_voices[slot].Sound));

    public void SetVolume(int voice, float volume)
    {
        if (IsReady && TryGet(voice, out int slot)) RL.SetSoundVolume(_voices[slot].Sound, volume);
    }

    /// <summary>Restarts looping voices that reached their end; the window host calls it every frame.</summary>
    public void Update()
    {
        if (!IsReady) return;
        for (int i = 0; i < VoiceCount; i++)
        {
            ref var v = ref _voices[i];
            if (v.Used && v.Loop && !RL.IsSoundPlaying(v.Sound)) RL.PlaySound(v.Sound);
        }
    }

    public void Dispose()
    {
        if (!_opened) return;
        foreach (var s in _loaded) RL.UnloadSound(s);
        _loaded.Clear();
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
        _opened = false;
    }

    /// <summary>A copy of the clip's sound that is not sounding now, loaded when every copy is busy.</summary>
    private Sound FreeCopy(AudioClip clip)
    {
        if (clip.NativeHandle is not ClipSounds sounds || sounds.Owner != _owner)
        {
            sounds = new ClipSounds(_owner);
            clip.NativeHandle = sounds;
        }
        foreach (var s in sounds.Copies)
            if (!IsBusy(s)) return s;
        if (sounds.Copies.Count == CopiesPerClip) return sounds.Copies[0];
        var copy = Load(clip);
        sounds.Copies.Add(copy);
        return copy;
    }

    private unsafe Sound Load(AudioClip clip)
    {
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            // LoadSoundFromWave copies the samples into the device's buffer.
            var sound = RL.LoadSoundFromWave(wave);
            _loaded.Add(sound);
            return sound;
        }
    }

    private bool IsBusy(Sound sound)
    {
        for (int i = 0; i < VoiceCount; i++)
        {
            ref var v = ref _voices[i];
            if (v.Used && Same(v.Sound, sound) && (v.Loop || RL.IsSoundPlaying(v.Sound))) return true;
        }
        return false;
    }

    /// <summary>A copy taken for a new voice ends any voice that still held it.</summary>
    private void EndVoicesOf(Sound sound)
    {
        for (int i = 0; i < VoiceCount; i++)
        {
            if (!_voices[i].Used || !Same(_voices[i].Sound, sound)) continue;
            RL.StopSound(sound);
            _voices[i].Used = false;
        }
    }

    private static unsafe bool Same(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    private int FreeVoice()
    {
        for (int i = 0; i < VoiceCount; i++)
            if (!_voices[i].Used || (!_voices[i].Loop && !RL.IsSoundPlaying(_voices[i].Sound))) return i;
        // All busy: the first slot gives way.
        RL.StopSound(_voices[0].Sound);
        return 0;
    }

    private bool TryGet(int voice, out int slot)
    {
        slot = voice & 0xFF;
        return voice >= 0 && slot < VoiceCount && _voices[slot].Used && _voices[slot].Generation == voice >> 8;
    }

    private record struct Voice(Sound Sound, bool Loop, int Generation, bool Used);

    private sealed class ClipSounds(int owner)
    {
        public int Owner { get; } = owner;

        public List<Sound> Copies { get; } = [];
    }
}
