using LumenIsles.Levels;

namespace LumenIsles.Board.Model;

/// <summary>
/// The cells a level's islands can stand on while the level can still be won: every cell an island or a group's
/// member occupies on a board within the budget from which the finish can still be reached within it. The level
/// camera frames them, so that no island leaves the view on the way to a win. Boards past the point of no return
/// are left out: a free island may slide on from them into the empty sky for the rest of the budget (hundreds of
/// cells on the deep levels, against a few dozen here), and framing all of that would shrink the board to a fraction.
/// </summary>
public static class LevelReach
{
    /// <summary>The cells in order (by row, then column); null when the boards within the budget outnumber <paramref name="maxStates"/>.</summary>
    public static List<int[]>? Cells(LevelFile level, int maxStates = LevelLimits.ProofBoards)
    {
        ArgumentNullException.ThrowIfNull(level);
        var graph = BoardSolver.Explore(level, level.Steps, maxStates);
        return graph is null ? null : Cells(level, graph, graph.DistanceToFinish());
    }

    /// <summary>The cells from a search of the whole budget (<see cref="BoardSolver.Explore"/>) and each board's distance to the finish.</summary>
    public static List<int[]> Cells(LevelFile level, StateGraph graph, int[] distance)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(distance);
        // The model and the codec the search made its keys with.
        var board = BoardModel.FromLevel(level, level.Steps);
        var codec = new BoardStateCodec(board, level.Steps);
        var cells = new SortedSet<(int Row, int Column)>();
        for (int s = 0; s < graph.Count; s++)
        {
            if (distance[s] == int.MaxValue || graph.Depth[s] + distance[s] > level.Steps) continue;
            codec.Decode(graph.Keys[s], board);
            for (int i = 0; i < board.IslandCount; i++)
            {
                var (column, row) = board.CellOf(i);
                cells.Add((row, column));
            }
        }
        var list = new List<int[]>(cells.Count);
        foreach (var (row, column) in cells) list.Add([column, row]);
        return list;
    }

    /// <summary>Two lists of cells hold the same cells in the same order.</summary>
    public static bool Same(List<int[]> a, List<int[]> b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!a[i].AsSpan().SequenceEqual(b[i])) return false;
        return true;
    }
}
