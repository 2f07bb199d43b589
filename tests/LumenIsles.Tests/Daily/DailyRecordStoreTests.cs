/*
 * Runs the daily record's store on real files and checks which days it recovers, what it logs and
 * what it leaves in the folder. xUnit makes a new instance for each test case, so the constructor
 * and Dispose give each one its own folder, storage and log. A test typically puts files in place,
 * calls Load, then adds days through Solved and calls Save before looking at the folder again. The
 * constructor also writes a data.sv beside the record, whose text must come through unchanged.
 */
using LumenIsles.Daily;
using LumenIsles.Generation;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Tests.Platform;

namespace LumenIsles.Tests.Daily;

/// <summary>The daily record's file: what each fault in it leaves, and that the save beside it is never touched.</summary>
public sealed class DailyRecordStoreTests : IDisposable
{
    private const string Save = "{\"CurrentLevel\":7}";
    /// <summary>
    /// Good and Other each hold one day, and not the same one, so the day that is loaded tells
    /// which file it came from.
    /// </summary>
    private const string Good = "{\"Days\":[{\"Date\":\"2026-12-30\",\"StepsUsed\":9,\"Bonus\":true,\"HintUsed\":false}],\"Endless\":{\"Easy\":1,\"Medium\":2,\"Hard\":3}}";
    private const string Other = "{\"Days\":[{\"Date\":\"2026-12-01\",\"StepsUsed\":4,\"Bonus\":false,\"HintUsed\":true}]}";
    private static readonly DateOnly Dec30 = new(2026, 12, 30), Dec01 = new(2026, 12, 1);

    /// <summary>
    /// The random name keeps test cases that run at the same time out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
    private readonly Storage _storage;
    private readonly Log _log = new() { ToConsole = false };

    public DailyRecordStoreTests()
    {
        _storage = new Storage(_folder, _folder);
        // The folder must exist before the write below, which does not create it.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "data.sv"), Save);
    }

    public void Dispose()
    {
        _log.Dispose();
        // Delete throws on a folder that is not there, hence the check.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Null means no file at all, while an empty text makes an empty file; the faults table needs
    /// both.
    /// </summary>
    private void Put(string name, string? text)
    {
        if (text is not null) File.WriteAllText(PathOf(name), text);
    }

    /// <summary>
    /// Filtered anew at each reading, so it also holds errors logged since the last look.
    /// </summary>
    private string[] Errors => [.. _log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal))];

    /// <summary>
    /// A record file and its backup as the game may find them; the day the record then holds (or none), whether the
    /// log gives an error, and the files set aside.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, bool, string[]> Faults => new()
    {
        { "no record", null, null, null, false, [] },
        { "a good record", Good, Other, "2026-12-30", false, [] },
        { "only its backup (set aside, then the game closed)", null, Good, "2026-12-30", false, [] },
        { "not JSON", "{\"Days\":[", null, null, true, ["daily.sv.broken-1"] },
        { "not an object", "[1, 2]", null, null, true, ["daily.sv.broken-1"] },
        { "null", "null", null, null, true, ["daily.sv.broken-1"] },
        { "empty", "", null, null, true, ["daily.sv.broken-1"] },
        { "a date that is none", "{\"Days\":[{\"Date\":\"2026-02-30\"}]}", null, null, true, ["daily.sv.broken-1"] },
        { "a count that is not a number", "{\"Endless\":{\"Hard\":\"many\"}}", null, null, true, ["daily.sv.broken-1"] },
        { "too long", "{\"Days\":[]}" + new string(' ', 5 << 20), null, null, true, ["daily.sv.broken-1"] },
        { "unreadable, its backup good", "\u0000\u0001", Other, "2026-12-01", true, ["daily.sv.broken-1"] },
        { "unreadable, its backup too", "{", "}", null, true, ["daily.sv.broken-1", "daily.sv.bak.broken-1"] },
    };

    /// <summary>
    /// Takes one row of the table through loading, then through two saves and a second load. For
    /// example, an unreadable record with Other as its backup is renamed to daily.sv.broken-1, one
    /// error is logged and the day from Other is loaded.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_sets_the_record_aside_and_starts_from_its_backup_or_afresh(string why, string? record, string? backup,
        string? day, bool error, string[] asideNames)
    {
        Put(DailyRecordStore.FILE_NAME, record);
        Put(DailyRecordStore.BACKUP_FILE_NAME, backup);
        var store = DailyRecordStore.Load(_storage, _log);

        Assert.True(error == Errors.Length > 0, $"{why}: {string.Join(" | ", _log.Lines)}");
        // One error is enough even when the record and its backup are both unreadable.
        if (error) Assert.Single(Errors);
        // A null day in the table stands for a record without days.
        Assert.Equal(day, store.Record.Days.Count == 0 ? null : store.Record.Days[0].Date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        foreach (var aside in asideNames) Assert.True(File.Exists(PathOf(aside)), $"{why}: {aside} was not kept");
        Assert.Equal(Save, File.ReadAllText(PathOf("data.sv")));

        // Whatever was found, the record writes and reads back, and the unreadable files set aside stay as they were.
        store.Record.Solved(Dec30.AddDays(1), 5, bonus: false, hintUsed: false);
        // The first save may find no earlier record to keep as a backup; the second follows one
        // just written, so a backup must exist afterwards.
        store.Save();
        store.Record.Solved(Dec30.AddDays(2), 6, bonus: true, hintUsed: false);
        store.Save();
        var again = DailyRecordStore.Load(_storage, _log);
        // Both added days are new, so a start from Good gives three days, and the reloaded record
        // must have as many.
        Assert.Equal(store.Record.Days.Count, again.Record.Days.Count);
        Assert.True(File.Exists(PathOf(DailyRecordStore.BACKUP_FILE_NAME)));
        // The first name in the list is the record's own file, so it must still hold the text put
        // there, even after the saves.
        if (record is not null && asideNames.Length > 0) Assert.Equal(record, File.ReadAllText(PathOf(asideNames[0])));
        Assert.Equal(Save, File.ReadAllText(PathOf("data.sv")));
    }

    /// <summary>
    /// Mending is silent: no error is logged. The null entry goes, the days are sorted, and the day
    /// given twice with 9 and 7 steps keeps 7. The counts -4 and -3 become 0, and the absent Hard
    /// count is 0 as well.
    /// </summary>
    [Fact]
    public void A_record_with_days_twice_out_of_order_null_parts_or_counts_below_zero_is_read_with_them_mended()
    {
        Put(DailyRecordStore.FILE_NAME, "{\"Days\":[{\"Date\":\"2026-12-30\",\"StepsUsed\":9},null,{\"Date\":\"2026-12-01\",\"StepsUsed\":-4},"
            + "{\"Date\":\"2026-12-30\",\"StepsUsed\":7}],\"Endless\":{\"Easy\":-3,\"Medium\":2}}");
        var record = DailyRecordStore.Load(_storage, _log).Record;
        Assert.Empty(Errors);
        Assert.Equal([Dec01, Dec30], record.Days.Select(d => d.Date));
        Assert.Equal([0, 7], record.Days.Select(d => d.StepsUsed));
        Assert.Equal((0, 2, 0), (record.Endless.Easy, record.Endless.Medium, record.Endless.Hard));

        // Null in place of the whole list or of the endless counts reads as empty, not as a fault.
        Put(DailyRecordStore.FILE_NAME, "{\"Days\":null,\"Endless\":null}");
        record = DailyRecordStore.Load(_storage, _log).Record;
        Assert.Empty(record.Days);
        Assert.Equal(0, record.EndlessSolved(PuzzleDifficulty.Hard));
    }

    [Fact]
    public void A_folder_where_the_record_belongs_is_left_alone_and_nothing_is_written()
    {
        Directory.CreateDirectory(PathOf(DailyRecordStore.FILE_NAME));
        Put(DailyRecordStore.BACKUP_FILE_NAME, Good);
        // With a folder in the record's place the day comes from the backup, and the one error
        // says why.
        var store = DailyRecordStore.Load(_storage, _log);
        Assert.Equal(Dec30, Assert.Single(store.Record.Days).Date);
        Assert.Contains("is a folder", Assert.Single(Errors), StringComparison.Ordinal);
        store.Record.Solved(Dec01, 3, false, false);
        // The solved day stays in memory only: this save must leave both the folder and the backup
        // as they were.
        store.Save();
        Assert.True(Directory.Exists(PathOf(DailyRecordStore.FILE_NAME)));
        Assert.Equal(Good, File.ReadAllText(PathOf(DailyRecordStore.BACKUP_FILE_NAME)));
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void A_record_that_is_not_a_regular_file_is_set_aside_unopened(string kind)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("pipes, sockets and devices are made the Linux way");
        // Opening a pipe to read waits for a writer, so a store that opened it would hang here
        // instead of failing.
        NonRegularFiles.Make(kind, PathOf(DailyRecordStore.FILE_NAME));
        var store = DailyRecordStore.Load(_storage, _log);
        Assert.Empty(store.Record.Days);
        Assert.Single(Errors);
        store.Save();
        // A pipe or device also counts as existing, so the length shows that the save put an
        // ordinary file with content there.
        Assert.True(File.Exists(PathOf(DailyRecordStore.FILE_NAME)) && new FileInfo(PathOf(DailyRecordStore.FILE_NAME)).Length > 0);
    }

    [Fact]
    public void A_write_the_folder_refuses_is_said_once_and_the_record_stays_in_memory()
    {
        // Good is written by the callback, before the folder starts to refuse writes.
        using var folder = Persistence.ReadOnlyFolder.Create(f => File.WriteAllText(Path.Combine(f, DailyRecordStore.FILE_NAME), Good));
        var store = DailyRecordStore.Load(new Storage(folder.Path, folder.Path), _log);
        store.Record.Solved(Dec01, 3, false, false);
        store.Save();
        // The second save fails like the first but must not log a second error.
        store.Save();
        Assert.Contains("cannot be written", Assert.Single(Errors), StringComparison.Ordinal);
        // The loaded day and the added one are both still in memory, though the file holds only
        // the first.
        Assert.Equal(2, store.Record.Days.Count);
        Assert.Equal(Good, File.ReadAllText(Path.Combine(folder.Path, DailyRecordStore.FILE_NAME)));
    }
}
