namespace LumenIsles.Levels;

/// <summary>
/// The shipped levels as the files in assets/levels/ say, listed once at start: level n is level-NN.json, the
/// count runs to the last file without a gap, and a level offers a bonus when its file sets one.
/// </summary>
public sealed class LevelCatalog
{
    private LevelCatalog(int count, List<int> withBonus)
    {
        LevelsCount = count;
        NumbersOfLevelsWithBonus = withBonus;
    }

    public int LevelsCount { get; }

    public IReadOnlyList<int> NumbersOfLevelsWithBonus { get; }

    /// <summary>Reads the levels folder (the game's assets/levels/); a broken file still counts, without a bonus.</summary>
    public static LevelCatalog Load(string levelsFolder)
    {
        var withBonus = new List<int>();
        int n = 0;
        while (true)
        {
            string path = Path.Combine(levelsFolder, FileName(n + 1));
            if (!File.Exists(path)) break;
            n++;
            try
            {
                if (LevelFileReader.Parse(path, File.ReadAllText(path)).StepsForBonus > 0) withBonus.Add(n);
            }
            catch (LevelFileException)
            {
                // The level scene reports a broken file when it is opened.
            }
        }
        return new LevelCatalog(n, withBonus);
    }

    /// <summary>The file name of level n.</summary>
    public static string FileName(int number) => $"level-{number:00}.json";
}
