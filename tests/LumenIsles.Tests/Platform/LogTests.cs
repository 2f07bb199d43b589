/*
 * Checks that the log keeps a limited number of recent lines in memory while its file receives
 * them all.
 */
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public sealed class LogTests
{
    [Fact]
    public void A_long_session_keeps_only_the_latest_lines_in_memory_and_every_line_in_its_file()
    {
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var log = new Log { ToConsole = false })
            {
                Assert.True(log.TryOpenFile(Path.Combine(folder, "game.log"), out _));
                for (int i = 1; i <= Log.KEPT_LINES + 5; i++) log.Info("line " + i);
                Assert.Equal(Log.KEPT_LINES, log.Lines.Count);
                Assert.Equal("info: line 6", log.Lines[0]);
                Assert.Equal("info: line " + (Log.KEPT_LINES + 5), log.Lines[^1]);
            }
            // Read only after the log has been disposed, so the file is complete.
            var written = File.ReadAllLines(Path.Combine(folder, "game.log"));
            Assert.Equal(Log.KEPT_LINES + 5, written.Length);
            Assert.Equal("info: line 1", written[0]);
        }
        finally
        {
            // The folder may be missing if opening failed, and deleting it then would throw and
            // hide the real failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
