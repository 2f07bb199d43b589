using System.Diagnostics;
using System.Globalization;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Services;

namespace LumenIsles.Flow;

/// <summary>
/// Decides which scene the player sees and numbers the levels: every change of scene goes through it, behind
/// a transition; a level load replaces every scene but the persistent one with "Level N" and adds the base scene.
/// A level from outside the numbered set (<see cref="OutsideLevel"/>) loads the same way, into the outside level's scene.
/// </summary>
public class ScenesLoader : Component
{
    public string tutorialSceneName = "Tutorial";
    public string menuSceneName = "Menu";
    public string baseSceneName = "Base";
    public string levelSceneName = "Level";
    public string outsideLevelSceneName = "Outside Level";
    public string dailySceneName = "Daily";
    public string endlessSceneName = "Endless";
    /// <summary>Seconds a level being made may keep the screen covered before the transition shows its progress.</summary>
    public const float PROGRESS_AFTER_SECONDS = 0.3f;
    public string editorSceneName = "Editor";
    /// <summary>A level to open at start instead of the tutorial or the menu (the command line's --level); 0 for none.</summary>
    public int levelOnStart;
    private AdsManager? _adsManager;
    private SaveSystem? _saveSystem;
    private Transition? _transition;

    public static ScenesLoader Instance => Engine.Current.Get<ScenesLoader>()!;

    /// <summary>Raised when a level load is asked for, before the screen is covered.</summary>
    public event Action<int>? OnGameLevelLoadBegin;

    /// <summary>Raised when the level's scene has loaded: its objects exist, their start steps have not run.</summary>
    public event Action<int>? OnGameLevelLoaded;

    /// <summary>The level whose scene was loaded last; 0 until the first. It changes only once the screen is covered.</summary>
    public int LastLoadedLevelNumber { get; private set; }

    /// <summary>
    /// The outside level being played, or null while a numbered level is (or none yet). Set, as the level number,
    /// only once the screen is covered; a numbered level's load clears it.
    /// </summary>
    public OutsideLevel? LastLoadedOutsideLevel { get; private set; }

    /// <summary>Raised when an outside level's load is asked for, before the screen is covered.</summary>
    public event Action<OutsideLevel>? OnOutsideLevelLoadBegin;

    /// <summary>The scene name of level n: the prefix, a space and the number.</summary>
    public string LevelSceneName(int number) => LevelSceneName(levelSceneName, number);

    /// <summary>The scene name of level n under a prefix: "{0} {1}", the prefix, a space and the number.</summary>
    public static string LevelSceneName(string prefix, int number) => string.Format(CultureInfo.InvariantCulture, "{0} {1}", prefix, number);

    /// <summary>Loads level <paramref name="number"/>; 0 stands for level 1.</summary>
    public void LoadLevel(int number)
    {
        int n = number == 0 ? 1 : number;
        OnGameLevelLoadBegin?.Invoke(n);
        _transition = ScenesTransition.CreateTransition(() =>
        {
            LastLoadedLevelNumber = n;
            LastLoadedOutsideLevel = null;
            long coveredAt = Stopwatch.GetTimestamp();
            Engine.Scenes.LoadAsync(LevelSceneName(n)).Completed += _ =>
            {
                OnGameLevelLoaded?.Invoke(n);
                StartRoutine(ReportReady(n, coveredAt));
            };
            Engine.Scenes.LoadAsync(baseSceneName, additive: true);
        });
    }

    /// <summary>Saves, then loads the level after the one that is open.</summary>
    public void NextLevel()
    {
        _saveSystem!.SaveAll();
        string name = Engine.Scenes.Active.Name;
        int current = int.Parse(name.AsSpan(levelSceneName.Length), NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture);
        LoadLevel(current + 1);
    }

    /// <summary>
    /// Plays <paramref name="level"/> in the level screen, numbered 0: nothing that belongs to the numbered levels
    /// (their progress, their advertisements, guides and analytics) hears of it.
    /// </summary>
    public void LoadOutsideLevel(OutsideLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        OnOutsideLevelLoadBegin?.Invoke(level);
        _transition = ScenesTransition.CreateTransition(() => ShowOutsideLevel(level));
    }

    /// <summary>
    /// Covers the screen and plays the outside level that <paramref name="pending"/> makes (on a worker) once it is
    /// made; past a moment the transition shows <paramref name="progress"/> as a line. If the making fails, the log
    /// says why and <paramref name="failed"/> runs (the menu without it).
    /// </summary>
    public void LoadOutsideLevel(Task<OutsideLevel> pending, Func<float>? progress = null, Action? failed = null)
    {
        ArgumentNullException.ThrowIfNull(pending);
        Transition? transition = null;
        transition = _transition = ScenesTransition.CreateTransition(() => StartRoutine(WhenMade(pending, progress, failed, transition!)));
    }

    private IEnumerator<object?> WhenMade(Task<OutsideLevel> pending, Func<float>? progress, Action? failed, Transition transition)
    {
        float waited = 0f;
        while (!pending.IsCompleted)
        {
            waited += Engine.Time.UnscaledDeltaTime;
            if (waited >= PROGRESS_AFTER_SECONDS && progress is not null) transition.ShowProgress(progress());
            yield return null;
        }
        // A newer change of scene took over the cover meanwhile: this one has nothing left to show.
        if (_transition != transition) yield break;
        if (pending.Status != TaskStatus.RanToCompletion)
        {
            Engine.Log.Error("the level could not be made: " + (pending.Exception?.GetBaseException().Message ?? "it was cancelled"));
            if (failed is not null) failed();
            else LoadMenu();
            yield break;
        }
        var level = pending.Result;
        OnOutsideLevelLoadBegin?.Invoke(level);
        ShowOutsideLevel(level);
    }

    // The screen is covered: the outside level and the base scene replace what was there.
    private void ShowOutsideLevel(OutsideLevel level)
    {
        LastLoadedLevelNumber = 0;
        LastLoadedOutsideLevel = level;
        SceneChanged();
        Engine.Scenes.LoadAsync(outsideLevelSceneName).Completed += CloseTransition;
        Engine.Scenes.LoadAsync(baseSceneName, additive: true);
    }

    public void RestartLevel()
    {
        if (LastLoadedOutsideLevel is { } outside) LoadOutsideLevel(outside);
        else LoadLevel(LastLoadedLevelNumber);
    }

    public void LoadMenu() => LoadScene(menuSceneName);

    public void LoadTutorial() => LoadScene(tutorialSceneName);

    public void LoadDaily() => LoadScene(dailySceneName);

    public void LoadEndless() => LoadScene(endlessSceneName);

    public void LoadEditor() => LoadScene(editorSceneName);

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<ScenesLoader>() == this) Engine.Publish<ScenesLoader>(null);
    }

    protected override void OnStart()
    {
        _adsManager = AdsManager.Instance;
        _saveSystem = SaveSystem.Instance;
        OnGameLevelLoaded += _ => _transition?.Close();
        OnGameLevelLoaded += _ => SceneChanged();
        if (levelOnStart > 0) LoadLevel(levelOnStart);
        else LoadScene(_saveSystem.Data.TutorialCompleted ? menuSceneName : tutorialSceneName);
    }

    private void LoadScene(string name)
    {
        SceneChanged();
        _transition = ScenesTransition.CreateTransition(() =>
        {
            _saveSystem!.SaveAll();
            Engine.Scenes.LoadAsync(name).Completed += CloseTransition;
        });
    }

    /// <summary>Says how long a level took from the covered screen to its first frame, once the frame after it begins.</summary>
    private IEnumerator<object?> ReportReady(int number, long coveredAt)
    {
        yield return null;
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "level {0} ready {1:0.0} ms after the screen was covered",
            number, Stopwatch.GetElapsedTime(coveredAt).TotalMilliseconds));
    }

    private void CloseTransition(SceneLoad operation) => _transition?.Close();

    /// <summary>At every change of scene the advertisements load, and after certain levels an interstitial shows.</summary>
    private void SceneChanged()
    {
        _adsManager!.LoadAds();
        if (AdsManager.AdLevel(LastLoadedLevelNumber)) _adsManager.ShowInterstitialAd(null, null);
    }
}
