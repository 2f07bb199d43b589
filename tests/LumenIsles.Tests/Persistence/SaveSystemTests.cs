/*
 * Exercises the save system against real files: data.sv, its backup data.sv.bak, the temporary
 * data.sv.tmp and the damaged files kept as .broken-N. A test usually lays out files with Put,
 * calls Start, which loads them while building a scene, changes the record in memory, and triggers
 * a write through SaveAll, Pause or Quit. It then compares the files and the log's error lines
 * with what is expected. Files must be in place before Start, because the save is read at that
 * moment. Restart opens a second engine on the same folder to show what survives on disk.
 */
using System.Text;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Tests.Platform;

namespace LumenIsles.Tests.Persistence;

public sealed class SaveSystemTests : IDisposable
{
    /// <summary>
    /// The exact text the writer produces for a new player, including key order and the absence of
    /// spaces; a field added to the record changes this and the other expected texts.
    /// </summary>
    private const string DefaultText =
        "{\"CurrentLevel\":1,\"CompletedLevelsWithBonus\":[],\"CompletedLevelsWithGuides\":[],\"TutorialCompleted\":false,"
        + "\"ReviewRequested\":false,\"isAdViewed\":false,\"isMusicEnabled\":true,\"isSoundsEnabled\":true}";

    // Level 4 open, levels 1 and 3 won with the bonus, the tutorial finished, music off.
    private const string LevelFourText =
        "{\"CurrentLevel\":4,\"CompletedLevelsWithBonus\":[1,3],\"CompletedLevelsWithGuides\":[],\"TutorialCompleted\":true,"
        + "\"ReviewRequested\":false,\"isAdViewed\":false,\"isMusicEnabled\":false,\"isSoundsEnabled\":true}";

    private readonly HeadlessHost _host = HeadlessHost.Create();
    /// <summary>
    /// Hosts made by Restart, kept so that Dispose can close them after the test's checks.
    /// </summary>
    private readonly List<HeadlessHost> _restarts = [];

    private string Folder => _host.Engine.Storage.DataFolder;

    /// <summary>
    /// Read from disk at each use, so it shows the latest write; it throws if no save exists.
    /// </summary>
    private string SavedText => File.ReadAllText(Path.Combine(Folder, "data.sv"));

    public void Dispose()
    {
        // The restarted hosts work in the first host's folder, so they are closed before it.
        foreach (var restart in _restarts) restart.Dispose();
        _host.Dispose();
    }

    /// <summary>The game starts on this host's data folder: the save system is created.</summary>
    private SaveSystem Start() => StartOn(_host);

    /// <summary>The game closes without a word and starts again on the same data folder.</summary>
    private SaveSystem Restart()
    {
        // The first host is neither paused nor quit, so whatever it had not written is lost to the
        // new one. The new engine has its own log, which Errors does not look at.
        var host = new HeadlessHost(new Engine(new Storage(Folder, Folder), new SilentAudioDevice(), new Log { ToConsole = false }));
        _restarts.Add(host);
        return StartOn(host);
    }

    private static SaveSystem StartOn(HeadlessHost host)
    {
        // The component loads its record while the scene is being built, so callers may read Data
        // as soon as this returns.
        host.Engine.Scenes.Build("Test", _ => new GameObject("Save").AddComponent<SaveSystem>());
        return SaveSystem.Instance;
    }

    /// <summary>
    /// Creates the data folder first, since a test may lay out files before anything else has made
    /// it; an existing folder is left as it is.
    /// </summary>
    private void Put(string name, string text)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, name), text);
    }

    /// <summary>
    /// Includes subfolders and leftover temporary files, so comparing the whole list also proves
    /// that nothing extra was left behind. Sorted because the system promises no order.
    /// </summary>
    private string[] FilesInFolder() => [.. Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName).Order()!];

    /// <summary>
    /// Filtered afresh from the first host's log at each use, so a test can count errors before and
    /// after a step.
    /// </summary>
    private List<string> Errors => [.. _host.Engine.Log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal))];

    [Fact]
    public void The_first_start_writes_the_default_record_and_plays_with_it()
    {
        var data = Start().Data;

        Assert.Equal(["data.sv"], FilesInFolder());
        // Compared as bytes because ReadAllText would silently swallow a byte order mark.
        Assert.Equal(Encoding.UTF8.GetBytes(DefaultText), File.ReadAllBytes(Path.Combine(Folder, "data.sv")));
        Assert.Equal(1, data.CurrentLevel);
        Assert.Empty(data.CompletedLevelsWithBonus);
        Assert.Empty(data.CompletedLevelsWithGuides);
        Assert.False(data.TutorialCompleted);
        Assert.True(data.isMusicEnabled);
        Assert.True(data.isSoundsEnabled);
    }

    /// <summary>
    /// With level 3 open, completing 3 opens 4, and completing 7 also opens just 4: progress moves
    /// one step at a time. With 4 open, completing 2 changes nothing, not even the bonus list. The
    /// last row shows that LevelCompleted appends without looking for duplicates, so [5] becomes
    /// [5, 5]; NoteBonus is the call that checks.
    /// </summary>
    [Theory]
    [InlineData(3, new int[0], 3, true, 4, new[] { 3 })]
    [InlineData(4, new int[0], 2, true, 4, new int[0])]
    [InlineData(3, new int[0], 7, false, 4, new int[0])]
    [InlineData(5, new int[0], 5, false, 6, new int[0])]
    [InlineData(5, new[] { 5 }, 5, true, 6, new[] { 5, 5 })]
    public void Completing_a_level_opens_the_next_one_and_notes_the_bonus_but_a_replay_changes_nothing(
        int open, int[] bonusesBefore, int completed, bool bonus, int openAfter, int[] bonusesAfter)
    {
        var save = Start();
        save.Data.CurrentLevel = open;
        save.Data.CompletedLevelsWithBonus.AddRange(bonusesBefore);

        save.LevelCompleted(completed, bonus);

        Assert.Equal(openAfter, save.Data.CurrentLevel);
        Assert.Equal(bonusesAfter, save.Data.CompletedLevelsWithBonus);
    }

    [Theory]
    [InlineData(new int[0], new[] { 3 })]
    [InlineData(new[] { 1 }, new[] { 1, 3 })]
    [InlineData(new[] { 3, 1 }, new[] { 3, 1 })]
    public void A_bonus_won_again_or_on_a_replay_is_in_the_list_once_in_the_order_first_won(int[] bonusesBefore, int[] bonusesAfter)
    {
        var save = Start();
        save.Data.CurrentLevel = 6;
        save.Data.CompletedLevelsWithBonus.AddRange(bonusesBefore);

        // Called twice to show that the second finds 3 already listed. Unlike LevelCompleted it
        // accepts a level below the open one, and it leaves CurrentLevel at 6.
        save.NoteBonus(3);
        save.NoteBonus(3);

        Assert.Equal(bonusesAfter, save.Data.CompletedLevelsWithBonus);
        Assert.Equal(6, save.Data.CurrentLevel);
    }

    [Fact]
    public void Progress_to_level_four_is_saved_as_the_record_and_comes_back_on_the_next_start()
    {
        var save = Start();
        save.LevelCompleted(1, bonusReceived: true);
        save.LevelCompleted(2, bonusReceived: false);
        save.LevelCompleted(3, bonusReceived: true);
        save.Data.TutorialCompleted = true;
        save.Data.isMusicEnabled = false;
        save.SaveAll();
        Assert.Equal(LevelFourText, SavedText);

        var data = Restart().Data;

        Assert.Equal(4, data.CurrentLevel);
        Assert.Equal([1, 3], data.CompletedLevelsWithBonus);
        Assert.True(data.TutorialCompleted);
        Assert.False(data.isMusicEnabled);
        Assert.True(data.isSoundsEnabled);
        // SaveSystem.Instance is now the restarted system, while save still refers to the first.
        // Writing the loaded record back must give the same text, which proves that loading lost
        // nothing.
        SaveSystem.Instance.SaveAll();
        Assert.Equal(LevelFourText, SavedText);
    }

    [Theory]
    [InlineData("save")]
    [InlineData("pause")]
    [InlineData("resume")]
    [InlineData("quit")]
    public void The_file_is_written_at_each_saving_moment_and_at_no_other(string moment)
    {
        // Laid out by hand, so that any rewrite shows.
        string byHand = LevelFourText.Replace(",", ", ", StringComparison.Ordinal);
        Put("data.sv", byHand);
        var save = Start();

        save.LevelCompleted(4, bonusReceived: true);
        save.Data.isAdViewed = true;
        // Thirty steps with changed progress and a changed setting must leave the file untouched:
        // changes stay in memory until a saving moment.
        _host.Step(30);
        Assert.Equal(byHand, SavedText);

        // Each case is the first write since the start; "resume" saves even though no pause came
        // before it.
        switch (moment)
        {
            case "save": save.SaveAll(); break;
            case "pause": _host.Engine.Pause(true); break;
            case "resume": _host.Engine.Pause(false); break;
            case "quit": _host.Engine.Quit(); break;
        }

        Assert.Equal(
            "{\"CurrentLevel\":5,\"CompletedLevelsWithBonus\":[1,3,4],\"CompletedLevelsWithGuides\":[],\"TutorialCompleted\":true,"
            + "\"ReviewRequested\":false,\"isAdViewed\":true,\"isMusicEnabled\":false,\"isSoundsEnabled\":true}", SavedText);
        // The backup holds the previous file byte for byte, hand-made spacing included, rather
        // than a record written out anew.
        Assert.Equal(byHand, File.ReadAllText(Path.Combine(Folder, "data.sv.bak")));
    }

    /// <summary>
    /// Being valid JSON is not enough: null, an array, a number in quotes, 4.5 for a level, 0 for a
    /// boolean and an object for a list all make the save unreadable as a whole, as does text after
    /// the closing brace. A null backup means that no backup file is laid out; the last row has one
    /// that is damaged too.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("{\"CurrentLevel\":4,\"CompletedLevelsWith", null)]
    [InlineData("level 4, music off", null)]
    [InlineData("\0\u0001\u0002", null)]
    [InlineData("null", null)]
    [InlineData("[4,[1,3]]", null)]
    [InlineData("{\"CurrentLevel\":\"4\"}", null)]
    [InlineData("{\"CurrentLevel\":4.5}", null)]
    [InlineData("{\"isMusicEnabled\":0}", null)]
    [InlineData("{\"CompletedLevelsWithBonus\":[\"one\"]}", null)]
    [InlineData("{\"CompletedLevelsWithGuides\":{}}", null)]
    [InlineData("{\"CurrentLevel\":4}{", null)]
    [InlineData("{\"CurrentLevel\":4", "{\"CurrentLevel\":")]
    public void An_unreadable_save_without_a_good_backup_is_set_aside_and_play_starts_afresh(string content, string? backup)
    {
        Put("data.sv", content);
        if (backup is not null) Put("data.sv.bak", backup);

        var save = Start();

        Assert.Equal(1, save.Data.CurrentLevel);
        Assert.Empty(save.Data.CompletedLevelsWithBonus);
        Assert.Equal(content, File.ReadAllText(Path.Combine(Folder, "data.sv.broken-1")));
        // Unlike a first start, which writes the default record at once, this start leaves data.sv
        // absent until the next saving moment.
        Assert.False(File.Exists(Path.Combine(Folder, "data.sv")));
        string error = Assert.Single(Errors);
        Assert.Contains("data.sv.broken-1", error, StringComparison.Ordinal);

        save.SaveAll();
        Assert.Equal(DefaultText, SavedText);
        // Saving the fresh record must not disturb the copy set aside.
        Assert.Equal(content, File.ReadAllText(Path.Combine(Folder, "data.sv.broken-1")));
    }

    [Fact]
    public void An_unreadable_save_gives_way_to_its_backup_until_a_write_puts_the_backup_in_its_place()
    {
        Put("data.sv", "{\"CurrentLevel\":5,\"Compl");
        Put("data.sv.bak", LevelFourText);
        // Occupies the first number, so the damaged save must take broken-2 instead of overwriting
        // an earlier one.
        Put("data.sv.broken-1", "an older one");

        var data = Start().Data;

        Assert.Equal(4, data.CurrentLevel);
        Assert.False(data.isMusicEnabled);
        Assert.Contains("data.sv.broken-2", Assert.Single(Errors), StringComparison.Ordinal);
        Assert.Equal("an older one", File.ReadAllText(Path.Combine(Folder, "data.sv.broken-1")));
        Assert.Equal("{\"CurrentLevel\":5,\"Compl", File.ReadAllText(Path.Combine(Folder, "data.sv.broken-2")));

        // Closed before anything was written: the next start still finds the backup's progress, and saves it.
        Assert.Equal(4, Restart().Data.CurrentLevel);
        // The restart found no data.sv, took level 4 from the backup and wrote it out during the
        // start itself.
        Assert.Equal(LevelFourText, SavedText);
        // The write had no earlier save to back up, so the good backup stays as it was.
        Assert.Equal(LevelFourText, File.ReadAllText(Path.Combine(Folder, "data.sv.bak")));
        // There is no broken-3, because the second start met nothing damaged.
        Assert.Equal(["data.sv", "data.sv.bak", "data.sv.broken-1", "data.sv.broken-2"], FilesInFolder());
    }

    /// <summary>
    /// An empty object is a valid save with every default. Unknown keys are skipped even when they
    /// hold nested values, and null for a list gives an empty one. In the third row the key appears
    /// twice and the later null wins over [2,5]. Key names are case-sensitive, so "currentLevel":9
    /// counts as unknown and the level stays 1.
    /// </summary>
    [Theory]
    [InlineData("{}", DefaultText)]
    [InlineData("{\"CurrentLevel\":7,\"Coins\":12,\"Shop\":{\"owned\":[1,null]},\"CompletedLevelsWithBonus\":null}",
        "{\"CurrentLevel\":7,\"CompletedLevelsWithBonus\":[],\"CompletedLevelsWithGuides\":[],\"TutorialCompleted\":false,"
        + "\"ReviewRequested\":false,\"isAdViewed\":false,\"isMusicEnabled\":true,\"isSoundsEnabled\":true}")]
    [InlineData("{\"isSoundsEnabled\":false,\"CompletedLevelsWithGuides\":[2,5],\"CurrentLevel\":3,\"CompletedLevelsWithGuides\":null}",
        "{\"CurrentLevel\":3,\"CompletedLevelsWithBonus\":[],\"CompletedLevelsWithGuides\":[],\"TutorialCompleted\":false,"
        + "\"ReviewRequested\":false,\"isAdViewed\":false,\"isMusicEnabled\":true,\"isSoundsEnabled\":false}")]
    [InlineData("{\"IsMusicEnabled\":false,\"currentLevel\":9}", DefaultText)]
    public void Keys_a_save_lacks_keep_their_defaults_and_keys_it_does_not_know_are_ignored(string content, string written)
    {
        Put("data.sv", content);

        var save = Start();
        Assert.Empty(Errors);
        save.SaveAll();

        Assert.Equal(written, SavedText);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_once_while_it_fails_and_play_goes_on()
    {
        // A folder where the save's temporary file would go makes every write fail, even for a superuser.
        string obstacle = Path.Combine(Folder, "data.sv.tmp");
        Directory.CreateDirectory(obstacle);

        var save = Start();
        // The first start tries to write the default record, so the failure is logged before
        // anything is played.
        Assert.Single(Errors);
        save.LevelCompleted(1, bonusReceived: false);
        _host.Engine.Pause(true);
        // The failed write on pause adds no second line while the same trouble lasts.
        Assert.Single(Errors);
        Assert.False(File.Exists(Path.Combine(Folder, "data.sv")));

        Directory.Delete(obstacle);
        _host.Engine.Pause(false);
        Assert.Single(Errors);
        // Level 2 was reached while writes were failing; it stayed in memory and goes out with the
        // first write that succeeds.
        Assert.StartsWith("{\"CurrentLevel\":2,", SavedText, StringComparison.Ordinal);

        // Once writes work again, a new failure is news.
        Directory.CreateDirectory(obstacle);
        _host.Engine.Quit();
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void A_save_cut_short_at_any_byte_gives_way_to_its_backup_and_is_kept()
    {
        byte[] whole = Encoding.UTF8.GetBytes(LevelFourText);
        // Runs from an empty file to one lacking just its closing brace; the whole text is left
        // out because it is a good save.
        for (int cut = 0; cut < whole.Length; cut++)
        {
            // A fresh host for each cut gives an empty folder and log, so the file set aside is
            // broken-1 each time.
            using var host = HeadlessHost.Create();
            string folder = host.Engine.Storage.DataFolder;
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "data.sv"), whole[..cut]);
            // Level 3 tells the sources apart: 4 would mean the cut save was believed, and 1 that
            // play fell back to the defaults.
            File.WriteAllText(Path.Combine(folder, "data.sv.bak"), DefaultText.Replace("\"CurrentLevel\":1", "\"CurrentLevel\":3", StringComparison.Ordinal));

            var save = StartOn(host);

            Assert.True(save.Data.CurrentLevel == 3, $"cut at byte {cut}: level {save.Data.CurrentLevel}");
            Assert.Equal(whole[..cut], File.ReadAllBytes(Path.Combine(folder, "data.sv.broken-1")));
            // Counts error lines that name data.sv, so a second one for the same damage would
            // fail.
            Assert.Single(host.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains("data.sv", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_huge_save_is_not_read_into_memory_but_kept_aside()
    {
        Directory.CreateDirectory(Folder);
        using (var f = File.Create(Path.Combine(Folder, "data.sv")))
        {
            // The file begins with a good level 4 record and is then stretched to 64 MiB
            // (67,108,864 bytes), so nothing but its size and the filler stands against it.
            f.Write(Encoding.UTF8.GetBytes(LevelFourText));
            f.SetLength(64L << 20);
        }

        var save = Start();

        Assert.Equal(1, save.Data.CurrentLevel);
        // The wording shows that the file was refused for its length and not after an attempt to
        // parse it.
        Assert.Contains("bytes long", Assert.Single(Errors), StringComparison.Ordinal);
        // Kept at full length, not cut down to a readable part.
        Assert.Equal(64L << 20, new FileInfo(Path.Combine(Folder, "data.sv.broken-1")).Length);
    }

    [Fact]
    public void A_folder_where_the_save_belongs_is_left_alone_and_its_backup_plays()
    {
        // The folder is given contents so that deleting or replacing it would show below.
        Directory.CreateDirectory(Path.Combine(Folder, "data.sv", "inside"));
        Put("data.sv.bak", LevelFourText);

        var save = Start();
        save.LevelCompleted(4, bonusReceived: false);
        save.SaveAll();
        _host.Engine.Quit();

        Assert.Equal(5, save.Data.CurrentLevel);
        // The start, the save and the quit share one error between them.
        string error = Assert.Single(Errors);
        Assert.Contains("is a folder", error, StringComparison.Ordinal);
        // No .broken and no .tmp entry: a folder is not set aside as a damaged file would be, and
        // the refused saves leave nothing behind.
        Assert.Equal(["data.sv", "data.sv.bak"], FilesInFolder());
        Assert.Equal(["inside"], Directory.GetFileSystemEntries(Path.Combine(Folder, "data.sv")).Select(Path.GetFileName));
        // The backup still holds level 4 although level 5 was reached, as nothing could be
        // written.
        Assert.Equal(LevelFourText, File.ReadAllText(Path.Combine(Folder, "data.sv.bak")));
    }

    [Fact]
    public void A_save_the_system_refuses_to_read_is_kept_aside_and_play_starts_afresh()
    {
        // The process's own memory file fails every read at its start, for root too.
        Directory.CreateDirectory(Folder);
        File.CreateSymbolicLink(Path.Combine(Folder, "data.sv"), "/proc/self/mem");

        var save = Start();

        Assert.Equal(1, save.Data.CurrentLevel);
        Assert.Contains("data.sv.broken-1", Assert.Single(Errors), StringComparison.Ordinal);
        // The link itself was moved, still pointing at its old target, so the target was neither
        // copied nor touched.
        Assert.Equal("/proc/self/mem", new FileInfo(Path.Combine(Folder, "data.sv.broken-1")).LinkTarget);
        save.SaveAll();
        Assert.Equal(DefaultText, SavedText);
    }

    [Fact]
    public void In_a_read_only_folder_the_save_is_read_and_played_and_its_loss_said_once()
    {
        // The save goes in through the callback because the folder accepts no writes once Create
        // returns. Create skips the test where such a folder cannot be made.
        using var folder = ReadOnlyFolder.Create(path => File.WriteAllText(Path.Combine(path, "data.sv"), LevelFourText));
        // Declared after the folder and therefore disposed before it, so the engine is closed by
        // the time the folder is unmounted or deleted.
        using var host = new HeadlessHost(new Engine(new Storage(folder.Path, folder.Path), new SilentAudioDevice(), new Log { ToConsole = false }));

        var save = StartOn(host);
        Assert.Equal(4, save.Data.CurrentLevel);
        save.LevelCompleted(4, bonusReceived: true);
        // Pause, resume and quit are three saving moments that all fail, yet they must add up to
        // one error.
        host.Engine.Pause(true);
        host.Engine.Pause(false);
        host.Engine.Quit();

        string error = Assert.Single(host.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains("cannot be written", error, StringComparison.Ordinal);
        Assert.Equal(LevelFourText, File.ReadAllText(Path.Combine(folder.Path, "data.sv")));
        // The lone entry shows that no backup, temporary file or set-aside copy was left by the
        // attempts.
        Assert.Equal(["data.sv"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void An_unreadable_save_that_cannot_be_set_aside_is_never_written_over()
    {
        // The damaged save differs from the backup in level, 9 against 4, so the checks can tell
        // which one was played. Nothing can be renamed in this folder, which rules out setting the
        // save aside.
        using var folder = ReadOnlyFolder.Create(path =>
        {
            File.WriteAllText(Path.Combine(path, "data.sv"), "{\"CurrentLevel\":9,\"Compl");
            File.WriteAllText(Path.Combine(path, "data.sv.bak"), LevelFourText);
        });
        using var host = new HeadlessHost(new Engine(new Storage(folder.Path, folder.Path), new SilentAudioDevice(), new Log { ToConsole = false }));

        var save = StartOn(host);
        // Quitting normally saves; here the damaged file must survive it, since no copy of it
        // exists elsewhere.
        host.Engine.Quit();

        Assert.Equal(4, save.Data.CurrentLevel);
        string error = Assert.Single(host.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains("left as it is", error, StringComparison.Ordinal);
        Assert.Equal("{\"CurrentLevel\":9,\"Compl", File.ReadAllText(Path.Combine(folder.Path, "data.sv")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_backup_that_cannot_be_read_either_is_kept_aside_before_anything_is_written(bool withSave)
    {
        // The backup cut short still holds level 4: a fresh level-1 save must never take its place.
        string cutBackup = LevelFourText[..60];
        if (withSave) Put("data.sv", "{\"CurrentLevel\":5,\"Compl");
        Put("data.sv.bak", cutBackup);

        var save = Start();
        // Three saves in a row, because a later one turns the record written before it into the
        // backup and could push out the cut one if that were still in place.
        save.SaveAll();
        _host.Engine.Pause(true);
        _host.Engine.Quit();

        Assert.Equal(1, save.Data.CurrentLevel);
        // One message covers both files even when the save was damaged as well.
        string error = Assert.Single(Errors);
        Assert.Contains("the backup is kept as data.sv.bak.broken-1", error, StringComparison.Ordinal);
        Assert.Equal(cutBackup, File.ReadAllText(Path.Combine(Folder, "data.sv.bak.broken-1")));
        if (withSave) Assert.Equal("{\"CurrentLevel\":5,\"Compl", File.ReadAllText(Path.Combine(Folder, "data.sv.broken-1")));
        // data.sv.bak is listed again because the later saves made a new one; the cut backup now
        // lives under its .broken-1 name.
        Assert.Equal(withSave ? ["data.sv", "data.sv.bak", "data.sv.bak.broken-1", "data.sv.broken-1"] : ["data.sv", "data.sv.bak", "data.sv.bak.broken-1"],
            FilesInFolder());
        Assert.Equal(DefaultText, SavedText);
    }

    /// <summary>
    /// Three kinds of file in two places give six cases.
    /// </summary>
    public static TheoryData<string, string> IrregularSaves()
    {
        var cases = new TheoryData<string, string>();
        foreach (string kind in (string[])[NonRegularFiles.Fifo, NonRegularFiles.Socket, NonRegularFiles.Device])
            foreach (string name in (string[])["data.sv", "data.sv.bak"])
                cases.Add(kind, name);
        return cases;
    }

    [Theory]
    [MemberData(nameof(IrregularSaves))]
    public void A_save_or_backup_that_is_not_a_regular_file_is_refused_unopened_and_kept_aside(string kind, string name)
    {
        // The backup is consulted when the save fails, so a cut save is laid out to lead the
        // loader to it.
        if (name == "data.sv.bak") Put("data.sv", "{\"CurrentLevel\":5,\"Compl");
        NonRegularFiles.Make(kind, Path.Combine(Folder, name));

        // The whole start runs inside Soon, because opening a pipe with no writer could wait
        // without end.
        var save = NonRegularFiles.Soon(Folder, Start);
        save.SaveAll();

        Assert.Equal(1, save.Data.CurrentLevel);
        string error = Assert.Single(Errors);
        Assert.Contains(name + " is a " + NonRegularFiles.Word(kind), error, StringComparison.Ordinal);
        Assert.Contains(name + ".broken-1", error, StringComparison.Ordinal);
        // What was set aside is still irregular, so it was renamed and not copied into an ordinary
        // file.
        Assert.NotNull(RegularFile.Problem(Path.Combine(Folder, name + ".broken-1")));
        // The save now goes to an ordinary data.sv, even in the cases where the irregular file
        // stood at that very path.
        Assert.Equal(DefaultText, SavedText);
    }
}
