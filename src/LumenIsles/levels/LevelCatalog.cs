namespace LumenIsles.Levels;

/// <summary>
/// The shipped levels as the files in assets/levels/ say: level n is level-NN.json, the count runs to the last file
/// without a gap, and a level offers a bonus when its file sets one. The files are counted at once and read on a
/// worker thread (they take milliseconds a start-up need not wait for); each is kept as read, so a level's scene is
/// built without reading it again. A file that breaks a rule or a limit, or whose stored solution does not solve
/// it, still counts (the numbers are the save's), but cannot be played.
/// </summary>
public sealed class LevelCatalog
{
    private readonly Task<Files> _files;

    private LevelCatalog(string folder, int count, Func<LevelFile, LevelError?> playSolution)
    {
        LevelsCount = count;
        _files = Task.Run(() => Read(folder, count, playSolution));
    }

    public int LevelsCount { get; }

    public IReadOnlyList<int> NumbersOfLevelsWithBonus => _files.Result.WithBonus;

    /// <summary>
    /// Counts the levels in a folder (the game's assets/levels/) and starts reading them; a broken file still counts,
    /// without a bonus. <paramref name="playSolution"/> plays a level's stored solution on the board's rules (a
    /// layer above this one) and says what is wrong with it, or null when it completes the level.
    /// </summary>
    public static LevelCatalog Load(string levelsFolder, Func<LevelFile, LevelError?> playSolution)
    {
        ArgumentNullException.ThrowIfNull(playSolution);
        int count = 0;
        while (File.Exists(Path.Combine(levelsFolder, FileName(count + 1)))) count++;
        return new LevelCatalog(levelsFolder, count, playSolution);
    }

    private static Files Read(string folder, int count, Func<LevelFile, LevelError?> playSolution)
    {
        var levels = new List<LevelFile?>(count);
        var errors = new List<string?>(count);
        var withBonus = new List<int>();
        for (int n = 1; n <= count; n++)
        {
            string name = FileName(n);
            try
            {
                var level = LevelFileReader.ReadFile(Path.Combine(folder, name));
                if (playSolution(level) is { } wrong) throw new LevelFileException(name, wrong.Field, wrong.Value, wrong.Problem);
                levels.Add(level);
                errors.Add(null);
                if (level.StepsForBonus > 0) withBonus.Add(n);
            }
            catch (Exception e) when (e is LevelFileException or IOException or UnauthorizedAccessException)
            {
                levels.Add(null);
                errors.Add(e.Message);
            }
        }
        return new Files(levels, errors, withBonus, Gap(folder, count));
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
        var files = _files.Result;
        error = files.Errors[number - 1];
        return files.Levels[number - 1];
    }

    /// <summary>Why <paramref name="number"/> names no level (with the range there is), or null when it names one.</summary>
    public string? OutOfRange(int number) =>
        number >= 1 && number <= LevelsCount ? null : $"there is no level {number}; the levels run from 1 to {LevelsCount}";

    /// <summary>Writes one error line for each level whose file cannot be played, and one for a missing file that ends the levels early.</summary>
    public void Report(Platform.Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var files = _files.Result;
        foreach (var error in files.Errors)
            if (error is not null) log.Error(error + "; the level cannot be played");
        if (files.Gap is not null) log.Error(files.Gap);
    }

    /// <summary>The file name of level n.</summary>
    public static string FileName(int number) => $"level-{number:00}.json";

    private sealed record Files(List<LevelFile?> Levels, List<string?> Errors, List<int> WithBonus, string? Gap);
}
