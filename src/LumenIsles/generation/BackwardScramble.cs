using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.Generation;

/// <summary>
/// Scrambles a solved board by searching backwards from it: breadth first over the boards from which one move
/// leads to a board already found, so each board's depth is its fewest moves back to the solved one. The start is
/// taken from the deepest layer reached, the one whose way back changes mover most often: deep by construction,
/// where a random walk mostly wanders back near its start. A slide is undone by the slide the other way (the same
/// cells, walls and track decide both); a turn by a quarter turn back, which a group must then be able to turn forward.
/// </summary>
internal static class BackwardScramble
{
    /// <summary>
    /// The search's tables, kept from draw to draw on each thread: a generator draws hundreds of candidates, and
    /// tables made anew for each would pass through the large-object heap and its full collections every time.
    /// </summary>
    [ThreadStatic]
    private static SearchLists? Tables;

    private sealed record SearchLists(List<UInt128> Keys, List<int> Depths, List<int> Runs, List<int> Movers, HashSet<UInt128> Seen)
    {
        public SearchLists()
            : this([], [], [], [], [])
        {
        }
    }

    /// <summary>
    /// Puts the board at a deep start: at most <paramref name="depth"/> moves back from where it stands, looking at
    /// no more than <paramref name="maxStates"/> boards, every one of them compact on screen; false when none is
    /// as deep as <paramref name="leastDepth"/>.
    /// </summary>
    public static bool Apply(BoardModel board, int leastDepth, int depth, int maxStates, Func<BoardModel, bool> compact, PuzzleRandom random)
    {
        var codec = BoardStateCodec.TryCreate(board, depth + 8);
        if (codec is null) return false;
        var inputs = BoardSolver.Inputs(board);
        var (keys, depths, runs, movers, seen) = Tables ??= new();
        keys.Clear();
        depths.Clear();
        runs.Clear();
        movers.Clear();
        seen.Clear();
        keys.Add(codec.Encode(board));
        depths.Add(0);
        runs.Add(0);
        movers.Add(-1);
        seen.Add(keys[0]);
        for (int s = 0; s < keys.Count && depths[s] < depth && keys.Count < maxStates; s++)
        {
            codec.Decode(keys[s], board);
            for (int m = 0; m < inputs.Count; m++)
            {
                int obj = board.ObjectOf(inputs[m].Island);
                var here = board.PoseOf(obj);
                if (!TryUndo(board, inputs[m], obj, here)) continue;
                UInt128 key = codec.Replace(keys[s], board, obj);
                // A board that is already complete ends play: no move leads from it.
                if (!seen.Contains(key) && compact(board) && !board.CheckPath())
                {
                    seen.Add(key);
                    keys.Add(key);
                    depths.Add(depths[s] + 1);
                    runs.Add(runs[s] + (movers[s] == obj ? 0 : 1));
                    movers.Add(obj);
                }
                board.SetPose(obj, here);
            }
        }
        int deepest = depths[^1];
        // Too shallow to hold a solution as long as wanted: no start of this board is worth a proof.
        if (deepest < Math.Max(1, leastDepth)) return false;
        // The layer's boards whose way back changes mover most often; one of them by the seed.
        int first = depths.IndexOf(deepest), most = 0;
        for (int s = first; s < keys.Count; s++) most = Math.Max(most, runs[s]);
        var best = new List<int>();
        for (int s = first; s < keys.Count; s++)
            if (runs[s] == most) best.Add(s);
        codec.Decode(keys[best[random.Next(best.Count)]], board);
        return true;
    }

    /// <summary>Puts the object where the move would have come from; false (the board as it was) when no such move exists.</summary>
    private static bool TryUndo(BoardModel board, BoardMove move, int obj, Pose here)
    {
        if (!move.Tap) return board.TryStep(move with { Direction = move.Direction.GetMirroredDirection() }, out _);
        // A tap turns the object to the tapped island's world yaw plus a quarter (a group's member adds its own yaw).
        int own = BoardModel.Wrap(board.WorldYaw(move.Island) - here.Yaw);
        var before = here with { Yaw = BoardModel.Wrap(here.Yaw - 90 - own) };
        board.SetPose(obj, before);
        if (!board.IsGroup(obj)) return true;
        // A group turns only when its sweep is free: the turn forward from there must be allowed and land here.
        try
        {
            if (board.TryStep(move, out _) && board.PoseOf(obj) == here)
            {
                board.SetPose(obj, before);
                return true;
            }
        }
        catch (BoardOverlapException)
        {
        }
        board.SetPose(obj, here);
        return false;
    }
}
