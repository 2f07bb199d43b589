using System.Globalization;
using LumenIsles.Generation;

namespace LumenIsles.LevelTool;

/// <summary>Writes a generated puzzle as a level file, for a player to share, play or check.</summary>
internal static class PuzzleCommands
{
    /// <summary>The puzzle's level file to <paramref name="path"/>, or to standard output; a line about it on the error stream.</summary>
    public static int Write(GeneratedPuzzle puzzle, string? path, TextWriter output, TextWriter log)
    {
        string text = LevelFiles.Format(puzzle.Level);
        if (path is null) output.Write(text);
        else LevelFiles.Save(path, puzzle.Level);
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seed {puzzle.Seed}, {puzzle.Difficulty.ToString().ToLowerInvariant()}: optimum {puzzle.Optimum} of {puzzle.Level.Steps} steps, {puzzle.Decisions} decisions, {puzzle.Movers} movers, {puzzle.Draws} draws{(path is null ? "" : " -> " + path)}"));
        return 0;
    }
}
