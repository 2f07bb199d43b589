using System.Globalization;
using LumenIsles.Levels;

namespace LumenIsles.Board.Model;

/// <summary>
/// What a shipped level must prove beyond its file's rules: it does not start complete, it can be completed
/// within its budget, its bonus asks for the fewest steps, and its stored solution plays and is that short.
/// </summary>
public static class LevelProof
{
    /// <summary>
    /// Searches the level as deep as its budget and checks it against what was found; a level whose search passes
    /// what a proof may look at (<see cref="LevelLimits.ProofBoards"/>, <see cref="LevelLimits.ProofWork"/>) is too large to prove.
    /// </summary>
    public static (SolveResult Result, List<LevelError> Errors) Prove(LevelFile level, int maxBoards = LevelLimits.ProofBoards)
    {
        ArgumentNullException.ThrowIfNull(level);
        var errors = new List<LevelError>();
        SolveResult result;
        try
        {
            result = BoardSolver.Solve(level, level.Steps, maxBoards);
        }
        catch (BoardOverlapException e)
        {
            errors.Add(new LevelError("groups", "offsets", e.Message));
            return (new SolveResult(), errors);
        }
        if (result.GaveUp)
            errors.Add(new LevelError("steps", level.Steps.ToString(CultureInfo.InvariantCulture), $"too large to prove: {result.StatesExplored} boards looked at without an answer"));
        else if (result.Optimum == 0) errors.Add(new LevelError("islands", "start", "the board starts complete"));
        else if (!result.Solved) errors.Add(new LevelError("steps", level.Steps.ToString(), "no sequence of moves within the budget completes the level"));
        else if (level.StepsForBonus > 0 && level.StepsForBonus != result.Optimum)
            errors.Add(new LevelError("stepsForBonus", level.StepsForBonus.ToString(), $"the bonus must ask for the fewest steps that complete the level, {result.Optimum}"));
        errors.AddRange(CheckSolution(level, result.Solved ? result.Optimum : -1));
        return (result, errors);
    }

    /// <summary>
    /// What is wrong with the stored solution, played on the model (a move refused, the level complete before the
    /// end or not at the end), or null: a check cheap enough for every level the game reads.
    /// </summary>
    public static LevelError? SolutionProblem(LevelFile level)
    {
        var errors = CheckSolution(level, -1);
        return errors.Count > 0 ? errors[0] : null;
    }

    /// <summary>The stored solution, played on the model: every move accepted, complete only after the last, as long as the optimum.</summary>
    public static List<LevelError> CheckSolution(LevelFile level, int optimum)
    {
        var errors = new List<LevelError>();
        var board = BoardModel.FromLevel(level);
        for (int s = 0; s < level.Solution.Count; s++)
        {
            var move = level.Solution[s];
            string field = $"solution[{s}]";
            string value = move.Tap ?? $"{move.Swipe} {move.Direction}";
            try
            {
                if (!board.TryApply(move, out _))
                {
                    errors.Add(new LevelError(field, value, "the board refuses this move"));
                    return errors;
                }
            }
            catch (BoardOverlapException e)
            {
                errors.Add(new LevelError(field, value, e.Message));
                return errors;
            }
            bool complete = board.CheckPath();
            bool last = s == level.Solution.Count - 1;
            if (complete && !last)
            {
                errors.Add(new LevelError(field, value, "the level is complete here, before the solution ends"));
                return errors;
            }
            if (!complete && last) errors.Add(new LevelError(field, value, "the solution ends without completing the level"));
        }
        if (optimum >= 0 && level.Solution.Count != optimum)
            errors.Add(new LevelError("solution", $"{level.Solution.Count} moves", $"the stored solution must be optimal, {optimum} moves"));
        return errors;
    }

    /// <summary>A solution found by the search, in the level file's words.</summary>
    public static List<LevelMove> ToLevelMoves(BoardModel board, IEnumerable<BoardMove> moves)
    {
        var list = new List<LevelMove>();
        foreach (var m in moves)
        {
            string id = board.IslandId(m.Island);
            list.Add(m.Tap ? new LevelMove { Tap = id } : new LevelMove { Swipe = id, Direction = m.Direction });
        }
        return list;
    }
}
