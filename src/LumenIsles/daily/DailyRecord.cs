using System.Text.Json.Serialization;
using LumenIsles.Generation;

namespace LumenIsles.Daily;

/// <summary>How a day's puzzle was solved: the steps it took, the bonus, whether the hint was unlocked.</summary>
public sealed class DayResult
{
    public DateOnly Date;
    public int StepsUsed;
    public bool Bonus;
    public bool HintUsed;

    /// <summary>A bonus beats none, then a solve without the hint one with it, then fewer steps more.</summary>
    internal bool IsBetterThan(DayResult other) =>
        Bonus != other.Bonus ? Bonus
        : HintUsed != other.HintUsed ? !HintUsed
        : StepsUsed < other.StepsUsed;
}

/// <summary>The endless run's puzzles solved at each difficulty.</summary>
public sealed class EndlessCounts
{
    public int Easy;
    public int Medium;
    public int Hard;
}

/// <summary>
/// The record of the daily puzzles and the endless run, kept apart from the save: each day solved (one entry a date,
/// the best solve kept) and the endless counts. The streak is worked out from the dates, never stored, so a clock
/// set back or forward never leaves a count that contradicts the days.
/// </summary>
public sealed class DailyRecord : IJsonOnDeserialized
{
    /// <summary>The days solved, in date order.</summary>
    public List<DayResult> Days = [];

    public EndlessCounts Endless = new();

    /// <summary>The day's result, or null while it has not been solved.</summary>
    public DayResult? Result(DateOnly date)
    {
        int i = IndexOf(date);
        return i >= 0 ? Days[i] : null;
    }

    /// <summary>Notes a solve of <paramref name="date"/>'s puzzle; a day solved before keeps the better of the two.</summary>
    public void Solved(DateOnly date, int stepsUsed, bool bonus, bool hintUsed)
    {
        var result = new DayResult { Date = date, StepsUsed = Math.Max(0, stepsUsed), Bonus = bonus, HintUsed = hintUsed };
        int i = IndexOf(date);
        if (i >= 0)
        {
            if (result.IsBetterThan(Days[i])) Days[i] = result;
            return;
        }
        Days.Insert(~i, result);
    }

    /// <summary>
    /// Days solved in a row up to <paramref name="today"/>: counted back from today if it is solved, else from
    /// yesterday (today's puzzle may still be played), until the first day not solved. Days after today (a clock
    /// set back) count for nothing.
    /// </summary>
    public int Streak(DateOnly today)
    {
        int i = IndexOf(today);
        if (i < 0)
        {
            if (today == DateOnly.MinValue) return 0;
            i = IndexOf(today.AddDays(-1));
            if (i < 0) return 0;
        }
        int run = 1;
        for (; i > 0 && Days[i - 1].Date.DayNumber == Days[i].Date.DayNumber - 1; i--) run++;
        return run;
    }

    /// <summary>The longest run of days solved in a row, whenever it was.</summary>
    public int BestStreak()
    {
        int best = 0, run = 0;
        for (int i = 0; i < Days.Count; i++)
        {
            run = i > 0 && Days[i - 1].Date.DayNumber == Days[i].Date.DayNumber - 1 ? run + 1 : 1;
            best = Math.Max(best, run);
        }
        return best;
    }

    /// <summary>Puzzles of the endless run solved at a difficulty.</summary>
    public int EndlessSolved(PuzzleDifficulty difficulty) => difficulty switch
    {
        PuzzleDifficulty.Easy => Endless.Easy,
        PuzzleDifficulty.Medium => Endless.Medium,
        _ => Endless.Hard,
    };

    public void EndlessSolvedOne(PuzzleDifficulty difficulty)
    {
        switch (difficulty)
        {
            case PuzzleDifficulty.Easy: Endless.Easy = Increment(Endless.Easy); break;
            case PuzzleDifficulty.Medium: Endless.Medium = Increment(Endless.Medium); break;
            default: Endless.Hard = Increment(Endless.Hard); break;
        }
    }

    // A file may say null for a part, list a date twice or out of order, or give a count below 0.
    void IJsonOnDeserialized.OnDeserialized()
    {
        var days = Days ?? [];
        Days = [];
        foreach (var day in days)
            if (day is not null) Solved(day.Date, day.StepsUsed, day.Bonus, day.HintUsed);
        Endless ??= new EndlessCounts();
        Endless.Easy = Math.Max(0, Endless.Easy);
        Endless.Medium = Math.Max(0, Endless.Medium);
        Endless.Hard = Math.Max(0, Endless.Hard);
    }

    private static int Increment(int count) => count == int.MaxValue ? count : count + 1;

    /// <summary>The day's index, or the complement of where it belongs.</summary>
    private int IndexOf(DateOnly date)
    {
        int lo = 0, hi = Days.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int c = Days[mid].Date.CompareTo(date);
            if (c == 0) return mid;
            if (c < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(DailyRecord))]
internal sealed partial class DailyRecordJson : JsonSerializerContext;
