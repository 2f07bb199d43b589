using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Model;

/// <summary>The game's board, as it stands in the running level, held against the board model.</summary>
internal static class GameAndModel
{
    /// <summary>The game's islands in the model's order.</summary>
    public static Island[] IslandsOf(BoardModel model)
    {
        var islands = new Island[model.IslandCount];
        for (int i = 0; i < islands.Length; i++) islands[i] = LevelHarness.FindIsland(model.IslandId(i));
        return islands;
    }

    /// <summary>
    /// How the game differs from the model: an island off the model's cell (its top at height 0) or yaw, or lit
    /// where the model has it dark or the other way round; null when they are alike. The message is made only
    /// for a difference, so this can run every frame.
    /// </summary>
    public static string? Difference(BoardModel model, IReadOnlyList<Island> islands)
    {
        for (int i = 0; i < model.IslandCount; i++)
        {
            var island = islands[i];
            var (c, r) = model.CellOf(i);
            var position = island.Transform.Position;
            if (Vector3.Distance(LevelHarness.Cell(c, r), position) >= 1e-3f)
                return $"island {model.IslandId(i)} stands at {position}, the model says cell [{c}, {r}]";
            float yaw = island.Transform.EulerAngles.Y;
            float delta = MathF.Abs(yaw - model.WorldYaw(i)) % 360f;
            if (MathF.Min(delta, 360f - delta) >= 0.01f)
                return $"island {model.IslandId(i)} has yaw {yaw}, the model says {model.WorldYaw(i)}";
            if (island.IsEnergyGoing != model.IsLit(i))
                return $"island {model.IslandId(i)} is {(island.IsEnergyGoing ? "lit" : "dark")} in the game";
        }
        return null;
    }

    public static void AssertAlike(BoardModel model, IReadOnlyList<Island> islands, string where)
    {
        if (Difference(model, islands) is { } difference) Assert.Fail($"{where}: {difference}");
    }
}
