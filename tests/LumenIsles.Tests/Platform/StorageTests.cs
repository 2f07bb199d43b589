/*
 * Checks the store that holds saves, preferences and text assets, using real files in a temporary
 * folder. Tests write through one store and often read through a second one from Open, which shows
 * that the data reached the disk. Failures are provoked with folders, pipes, sockets, links and
 * damaged content placed where the store will look. Reports about bad preferences go to one log
 * shared by the stores of a test, so a repeated report shows up as an extra line.
 */
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public sealed class StorageTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));

    private readonly Log _log = new() { ToConsole = false };

    private string Data => Path.Combine(_root, "data");

    /// <summary>
    /// Each call gives a new store over the same two folders, standing in for a restart of the
    /// game.
    /// </summary>
    private Storage Open() => new(Data, Path.Combine(_root, "assets")) { Log = _log };

    public void Dispose()
    {
        // The folder may not exist: the language test, for one, touches no disk.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Files_are_written_whole_and_read_back()
    {
        var storage = Open();
        Assert.False(storage.FileExists("data.sv"));
        storage.WriteAllText("data.sv", "{\"CurrentLevel\":3}");
        // The second write replaces the whole text rather than adding to it.
        storage.WriteAllText("data.sv", "{\"CurrentLevel\":4}");
        Assert.True(storage.FileExists("data.sv"));
        Assert.Equal("{\"CurrentLevel\":4}", Open().ReadAllText("data.sv"));
        // Nothing else is left in the folder, such as the temporary file of a write.
        Assert.Equal(["data.sv"], Directory.GetFiles(Path.Combine(_root, "data")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_asked_to_keep_a_backup_keeps_the_file_it_replaces()
    {
        var storage = Open();
        storage.WriteAllText("data.sv", "first", backupName: "data.sv.bak");
        // The first write replaced nothing, so there is nothing to back up.
        Assert.False(storage.FileExists("data.sv.bak"));

        storage.WriteAllText("data.sv", "second", backupName: "data.sv.bak");
        storage.WriteAllText("data.sv", "third", backupName: "data.sv.bak");

        Assert.Equal("third", storage.ReadAllText("data.sv"));
        // The backup is one write behind: "second" has taken the place of "first".
        Assert.Equal("second", storage.ReadAllText("data.sv.bak"));
        Assert.Equal(["data.sv", "data.sv.bak"], Directory.GetFiles(Path.Combine(_root, "data")).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Each row puts a folder on a name the write needs for a temporary file, the first for the new
    /// text and the second for the backup. Whichever step fails, the old save must still be in
    /// place.
    /// </summary>
    [Theory]
    [InlineData("data.sv.tmp")]
    [InlineData("data.sv.bak.tmp")]
    public void A_write_that_fails_leaves_the_old_file_and_no_temporary_file(string blocked)
    {
        var storage = Open();
        storage.WriteAllText("data.sv", "old", backupName: "data.sv.bak");
        Directory.CreateDirectory(Path.Combine(_root, "data", blocked));

        var failure = Record.Exception(() => storage.WriteAllText("data.sv", "new", backupName: "data.sv.bak"));

        // Opening a folder as a file can raise either type, and UnauthorizedAccessException is not
        // an IOException.
        Assert.True(failure is IOException or UnauthorizedAccessException, failure?.ToString());

        Assert.Equal("old", storage.ReadAllText("data.sv"));
        // GetFiles leaves folders out, so the blocking folder itself does not count.
        Assert.Empty(Directory.GetFiles(Path.Combine(_root, "data"), "*.tmp"));
    }

    [Fact]
    public void A_write_whose_rename_fails_removes_its_temporary_file()
    {
        var storage = Open();
        // A folder on the target's own name lets the temporary file be written but stops the
        // rename onto it.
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
        // A folder takes up a name just as a file does, so the search passes 1 and 2 and ends at
        // 3.
        Directory.CreateDirectory(Path.Combine(_root, "data", "data.sv.broken-2"));

        Assert.Equal("data.sv.broken-3", storage.MoveAside("data.sv", "broken"));

        Assert.False(storage.FileExists("data.sv"));
        Assert.Equal("first", storage.ReadAllText("data.sv.broken-1"));
        Assert.Equal("third", storage.ReadAllText("data.sv.broken-3"));
    }

    /// <summary>
    /// The second row starts inside the data folder and climbs out of it; the third is absolute,
    /// which Path.Combine would take in place of the folder; "." is the data folder itself, not a
    /// file in it.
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
        // LoadText is held to the same rule although it reads from the assets folder.
        Assert.Throws<ArgumentException>(() => storage.LoadText(name));
    }

    [Fact]
    public void A_sibling_folder_that_shares_the_data_folders_name_as_a_prefix_is_outside()
    {
        var storage = Open();
        // The full path begins with the same characters as the data folder's, so comparing
        // prefixes without a closing separator would let it in.
        Assert.Throws<ArgumentException>(() => storage.WriteAllText("../data-other/x", "x"));
    }

    [Fact]
    public void Preferences_survive_a_reload()
    {
        // There is no separate save call: setting a preference has to write it at once.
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
        // Unreadable JSON counts as no preferences instead of throwing, and the next set replaces
        // it with a good file.
        Assert.Null(Open().GetPreference("Language"));
        var fresh = Open();
        fresh.SetPreference("Language", "en");
        Assert.Equal("en", Open().GetPreference("Language"));
    }

    /// <summary>
    /// A row without content has its file made in the test: a huge one or a pipe.
    /// </summary>
    [Theory]
    [InlineData("damaged", "{ \"Language\": \"en\"")]
    [InlineData("a number where text belongs", "{ \"Language\": 5 }")]
    [InlineData("not an object", "[\"en\"]")]
    [InlineData("huge", null)]
    [InlineData(NonRegularFiles.Fifo, null)]
    public void A_preferences_file_that_will_not_do_is_said_once_without_its_content_and_the_defaults_hold(string damage, string? content)
    {
        string path = Path.Combine(Data, "preferences.json");
        Directory.CreateDirectory(Data);
        if (damage == "huge")
        {
            // A 100 MB value: the line must not carry it, nor the game read it.
            using var file = File.Create(path);
            file.Write("{\"Language\":\""u8);
            // Lengthens the file to 104,857,600 bytes without writing them out; the added bytes
            // read as zero.
            file.SetLength(100L << 20);
        }
        else if (content is null) NonRegularFiles.Make(damage, path);
        else File.WriteAllText(path, content);
        var storage = Open();

        // Opening a pipe for reading waits for a writer, so a store that tried it would hang; Soon
        // turns that into a failure.
        NonRegularFiles.Soon(Data, () =>
        {
            Assert.Null(storage.GetPreference("Language"));
            // A second read, of another name, must not log the problem again.
            Assert.Null(storage.GetPreference("AnimationSpeed"));
        });

        string line = Assert.Single(_log.Lines);
        Assert.StartsWith("error: " + path + " cannot be read (", line, StringComparison.Ordinal);
        // Room for the path and the reason, but not for the file's content.
        Assert.True(line.Length < 300, line);
    }

    [Fact]
    public void A_stored_value_its_reader_refuses_is_said_once_cut_short_and_then_forgotten()
    {
        // The line break tries to pass the rest off as a log line of its own.
        string huge = "../levels/level-01\nerror: a line of its own" + new string('x', 10_000);
        Open().SetPreference("Language", huge);
        var storage = Open();

        Assert.Null(storage.GetPreference("Language", v => v.Length == 2, "a two-letter code"));
        Assert.Null(storage.GetPreference("Language", v => v.Length == 2, "a two-letter code"));
        // Once refused, the value is gone even for a read that checks nothing.
        Assert.Null(storage.GetPreference("Language"));

        string line = Assert.Single(_log.Lines);
        // The line break becomes "?" and only the first 40 characters are shown, while the length
        // is that of the full value: 18 + 1 + 24 + 10,000 = 10,043.
        Assert.Equal("error: preferences.json: \"Language\" must be a two-letter code, not \"../levels/level-01?error: a line of its "
            + "…\" (10043 characters); its default is used", line);
        // The refusal does not stick to the name: a good value set later is stored and accepted.
        storage.SetPreference("Language", "ru");
        Assert.Equal("ru", Open().GetPreference("Language", v => v.Length == 2, "a two-letter code"));
    }

    [Fact]
    public void A_read_longer_than_its_limit_is_refused_even_where_the_file_claims_no_length()
    {
        var storage = Open();
        storage.WriteAllText("data.sv", new string('a', 100));
        // The limit is inclusive: 100 one-byte letters pass at 100 and fail at 99.
        Assert.Equal(100, storage.ReadAllText("data.sv", maxLength: 100).Length);
        Assert.Contains("100 bytes long", Assert.Throws<IOException>(() => storage.ReadAllText("data.sv", maxLength: 99)).Message, StringComparison.Ordinal);

        // A file of /proc says it is empty and goes on past the limit.
        Directory.CreateDirectory(Data);
        File.CreateSymbolicLink(Path.Combine(Data, "maps"), "/proc/self/maps");
        // With no true length to report, the message can only say that the limit was passed.
        Assert.Contains("more than 10 bytes", Assert.Throws<IOException>(() => storage.ReadAllText("maps", maxLength: 10)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null problem means the path will do. A missing file passes, since a write may create it,
    /// and a link is judged by what it leads to.
    /// </summary>
    [Theory]
    [InlineData("missing", null)]
    [InlineData("file", null)]
    [InlineData("link to a file", null)]
    [InlineData("folder", "a folder, not a file")]
    [InlineData(NonRegularFiles.Fifo, "a named pipe, not a regular file")]
    [InlineData("link to a fifo", "a named pipe, not a regular file")]
    [InlineData(NonRegularFiles.Socket, "a socket, not a regular file")]
    [InlineData(NonRegularFiles.Device, "a device, not a regular file")]
    [InlineData("/dev/null", "a device, not a regular file")]
    public void Only_ordinary_files_pass_as_regular(string kind, string? problem)
    {
        string path = Path.Combine(_root, "x");
        Directory.CreateDirectory(_root);
        switch (kind)
        {
            case "missing": break;
            case "file": File.WriteAllText(path, "x"); break;
            case "link to a file":
                File.WriteAllText(path + ".target", "x");
                File.CreateSymbolicLink(path, path + ".target");
                break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to a fifo":
                NonRegularFiles.Make(NonRegularFiles.Fifo, path + ".target");
                File.CreateSymbolicLink(path, path + ".target");
                break;
            // Tests the device by its own path, where the Device kind goes through a link.
            case "/dev/null": path = kind; break;
            default: NonRegularFiles.Make(kind, path); break;
        }

        Assert.Equal(problem, RegularFile.Problem(path));
    }

    /// <summary>
    /// Three kinds times six uses give 18 cases.
    /// </summary>
    public static TheoryData<string, string> IrregularCases()
    {
        var cases = new TheoryData<string, string>();
        foreach (string kind in (string[])[NonRegularFiles.Fifo, NonRegularFiles.Socket, NonRegularFiles.Device])
            foreach (string use in (string[])["read", "write", "write with a backup", "temporary file", "append", "asset"])
                cases.Add(kind, use);
        return cases;
    }

    [Theory]
    [MemberData(nameof(IrregularCases))]
    public void Every_read_and_write_refuses_a_file_that_is_not_a_regular_one_before_opening_it(string kind, string use)
    {
        var storage = Open();
        string assets = Path.Combine(_root, "assets");
        // The odd file goes where the chosen use will meet it: on the save, on the temporary file
        // beside it, or on the en.json that "Localizations/en" leads to.
        string path = use switch
        {
            "temporary file" => Path.Combine(Data, "data.sv.tmp"),
            "asset" => Path.Combine(assets, "Localizations", "en.json"),
            _ => Path.Combine(Data, "data.sv"),
        };
        NonRegularFiles.Make(kind, path);

        // The exception is caught inside Soon, so its blocking check still runs. Soon gets the
        // folder that holds the pipe, as it frees only pipes directly in there.
        var refused = NonRegularFiles.Soon(Path.GetDirectoryName(path)!, () => Record.Exception(() =>
        {
            switch (use)
            {
                case "read": storage.ReadAllText("data.sv"); break;
                case "write": storage.WriteAllText("data.sv", "new"); break;
                case "write with a backup": storage.WriteAllText("data.sv", "new", backupName: "data.sv.bak"); break;
                case "temporary file": storage.WriteAllText("data.sv", "new"); break;
                case "append": storage.AppendAllText("data.sv", "new"); break;
                case "asset": storage.LoadText("Localizations/en"); break;
            }
        }));

        // IsType wants exactly IOException; a derived one, such as FileNotFoundException, would
        // fail.
        Assert.IsType<IOException>(refused);
        Assert.Contains(Path.GetFileName(path) + " is a " + NonRegularFiles.Word(kind), refused.Message, StringComparison.Ordinal);
        Assert.NotNull(RegularFile.Problem(path));
        // The file is still there under its name, and no temporary file or backup was made beside
        // it.
        Assert.Equal([Path.GetFileName(path)], Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void Text_resources_load_by_path_with_or_without_their_extension()
    {
        var storage = Open();
        Directory.CreateDirectory(Path.Combine(_root, "assets", "Localizations"));
        File.WriteAllText(Path.Combine(_root, "assets", "Localizations", "en.json"), "{}");
        Assert.Equal("{}", storage.LoadText("Localizations/en"));
        Assert.Equal("{}", storage.LoadText("Localizations/en.json"));
        // A missing resource gives null, not an exception.
        Assert.Null(storage.LoadText("Localizations/xx"));
    }

    /// <summary>
    /// LC_ALL goes before LC_MESSAGES, and that before LANG; the language is the part before the
    /// country, so "pt_BR@euro" gives "pt". "C" names no language but still counts as set: it gives
    /// "en" and the Russian LANG behind it is not looked at.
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
        // The lookup is passed in, so the test leaves the process's real environment alone.
        Assert.Equal(expected, Storage.DetectLanguage(name => env.GetValueOrDefault(name)));
    }
}
