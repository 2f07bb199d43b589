namespace LumenIsles.Board.Model;

/// <summary>
/// How many different ways a level can be completed in its fewest moves: sequences of boards from the start to a
/// complete one, each a move from the last. Two inputs that give the same board (two islands of one group swiped
/// alike) are one way.
/// </summary>
public static class OptimalSolutions
{
    /// <summary>Counting stops here: past it a level has "more than" this many.</summary>
    public const long Cap = 1_000_000_000;

    /// <summary>The count over the graph of a search, with each board's fewest moves to the finish; capped at <see cref="Cap"/>.</summary>
    public static (long Count, bool Capped) Count(StateGraph graph, int[] distance)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(distance);
        if (graph.Count == 0 || distance[0] == int.MaxValue) return (0, false);
        // Ways to reach each board along shortest paths; boards come in the order found, so by depth.
        var ways = new long[graph.Count];
        ways[0] = 1;
        long complete = 0;
        bool capped = false;
        var targets = new HashSet<int>();
        for (int s = 0; s < graph.Count; s++)
        {
            if (ways[s] == 0) continue;
            if (graph.Complete[s])
            {
                complete = Math.Min(Cap, complete + ways[s]);
                continue;
            }
            targets.Clear();
            for (int e = graph.EdgeStart[s]; e < graph.EdgeStart[s + 1]; e++)
            {
                int t = graph.EdgeTargets[e];
                bool onShortestPath = graph.Depth[t] == graph.Depth[s] + 1 && distance[t] != int.MaxValue && distance[t] == distance[s] - 1;
                if (!onShortestPath || !targets.Add(t)) continue;
                ways[t] = Math.Min(Cap, ways[t] + ways[s]);
            }
        }
        if (complete >= Cap) capped = true;
        return (complete, capped);
    }
}
