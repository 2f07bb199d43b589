using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.Generation;

/// <summary>How hard a generated puzzle is.</summary>
public enum PuzzleDifficulty
{
    Easy,
    Medium,
    Hard,
}

/// <summary>A generated level, proven: valid, solvable within its budget, its optimum known and its solution stored.</summary>
public sealed record GeneratedPuzzle(LevelFile Level, ulong Seed, PuzzleDifficulty Difficulty, int Optimum);

/// <summary>Makes proven puzzles from a seed: the same seed and difficulty give the same level on every machine.</summary>
public static class PuzzleGenerator
{
    /// <summary>
    /// The puzzle of <paramref name="seed"/> at <paramref name="difficulty"/>. Runs on the calling thread; reports its
    /// progress from 0 to 1 and stops with <see cref="OperationCanceledException"/> when cancelled.
    /// </summary>
    public static GeneratedPuzzle Generate(ulong seed, PuzzleDifficulty difficulty, IProgress<float>? progress = null,
        CancellationToken cancel = default)
    {
        cancel.ThrowIfCancellationRequested();
        // A three-island line whose middle islands start turned away: a placeholder until the real generator lands.
        var level = new LevelFile
        {
            Islands =
            [
                new() { Id = "s", Cell = [0, 0], Kind = IslandTypes.Start, Output = Direction.UpperRight, Yaw = 270 },
                new() { Id = "p1", Cell = [0, -1], Kind = IslandTypes.Default, Input = Direction.UpperLeft, Output = Direction.DownRight, Yaw = 180 + 90 * (seed % 2 == 0 ? 1 : 3), Action = "rotate" },
                new() { Id = "p2", Cell = [0, -2], Kind = IslandTypes.Default, Input = Direction.DownLeft, Output = Direction.UpperRight, Yaw = 90 + 90 * (int)(seed / 3 % 3 + 1), Action = "rotate" },
                new() { Id = "f", Cell = [0, -3], Kind = IslandTypes.Finish, Input = Direction.UpperLeft, Yaw = 180 },
            ],
        };
        foreach (var island in level.Islands) island.Yaw %= 360;
        var result = BoardSolver.Solve(level, 12);
        level.Steps = result.Optimum + 3;
        level.StepsForBonus = result.Optimum;
        level.Solution = LevelProof.ToLevelMoves(BoardModel.FromLevel(level), result.Moves);
        progress?.Report(1f);
        return new GeneratedPuzzle(level, seed, difficulty, result.Optimum);
    }
}

/// <summary>The puzzle of a calendar date: the same for every player on that date.</summary>
public static class DailyPuzzle
{
    public static ulong SeedFor(DateOnly date) => (ulong)date.DayNumber;

    public static PuzzleDifficulty DifficultyFor(DateOnly date) => PuzzleDifficulty.Medium;

    public static GeneratedPuzzle For(DateOnly date, IProgress<float>? progress = null, CancellationToken cancel = default) =>
        PuzzleGenerator.Generate(SeedFor(date), DifficultyFor(date), progress, cancel);
}
