using System.Globalization;
using LumenIsles.Daily;
using LumenIsles.Flow;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Screens;

using Localization = LumenIsles.Localization.Localization;

/// <summary>
/// The daily puzzle's screen: the streak, today's result and its Play button, and a calendar of the months since
/// the first daily puzzle, where each past day can be played and a solved one shows its mark (a gold star with the
/// bonus). Today is the player's local calendar date.
/// </summary>
public sealed class DailyScreen : Component
{
    public Text? streakText;
    public Text? todayText;
    public Text? monthText;
    public AnimatedButton? previousMonthButton;
    public AnimatedButton? nextMonthButton;
    /// <summary>Monday to Sunday.</summary>
    public Text[] weekdayTexts = [];
    /// <summary>Six weeks of cells, Monday first.</summary>
    public CalendarDay[] days = [];
    public TimeProvider clock = TimeProvider.System;

    private DailyRecord _record = new();
    private Localization? _localization;
    private DateOnly _today;
    private DateOnly _month;
    private CalendarMonth? _shown;

    public static DailyScreen? Instance => Engine.Current.Get<DailyScreen>();

    /// <summary>The month the calendar shows (its first day).</summary>
    public DateOnly Month => _month;

    public DateOnly Today => _today;

    public void PlayToday() => DailyPlay.Play(_today);

    /// <summary>Plays the day in a cell of the calendar, if it holds one that can be played.</summary>
    public void PlayCell(int cell)
    {
        if (_shown is null) return;
        int day = cell - _shown.LeadingBlanks;
        if (day < 0 || day >= _shown.Days.Length) return;
        var date = _shown.Day(day);
        if (DailyCalendar.Playable(date, _today)) DailyPlay.Play(date);
    }

    public void PreviousMonth() => ShowMonth(DailyCalendar.Step(_month, -1, _today));

    public void NextMonth() => ShowMonth(DailyCalendar.Step(_month, 1, _today));

    public void Back() => ScenesLoader.Instance.LoadMenu();

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnStart()
    {
        _record = DailyRecordStore.Of(Engine).Record;
        _today = DailyPlay.Today(clock);
        _localization = Engine.Get<Localization>();
        if (_localization is not null) _localization.OnLanguageChanged += ShowAll;
        _month = DailyCalendar.MonthOf(_today);
        ShowAll();
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<DailyScreen>() == this) Engine.Publish<DailyScreen>(null);
        if (_localization.IsAlive()) _localization!.OnLanguageChanged -= ShowAll;
    }

    private void ShowMonth(DateOnly month)
    {
        _month = month;
        ShowAll();
    }

    private void ShowAll()
    {
        streakText!.Value = Format("daily.streak", "{0} · {1}", _record.Streak(_today), _record.BestStreak());
        todayText!.Value = _record.Result(_today) is { } result
            ? Format(result.Bonus ? "daily.today_solved_bonus" : "daily.today_solved", "{0}", result.StepsUsed, 0)
            : Localized("daily.today_open") ?? "";
        string[] weekdays = (Localized("daily.weekdays") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < weekdayTexts.Length; i++) weekdayTexts[i].Value = i < weekdays.Length ? weekdays[i] : "";
        monthText!.Value = DailyPlay.DateText(_month, "daily.month", "daily.months");
        previousMonthButton!.Interactable = DailyCalendar.CanStep(_month, -1, _today);
        nextMonthButton!.Interactable = DailyCalendar.CanStep(_month, 1, _today);

        var month = _shown = DailyCalendar.Month(_month, _today, _record);
        for (int cell = 0; cell < days.Length; cell++)
        {
            int day = cell - month.LeadingBlanks;
            if (day < 0 || day >= month.Days.Length) days[cell].Hide();
            else days[cell].Show(day + 1, month.Days[day], DailyCalendar.Playable(month.Day(day), _today), month.Day(day) == _today);
        }
    }

    private string? Localized(string key) => _localization?.GetLocalizedValue(key);

    private string Format(string key, string fallback, int a, int b) =>
        string.Format(CultureInfo.InvariantCulture, Localized(key) ?? fallback, a, b);
}

/// <summary>A day of the calendar: its number on a button, a mark once solved, a gold star with the bonus, today outlined.</summary>
public sealed class CalendarDay : Component
{
    public AnimatedButton? button;
    public Text? number;
    public GameObject? solvedMark;
    public GameObject? bonusStar;
    public GameObject? todayOutline;

    public DayState State { get; private set; }

    public void Hide() => GameObject.SetActive(false);

    public void Show(int day, DayState state, bool playable, bool today)
    {
        GameObject.SetActive(true);
        State = state;
        number!.Value = day.ToString(CultureInfo.InvariantCulture);
        solvedMark!.SetActive(state is DayState.Solved or DayState.SolvedWithBonus);
        bonusStar!.SetActive(state == DayState.SolvedWithBonus);
        todayOutline!.SetActive(today);
        button!.Interactable = playable;
    }
}
