using LumenIsles.Board.Model;
using LumenIsles.Daily;
using LumenIsles.Generation;
using LumenIsles.Levels;

namespace LumenIsles.Tests.Daily;

/// <summary>The streak, the best solve of a day, and the calendar's months, on any date the clock may give.</summary>
public sealed class DailyRecordTests
{
    private static readonly DateOnly Today = new(2027, 3, 1);

    private static DailyRecord Solved(DateOnly around, params int[] offsets)
    {
        var record = new DailyRecord();
        foreach (int d in offsets) record.Solved(around.AddDays(d), 5, bonus: false, hintUsed: false);
        return record;
    }

    /// <summary>Days solved (as days from today), the streak today, the best streak.</summary>
    public static TheoryData<int[], int, int> Streaks => new()
    {
        { [], 0, 0 },
        { [0], 1, 1 },
        // Today's puzzle may still be played: the run up to yesterday holds.
        { [-1, -2], 2, 2 },
        { [-2], 0, 1 },
        { [0, -1, -3, -4, -5], 2, 3 },
        // Across a month's end and February's 28th (2027 is no leap year).
        { [0, -1, -2, -3], 4, 4 },
        // A clock set back: days after today count for nothing, and break nothing.
        { [1, 2, 3], 0, 3 },
        { [2, 1, 0, -1], 2, 4 },
        // Solved out of order (missed days played later from the calendar) mend the run.
        { [-1, 0, -3, -2], 4, 4 },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void The_streak_counts_days_solved_in_a_row_up_to_today_or_yesterday(int[] solved, int streak, int best)
    {
        var record = Solved(Today, solved);
        Assert.Equal(streak, record.Streak(Today));
        Assert.Equal(best, record.BestStreak());
        Assert.Equal(record.Days.OrderBy(d => d.Date).Select(d => d.Date), record.Days.Select(d => d.Date));
    }

    [Fact]
    public void The_first_and_last_days_there_are_work()
    {
        var record = Solved(DateOnly.MinValue, 0, 1);
        record.Solved(DateOnly.MaxValue, 1, false, false);
        Assert.Equal(2, record.Streak(DateOnly.MinValue.AddDays(1)));
        Assert.Equal(1, record.Streak(DateOnly.MinValue));
        Assert.Equal(0, new DailyRecord().Streak(DateOnly.MinValue));
        Assert.Equal(1, record.Streak(DateOnly.MaxValue));
        Assert.Equal(DayState.Solved, DailyCalendar.Month(DailyCalendar.MonthOf(DateOnly.MaxValue), DateOnly.MaxValue, record).Days[^1]);
        Assert.Equal(DateOnly.MaxValue.AddDays(1 - DateOnly.MaxValue.Day), DailyCalendar.Step(DailyCalendar.MonthOf(DateOnly.MaxValue), 1, DateOnly.MaxValue));
        Assert.Equal(new DateOnly(1, 1, 1), DailyCalendar.Step(new DateOnly(1, 1, 1), -1, DateOnly.MinValue));
    }

    /// <summary>A day solved again keeps its better solve: the bonus first, then no hint, then fewer steps.</summary>
    [Theory]
    [InlineData(9, false, true, 5, true, true, 5)]
    [InlineData(5, true, false, 9, false, false, 5)]
    [InlineData(5, false, true, 9, false, false, 9)]
    [InlineData(9, false, false, 7, false, false, 7)]
    [InlineData(7, false, false, 9, false, false, 7)]
    public void A_day_solved_again_keeps_the_better_solve(int steps1, bool bonus1, bool hint1, int steps2, bool bonus2, bool hint2, int kept)
    {
        var record = new DailyRecord();
        record.Solved(Today, steps1, bonus1, hint1);
        record.Solved(Today, steps2, bonus2, hint2);
        Assert.Equal(kept, Assert.Single(record.Days).StepsUsed);
    }

    [Fact]
    public void A_month_starts_on_its_weekday_and_marks_each_day()
    {
        var record = Solved(Today, -1);
        record.Solved(Today.AddDays(-3), 4, bonus: true, hintUsed: false);
        // February 2027 starts on a Monday, March on a Monday too.
        var february = DailyCalendar.Month(new DateOnly(2027, 2, 1), Today, record);
        Assert.Equal(0, february.LeadingBlanks);
        Assert.Equal(28, february.Days.Length);
        Assert.Equal(DayState.Solved, february.Days[27]);
        Assert.Equal(DayState.SolvedWithBonus, february.Days[25]);
        Assert.Equal(DayState.Missed, february.Days[0]);
        var march = DailyCalendar.Month(new DateOnly(2027, 3, 1), Today, record);
        Assert.Equal(DayState.Today, march.Days[0]);
        Assert.Equal(DayState.Future, march.Days[1]);
        Assert.Equal(4, DailyCalendar.Month(new DateOnly(2027, 1, 1), Today, record).LeadingBlanks);
        Assert.Equal(6, DailyCalendar.Month(new DateOnly(2026, 11, 1), Today, record).LeadingBlanks);
    }

    [Fact]
    public void The_calendar_goes_from_the_first_month_to_todays_and_no_further()
    {
        var first = DailyCalendar.FirstMonth(Today);
        Assert.Equal(DailyCalendar.FirstDay, first);
        Assert.Equal(first, DailyCalendar.Step(new DateOnly(2027, 1, 1), -5, Today));
        Assert.Equal(new DateOnly(2027, 3, 1), DailyCalendar.Step(new DateOnly(2027, 2, 1), 3, Today));
        Assert.False(DailyCalendar.CanStep(new DateOnly(2027, 3, 1), 1, Today));
        Assert.True(DailyCalendar.CanStep(new DateOnly(2027, 3, 1), -1, Today));
        Assert.True(DailyCalendar.Playable(Today, Today));
        Assert.False(DailyCalendar.Playable(Today.AddDays(1), Today));
        Assert.False(DailyCalendar.Playable(DailyCalendar.FirstDay.AddDays(-1), Today));
        // A clock set years back shows its own month alone, and its day can be played.
        var past = new DateOnly(1999, 6, 15);
        Assert.Equal(new DateOnly(1999, 6, 1), DailyCalendar.FirstMonth(past));
        Assert.False(DailyCalendar.CanStep(new DateOnly(1999, 6, 1), -1, past));
        Assert.True(DailyCalendar.Playable(past, past));
    }

    /// <summary>The first and last dates there are (seeds at the ends of their range) and the calendar's first day give whole, proven puzzles.</summary>
    [Fact]
    public void The_puzzle_of_any_date_is_a_whole_level_its_stored_solution_solves()
    {
        foreach (var date in (DateOnly[])[DateOnly.MinValue, DateOnly.MaxValue, DailyCalendar.FirstDay])
        {
            var puzzle = DailyPuzzle.For(date, cancel: TestContext.Current.CancellationToken);
            Assert.Empty(LevelValidator.Validate(puzzle.Level));
            Assert.Empty(LevelProof.CheckSolution(puzzle.Level, puzzle.Optimum));
            Assert.Equal(DailyPuzzle.DifficultyFor(date), puzzle.Difficulty);
        }
    }
}
