using System.Buffers.Binary;

namespace LumenIsles.Platform;

/// <summary>
/// A sound: 16-bit PCM samples in memory (mono, or stereo with left and right interleaved), or a sound file (WAV or
/// QOA) that the device streams while it plays, which suits long clips such as music.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Length = sampleRate <= 0 ? 0f : samples.Length / channels / (float)sampleRate;
    }

    private AudioClip(string name, string path, int sampleRate, int channels, float length)
    {
        Name = name;
        Path = path;
        Samples = [];
        SampleRate = sampleRate;
        Channels = channels;
        Length = length;
    }

    public string Name { get; }

    /// <summary>The samples of an in-memory clip; empty for a file clip.</summary>
    public short[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>1 for mono, 2 for stereo; a file clip's as its header says.</summary>
    public int Channels { get; }

    /// <summary>Seconds of sound.</summary>
    public float Length { get; }

    /// <summary>The file a streamed clip plays from; null for an in-memory clip.</summary>
    public string? Path { get; }

    public bool IsStreamed => Path is not null;

    /// <summary>The device's loaded copy; null until first played.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>
    /// A clip streamed from a WAV or QOA file, named after the file; its length comes from the file's header, so it
    /// is known without a device. A file that is missing or is neither fails here.
    /// </summary>
    public static AudioClip FromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Span<byte> head = stackalloc byte[64];
        int read;
        using (var file = File.OpenRead(path)) read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        head = head[..read];
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        if (ReadQoa(head, out int rate, out int channels, out long frames) || ReadWav(head, out rate, out channels, out frames))
            return new AudioClip(name, path, rate, channels, rate <= 0 ? 0f : (float)(frames / (double)rate));
        throw new InvalidDataException($"'{path}' is not a WAV or QOA sound file the game can read");
    }

    // "qoaf", frames per channel (big-endian), then the first frame's header: channels, sample rate (24 bits).
    private static bool ReadQoa(ReadOnlySpan<byte> head, out int rate, out int channels, out long frames)
    {
        rate = 0;
        channels = 0;
        frames = 0;
        if (head.Length < 12 || !head[..4].SequenceEqual("qoaf"u8)) return false;
        frames = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
        channels = head[8];
        rate = head[9] << 16 | head[10] << 8 | head[11];
        return true;
    }

    // RIFF/WAVE with the "fmt " chunk first and "data" next, as sound tools write them.
    private static bool ReadWav(ReadOnlySpan<byte> head, out int rate, out int channels, out long frames)
    {
        rate = 0;
        channels = 0;
        frames = 0;
        if (head.Length < 44 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)
            || !head[12..16].SequenceEqual("fmt "u8)) return false;
        int fmtSize = BinaryPrimitives.ReadInt32LittleEndian(head[16..]);
        channels = BinaryPrimitives.ReadUInt16LittleEndian(head[22..]);
        rate = BinaryPrimitives.ReadInt32LittleEndian(head[24..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(head[34..]);
        int data = 20 + fmtSize;
        if (data + 8 > head.Length || !head.Slice(data, 4).SequenceEqual("data"u8) || channels == 0 || bits < 8) return false;
        frames = BinaryPrimitives.ReadUInt32LittleEndian(head[(data + 4)..]) / (channels * (bits / 8));
        return true;
    }
}

/// <summary>What plays sound: the OS device in the window, nothing in the headless host.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }

    /// <summary>Starts a voice; returns an id for <see cref="Stop"/> and <see cref="IsPlaying"/>.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);
}

/// <summary>
/// A device that plays nothing and keeps a list of what it was asked to play and to stop, for tests. A voice's id
/// is its index in <see cref="Played"/>.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;

    // Sized ahead, so that the plays of a measured run allocate nothing.
    public List<(AudioClip Clip, float Volume, float Pitch)> Played { get; } = new(64);

    /// <summary>The voices stopped on request, in the order of the requests.</summary>
    public List<int> Stopped { get; } = new(64);

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Played.Add((clip, volume, pitch));
        return Played.Count - 1;
    }

    public void Stop(int voice) => Stopped.Add(voice);

    public bool IsPlaying(int voice) => false;

    public void SetVolume(int voice, float volume) { }
}

/// <summary>Plays clips on the engine's audio device.</summary>
public sealed class AudioSource : Component, IWithoutFrameStep
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnStart;
    private int _voice = -1;

    public bool IsPlaying => _voice >= 0 && Engine.Audio.IsPlaying(_voice);

    public void Play()
    {
        if (Clip is null) return;
        Stop();
        _voice = Engine.Audio.Play(Clip, Volume, Pitch, Loop);
    }

    /// <summary>Plays a clip once, beside whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is not null) Engine.Audio.Play(clip, Volume * volumeScale, Pitch, loop: false);
    }

    public void Stop()
    {
        if (_voice >= 0) Engine.Audio.Stop(_voice);
        _voice = -1;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnDestroy() => Stop();
}
