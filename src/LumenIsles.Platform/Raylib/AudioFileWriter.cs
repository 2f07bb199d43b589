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
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            });
        }
    }
}
