using System.Diagnostics;
using System.Globalization;
using LumenIsles.Persistence;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Persistence;

/// <summary>
/// The game's save writer, in a process of its own on the real file system, killed outright at random moments:
/// after each kill the game starts on what was left and finds the last save that completed, or the one being
/// written, and never a damaged or missing file.
/// </summary>
public sealed class SaveCrashTests
{
    /// <summary>Kills in a CI run; LUMEN_SAVE_KILLS sets more (the long form runs 200).</summary>
    private const int DefaultKills = 12;

    [Fact]
    public void A_save_writer_killed_at_any_moment_leaves_the_last_save_or_the_one_in_progress()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("the kill is a POSIX signal");
        int kills = int.TryParse(Environment.GetEnvironmentVariable("LUMEN_SAVE_KILLS"), CultureInfo.InvariantCulture, out int n) ? n : DefaultKills;
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        var random = new Random(20261224);
        var outcomes = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            for (int trial = 1; trial <= kills; trial++)
            {
                int lastDone = KillMidWrite(folder, random.Next(0, 40));
                Assert.True(File.Exists(Path.Combine(folder, "data.sv")), $"trial {trial}: the save is gone");

                using var engine = new Engine(new Storage(folder, folder), log: new Log { ToConsole = false });
                engine.Scenes.Build("Reader", _ => new GameObject("Save").AddComponent<SaveSystem>());
                var data = SaveSystem.Instance.Data;
                Assert.Empty(engine.Log.Lines);
                int level = data.CurrentLevel;
                Assert.True(level == lastDone || level == lastDone + 1,
                    $"trial {trial}: level {level} read after the writer had finished saving level {lastDone}");
                Assert.Equal(level - 1, data.CompletedLevelsWithBonus.Count);
                string outcome = level == lastDone ? "the last save" : "the save in progress";
                outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
                Assert.DoesNotContain(Directory.GetFiles(folder), f => f.Contains(".broken", StringComparison.Ordinal));
            }
            TestContext.Current.TestOutputHelper?.WriteLine(
                $"{kills} kills: " + string.Join(", ", outcomes.Select(o => $"{o.Value} read {o.Key}")));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_level_of_ones_own_written_after_each_edit_and_killed_leaves_the_last_level_written_or_the_next()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("the kill is a POSIX signal");
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        var random = new Random(20261231);
        try
        {
            for (int trial = 1; trial <= DefaultKills; trial++)
            {
                Directory.CreateDirectory(folder);
                int lastDone = KillMidWrite(folder, random.Next(0, 40), "own-level");
                var kept = new OwnLevels(new Storage(folder, folder)).List();
                var level = Assert.Single(kept);
                Assert.Null(level.Problem);
                int islands = level.Level!.Islands.Count;
                Assert.True(islands == lastDone || islands == lastDone + 1, $"trial {trial}: {islands} islands read after the writer had written {lastDone}");
                Directory.Delete(folder, recursive: true);
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs the writer until it has saved at least once, lets it go on for a few milliseconds, kills it; returns the last level it reported saved.</summary>
    private static int KillMidWrite(string folder, int millisecondsAfterFirstSave, string? mode = null)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "LumenIsles.SaveWriter")) { RedirectStandardOutput = true };
        start.ArgumentList.Add(folder);
        if (mode is not null) start.ArgumentList.Add(mode);
        using var writer = Process.Start(start)!;
        int last = 0;
        string? first = writer.StandardOutput.ReadLine();
        Assert.NotNull(first);
        Thread.Sleep(millisecondsAfterFirstSave);
        writer.Kill();
        writer.WaitForExit();
        // What the writer reported before it died, read or not yet read.
        for (string? line = first; line is not null; line = writer.StandardOutput.ReadLine())
            last = int.Parse(line, CultureInfo.InvariantCulture);
        return last;
    }
}
