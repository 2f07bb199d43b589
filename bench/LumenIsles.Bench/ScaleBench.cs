using System.Globalization;
using LumenIsles.Levels;

namespace LumenIsles.Bench;

/// <summary>
/// Frame time and load time against board size: square boards of 16, 64 and 256 islands the bench makes itself,
/// a column of conduits from the start to the finish and turnable islands beside it.
/// </summary>
internal static class ScaleBench
{
    public static List<Figure> Run(int rounds)
    {
        var figures = new List<Figure>();
        foreach (int side in (int[])[4, 8, 16]) figures.AddRange(Measure(side, rounds));
        return figures;
    }

    private static List<Figure> Measure(int side, int rounds)
    {
        var board = Board(side);
        using var session = GameSession.Board(board);
        string name = $"board of {side * side} islands";
        var figures = FrameBench.Idle(name, session, rounds).ToList();
        // The board was loaded behind the transition when the session opened; once more, warm.
        session.Host.PressKey(Platform.Key.R);
        session.StepSeconds(2f);
        figures.Add(new Figure(name + ": load, warm", "ms", ReadyMs(session), null, null, null));
        return figures;
    }

    /// <summary>The last load time the game logged.</summary>
    public static double ReadyMs(GameSession session)
    {
        var lines = session.Engine.Log.Lines;
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            int at = lines[i].IndexOf(" ready ", StringComparison.Ordinal);
            if (at < 0) continue;
            string rest = lines[i][(at + " ready ".Length)..];
            return double.Parse(rest[..rest.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException("the game logged no level load");
    }

    /// <summary>
    /// side × side islands: column 0 carries the flow from the start at the top to the finish at the bottom, every
    /// other island can be turned, and the column's second island is turned away; the stored solution is empty (the board is never played to its end).
    /// </summary>
    public static LevelFile Board(int side)
    {
        var level = new LevelFile { Steps = 99, Camera = new LevelCamera { Size = 9f * side } };
        for (int c = 0; c < side; c++)
        {
            for (int r = 0; r < side; r++)
            {
                var island = new LevelIsland { Id = $"i{c}-{r}", Cell = [c, r], Input = Direction.UpperLeft, Output = Direction.DownRight };
                if (c == 0 && r == 0) island = new LevelIsland { Id = "start", Cell = [0, 0], Kind = IslandTypes.Start, Output = Direction.DownRight };
                else if (c == 0 && r == side - 1) island = new LevelIsland { Id = "finish", Cell = [0, r], Kind = IslandTypes.Finish, Input = Direction.UpperLeft };
                else if (c > 0) island.Action = "rotate";
                // Turned across the column, so the path is broken and the board waits to be played.
                if (c == 0 && r == 1) (island.Yaw, island.Action) = (90, "rotate");
                level.Islands.Add(island);
            }
        }
        return level;
    }
}
