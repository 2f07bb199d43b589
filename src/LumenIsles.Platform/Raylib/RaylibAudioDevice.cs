using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// The OS audio device through raylib. In-memory clips play as loaded sounds, file clips stream from their file.
/// Every call is gated on the device being ready: without one, raylib's calls are no-ops that still report
/// success, so the game runs silent and says so once in the log.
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
    /// <summary>Copies after a clip's first: each plays on its own but shares the first's samples in the device's format.</summary>
    private readonly List<Sound> _aliases = [];
    private readonly List<Music> _streams = [];
    /// <summary>The clips this device keeps its sounds on, taken off them when it closes (the game's clips are shared and outlive it).</summary>
    private readonly List<AudioClip> _clips = [];
    private readonly Log _log;
    private bool _opened;

    private RaylibAudioDevice(Log log) => _log = log;

    public bool IsReady => _opened && RL.IsAudioDeviceReady();

    /// <summary>How many voices are sounding now.</summary>
    internal int SoundingVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < VoiceCount; i++)
                if (_voices[i].Used && Busy(_voices[i])) n++;
            return n;
        }
    }

    /// <summary>Opens the default output device; with none, logs one line and returns a device that plays nothing.</summary>
    public static RaylibAudioDevice Open(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var device = new RaylibAudioDevice(log);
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
        var handles = HandlesOf(clip);
        ClipStream? stream = null;
        Sound sound = default;
        if (clip.IsStreamed)
        {
            stream = handles.Stream ??= LoadStream(clip);
            if (!stream.Valid) return -1;
        }
        else
        {
            sound = FreeCopy(clip, handles);
        }
        EndVoicesOf(sound, stream);
        int slot = FreeVoice();
        ref var voice = ref _voices[slot];
        voice = new Voice(sound, stream, loop, voice.Generation + 1, true);
        if (stream is not null)
        {
            // A stream loops by itself when told to; a sound is restarted by Update.
            stream.Music.Looping = loop;
            RL.SetMusicVolume(stream.Music, volume);
            RL.SetMusicPitch(stream.Music, pitch);
            RL.PlayMusicStream(stream.Music);
        }
        else
        {
            RL.SetSoundVolume(sound, volume);
            RL.SetSoundPitch(sound, pitch);
            RL.PlaySound(sound);
        }
        return slot | (voice.Generation << 8);
    }

    public void Stop(int voice)
    {
        if (!IsReady || !TryGet(voice, out int slot)) return;
        Silence(_voices[slot]);
        _voices[slot].Used = false;
    }

    public bool IsPlaying(int voice) => IsReady && TryGet(voice, out int slot) && Busy(_voices[slot]);

    public void SetVolume(int voice, float volume)
    {
        if (!IsReady || !TryGet(voice, out int slot)) return;
        ref var v = ref _voices[slot];
        if (v.Stream is { } s) RL.SetMusicVolume(s.Music, volume);
        else RL.SetSoundVolume(v.Sound, volume);
    }

    /// <summary>Feeds the streams and restarts looping sounds that reached their end; the window host calls it every frame.</summary>
    public void Update()
    {
        if (!IsReady) return;
        for (int i = 0; i < VoiceCount; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Used) continue;
            if (v.Stream is { } s) RL.UpdateMusicStream(s.Music);
            else if (v.Loop && !RL.IsSoundPlaying(v.Sound)) RL.PlaySound(v.Sound);
        }
    }

    public void Dispose()
    {
        if (!_opened) return;
        // The copies first: they read the samples the loaded sounds own.
        foreach (var a in _aliases) RL.UnloadSoundAlias(a);
        foreach (var s in _loaded) RL.UnloadSound(s);
        _aliases.Clear();
        foreach (var m in _streams) RL.UnloadMusicStream(m);
        _loaded.Clear();
        _streams.Clear();
        foreach (var clip in _clips)
            if (clip.NativeHandle is ClipHandles handles && handles.Owner == _owner) clip.NativeHandle = null;
        _clips.Clear();
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
        _opened = false;
    }

    private ClipHandles HandlesOf(AudioClip clip)
    {
        if (clip.NativeHandle is ClipHandles handles && handles.Owner == _owner) return handles;
        handles = new ClipHandles(_owner);
        clip.NativeHandle = handles;
        _clips.Add(clip);
        return handles;
    }

    /// <summary>A copy of the clip's sound that is not sounding now, loaded when every copy is busy.</summary>
    private Sound FreeCopy(AudioClip clip, ClipHandles handles)
    {
        foreach (var s in handles.Copies)
            if (!IsBusy(s)) return s;
        if (handles.Copies.Count == CopiesPerClip) return handles.Copies[0];
        var copy = handles.Copies.Count == 0 ? Load(clip) : Alias(handles.Copies[0]);
        handles.Copies.Add(copy);
        return copy;
    }

    private Sound Load(AudioClip clip)
    {
        // LoadSoundFromWave copies the samples into the device's buffer.
        var sound = AudioFileWriter.WaveOf(clip, RL.LoadSoundFromWave);
        _loaded.Add(sound);
        return sound;
    }

    /// <summary>
    /// A further copy of a loaded sound: the device holds a clip's samples converted to its own format (32-bit
    /// stereo, four times a mono clip's 16-bit samples or more), so each full copy would cost that again.
    /// </summary>
    private Sound Alias(Sound source)
    {
        var alias = RL.LoadSoundAlias(source);
        _aliases.Add(alias);
        return alias;
    }

    /// <summary>
    /// Opens a clip's file for streaming; a file raylib cannot read is said once in the log and then stays silent.
    /// Raylib ends a stream as soon as it has queued the file's last frames, so the last buffer or two (a few
    /// thousand frames) are not heard: streamed files end in silence.
    /// </summary>
    private ClipStream LoadStream(AudioClip clip)
    {
        var music = RL.LoadMusicStream(clip.Path!);
        bool valid = RL.IsMusicValid(music);
        if (valid) _streams.Add(music);
        else _log.Error($"audio: '{clip.Path}' cannot be played");
        return new ClipStream(music, valid);
    }

    private bool IsBusy(Sound sound)
    {
        for (int i = 0; i < VoiceCount; i++)
        {
            ref var v = ref _voices[i];
            if (v.Used && v.Stream is null && Same(v.Sound, sound) && Busy(v)) return true;
        }
        return false;
    }

    /// <summary>A copy or stream taken for a new voice ends any voice that still held it.</summary>
    private void EndVoicesOf(Sound sound, ClipStream? stream)
    {
        for (int i = 0; i < VoiceCount; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Used || (stream is null ? v.Stream is not null || !Same(v.Sound, sound) : v.Stream != stream)) continue;
            Silence(v);
            v.Used = false;
        }
    }

    private static unsafe bool Same(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    /// <summary>Still sounding: a looping sound until stopped, anything else until its end.</summary>
    private static bool Busy(in Voice v) =>
        v.Stream is { } s ? RL.IsMusicStreamPlaying(s.Music) : v.Loop || RL.IsSoundPlaying(v.Sound);

    private static void Silence(in Voice v)
    {
        if (v.Stream is { } s) RL.StopMusicStream(s.Music);
        else RL.StopSound(v.Sound);
    }

    private int FreeVoice()
    {
        for (int i = 0; i < VoiceCount; i++)
            if (!_voices[i].Used || !Busy(_voices[i])) return i;
        // All busy: the first slot gives way.
        Silence(_voices[0]);
        return 0;
    }

    private bool TryGet(int voice, out int slot)
    {
        slot = voice & 0xFF;
        return voice >= 0 && slot < VoiceCount && _voices[slot].Used && _voices[slot].Generation == voice >> 8;
    }

    private record struct Voice(Sound Sound, ClipStream? Stream, bool Loop, int Generation, bool Used);

    /// <summary>What one device loaded for one clip: copies of its sound, or its stream.</summary>
    private sealed class ClipHandles(int owner)
    {
        public int Owner { get; } = owner;

        public List<Sound> Copies { get; } = [];

        public ClipStream? Stream { get; set; }
    }

    private sealed class ClipStream(Music music, bool valid)
    {
        public Music Music = music;

        public bool Valid { get; } = valid;
    }
}
