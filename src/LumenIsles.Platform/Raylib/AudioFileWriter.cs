using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>Writes an in-memory clip to a sound file the game can stream: QOA (small) or WAV, by the file's extension.</summary>
public static class AudioFileWriter
{
    public static void Write(AudioClip clip, string path)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(path);
        if (clip.IsStreamed) throw new ArgumentException($"'{clip.Name}' is a file clip; only in-memory clips are written", nameof(clip));
        string extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is not (".qoa" or ".wav")) throw new ArgumentException($"'{path}': sounds are written as .qoa or .wav", nameof(path));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!WaveOf(clip, wave => RL.ExportWave(wave, path))) throw new IOException($"'{path}' could not be written");
    }

    /// <summary>Hands raylib's view of an in-memory clip to <paramref name="use"/>; the view is valid only during the call.</summary>
    internal static unsafe T WaveOf<T>(AudioClip clip, Func<Wave, T> use)
    {
        fixed (short* samples = clip.Samples)
        {
            return use(new Wave
            {
                // Raylib counts frames: one sample of every channel.
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            });
        }
    }
}

/// <summary>Reads a sound file whole into an in-memory clip, decoded as the device decodes it when it streams the file: for checking what a file holds.</summary>
public static class AudioFileReader
{
    public static unsafe AudioClip Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var wave = RL.LoadWave(path);
        try
        {
            if (wave.Data is null || wave.Channels is < 1 or > 2) throw new InvalidDataException($"'{path}' is not a mono or stereo sound file raylib can read");
            if (wave.SampleSize != 16) RL.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
            var samples = new ReadOnlySpan<short>(wave.Data, checked((int)(wave.SampleCount * wave.Channels))).ToArray();
            return new AudioClip(Path.GetFileNameWithoutExtension(path), samples, (int)wave.SampleRate, (int)wave.Channels);
        }
        finally
        {
            RL.UnloadWave(wave);
        }
    }
}
