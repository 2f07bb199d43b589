using System.Globalization;
using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.Generation;

/// <summary>
/// Builds candidate levels from a recipe and a random source. A candidate is built solved (a chain of islands from
/// the start to the finish, with extra islands, empty ones and walls around it), then scrambled by legal moves that
/// pull the path apart and park islands on its homes, so that putting it back takes moves of several islands in a
/// set order; then it is searched, and kept only when its fewest moves lie in the recipe's range.
/// </summary>
public static class PuzzleCandidates
{
    private const int MaxSpan = 7;
    private const int MaxAcross = 7;

    /// <summary>The first search's tables, kept from candidate to candidate on each thread (see <see cref="BackwardScramble"/>).</summary>
    [ThreadStatic]
    private static SearchTables? Tables;

    /// <summary>
    /// A candidate of the recipe from the random numbers, or null. <paramref name="accept"/>, given the level with its
    /// solution and its optimum, may refuse it (or change its stored solution) before the costly last proof.
    /// </summary>
    public static PuzzleCandidate? Build(PuzzleRecipe slot, PuzzleRandom random, Func<LevelFile, int, bool>? accept = null)
    {
        var level = Solved(slot, random);
        if (level is null || LevelValidator.Validate(level).Exists(e => e.Field != "solution")) return null;
        try
        {
            if (!Scramble(level, slot, random)) return null;
        }
        catch (BoardOverlapException)
        {
            return null;
        }
        if (!Compact(level)) return null;
        var (lo, hi) = slot.OptimumRange;
        level.Steps = hi;
        SolveResult result;
        try
        {
            var search = new BoardSearch(level, [], hi, slot.MaxStates, Tables ??= new SearchTables(0));
            search.Advance(int.MaxValue);
            result = search.Result!;
        }
        catch (Exception e) when (e is BoardOverlapException or InvalidOperationException)
        {
            // Islands that would share a cell, or more moving objects than a compact key holds.
            return null;
        }
        if (!result.Solved || result.Optimum < lo || result.Optimum > hi) return null;
        var board = BoardModel.FromLevel(level);
        var touched = new HashSet<int>();
        foreach (var m in result.Moves) touched.Add(board.ObjectOf(m.Island));
        // A level worth playing asks for more than one move on some object, or for moves that clear the way.
        if (result.Optimum < touched.Count + (slot.Theme == "rotate" ? 1 : 2) && result.Optimum > 3) return null;
        level.Steps = result.Optimum + slot.Slack;
        level.StepsForBonus = slot.Bonus ? result.Optimum : 0;
        level.Solution = LevelProof.ToLevelMoves(board, result.Moves);
        if (!SwipesLead(level)) return null;
        if (accept is not null && !accept(level, result.Optimum)) return null;
        if (LevelValidator.Validate(level).Count > 0 || LevelProof.Prove(level).Errors.Count > 0) return null;
        return new PuzzleCandidate(level, result.Optimum, result.StatesExplored, touched.Count);
    }


    /// <summary>
    /// Each swipe of the solution goes to an island whose way ahead is clear: the game gives a swipe to the island
    /// under the pointer once the drag is long enough, so a swipe towards a neighbour (a fellow member of the
    /// group) would reach that neighbour instead. A group's swipe moves to a movable member at its front; a level
    /// where some swipe has none is refused.
    /// </summary>
    public static bool SwipesLead(LevelFile level)
    {
        var board = BoardModel.FromLevel(level);
        foreach (var move in level.Solution)
        {
            if (move.Swipe is not null)
            {
                var direction = move.Direction!.Value;
                int obj = board.ObjectOf(board.IndexOf(move.Swipe));
                int lead = -1;
                foreach (int m in board.ObjectIslands(obj))
                {
                    if (board.Action(m) != IslandAction.Move || !board.AllowedToMoveInDirection(m, direction)) continue;
                    var (dc, dr) = BoardModel.Step(direction);
                    var ahead = (board.CellOf(m).Column + dc, board.CellOf(m).Row + dr);
                    if (Enumerable.Range(0, board.IslandCount).Any(i => board.CellOf(i) == ahead)) continue;
                    lead = m;
                    break;
                }
                if (lead < 0) return false;
                move.Swipe = board.IslandId(lead);
            }
            board.TryApply(move, out _);
        }
        return true;
    }

    /// <summary>The board of a slot as the player leaves it when done: the path runs from the start to the finish.</summary>
    private static LevelFile? Solved(PuzzleRecipe slot, PuzzleRandom random)
    {
        int length = random.Next(slot.Path.Min, slot.Path.Max + 1);
        var cells = new List<(int C, int R)> { (0, 0) };
        var taken = new HashSet<(int, int)> { (0, 0) };
        var heading = BoardStateCodec.Directions[random.Next(4)];
        for (int k = 0; k <= length; k++)
        {
            if (slot.Corners && k > 0 && random.NextDouble() < 0.45) heading = Turn(heading, random.Next(2) == 0 ? 90 : 270);
            var (dc, dr) = BoardModel.Step(heading);
            var next = (cells[^1].C + dc, cells[^1].R + dr);
            if (!taken.Add(next) || Math.Abs(next.Item1) > 6 || Math.Abs(next.Item2) > 6) return null;
            cells.Add(next);
        }
        if (!slot.Corners && IsBent(cells)) return null;

        var level = new LevelFile { Steps = 1 };
        var islands = level.Islands;
        for (int k = 0; k < cells.Count; k++)
        {
            var isl = new LevelIsland { Id = k == 0 ? "s" : k == cells.Count - 1 ? "f" : "p" + k, Cell = [cells[k].C, cells[k].R] };
            Direction? input = k > 0 ? Towards(cells[k], cells[k - 1]) : null;
            Direction? output = k < cells.Count - 1 ? Towards(cells[k], cells[k + 1]) : null;
            isl.Kind = k == 0 ? IslandTypes.Start : k == cells.Count - 1 ? IslandTypes.Finish : BoardRules.Opposite(input!.Value, output!.Value) ? IslandTypes.Default : IslandTypes.Corner;
            if (k > 0 && k < cells.Count - 1) GiveAction(isl, slot, random);
            SetSides(isl, input, output, random);
            islands.Add(isl);
        }
        if (slot.Move > 0 && !islands.Exists(i => i.Action == "move")) return null;
        if (slot.Rotate > 0 && slot.Move == 0 && !islands.Exists(i => i.Action == "rotate")) return null;

        int decoy = 0;
        for (int d = 0; d < slot.Decoys; d++)
        {
            if (FreeCellNextTo(level, random) is not { } cell) return null;
            var sides = RandomSides(random, slot.Corners);
            var isl = new LevelIsland { Id = "x" + ++decoy, Cell = [cell.C, cell.R], Kind = sides.Corner ? IslandTypes.Corner : IslandTypes.Default };
            GiveAction(isl, slot, random);
            SetSides(isl, sides.Input, sides.Output, random);
            islands.Add(isl);
        }
        for (int e = 0; e < slot.Empties; e++)
        {
            if (FreeCellNextTo(level, random) is not { } cell) return null;
            var isl = new LevelIsland { Id = "e" + (e + 1), Cell = [cell.C, cell.R], Kind = IslandTypes.Empty };
            if (random.NextDouble() < slot.MovingEmpties)
            {
                isl.Action = "move";
                if (slot.Tracks == TrackUse.Any) isl.Track = random.Next(2) == 0 ? MoveDirections.UpperLeftToDownRight : MoveDirections.DownLeftToUpperRight;
            }
            islands.Add(isl);
        }
        for (int w = 0; w < slot.Walls; w++)
        {
            if (!AddWall(level, cells, random)) return null;
        }
        if (slot.Group == GroupUse.Slide && !AddSlidingGroup(level, random)) return null;
        if (slot.Group == GroupUse.Turn && !AddTurningGroup(level, slot.Arms, random)) return null;
        return level;
    }

    private static void GiveAction(LevelIsland isl, PuzzleRecipe slot, PuzzleRandom random)
    {
        double roll = random.NextDouble();
        if (roll < slot.Rotate) isl.Action = "rotate";
        else if (roll < slot.Rotate + slot.Move)
        {
            isl.Action = "move";
            isl.Track = slot.Tracks switch
            {
                TrackUse.OnTrack => random.Next(2) == 0 ? MoveDirections.UpperLeftToDownRight : MoveDirections.DownLeftToUpperRight,
                TrackUse.Any => new MoveDirections?[] { null, MoveDirections.UpperLeftToDownRight, MoveDirections.DownLeftToUpperRight }[random.Next(3)],
                _ => null,
            };
        }
    }

    /// <summary>Stores the island's world sides in its own frame, under a random yaw.</summary>
    private static void SetSides(LevelIsland isl, Direction? input, Direction? output, PuzzleRandom random)
    {
        isl.Yaw = 90 * random.Next(4);
        if (input is { } i) isl.Input = Turn(i, -isl.Yaw);
        if (output is { } o) isl.Output = Turn(o, -isl.Yaw);
    }

    private static (Direction Input, Direction Output, bool Corner) RandomSides(PuzzleRandom random, bool corners)
    {
        var input = BoardStateCodec.Directions[random.Next(4)];
        bool corner = corners && random.Next(2) == 0;
        return (input, corner ? Turn(input, random.Next(2) == 0 ? 90 : 270) : input.GetMirroredDirection(), corner);
    }

    private static (int C, int R)? FreeCellNextTo(LevelFile level, PuzzleRandom random)
    {
        for (int attempt = 0; attempt < 40; attempt++)
        {
            var near = level.Islands[random.Next(level.Islands.Count)].Cell;
            var (dc, dr) = BoardModel.Step(BoardStateCodec.Directions[random.Next(4)]);
            var cell = (near[0] + dc, near[1] + dr);
            if (!level.Islands.Exists(i => i.Cell[0] == cell.Item1 && i.Cell[1] == cell.Item2)) return cell;
        }
        return null;
    }

    /// <summary>A wall on an edge of an island's cell, never between two links of the path.</summary>
    private static bool AddWall(LevelFile level, List<(int C, int R)> path, PuzzleRandom random)
    {
        for (int attempt = 0; attempt < 40; attempt++)
        {
            var a = level.Islands[random.Next(level.Islands.Count)].Cell;
            var (dc, dr) = BoardModel.Step(BoardStateCodec.Directions[random.Next(4)]);
            int[] b = [a[0] + dc, a[1] + dr];
            int ia = path.IndexOf((a[0], a[1])), ib = path.IndexOf((b[0], b[1]));
            if (ia >= 0 && ib >= 0 && Math.Abs(ia - ib) == 1) continue;
            if (level.Walls.Exists(w => SameEdge(w.Between, a, b))) continue;
            level.Walls.Add(new LevelWall { Between = [[a[0], a[1]], b] });
            return true;
        }
        return false;
    }

    private static bool SameEdge(int[][] edge, int[] a, int[] b) =>
        (edge[0].SequenceEqual(a) && edge[1].SequenceEqual(b)) || (edge[0].SequenceEqual(b) && edge[1].SequenceEqual(a));

    /// <summary>Two or three neighbouring islands of the chain slide together; at least one of them is swiped.</summary>
    private static bool AddSlidingGroup(LevelFile level, PuzzleRandom random)
    {
        var chain = level.Islands.FindAll(i => i.Kind is IslandTypes.Default or IslandTypes.Corner && i.Id[0] == 'p');
        if (chain.Count < 3) return false;
        int size = random.Next(2, 4);
        int first = random.Next(chain.Count - size + 1);
        var members = chain.GetRange(first, size);
        foreach (var m in members)
        {
            if (m.Action == "rotate") m.Action = null;
        }
        if (!members.Exists(m => m.Action == "move"))
        {
            members[0].Action = "move";
            members[0].Track = null;
        }
        foreach (var m in members)
        {
            if (m.Action != "move") m.Track = null;
        }
        level.Groups.Add(new LevelGroup { Id = "g", Pivot = [members[0].Cell[0], members[0].Cell[1]], Members = members.ConvertAll(m => m.Id) });
        return true;
    }

    /// <summary>
    /// A turning group: a rotatable pivot island of the chain and one or two neighbours as arms. Each arm tests
    /// the cell it sweeps through: its offset is the angle of its place around the pivot.
    /// </summary>
    private static bool AddTurningGroup(LevelFile level, int arms, PuzzleRandom random)
    {
        var chain = level.Islands.FindAll(i => i.Kind is IslandTypes.Default or IslandTypes.Corner && i.Id[0] == 'p');
        if (chain.Count == 0) return false;
        var pivot = chain[random.Next(chain.Count)];
        var neighbours = level.Islands.FindAll(i =>
            i != pivot && i.Kind is IslandTypes.Default or IslandTypes.Corner && Math.Abs(i.Cell[0] - pivot.Cell[0]) + Math.Abs(i.Cell[1] - pivot.Cell[1]) == 1);
        if (neighbours.Count < arms) return false;
        var group = new LevelGroup { Id = "g", Pivot = [pivot.Cell[0], pivot.Cell[1]], Rotatable = true, Members = [pivot.Id] };
        MakeTurning(pivot);
        for (int a = 0; a < arms; a++)
        {
            var arm = neighbours[random.Next(neighbours.Count)];
            neighbours.Remove(arm);
            group.Members.Add(arm.Id);
            int angle = Towards((pivot.Cell[0], pivot.Cell[1]), (arm.Cell[0], arm.Cell[1])).ToDegrees();
            // The arm in front of the pivot (angle 0) sweeps through the cell the pivot's own direction finds.
            if (angle == 0 && random.Next(2) == 0)
            {
                arm.Action = null;
                arm.Track = null;
                continue;
            }
            MakeTurning(arm);
            if (angle != 0) group.Offsets[arm.Id] = angle;
        }
        level.Groups.Add(group);
        return true;
    }

    /// <summary>A member that turns stands unturned in its group: its sides are stored as the world shows them.</summary>
    private static void MakeTurning(LevelIsland isl)
    {
        if (isl.Input is { } input) isl.Input = Turn(input, isl.Yaw);
        if (isl.Output is { } output) isl.Output = Turn(output, isl.Yaw);
        isl.Yaw = 0;
        isl.Action = "rotate";
        isl.Track = null;
    }

    /// <summary>Random legal moves from the solved board; the level starts where they leave it.</summary>
    private static bool Scramble(LevelFile level, PuzzleRecipe slot, PuzzleRandom random)
    {
        var board = BoardModel.FromLevel(level, 16);
        var inputs = BoardSolver.Inputs(board);
        // A random count, so the turns needed do not all share one remainder of four.
        int most = slot.Scramble > 0 ? slot.Scramble : slot.OptimumRange.Max * 2;
        int moves = random.Next(most / 2, most + 1);
        if (slot.Scramble == 0) moves = random.Next(slot.OptimumRange.Max, 2 * slot.OptimumRange.Max + 1);
        if (slot.Backward)
        {
            if (!BackwardScramble.Apply(board, slot.OptimumRange.Min, slot.OptimumRange.Max, slot.MaxStates, Compact, random)) return false;
        }
        else if (slot.Chained) ChainedScramble(board, inputs, moves, [.. level.Islands.Select(i => i.Id[0] == 'p')], random);
        else
        {
            for (int m = 0, guard = 0; m < moves && guard < 1000; guard++)
            {
                if (board.TryApply(inputs[random.Next(inputs.Count)], out _)) m++;
            }
        }
        board.CheckPath();
        for (int i = 0; i < board.IslandCount; i++)
        {
            var isl = level.Islands[i];
            var (c, r) = board.CellOf(i);
            isl.Cell = [c, r];
            if (board.GroupOf(i) < 0 && board.ObjectOf(i) >= 0) isl.Yaw = board.PoseOf(board.ObjectOf(i)).Yaw;
        }
        foreach (var g in level.Groups)
        {
            int obj = board.GroupOf(board.IndexOf(g.Members[0]));
            var pose = board.PoseOf(obj);
            g.Pivot = [pose.Column, pose.Row];
            g.Yaw = pose.Yaw;
        }
        return true;
    }

    /// <summary>
    /// A scramble that builds order and length into the solution: it likes to slide islands of the path away from
    /// home and any island onto a home of the path (so that island can only come home after this one has gone
    /// again), and to turn islands of the path a quarter back (three turns to undo). A move straight back, one that
    /// undoes nothing for the path, or one that spreads the board past what the screen shows well is never taken.
    /// </summary>
    private static void ChainedScramble(BoardModel board, List<BoardMove> inputs, int moves, bool[] onPath, PuzzleRandom random)
    {
        var home = new (int Column, int Row)[board.IslandCount];
        for (int i = 0; i < board.IslandCount; i++) home[i] = board.CellOf(i);
        var pathHomes = new HashSet<(int, int)>(Enumerable.Range(0, board.IslandCount).Where(i => onPath[i]).Select(i => home[i]));
        int Away(int i) => Math.Abs(board.CellOf(i).Column - home[i].Column) + Math.Abs(board.CellOf(i).Row - home[i].Row);
        var weights = new double[inputs.Count];
        int lastObject = -1;
        Direction lastDirection = default;
        for (int m = 0; m < moves; m++)
        {
            double total = 0;
            for (int k = 0; k < inputs.Count; k++)
            {
                weights[k] = 0;
                var input = inputs[k];
                var members = board.ObjectIslands(board.ObjectOf(input.Island));
                int awayBefore = members.Sum(i => onPath[i] ? Away(i) : 0);
                if (!board.TryStep(input, out var step)) continue;
                if (input.Tap) weights[k] = members.Any(i => onPath[i]) ? 2 : 0;
                else if (!Compact(board) || step.Object == lastObject && input.Direction == lastDirection.GetMirroredDirection()) weights[k] = 0;
                else if (members.Any(i => !onPath[i] && pathHomes.Contains(board.CellOf(i)))) weights[k] = 6;
                else if (members.Sum(i => onPath[i] ? Away(i) : 0) > awayBefore) weights[k] = 4;
                else weights[k] = 0.5;
                board.TakeBack(step);
                total += weights[k];
            }
            if (total == 0) return;
            double roll = random.NextDouble() * total;
            int pick = 0;
            while (pick < inputs.Count - 1 && (roll -= weights[pick]) > 0) pick++;
            while (pick > 0 && weights[pick] == 0) pick--;
            // A scramble's turn is a quarter back, so the solution takes three turns where a corner stands.
            for (int turns = inputs[pick].Tap ? 3 : 1; turns > 0; turns--) board.TryApply(inputs[pick], out _);
            lastObject = inputs[pick].Tap ? -1 : board.ObjectOf(inputs[pick].Island);
            lastDirection = inputs[pick].Direction;
        }
    }

    /// <summary>
    /// Small enough on screen: at most seven cells across either way, and across the portrait screen (the grid's
    /// diagonal, row − column) at most seven, so that on a 540-pixel-wide window every island is wider than a swipe.
    /// </summary>
    public static bool Compact(LevelFile level) => Compact(BoardModel.FromLevel(level, 0));

    public static bool Compact(BoardModel board)
    {
        int c0 = int.MaxValue, c1 = int.MinValue, r0 = int.MaxValue, r1 = int.MinValue, d0 = int.MaxValue, d1 = int.MinValue;
        for (int i = 0; i < board.IslandCount; i++)
        {
            var (c, r) = board.CellOf(i);
            (c0, c1) = (Math.Min(c0, c), Math.Max(c1, c));
            (r0, r1) = (Math.Min(r0, r), Math.Max(r1, r));
            (d0, d1) = (Math.Min(d0, r - c), Math.Max(d1, r - c));
        }
        return c1 - c0 < MaxSpan && r1 - r0 < MaxSpan && d1 - d0 < MaxAcross;
    }

    private static bool IsBent(List<(int C, int R)> cells)
    {
        for (int k = 2; k < cells.Count; k++)
        {
            if (cells[k].C - cells[k - 1].C != cells[k - 1].C - cells[k - 2].C || cells[k].R - cells[k - 1].R != cells[k - 1].R - cells[k - 2].R) return true;
        }
        return false;
    }

    private static Direction Towards((int C, int R) from, (int C, int R) to)
    {
        foreach (var d in BoardStateCodec.Directions)
        {
            if (BoardModel.Step(d) == (to.C - from.C, to.R - from.R)) return d;
        }
        throw new ArgumentException("the cells are not neighbours");
    }

    private static Direction Turn(Direction d, int degrees) => DirectionExtensions.GetDirectionFromAngle(BoardModel.Wrap(d.ToDegrees() + degrees));
}

/// <summary>Which tracks a recipe's sliders run on.</summary>
public enum TrackUse
{
    Default,
    OnTrack,
    Any,
}

/// <summary>The group a recipe adds to the chain.</summary>
public enum GroupUse
{
    None,
    Slide,
    Turn,
}

/// <summary>What a candidate is built from: its path, its islands' actions, decoys, empties, walls, a group, and how it is scrambled and searched.</summary>
public sealed record PuzzleRecipe(
    string Theme,
    (int Min, int Max) Path,
    (int Min, int Max) OptimumRange,
    int Slack,
    double Rotate = 0,
    double Move = 0,
    TrackUse Tracks = TrackUse.Default,
    bool Corners = false,
    int Decoys = 0,
    int Empties = 0,
    int Walls = 0,
    GroupUse Group = GroupUse.None,
    int Arms = 1,
    bool Bonus = false,
    int Scramble = 0,
    double MovingEmpties = 0.6,
    bool Chained = false,
    int MaxStates = 80_000,
    bool Backward = false);

/// <summary>A candidate that was built, proven and kept: its level, its optimum, the boards its search saw and the objects its solution touched.</summary>
public sealed record PuzzleCandidate(LevelFile Level, int Optimum, int States, int Touched, double Freedom = 1, int Family = -1)
{
    public double Difficulty => Optimum + Math.Log2(Math.Max(1, States));
}
