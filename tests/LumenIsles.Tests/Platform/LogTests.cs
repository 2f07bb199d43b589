/*
 * Checks the log against real files: what stays in memory, how earlier runs' files move to
 * numbered names, and what becomes of a path that cannot be moved or is not a regular file. The
 * tests open game.log through TryOpenFile, write lines and then compare the file on disk with what
 * was logged. The folder is not made beforehand in the first two tests, so opening the log has to
 * create it.
 */
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and theory row, so each gets a folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_long_session_keeps_only_the_latest_lines_in_memory_and_every_line_in_its_file()
    {
        // The block closes the log before its file is read below.
        using (var log = new Log { ToConsole = false })
        {
            Assert.True(log.TryOpenFile(Path.Combine(_folder, "game.log"), out _));
            for (int i = 1; i <= Log.KEPT_LINES + 5; i++) log.Info("line " + i);
            Assert.Equal(Log.KEPT_LINES, log.Lines.Count);
            Assert.Equal("info: line 6", log.Lines[0]);
            Assert.Equal("info: line " + (Log.KEPT_LINES + 5), log.Lines[^1]);
        }
        var written = File.ReadAllLines(Path.Combine(_folder, "game.log"));
        Assert.Equal(Log.KEPT_LINES + 5, written.Length);
        Assert.Equal("info: line 1", written[0]);
    }

    [Fact]
    public void Each_start_keeps_the_earlier_runs_logs_up_to_three()
    {
        string path = Path.Combine(_folder, "game.log");
        // Each start moves the older files one number up: run 1 reaches .3 when run 4 starts and
        // is dropped when run 5 does.
        for (int run = 1; run <= 5; run++)
        {
            using var log = new Log { ToConsole = false };
            Assert.True(log.TryOpenFile(path, out _));
            log.Info("run " + run);
            // A run that crashes ends here, its line on disk.
        }

        Assert.Equal(["info: run 5"], File.ReadAllLines(path));
        Assert.Equal(["info: run 4"], File.ReadAllLines(path + ".1"));
        Assert.Equal(["info: run 3"], File.ReadAllLines(path + ".2"));
        Assert.Equal(["info: run 2"], File.ReadAllLines(path + ".3"));
        Assert.Equal(["game.log", "game.log.1", "game.log.2", "game.log.3"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_log_that_cannot_be_moved_along_is_written_on_rather_than_over()
    {
        string path = Path.Combine(_folder, "game.log");
        // A folder on the .1 name makes the move fail.
        Directory.CreateDirectory(path + ".1");
        File.WriteAllText(path, "info: the run that crashed\n");
        using var log = new Log { ToConsole = false };

        Assert.True(log.TryOpenFile(path, out _));
        log.Info("the next run");
        // Closed here so the file can be read; the using disposes it a second time, which must do
        // no harm.
        log.Dispose();

        Assert.Equal(["info: the run that crashed", "info: the next run"], File.ReadAllLines(path));
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void A_log_path_that_is_not_a_regular_file_is_refused_at_once_and_left_as_it_is(string kind)
    {
        string path = Path.Combine(_folder, "game.log");
        NonRegularFiles.Make(kind, path);
        using var log = new Log { ToConsole = false };

        string problem = "";
        Assert.False(NonRegularFiles.Soon(_folder, () => log.TryOpenFile(path, out problem)));

        Assert.Contains("is a " + NonRegularFiles.Word(kind), problem, StringComparison.Ordinal);
        Assert.Null(log.FilePath);
        // The refused file was neither moved to .1 nor removed.
        Assert.Equal(["game.log"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }
}
