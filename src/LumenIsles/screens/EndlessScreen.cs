using System.Globalization;
using LumenIsles.Flow;
using LumenIsles.Generation;
using LumenIsles.Persistence;
using LumenIsles.Platform;

namespace LumenIsles.Screens;

using Localization = LumenIsles.Localization.Localization;

/// <summary>The endless run's screen: a button for each difficulty, with the puzzles solved at it so far, and Back.</summary>
public sealed class EndlessScreen : Component
{
    /// <summary>Under each difficulty's button, easy to hard: how many of its puzzles were solved.</summary>
    public Text[] solvedTexts = [];

    private Localization? _localization;

    public static EndlessScreen? Instance => Engine.Current.Get<EndlessScreen>();

    public void Play(PuzzleDifficulty difficulty) => EndlessRun.Start(difficulty);

    public void Back() => ScenesLoader.Instance.LoadMenu();

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnStart()
    {
        _localization = Engine.Get<Localization>();
        if (_localization is not null) _localization.OnLanguageChanged += ShowCounts;
        ShowCounts();
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<EndlessScreen>() == this) Engine.Publish<EndlessScreen>(null);
        if (_localization.IsAlive()) _localization!.OnLanguageChanged -= ShowCounts;
    }

    private void ShowCounts()
    {
        var record = DailyRecordStore.Of(Engine).Record;
        string format = _localization?.GetLocalizedValue("endless.solved") ?? "{0}";
        for (int i = 0; i < solvedTexts.Length; i++)
            solvedTexts[i].Value = string.Format(CultureInfo.InvariantCulture, format, record.EndlessSolved((PuzzleDifficulty)i));
    }
}
