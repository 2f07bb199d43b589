using System.Text.Json;
using System.Text.Json.Serialization;
using LumenIsles.Platform;

namespace LumenIsles.Persistence;

/// <summary>
/// Keeps the player's progress and preferences in one record, read from "data.sv" in the data folder when the
/// game starts and written back whole at a few fixed moments (first start, <see cref="SaveAll"/>, every pause or
/// resume, quit). Between those moments the record in memory is the truth.
/// </summary>
public sealed class SaveSystem : Component
{
    private const string FILE_NAME = "data.sv";
    private const string BACKUP_FILE_NAME = "data.sv.bak";
    private const string UNREADABLE_LABEL = "broken";
    /// <summary>A save holds a few numbers per level; anything longer is not one and is not read into memory.</summary>
    private const long MAX_FILE_LENGTH = 1 << 20;
    private const string UNAVAILABLE_KEY = "save.unavailable";

    private string _path = "";
    // An unreadable save that could not be set aside: writing would destroy the only copy, so nothing is written.
    private bool _keepOff;
    // The player has been told that progress is not being kept; said once, until a write succeeds again.
    private bool _toldUnwritable;
    /// <summary>Shows the notice that progress cannot be saved; false while it cannot show yet. The scene builder sets it.</summary>
    public Func<string, bool>? showNotice;
    private bool _noticePending;
    private bool _started;

    public static SaveSystem Instance => Engine.Current.Get<SaveSystem>()!;

    /// <summary>The record every part of the game reads and changes; replaced once, on creation, by the saved one.</summary>
    public DataClass Data = new();

    /// <summary>Writes the record to the save file now.</summary>
    public void SaveAll()
    {
        if (_keepOff) return;
        try
        {
            Engine.Storage.WriteAllText(FILE_NAME, JsonSerializer.Serialize(Data, SaveJson.Default.DataClass), BACKUP_FILE_NAME);
            _toldUnwritable = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The progress stays in memory and goes to disk at the next moment that writes.
            Unwritable($"{_path}: the save cannot be written ({e.Message}); progress is kept only while the game runs");
        }
    }

    /// <summary>
    /// Records a completed level in memory: the open level moves up by one, and the bonus, if earned, is noted.
    /// A level below the open one (a replay) changes nothing here.
    /// </summary>
    public void LevelCompleted(int levelNumber, bool bonusReceived)
    {
        if (Data.CurrentLevel > levelNumber) return;
        Data.CurrentLevel++;
        if (bonusReceived) Data.CompletedLevelsWithBonus.Add(levelNumber);
    }

    /// <summary>
    /// Notes in memory that the level's bonus has been won, once however often it is won: this is how a bonus won on
    /// a replay, which <see cref="LevelCompleted"/> passes over, reaches the list. The level screen calls it with a win.
    /// </summary>
    public void NoteBonus(int levelNumber)
    {
        var withBonus = Data.CompletedLevelsWithBonus;
        if (!withBonus.Contains(levelNumber)) withBonus.Add(levelNumber);
    }

    protected override void OnCreate()
    {
        Engine.Publish(this);
        var storage = Engine.Storage;
        _path = Path.Combine(storage.DataFolder, FILE_NAME);
        if (storage.FolderExists(FILE_NAME))
        {
            // Nothing of the player's is lost by leaving the folder alone; the backup, if any, still holds the progress.
            Data = Read(BACKUP_FILE_NAME, out _) ?? new DataClass();
            Unwritable($"{_path} is a folder, not a save; " + (Data.CurrentLevel > 1 || Data.TutorialCompleted
                ? "its backup " + BACKUP_FILE_NAME + " is used" : "play starts afresh") + ", and progress is kept only while the game runs");
            _keepOff = true;
            return;
        }
        if (!storage.FileExists(FILE_NAME))
        {
            // An unreadable save set aside last run, with the game closed before any write, leaves only its backup.
            if (storage.FileExists(BACKUP_FILE_NAME))
            {
                if (Read(BACKUP_FILE_NAME, out string leftProblem) is { } left)
                {
                    Data = left;
                    Engine.Log.Info($"{_path}: there is no save; its backup {BACKUP_FILE_NAME} is used");
                }
                else Report($"{_path}: there is no save and its backup cannot be read ({leftProblem}); {KeepBackupAside()}; play starts afresh");
            }
            SaveAll();
            return;
        }
        if (Read(FILE_NAME, out string problem) is { } saved)
        {
            Data = saved;
            return;
        }
        // The unreadable file is kept for whoever wants to look at it, and never becomes the backup.
        string aside;
        try
        {
            aside = "it is kept as " + storage.MoveAside(FILE_NAME, UNREADABLE_LABEL);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = $"it cannot be moved aside ({e.Message}), so it is left as it is and progress is kept only while the game runs";
            _keepOff = true;
        }
        string backupProblem = "";
        bool hasBackup = storage.FileExists(BACKUP_FILE_NAME);
        var backup = hasBackup ? Read(BACKUP_FILE_NAME, out backupProblem) : null;
        Data = backup ?? new DataClass();
        Report($"{_path}: the save cannot be read ({problem}); {aside}; "
            + (backup is not null ? "its backup " + BACKUP_FILE_NAME + " is used"
                : hasBackup ? $"its backup cannot be read either ({backupProblem}); {KeepBackupAside()}; play starts afresh"
                : "play starts afresh"));
    }

    // A save that will not be kept this run is also told on screen.
    private void Report(string line)
    {
        if (_keepOff) Unwritable(line);
        else Engine.Log.Error(line);
    }

    // An unreadable backup may still hold more progress than the fresh record; the second write would replace it
    // with the first, so it is moved aside before anything is written, or, failing that, nothing is.
    private string KeepBackupAside()
    {
        try
        {
            return "the backup is kept as " + Engine.Storage.MoveAside(BACKUP_FILE_NAME, UNREADABLE_LABEL);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepOff = true;
            return $"the backup cannot be moved aside ({e.Message}), so nothing is written and progress is kept only while the game runs";
        }
    }

    // Started after every manager of the start scene exists, so the dialog has its panels and its language.
    protected override void OnStart()
    {
        _started = true;
        if (_noticePending) ShowNotice();
    }

    protected override void OnPause(bool paused) => SaveAll();

    protected override void OnQuit() => SaveAll();

    /// <summary>Says once, in the log and on screen, that the save is not being kept.</summary>
    private void Unwritable(string line)
    {
        if (_toldUnwritable) return;
        _toldUnwritable = true;
        Engine.Log.Error(line);
        _noticePending = true;
        if (_started) ShowNotice();
    }

    private void ShowNotice()
    {
        string folder = Engine.Storage.DataFolder;
        string text = Engine.Get<Localization.Localization>()?.GetLocalizedValue(UNAVAILABLE_KEY) is { } format
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, format, folder)
            : "Progress cannot be saved in " + folder;
        if (showNotice?.Invoke(text) == true) _noticePending = false;
    }

    // Null, with the reason, for a file that is missing, unreadable, too long, not a regular file, not JSON or not a record.
    private DataClass? Read(string name, out string problem)
    {
        try
        {
            return Parse(Engine.Storage.ReadAllText(name, MAX_FILE_LENGTH), out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The record a save file's text holds, or null with what is wrong with the text.</summary>
    internal static DataClass? Parse(string text, out string problem)
    {
        try
        {
            var data = JsonSerializer.Deserialize(text, SaveJson.Default.DataClass);
            problem = data is null ? "it holds no record" : "";
            return data;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The saved record; the file's keys are these field names, in this order. Keys a file lacks keep the defaults
    /// below, keys it has beyond these are ignored, and the lists are never null.
    /// </summary>
    public sealed class DataClass : IJsonOnDeserialized
    {
        /// <summary>The first open level not yet completed; every level below it is completed.</summary>
        public int CurrentLevel = 1;

        /// <summary>Levels won with the bonus star, in the order the bonuses were earned.</summary>
        public List<int> CompletedLevelsWithBonus = [];

        /// <summary>Levels whose video guide was shown to its end.</summary>
        public List<int> CompletedLevelsWithGuides = [];

        public bool TutorialCompleted;

        public bool ReviewRequested;

        /// <summary>The rewarded advertisement that unlocks the hint was watched for the level being played.</summary>
        public bool isAdViewed;

        public bool isMusicEnabled = true;

        public bool isSoundsEnabled = true;

        // A file may say null for a list; the game reads the lists without checking. Levels are numbered from 1.
        void IJsonOnDeserialized.OnDeserialized()
        {
            CompletedLevelsWithBonus ??= [];
            CompletedLevelsWithGuides ??= [];
            CurrentLevel = Math.Max(1, CurrentLevel);
        }
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SaveSystem.DataClass))]
internal sealed partial class SaveJson : JsonSerializerContext;
