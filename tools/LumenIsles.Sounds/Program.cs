using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;

namespace LumenIsles.SoundTool;

/// <summary>
/// The sound tool: writes the game's music to the QOA files it ships, and the short sounds it makes in code to WAV
/// files for listening.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var output = new Option<string?>("--out") { Description = "Folder for the music files (default: the game's assets/audio)" };
        var effects = new Option<string?>("--effects") { Description = "Also write the game's short sounds as WAV files to this folder" };
        var root = new RootCommand("Writes Lumen Isles' music (and, on request, its short sounds) to sound files.") { output, effects };
        // The folder search runs only when --out is absent, so a given folder works even outside
        // the source tree.
        root.SetAction(r => Write(r.GetValue(output) ?? AssetsAudioFolder(), r.GetValue(effects), Console.Out));
        return root.Parse(args).Invoke();
    }

    private static int Write(string folder, string? effectsFolder, TextWriter output)
    {
        foreach (var (file, clip) in Music.Pieces()) Save(clip, Path.Combine(folder, file), output);
        if (effectsFolder is null) return 0;
        // The game makes these at start, so how long they take is worth seeing whenever they change.
        long start = Stopwatch.GetTimestamp();
        var effects = Sound.LevelSounds.All;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{effects.Count} short sounds made in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms"));
        foreach (var clip in effects) Save(clip, Path.Combine(effectsFolder, clip.Name + ".wav"), output);
        return 0;
    }

    private static void Save(AudioClip clip, string path, TextWriter output)
    {
        AudioFileWriter.Write(clip, path);
        // The size is read back after writing; integer division rounds down, so 2047 bytes shows
        // as 1 KB.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{path}: {clip.Length:0.0} s, {clip.SampleRate} Hz, {new FileInfo(path).Length / 1024} KB"));
    }

    /// <summary>The game's assets/audio folder, found from the current folder or this tool's own.</summary>
    private static string AssetsAudioFolder()
    {
        // Climbs to the drive root from each start in turn, so a solution above the current folder
        // wins over one above the tool's.
        foreach (var start in (string[])[Environment.CurrentDirectory, AppContext.BaseDirectory])
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "LumenIsles.slnx")))
                    return Path.Combine(dir.FullName, "src", "LumenIsles", "assets", "audio");
        throw new DirectoryNotFoundException("no LumenIsles.slnx above the current folder; name the folder with --out");
    }
}
