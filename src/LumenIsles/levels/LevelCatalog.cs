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

    private readonly string? _gap;

    private LevelCatalog(List<LevelFile?> levels, List<string?> errors, List<int> withBonus, string? gap)
    {
        _levels = levels;
        _errors = errors;
        _gap = gap;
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
        return new LevelCatalog(levels, errors, withBonus, Gap(levelsFolder, levels.Count));
    }

    // Levels are counted up to the first missing file; say so when files beyond it are left out, or there are none.
    private static string? Gap(string folder, int count)
    {
        if (!Directory.Exists(folder)) return $"the levels folder {folder} is missing; there are no levels to play";
        int after = 0;
        foreach (var path in Directory.EnumerateFiles(folder, "level-*.json"))
        {
            string digits = Path.GetFileNameWithoutExtension(path)["level-".Length..];
            if (int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > count + 1)
                after++;
        }
        return after == 0 ? null
            : $"{FileName(count + 1)} is missing, so the levels end at {count}; {after} level file{(after == 1 ? "" : "s")} after it {(after == 1 ? "is" : "are")} left out";
    }

    /// <summary>Level n as its file says, or null with <paramref name="error"/> saying why it cannot be played.</summary>
    public LevelFile? Level(int number, out string? error)
    {
        error = OutOfRange(number);
        if (error is not null) return null;
        error = _errors[number - 1];
        return _levels[number - 1];
    }

    /// <summary>Why <paramref name="number"/> names no level (with the range there is), or null when it names one.</summary>
    public string? OutOfRange(int number) =>
        number >= 1 && number <= LevelsCount ? null : $"there is no level {number}; the levels run from 1 to {LevelsCount}";

    /// <summary>Writes one error line for each level whose file cannot be played, and one for a missing file that ends the levels early.</summary>
    public void Report(Platform.Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        foreach (var error in _errors)
            if (error is not null) log.Error(error + "; the level cannot be played");
        if (_gap is not null) log.Error(_gap);
    }

    /// <summary>The file name of level n.</summary>
    public static string FileName(int number) => $"level-{number:00}.json";
}
