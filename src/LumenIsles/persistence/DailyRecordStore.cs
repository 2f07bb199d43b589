using System.Text.Json;
using LumenIsles.Daily;
using LumenIsles.Platform;

namespace LumenIsles.Persistence;

/// <summary>
/// Keeps the daily record in "daily.sv" in the data folder, beside the save and written as it is (a temporary file,
/// flushed, renamed over the old one, which becomes the backup). A record that cannot be read is set aside under a
/// name of its own and its backup, or a fresh record, takes its place; the save is never touched.
/// </summary>
public sealed class DailyRecordStore
{
    public const string FILE_NAME = "daily.sv";
    public const string BACKUP_FILE_NAME = "daily.sv.bak";
    private const string UNREADABLE_LABEL = "broken";
    /// <summary>A few numbers a day for years of days; anything longer is not a record.</summary>
    private const long MAX_FILE_LENGTH = 4 << 20;

    private readonly Storage _storage;
    private readonly Log _log;
    // An unreadable record that could not be set aside, or a folder in its place: writing would lose it, so nothing is written.
    private bool _keepOff;
    private bool _toldUnwritable;

    private DailyRecordStore(Storage storage, Log log)
    {
        _storage = storage;
        _log = log;
    }

    public DailyRecord Record { get; private set; } = new();

    /// <summary>The engine's store, read from the data folder the first time it is asked for.</summary>
    public static DailyRecordStore Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Get<DailyRecordStore>() is { } store) return store;
        store = Load(engine.Storage, engine.Log);
        engine.Publish(store);
        return store;
    }

    /// <summary>Reads the record; a missing one is a fresh record, an unreadable one is set aside and said in the log.</summary>
    public static DailyRecordStore Load(Storage storage, Log log)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(log);
        var store = new DailyRecordStore(storage, log);
        store.Record = store.ReadOrReplace();
        return store;
    }

    /// <summary>Writes the record now; a refused write is said once in the log and the record stays in memory.</summary>
    public void Save()
    {
        if (_keepOff) return;
        try
        {
            _storage.WriteAllText(FILE_NAME, JsonSerializer.Serialize(Record, DailyRecordJson.Default.DailyRecord), BACKUP_FILE_NAME);
            _toldUnwritable = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_toldUnwritable) return;
            _toldUnwritable = true;
            _log.Error($"{Where}: the daily record cannot be written ({e.Message}); it is kept only while the game runs");
        }
    }

    private string Where => Path.Combine(_storage.DataFolder, FILE_NAME);

    private DailyRecord ReadOrReplace()
    {
        if (_storage.FolderExists(FILE_NAME))
        {
            _keepOff = true;
            var kept = Read(BACKUP_FILE_NAME, out _);
            _log.Error($"{Where} is a folder, not a daily record; " + (kept is not null ? "its backup " + BACKUP_FILE_NAME + " is used" : "a fresh record is started")
                + ", and the record is kept only while the game runs");
            return kept ?? new DailyRecord();
        }
        if (!_storage.FileExists(FILE_NAME))
            return _storage.FileExists(BACKUP_FILE_NAME) ? ReplaceWithBackup($"{Where}: there is no daily record", fault: false) : new DailyRecord();
        if (Read(FILE_NAME, out string problem) is { } record) return record;
        string aside = SetAside(FILE_NAME, "it is left as it is and the record is kept only while the game runs");
        return ReplaceWithBackup($"{Where}: the daily record cannot be read ({problem}); {aside}", fault: true);
    }

    /// <summary>The backup in the record's place, or a fresh record; an unreadable backup is set aside first, so no write replaces it.</summary>
    private DailyRecord ReplaceWithBackup(string why, bool fault)
    {
        if (!_storage.FileExists(BACKUP_FILE_NAME))
        {
            _log.Error(why + "; a fresh record is started");
            return new DailyRecord();
        }
        if (Read(BACKUP_FILE_NAME, out string problem) is { } backup)
        {
            // A record set aside with the game closed before any write leaves only its backup, which is no fault.
            string line = why + "; its backup " + BACKUP_FILE_NAME + " is used";
            if (fault) _log.Error(line);
            else _log.Info(line);
            return backup;
        }
        string aside = SetAside(BACKUP_FILE_NAME, "nothing is written");
        _log.Error($"{why}; its backup cannot be read either ({problem}); {aside}; a fresh record is started");
        return new DailyRecord();
    }

    /// <summary>Renames an unreadable file out of the way and says so; one that will not move stops every write, as <paramref name="otherwise"/> says.</summary>
    private string SetAside(string name, string otherwise)
    {
        try
        {
            return "it is kept as " + _storage.MoveAside(name, UNREADABLE_LABEL);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepOff = true;
            return $"it cannot be set aside ({e.Message}), so {otherwise}";
        }
    }

    private DailyRecord? Read(string name, out string problem)
    {
        try
        {
            var record = JsonSerializer.Deserialize(_storage.ReadAllText(name, MAX_FILE_LENGTH), DailyRecordJson.Default.DailyRecord);
            problem = record is null ? "it holds no record" : "";
            return record;
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        return null;
    }
}
