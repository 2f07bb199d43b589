/*
 * Exercises Storage against real folders on disk: whole-file writes with backups, moving files
 * aside, refusal of paths outside the data folder, preferences, text assets and language
 * detection. Each test works under its own random temporary root, with "data" and "assets" below
 * it, and Dispose removes that root afterwards. Tests that care about persistence open a second
 * Storage on the same folders, so what they read must have come from disk.
 */
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random name keeps cases
    /// from seeing one another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));

    private Storage Open() => new(Path.Combine(_root, "data"), Path.Combine(_root, "assets"));

    /// <summary>
    /// A test that writes nothing never creates the root, and Directory.Delete throws on a missing
    /// folder, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Files_are_written_whole_and_read_back()
    {
        var storage = Open();
        Assert.False(storage.FileExists("data.sv"));
        storage.WriteAllText("data.sv", "{\"CurrentLevel\":3}");
        storage.WriteAllText("data.sv", "{\"CurrentLevel\":4}");
        Assert.True(storage.FileExists("data.sv"));
        Assert.Equal("{\"CurrentLevel\":4}", Open().ReadAllText("data.sv"));
        // The listing must hold the one file alone, so a temporary file left behind by either
        // write would fail here.
        Assert.Equal(["data.sv"], Directory.GetFiles(Path.Combine(_root, "data")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_asked_to_keep_a_backup_keeps_the_file_it_replaces()
    {
        var storage = Open();
        storage.WriteAllText("data.sv", "first", backupName: "data.sv.bak");
        // The first write replaces nothing, so there is nothing to back up.
        Assert.False(storage.FileExists("data.sv.bak"));

        storage.WriteAllText("data.sv", "second", backupName: "data.sv.bak");
        storage.WriteAllText("data.sv", "third", backupName: "data.sv.bak");

        Assert.Equal("third", storage.ReadAllText("data.sv"));
        // Only one generation is kept: the third write puts "second" in the backup and "first" is
        // gone.
        Assert.Equal("second", storage.ReadAllText("data.sv.bak"));
        Assert.Equal(["data.sv", "data.sv.bak"], Directory.GetFiles(Path.Combine(_root, "data")).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("data.sv.tmp")]
    [InlineData("data.sv.bak.tmp")]
    public void A_write_that_fails_leaves_the_old_file_and_no_temporary_file(string blocked)
    {
        var storage = Open();
        storage.WriteAllText("data.sv", "old", backupName: "data.sv.bak");
        // A folder sitting on the temporary name makes the write to that name fail. One case
        // blocks the temporary file of the data, the other that of the backup.
        Directory.CreateDirectory(Path.Combine(_root, "data", blocked));

        var failure = Record.Exception(() => storage.WriteAllText("data.sv", "new", backupName: "data.sv.bak"));

        // The exception type for opening a folder as a file differs between platforms, so either
        // is accepted.
        Assert.True(failure is IOException or UnauthorizedAccessException, failure?.ToString());

        Assert.Equal("old", storage.ReadAllText("data.sv"));
        // GetFiles skips folders, so the blocking folder itself is not counted.
        Assert.Empty(Directory.GetFiles(Path.Combine(_root, "data"), "*.tmp"));
    }

    [Fact]
    public void A_write_whose_rename_fails_removes_its_temporary_file()
    {
        var storage = Open();
        // Here the folder takes the final name, so the temporary file can be written and only the
        // move onto "data.sv" fails.
        Directory.CreateDirectory(Path.Combine(_root, "data", "data.sv"));

        Assert.ThrowsAny<IOException>(() => storage.WriteAllText("data.sv", "new"));

        Assert.Empty(Directory.GetFiles(Path.Combine(_root, "data")));
    }

    [Fact]
    public void A_file_moved_aside_takes_the_first_free_name_and_overwrites_nothing()
    {
        var storage = Open();
        storage.WriteAllText("data.sv", "third");
        storage.WriteAllText("data.sv.broken-1", "first");
        // A folder uses up a name just as a file does: 1 is a file, 2 is a folder, so 3 is the
        // first free number.
        Directory.CreateDirectory(Path.Combine(_root, "data", "data.sv.broken-2"));

        Assert.Equal("data.sv.broken-3", storage.MoveAside("data.sv", "broken"));

        Assert.False(storage.FileExists("data.sv"));
        Assert.Equal("first", storage.ReadAllText("data.sv.broken-1"));
        Assert.Equal("third", storage.ReadAllText("data.sv.broken-3"));
    }

    /// <summary>
    /// The cases cover climbing out directly, climbing out through a subfolder, an absolute path,
    /// and "." for the data folder itself. Writing, checking and loading must all refuse them.
    /// </summary>
    [Theory]
    [InlineData("../escape.sv")]
    [InlineData("saves/../../escape.sv")]
    [InlineData("/tmp/escape.sv")]
    [InlineData("")]
    [InlineData(".")]
    public void Paths_that_leave_the_data_folder_are_refused(string name)
    {
        var storage = Open();
        Assert.Throws<ArgumentException>(() => storage.WriteAllText(name, "x"));
        Assert.Throws<ArgumentException>(() => storage.FileExists(name));
        Assert.Throws<ArgumentException>(() => storage.LoadText(name));
    }

    /// <summary>
    /// The path resolves to "data-other" beside "data", whose full path starts with the same
    /// characters, so a plain text prefix check would let it through.
    /// </summary>
    [Fact]
    public void A_sibling_folder_that_shares_the_data_folders_name_as_a_prefix_is_outside()
    {
        var storage = Open();
        Assert.Throws<ArgumentException>(() => storage.WriteAllText("../data-other/x", "x"));
    }

    [Fact]
    public void Preferences_survive_a_reload()
    {
        Open().SetPreference("Language", "ru");
        var reopened = Open();
        Assert.Equal("ru", reopened.GetPreference("Language"));
        Assert.True(reopened.HasPreference("Language"));
        Assert.Null(reopened.GetPreference("Volume"));
    }

    [Fact]
    public void A_damaged_preferences_file_only_loses_the_preferences()
    {
        var storage = Open();
        storage.WriteAllText("preferences.json", "{ not json");
        // Unreadable JSON counts as no preferences rather than an error, and the next
        // SetPreference must still be able to save over it.
        Assert.Null(Open().GetPreference("Language"));
        var fresh = Open();
        fresh.SetPreference("Language", "en");
        Assert.Equal("en", Open().GetPreference("Language"));
    }

    [Fact]
    public void Text_resources_load_by_path_with_or_without_their_extension()
    {
        var storage = Open();
        Directory.CreateDirectory(Path.Combine(_root, "assets", "Localizations"));
        File.WriteAllText(Path.Combine(_root, "assets", "Localizations", "en.json"), "{}");
        Assert.Equal("{}", storage.LoadText("Localizations/en"));
        Assert.Equal("{}", storage.LoadText("Localizations/en.json"));
        Assert.Null(storage.LoadText("Localizations/xx"));
    }

    /// <summary>
    /// The order is LC_ALL, LC_MESSAGES, LANG, and the language is what precedes "_", "." or "@".
    /// The "C" locale gives "en" and still wins over a later LANG, as does having no variable at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", null, "en_US.UTF-8", "ru")]
    [InlineData(null, "de_DE", "en_US.UTF-8", "de")]
    [InlineData(null, null, "en_GB.UTF-8", "en")]
    [InlineData("", null, "fr", "fr")]
    [InlineData(null, null, "pt_BR@euro", "pt")]
    [InlineData("C", null, "ru_RU.UTF-8", "en")]
    [InlineData(null, null, null, "en")]
    public void The_device_language_comes_from_the_first_locale_variable_set(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, Storage.DetectLanguage(name => env.GetValueOrDefault(name)));
    }
}
