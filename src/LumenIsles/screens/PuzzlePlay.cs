using System.Globalization;
using LumenIsles.Daily;
using LumenIsles.Flow;
using LumenIsles.Generation;
using LumenIsles.Persistence;
using LumenIsles.Platform;

namespace LumenIsles.Screens;

/// <summary>The latest progress a worker reported, for the frame to read without a lock or an allocation.</summary>
public sealed class LatestProgress : IProgress<float>
{
    private float _value;

    public void Report(float value) => Volatile.Write(ref _value, value);

    public float Read() => Volatile.Read(ref _value);
}

/// <summary>
/// Plays the puzzle of a date: made on a worker behind the transition (once a run: a day played again is not made
/// again), its solve noted in the daily record, and leaving it goes back to the daily screen.
/// </summary>
public static class DailyPlay
{
    private const int KEPT_PUZZLES = 16;

    /// <summary>The player's calendar date by the local clock.</summary>
    public static DateOnly Today(TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return DateOnly.FromDateTime(clock.GetLocalNow().DateTime);
    }

    public static void Play(DateOnly date)
    {
        var engine = Engine.Current;
        var store = DailyRecordStore.Of(engine);
        var made = engine.Get<MadeDailies>() ?? Publish(engine);
        var progress = new LatestProgress();
        if (!made.Puzzles.TryGetValue(date, out var puzzle) || puzzle.IsFaulted || puzzle.IsCanceled)
        {
            if (made.Puzzles.Count >= KEPT_PUZZLES) made.Puzzles.Clear();
            puzzle = made.Puzzles[date] = Task.Run(() => DailyPuzzle.For(date, progress));
        }
        bool bonusBefore = store.Record.Result(date)?.Bonus ?? false;
        var pending = puzzle.ContinueWith(t => new OutsideLevel(t.Result.Level, () => Title(date))
        {
            Completed = result =>
            {
                store.Record.Solved(date, result.StepsUsed, result.BonusEarned, result.HintUsed);
                store.Save();
            },
            Leave = () => ScenesLoader.Instance.LoadDaily(),
            BonusEarnedBefore = bonusBefore,
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        ScenesLoader.Instance.LoadOutsideLevel(pending, progress.Read, () => ScenesLoader.Instance.LoadDaily());
    }

    /// <summary>A date as the player's language writes it: its day and its month's name.</summary>
    public static string Title(DateOnly date) => DateText(date, "daily.date", "daily.months_of");

    /// <summary>A date's day and month, or month and year, through a format and a list of month names of the string tables.</summary>
    public static string DateText(DateOnly date, string formatKey, string monthsKey)
    {
        var strings = Engine.Current.Get<Localization.Localization>();
        string format = strings?.GetLocalizedValue(formatKey) ?? "{0} {1}";
        string[] months = (strings?.GetLocalizedValue(monthsKey) ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string month = months.Length == 12 ? months[date.Month - 1] : date.Month.ToString(CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, format, date.Day, month, date.Year);
    }

    private static MadeDailies Publish(Engine engine)
    {
        var made = new MadeDailies();
        engine.Publish(made);
        return made;
    }

    /// <summary>The puzzles of the dates played this run, made or being made.</summary>
    private sealed class MadeDailies
    {
        public readonly Dictionary<DateOnly, Task<GeneratedPuzzle>> Puzzles = [];
    }
}

/// <summary>
/// One run of endless puzzles at a difficulty: each made on a worker while the one before it is played, its solve
/// counted in the daily record; leaving the run stops the one being made.
/// </summary>
public sealed class EndlessRun : IDisposable
{
    private readonly PuzzleDifficulty _difficulty;
    private readonly DailyRecordStore _store;
    private readonly LatestProgress _progress = new();
    private readonly CancellationTokenSource _cancel = new();
    private ulong _seed;
    private int _played;
    private Task<GeneratedPuzzle>? _upcoming;
    private bool _left;

    private EndlessRun(PuzzleDifficulty difficulty, DailyRecordStore store, ulong seed)
    {
        _difficulty = difficulty;
        _store = store;
        _seed = seed;
    }

    /// <summary>Starts a run from a seed of the engine's random numbers, and plays its first puzzle.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "The run outlives this call: it disposes itself when the player leaves it.")]
    public static void Start(PuzzleDifficulty difficulty)
    {
        var engine = Engine.Current;
        new EndlessRun(difficulty, DailyRecordStore.Of(engine), (ulong)engine.Random.NextInt64()).PlayNext();
    }

    /// <summary>The name of a difficulty in the player's language.</summary>
    public static string DifficultyName(PuzzleDifficulty difficulty) =>
        Engine.Current.Get<Localization.Localization>()?.GetLocalizedValue(difficulty switch
        {
            PuzzleDifficulty.Easy => "endless.easy",
            PuzzleDifficulty.Medium => "endless.medium",
            _ => "endless.hard",
        }) ?? difficulty.ToString();

    public void Dispose() => _cancel.Dispose();

    private void PlayNext()
    {
        var current = _upcoming ?? Make(Task.CompletedTask);
        _upcoming = Make(current);
        int number = ++_played;
        var pending = current.ContinueWith(t => new OutsideLevel(t.Result.Level, () => Title(number))
        {
            Completed = _ =>
            {
                _store.Record.EndlessSolvedOne(_difficulty);
                _store.Save();
            },
            Next = PlayNext,
            Leave = Leave,
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        ScenesLoader.Instance.LoadOutsideLevel(pending, _progress.Read, Leave);
    }

    /// <summary>The next seed's puzzle, made once <paramref name="after"/> is done, so one worker makes them one at a time.</summary>
    private Task<GeneratedPuzzle> Make(Task after)
    {
        // A step of a 64-bit linear congruential sequence: the run's seeds never repeat before 2^64 puzzles.
        ulong seed = _seed = _seed * 6364136223846793005UL + 1442695040888963407UL;
        var token = _cancel.Token;
        return after.ContinueWith(_ =>
        {
            _progress.Report(0f);
            return PuzzleGenerator.Generate(seed, _difficulty, _progress, token);
        }, token, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private string Title(int number)
    {
        string format = Engine.Current.Get<Localization.Localization>()?.GetLocalizedValue("endless.level_title") ?? "{0} {1}";
        return string.Format(CultureInfo.InvariantCulture, format, DifficultyName(_difficulty), number);
    }

    private void Leave()
    {
        if (_left) return;
        _left = true;
        _cancel.Cancel();
        Dispose();
        ScenesLoader.Instance.LoadEndless();
    }
}
