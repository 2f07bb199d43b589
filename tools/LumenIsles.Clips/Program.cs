/*
 * Turns command-line arguments into a run over the demonstration files and reports each clip as it
 * is written. Main parses the options and hands them to Record, whose return value becomes the
 * process exit code. For each chosen file, Record reads the level, has ClipRecorder play it into a
 * list of frames, and passes them through WriteClip to GifWriter. The recordings share one log,
 * and the window is closed only after the loop ends.
 */
using System.CommandLine;
using System.Globalization;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;

namespace LumenIsles.ClipTool;

/// <summary>
/// The clip recorder: plays each demonstration in demos/ in the game's window and writes what it showed as the
/// animated GIF the guides play, one per guide step, named as the demonstration.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var output = new Option<string?>("--out") { Description = "Folder for the clips (default: the game's assets/clips)" };
        var only = new Argument<string[]>("names") { Arity = ArgumentArity.ZeroOrMore, Description = "Demonstrations to record (default: all)" };
        var root = new RootCommand("Records Lumen Isles' guide clips from the game itself.") { output, only };
        // The folder search runs only when --out is absent, so with --out the tool needs no
        // solution file above it.
        root.SetAction(r => Record(r.GetValue(output) ?? AssetsClipsFolder(), r.GetValue(only) ?? [], Console.Out));
        return root.Parse(args).Invoke();
    }

    private static int Record(string folder, string[] only, TextWriter output)
    {
        if (!WindowHost.DisplayAvailable)
        {
            Console.Error.WriteLine("no display: run the recorder under xvfb-run -a");
            return 1;
        }
        Directory.CreateDirectory(folder);
        using var log = new Log { ToConsole = false };
        string demos = Path.Combine(AppContext.BaseDirectory, "demos");
        try
        {
            // Sorted because GetFiles promises no order.
            foreach (var file in Directory.GetFiles(demos, "*.json").Order(StringComparer.Ordinal))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                // Names match the file name without ".json", case included; an empty list selects
                // every file.
                if (only.Length > 0 && !only.Contains(name)) continue;
                var demo = LevelFileReader.ReadFile(file);
                var frames = ClipRecorder.Record(demo, log);
                string path = Path.Combine(folder, name + ".gif");
                // All frames exist before the file is created, so a recording that throws leaves
                // an earlier clip untouched.
                WriteClip(path, frames);
                // WriteClip has closed the stream by now, so the length is complete; 50 frames at
                // 20 a second print as 2.5 s.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{path}: {frames.Count} frames, {frames.Count / (float)ClipRecorder.FRAMES_PER_SECOND:0.0} s, {new FileInfo(path).Length / 1024} KB"));
            }
        }
        finally
        {
            WindowHost.CloseWindow();
        }
        return 0;
    }

    private static void WriteClip(string path, List<byte[]> frames)
    {
        using var stream = File.Create(path);
        // GifWriter leaves the stream open, so the using above closes it.
        GifWriter.Write(stream, ClipRecorder.CLIP_PIXELS, ClipRecorder.CLIP_PIXELS, ClipRecorder.FRAME_DELAY, frames);
    }

    /// <summary>The game's assets/clips folder, found from the current folder or this tool's own.</summary>
    private static string AssetsClipsFolder()
    {
        // The nearest ancestor holding the solution file wins, and the current folder's whole
        // chain is tried first.
        foreach (var start in (string[])[Environment.CurrentDirectory, AppContext.BaseDirectory])
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "LumenIsles.slnx")))
                    return Path.Combine(dir.FullName, "src", "LumenIsles", "assets", "clips");
        throw new DirectoryNotFoundException("no LumenIsles.slnx above the current folder; name the folder with --out");
    }
}
