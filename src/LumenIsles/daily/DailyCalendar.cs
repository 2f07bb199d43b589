namespace LumenIsles.Daily;

/// <summary>What a day of the calendar offers.</summary>
public enum DayState
{
    /// <summary>Before today, not solved: its puzzle can still be played.</summary>
    Missed,
    /// <summary>Today, not solved yet.</summary>
    Today,
    Solved,
    SolvedWithBonus,
    /// <summary>After today: its puzzle is not out yet.</summary>
    Future,
}

/// <summary>One month of the calendar, weeks from Monday: the blank cells before its first day, and each day's state.</summary>
public sealed record CalendarMonth(int Year, int Month, int LeadingBlanks, DayState[] Days)
{
    public DateOnly Day(int index) => new(Year, Month, index + 1);
}

/// <summary>
/// The months the calendar shows: from the first month of the daily puzzles (or today's, if the clock says an earlier
/// one) to today's month, whatever the date, down to year 1 and up to year 9999.
/// </summary>
public static class DailyCalendar
{
    /// <summary>The first day of the daily puzzles; earlier days are not offered.</summary>
    public static readonly DateOnly FirstDay = new(2026, 12, 1);

    public static DateOnly FirstMonth(DateOnly today) => MonthOf(today < FirstDay ? today : FirstDay);

    public static DateOnly MonthOf(DateOnly date) => new(date.Year, date.Month, 1);

    /// <summary>The month before or after <paramref name="month"/> (its first day), kept between the first month and today's.</summary>
    public static DateOnly Step(DateOnly month, int months, DateOnly today)
    {
        var first = FirstMonth(today);
        var last = MonthOf(today);
        int index = month.Year * 12 + month.Month - 1 + months;
        int lo = first.Year * 12 + first.Month - 1, hi = last.Year * 12 + last.Month - 1;
        index = Math.Clamp(index, lo, hi);
        return new DateOnly(index / 12, index % 12 + 1, 1);
    }

    public static bool CanStep(DateOnly month, int months, DateOnly today) => Step(month, months, today) != MonthOf(month);

    /// <summary>The month of <paramref name="month"/> with each day's state on <paramref name="today"/>.</summary>
    public static CalendarMonth Month(DateOnly month, DateOnly today, DailyRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        int count = DateTime.DaysInMonth(month.Year, month.Month);
        var days = new DayState[count];
        for (int d = 0; d < count; d++)
        {
            var date = new DateOnly(month.Year, month.Month, d + 1);
            days[d] = record.Result(date) is { } result ? (result.Bonus ? DayState.SolvedWithBonus : DayState.Solved)
                : date == today ? DayState.Today
                : date > today ? DayState.Future
                : DayState.Missed;
        }
        // Monday first: Sunday, 0 in .NET's order, is the week's seventh day.
        int blanks = ((int)new DateOnly(month.Year, month.Month, 1).DayOfWeek + 6) % 7;
        return new CalendarMonth(month.Year, month.Month, blanks, days);
    }

    /// <summary>A day the calendar lets the player play: any up to today, from the first month on.</summary>
    public static bool Playable(DateOnly date, DateOnly today) => date <= today && date >= FirstMonth(today);
}
