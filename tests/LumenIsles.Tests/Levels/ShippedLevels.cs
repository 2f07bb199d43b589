using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.Tests.Levels;

/// <summary>The level files the game ships, as the build copies them beside the tests.</summary>
public static class ShippedLevels
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    private static readonly Lazy<LevelCatalog> LoadedCatalog = new(() => LevelCatalog.Load(Folder, LevelProof.SolutionProblem));

    /// <summary>The shipped levels as the game reads them at start, read once for every test.</summary>
    public static LevelCatalog Catalog => LoadedCatalog.Value;

    public static string[] Paths() => [.. Directory.GetFiles(Folder, "level-*.json").Order(StringComparer.Ordinal)];

    /// <summary>Every shipped file name, in play order, for theories.</summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var path in Paths()) data.Add(Path.GetFileName(path));
        return data;
    }
}
