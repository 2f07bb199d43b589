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
    private readonly Voice[] _voices = new Voice[VoiceCount];
    private readonly List<Sound> _loaded = [];
    private bool _opened;

    private RaylibAudioDevice() { }

    public bool IsReady => _opened && RL.IsAudioDeviceReady();

    /// <summary>Opens the default output device; with none, logs one line and returns a device that plays nothing.</summary>
    public static RaylibAudioDevice Open(Log log)
    {
        var device = new RaylibAudioDevice();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitAudioDevice();
        device._opened = true;
        if (!RL.IsAudioDeviceReady()) log.Info("audio: no output device, the game runs silent");
        return device;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!IsReady) return -1;
        int slot = FreeVoice();
        ref var voice = ref _voices[slot];
        if (voice.Alias) RL.UnloadSoundAlias(voice.Sound);
        Sound source = SoundOf(clip);
        // A sound plays once at a time; a second voice of the same clip plays through an alias of it.
        bool busy = IsSourceBusy(source);
        voice = new Voice(busy ? RL.LoadSoundAlias(source) : source, busy, loop, voice.Generation + 1, true);
        RL.SetSoundVolume(voice.Sound, volume);
        RL.SetSoundPitch(voice.Sound, pitch);
        RL.PlaySound(voice.Sound);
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
        for (int i = 0; i < VoiceCount; i++)
            if (_voices[i].Alias) RL.UnloadSoundAlias(_voices[i].Sound);
        foreach (var s in _loaded) RL.UnloadSound(s);
        _loaded.Clear();
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
        _opened = false;
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (clip.NativeHandle is Sound loaded) return loaded;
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
            clip.NativeHandle = sound;
            _loaded.Add(sound);
            return sound;
        }
    }

    private bool IsSourceBusy(Sound source)
    {
        for (int i = 0; i < VoiceCount; i++)
        {
            ref var v = ref _voices[i];
            if (v.Used && !v.Alias && v.Sound.Stream.Buffer == source.Stream.Buffer && (v.Loop || RL.IsSoundPlaying(v.Sound))) return true;
        }
        return false;
    }

    private int FreeVoice()
    {
        for (int i = 0; i < VoiceCount; i++)
            if (!_voices[i].Used || (!_voices[i].Loop && !RL.IsSoundPlaying(_voices[i].Sound))) return i;
        // All busy: the oldest slot gives way.
        RL.StopSound(_voices[0].Sound);
        return 0;
    }

    private bool TryGet(int voice, out int slot)
    {
        slot = voice & 0xFF;
        return voice >= 0 && slot < VoiceCount && _voices[slot].Used && _voices[slot].Generation == voice >> 8;
    }

    private record struct Voice(Sound Sound, bool Alias, bool Loop, int Generation, bool Used);
}
