/*
 * Puts a pipe, socket or device where the game expects its service settings or preferences, and
 * checks that defaults or in-memory values carry on. Each case makes the odd file in the host's
 * data folder first, then runs the storage calls through NonRegularFiles.Soon, since opening a
 * pipe with no other end can block.
 */
using LumenIsles.Platform;
using LumenIsles.Services;
using LumenIsles.Tests.Platform;

namespace LumenIsles.Tests.Persistence;

/// <summary>The game's settings files as a named pipe, a socket or a device: refused unopened, with a line, and play goes on.</summary>
public sealed class IrregularFileTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    private string Folder => _host.Engine.Storage.DataFolder;

    public void Dispose() => _host.Dispose();

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void Services_settings_that_are_not_a_regular_file_keep_every_default(string kind)
    {
        NonRegularFiles.Make(kind, Path.Combine(Folder, ServiceSettings.FILE_NAME));

        var settings = NonRegularFiles.Soon(Folder, () => ServiceSettings.Load(_host.Engine.Storage, _host.Engine.Log, defaults: new ServiceSettings()));

        Assert.Equal(new ServiceSettings(), settings);
        // Assert.Single makes this the whole log: one line, naming both the file and its kind.
        Assert.Contains(ServiceSettings.FILE_NAME + " is a " + NonRegularFiles.Word(kind), Assert.Single(_host.Engine.Log.Lines), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void Preferences_that_are_not_a_regular_file_are_said_once_and_never_written_through(string kind)
    {
        string path = Path.Combine(Folder, "preferences.json");
        NonRegularFiles.Make(kind, path);
        var storage = _host.Engine.Storage;

        // Read and write both run here, so the single log line below shows that the second refusal
        // adds nothing.
        bool stored = NonRegularFiles.Soon(Folder, () =>
        {
            Assert.Null(storage.GetPreference("Language"));
            return storage.SetPreference("Language", "ru");
        });

        Assert.False(stored);
        // The refused write still changes the value held in memory.
        Assert.Equal("ru", storage.GetPreference("Language"));
        Assert.Contains("preferences.json is a " + NonRegularFiles.Word(kind), Assert.Single(_host.Engine.Log.Lines), StringComparison.Ordinal);
        // The path must still hold something irregular, which shows that no ordinary file replaced
        // it.
        Assert.NotNull(RegularFile.Problem(path));
    }
}
