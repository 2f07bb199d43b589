namespace LumenIsles.Levels;

/// <summary>
/// The shipped levels as the files in assets/levels/ say, read once at start: level n is level-NN.json, the
/// count runs to the last file without a gap, and a level offers a bonus when its file sets one. Each file is
/// kept as read, so a level's scene is built without reading it again.
/// </summary>
public sealed class LevelCatalog
{
    private readonly List<LevelFile?> _levels;
    private readonly List<string?> _errors;

    private LevelCatalog(List<LevelFile?> levels, List<string?> errors, List<int> withBonus)
    {
        _levels = levels;
        _errors = errors;
        NumbersOfLevelsWithBonus = withBonus;
    }

    public int LevelsCount => _levels.Count;

    public IReadOnlyList<int> NumbersOfLevelsWithBonus { get; }

    /// <summary>Reads the levels folder (the game's assets/levels/); a broken file still counts, without a bonus.</summary>
    public static LevelCatalog Load(string levelsFolder)
    {
        var levels = new List<LevelFile?>();
        var errors = new List<string?>();
        var withBonus = new List<int>();
        while (true)
        {
            string name = FileName(levels.Count + 1);
            string path = Path.Combine(levelsFolder, name);
            if (!File.Exists(path)) break;
            try
            {
                var level = LevelFileReader.Parse(name, File.ReadAllText(path));
                levels.Add(level);
                errors.Add(null);
                if (level.StepsForBonus > 0) withBonus.Add(levels.Count);
            }
            catch (Exception e) when (e is LevelFileException or IOException or UnauthorizedAccessException)
            {
                levels.Add(null);
                errors.Add(e.Message);
            }
        }
        return new LevelCatalog(levels, errors, withBonus);
    }

    /// <summary>Level n as its file says, or null with <paramref name="error"/> saying why it cannot be played.</summary>
    public LevelFile? Level(int number, out string? error)
    {
        if (number < 1 || number > LevelsCount)
        {
            error = $"there is no level {number}; the levels run from 1 to {LevelsCount}";
            return null;
        }
        error = _errors[number - 1];
        return _levels[number - 1];
    }

    /// <summary>Writes one error line for each level whose file cannot be played.</summary>
    public void ReportBrokenLevels(Platform.Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        foreach (var error in _errors)
            if (error is not null) log.Error(error + "; the level cannot be played");
    }

    /// <summary>The file name of level n.</summary>
    public static string FileName(int number) => $"level-{number:00}.json";
}
