using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using LumenIsles.Levels;
using LumenIsles.Platform;

namespace LumenIsles.Persistence;

/// <summary>What the game knows of a level of one's own beyond its file: how its budget is set, whether it is proven, and played.</summary>
public sealed class OwnLevelState
{
    /// <summary>The author set the budget or the bonus; otherwise they follow the optimum with <see cref="Slack"/> more steps.</summary>
    public bool StepsSet { get; set; }

    public bool BonusSet { get; set; }

    public int Slack { get; set; } = 2;

    public bool Proven { get; set; }

    public int Optimum { get; set; } = -1;

    /// <summary>The author has completed it in test play since its last edit.</summary>
    public bool Solved { get; set; }
}

/// <summary>A level of one's own as it lies in the data folder; <see cref="Problem"/> says why a file could not be read.</summary>
public sealed record OwnLevel(string Name, LevelFile? Level, OwnLevelState State, string? Problem = null);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(OwnLevelState))]
internal sealed partial class OwnLevelJson : JsonSerializerContext;

/// <summary>
/// The player's own levels: one file each in the shipped level format in a folder of the data folder, each with a
/// small state file beside it, both written like the save (temporary file, flush, rename), so that a level is never
/// torn. A new level or an import takes a name no file has; nothing already kept is written over by another.
/// </summary>
public sealed class OwnLevels(Storage storage)
{
    public const string FOLDER = "my-levels";
    private const string LEVEL_EXTENSION = ".json";
    private const string STATE_EXTENSION = ".state";

    /// <summary>Every level kept, by name; one that cannot be read is listed with its problem and left as it is.</summary>
    public List<OwnLevel> List()
    {
        var levels = new List<OwnLevel>();
        foreach (string file in storage.ListFiles(FOLDER, LEVEL_EXTENSION)) levels.Add(Read(Path.GetFileNameWithoutExtension(file)));
        return levels;
    }

    public OwnLevel Read(string name)
    {
        var state = ReadState(name);
        try
        {
            string text = storage.ReadAllText(LevelPath(name), LevelLimits.FileBytes);
            return new OwnLevel(name, LevelFileReader.Deserialize(name + LEVEL_EXTENSION, text), state);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelFileException)
        {
            return new OwnLevel(name, null, state, e.Message);
        }
    }

    public bool Exists(string name) => storage.FileExists(LevelPath(name));

    /// <summary>A name no level (or a file of that name) has yet.</summary>
    public string NewName()
    {
        for (int n = 1; ; n++)
        {
            string name = "my-level-" + n.ToString("D3", CultureInfo.InvariantCulture);
            if (!storage.FileExists(LevelPath(name)) && !storage.FileExists(StatePath(name))) return name;
        }
    }

    /// <summary>Writes the level and its state; an IOException says why the data folder refused.</summary>
    public void Write(string name, LevelFile level, OwnLevelState state)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(state);
        CheckName(name);
        storage.WriteAllText(LevelPath(name), LevelFileReader.Write(level));
        storage.WriteAllText(StatePath(name), JsonSerializer.Serialize(state, OwnLevelJson.Default.OwnLevelState));
    }

    public void Delete(string name)
    {
        CheckName(name);
        if (storage.FileExists(LevelPath(name))) storage.DeleteFile(LevelPath(name));
        if (storage.FileExists(StatePath(name))) storage.DeleteFile(StatePath(name));
    }

    /// <summary>
    /// Keeps a level that came from outside (a file or a code) under a new name, once its board meets every rule of
    /// the level file; a level that will not do throws a <see cref="LevelFileException"/> with the rule and is not kept.
    /// </summary>
    public string Import(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var errors = DraftRules.Validate(level);
        if (errors.Count > 0) throw new LevelFileException("level", errors[0].Field, errors[0].Value, errors[0].Problem);
        string name = NewName();
        // A level that comes with its budget comes with its bonus too: none, if it has none.
        Write(name, level, new OwnLevelState { StepsSet = level.Steps > 0, BonusSet = level.Steps > 0 || level.StepsForBonus > 0 });
        return name;
    }

    /// <summary>A level file from outside the data folder, read as a level file is read (regular files only, bounded).</summary>
    public string ImportFile(string path) => Import(LevelFileReader.Deserialize(Path.GetFileName(path), LevelFileReader.ReadText(path)));

    /// <summary>The level written to <paramref name="path"/> outside the data folder; a file already there is not written over.</summary>
    public static void Export(LevelFile level, string path)
    {
        ArgumentNullException.ThrowIfNull(level);
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(System.Text.Encoding.UTF8.GetBytes(LevelFileReader.Write(level)));
        stream.Flush(flushToDisk: true);
    }

    private OwnLevelState ReadState(string name)
    {
        try
        {
            if (storage.FileExists(StatePath(name)))
                return JsonSerializer.Deserialize(storage.ReadAllText(StatePath(name), 64 << 10), OwnLevelJson.Default.OwnLevelState) ?? new OwnLevelState();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // The state is the game's own notes: without it the level is as if never proven.
        }
        return new OwnLevelState();
    }

    // Names are the game's own (my-level-001); one from elsewhere must not lead out of the folder.
    private static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\', '.']) >= 0) throw new ArgumentException($"'{name}' is no level name", nameof(name));
    }

    private static string LevelPath(string name) => Path.Combine(FOLDER, name + LEVEL_EXTENSION);

    private static string StatePath(string name) => Path.Combine(FOLDER, name + STATE_EXTENSION);
}
