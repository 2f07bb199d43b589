using LumenIsles.Board;

namespace LumenIsles.Play;

/// <summary>What a finished move leaves the level in.</summary>
public enum MoveOutcome
{
    PlayGoesOn,
    /// <summary>The energy reached the finish: it wins even on the last step.</summary>
    Won,
    /// <summary>The path is broken and the budget is spent.</summary>
    OutOfSteps,
}

/// <summary>
/// A move has ended and the path was judged: the move (none for a check no move led to), whether the energy
/// reached the finish, the steps left and what that makes of the level. Judged once, here, for every listener.
/// </summary>
public readonly record struct MoveFinished(IslandMove? Move, bool PathComplete, int StepsLeft, MoveOutcome Outcome)
{
    /// <summary>The result of a check; <paramref name="budgetEnds"/> is false where moves are free (the tutorial).</summary>
    public static MoveFinished Judge(IslandMove? move, bool pathComplete, int stepsLeft, bool budgetEnds) => new(move, pathComplete, stepsLeft,
        pathComplete ? MoveOutcome.Won : budgetEnds && stepsLeft == 0 ? MoveOutcome.OutOfSteps : MoveOutcome.PlayGoesOn);
}
