using LumenIsles.Levels;

namespace LumenIsles.Flow;

/// <summary>
/// A level played in the level screen that is not one of the numbered levels (a generated puzzle, a level being
/// made): what it is called, what its completion does, whether it has a next one, and where leaving it goes.
/// Its play touches none of the save's level progress.
/// </summary>
public sealed class OutsideLevel
{
    public OutsideLevel(LevelFile level, Func<string> title)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(title);
        Level = level;
        Title = title;
    }

    public LevelFile Level { get; }

    /// <summary>Shown where a numbered level shows "Level N"; asked again after a change of language.</summary>
    public Func<string> Title { get; }

    /// <summary>Called once the level is won, before the result shows.</summary>
    public Action<OutsideLevelResult>? Completed { get; init; }

    /// <summary>The completed panel's Next; without it the panel has no Next button.</summary>
    public Action? Next { get; init; }

    /// <summary>Where the screen's Menu button goes; without it, the menu.</summary>
    public Action? Leave { get; init; }

    /// <summary>The bonus star of this level was won before: the indicator shows it filled.</summary>
    public bool BonusEarnedBefore { get; init; }
}

/// <summary>How an outside level was won: the steps it took, whether they earned the bonus, whether the hint was unlocked.</summary>
public readonly record struct OutsideLevelResult(int StepsUsed, bool BonusEarned, bool HintUsed);
