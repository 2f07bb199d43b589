namespace LumenIsles.Platform;

/// <summary>A sound: 16-bit mono PCM samples at a sample rate.</summary>
public sealed class AudioClip(string name, short[] samples, int sampleRate)
{
    public string Name { get; } = name;

    public short[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public float Length => SampleRate <= 0 ? 0f : Samples.Length / (float)SampleRate;

    /// <summary>The device's loaded copy; null until first played.</summary>
    public object? NativeHandle { get; set; }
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

/// <summary>A device that plays nothing and keeps a list of what it was asked to play, for tests.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;

    public List<(AudioClip Clip, float Volume, float Pitch)> Played { get; } = [];

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Played.Add((clip, volume, pitch));
        return 0;
    }

    public void Stop(int voice) { }

    public bool IsPlaying(int voice) => false;

    public void SetVolume(int voice, float volume) { }
}

/// <summary>Plays clips on the engine's audio device.</summary>
public sealed class AudioSource : Component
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
