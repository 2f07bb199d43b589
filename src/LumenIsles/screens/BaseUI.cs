using System.Globalization;
using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Cameras;
using LumenIsles.Core;
using LumenIsles.Flow;
using LumenIsles.Hints;
using LumenIsles.Onboarding;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Sound;
using LumenIsles.UI;

namespace LumenIsles.Screens;

using Localization = LumenIsles.Localization.Localization;

/// <summary>
/// The level's screen: the steps counter, the undo button, the bonus indicator and the pause panel while the
/// level is played, and the panels that end it. It acts on every finished move's outcome (won, out of steps, or
/// play goes on), records a win, zooms the camera out, brings the result in on its timeline and sends the player on through
/// the scene loader. From a chosen level on it asks once for a store review. An outside level plays the same, but
/// its win goes to its own callback, not to the save's progress, and its Next and Menu go where it says.
/// </summary>
// After the guide system (whether a guide is showing) and the player input (the starting budget).
[ExecutionOrder(10)]
public class BaseUI : Component
{
    public const float MAIN_UI_FADE_IN_DELAY = 0.5f;
    public const float MAIN_UI_FADE_IN_DURATION = 1f;
    public const float MAIN_UI_FADE_OUT_DURATION = 0.2f;
    public const float STEPS_BUMP_SCALE = 1.1f;
    public const float STEPS_BUMP_UP_DURATION = 0.2f;
    public const float STEPS_BUMP_DOWN_DURATION = 0.15f;
    public const float BACKGROUND_FADE_DURATION = 0.25f;
    /// <summary>Seconds from the winning move to the result panel, its backdrop and the completion sound.</summary>
    public const float RESULT_DELAY = 1f;
    /// <summary>Seconds from the winning move to the bonus banner.</summary>
    public const float BONUS_BANNER_DELAY = 1.5f;

    public CameraAnimator? cameraAnimator;
    /// <summary>The controls of play; faded in at the start, out at the end.</summary>
    public CanvasGroup? mainUI;
    public Text? stepsLeftText;
    public AnimatedButton? previousStepButton;
    /// <summary>A switched-off template of the review request dialog.</summary>
    public GameObject? reviewRequestPanelPrefab;
    public int requestReviewLevelNumber = 10;
    /// <summary>The backdrop behind the panels; it starts switched off.</summary>
    public CanvasGroup? background;
    public PanelAnimator? levelNotPassedPanel;
    public PanelAnimator? levelCompletedPanel;
    public PanelAnimator? allLevelsCompletedPanel;
    public PanelAnimator? pausePanel;
    public AnimatedPanel? bonusRecievedPanel;
    /// <summary>The bonus banner's text; its "{0}" becomes the bonus step count.</summary>
    public Text? bonusRecievedText;
    /// <summary>The bonus indicator shown during play.</summary>
    public GameObject? bonusPanel;
    /// <summary>The indicator's text; its "{0}" becomes the bonus step count.</summary>
    public Text? stepsForBonusText;
    /// <summary>Shown in the indicator when this level's bonus was earned before.</summary>
    public GameObject? bonusFilledStar;
    public AudioClip? levelCompletedSound;
    /// <summary>Played as the bonus banner opens.</summary>
    public AudioClip? bonusSound;
    /// <summary>Played as the out-of-steps panel opens.</summary>
    public AudioClip? levelNotPassedSound;
    /// <summary>The level's name; its "{0}" becomes the level number.</summary>
    public Text? levelNumberText;
    /// <summary>The buttons that pause during play and resume on the pause panel (the back key does both itself).</summary>
    public AnimatedButton? pauseButton;
    public AnimatedButton? resumeButton;
    /// <summary>The completed panel's lines: the level, the steps used against the best, and the star's line, earned or missed.</summary>
    public Text? resultLevelText;
    /// <summary>Its "{0}" becomes the steps used, its "{1}" the best: the bonus steps, or the stored solution's length.</summary>
    public Text? resultStepsText;
    public GameObject? starEarnedLine;
    public Text? starEarnedText;
    public GameObject? starMissedLine;
    public Text? starMissedText;
    /// <summary>The note under the top panel that says once how the bonus star is won; its "{0}" becomes the bonus steps.</summary>
    public CanvasGroup? bonusNote;
    public Text? bonusNoteText;
    /// <summary>Seconds the bonus note stays once it has faded in, unless a move comes first.</summary>
    public float bonusNoteSeconds = 6f;
    /// <summary>The hint panel; it writes itself here on its start.</summary>
    public HintUI? HintUI;

    private SaveSystem? _saveSystem;
    private StepsRecorder? _stepsRecorder;
    private Localization? _localization;
    private Tween? _mainUIFade;
    private int _levelNumber;
    /// <summary>The outside level being played, or null for a numbered level.</summary>
    private OutsideLevel? _outside;
    private int _stepsForBonus;
    /// <summary>The steps ran out: the out-of-steps panel is the screen's, and a pause stands in for it only until resumed.</summary>
    private bool _notPassed;
    private int _stepsUsed;
    private int _bestSteps;
    private bool _bonusEarned;
    private Tween? _bonusNoteFade;
    /// <summary>Game time at which the bonus note goes, if it shows.</summary>
    private double _bonusNoteUntil = double.MaxValue;

    public static BaseUI? Instance => Engine.Current.Get<BaseUI>();

    /// <summary>The pause panel is up.</summary>
    public bool isGamePaused { get; private set; }

    /// <summary>The level has been won; never cleared.</summary>
    public bool isLevelCompleted { get; private set; }

    public void PauseGame() => SetPauseState(true);

    public void UnpauseGame() => SetPauseState(false);

    public void GoToPrevStep()
    {
        _stepsRecorder!.GoToPreviousStep();
        UpdatePreviousStepButton();
    }

    public void RestartLevel() => ScenesLoader.Instance.RestartLevel();

    public void LoadMenu()
    {
        if (_outside?.Leave is { } leave) leave();
        else ScenesLoader.Instance.LoadMenu();
    }

    public void LoadNextLevel()
    {
        if (_outside is not null) _outside.Next?.Invoke();
        else ScenesLoader.Instance.NextLevel();
    }

    public void LevelCompleted()
    {
        isLevelCompleted = true;
        var settings = LevelSettings.Instance!;
        int stepsLeft = PlayerInput.Instance!.StepsLeft;
        bool bonus = settings.isBonusRecieved(stepsLeft);
        _stepsUsed = settings.Steps - stepsLeft;
        _bestSteps = settings.StepsForBonus > 0 ? settings.StepsForBonus : HintSystem.Instance?.steps.Count ?? _stepsUsed;
        _bonusEarned = bonus;
        FormatResult();
        if (_outside is null) _saveSystem!.LevelCompleted(_levelNumber, bonus);
        else _outside.Completed?.Invoke(new OutsideLevelResult(_stepsUsed, bonus, _saveSystem!.Data.isAdViewed));
        EndPlay();
        cameraAnimator?.PlayOutAnimation(0f);
        ChangeBackgroundVisibility(true, RESULT_DELAY);
        bool lastLevel = _outside is null && _levelNumber + 1 > LevelsContainer.Instance!.LevelsCount;
        var resultPanel = (lastLevel ? allLevelsCompletedPanel! : levelCompletedPanel!).GameObject;
        // Its texts take their language as the panel comes on; the result's numbers go in after that.
        TimeOperations.CreateTimer(RESULT_DELAY, null, () =>
        {
            resultPanel.SetActive(true);
            FormatResult();
        });
        if (bonus)
        {
            bonusRecievedPanel!.GameObject.SetActive(true);
            Format(bonusRecievedText!, _stepsForBonus);
            TimeOperations.CreateTimer(BONUS_BANNER_DELAY, null, bonusRecievedPanel.Open);
            AudioPlayer.PlayClip(bonusSound, BONUS_BANNER_DELAY);
            // A first completion has noted the bonus already; one won on a replay is noted now.
            if (_outside is null) _saveSystem!.NoteBonus(_levelNumber);
        }
        // A win must outlive the process: the player may close or lose the game on the result panel.
        if (_outside is null) _saveSystem!.SaveAll();
        AudioPlayer.PlayClip(levelCompletedSound, RESULT_DELAY);
    }

    public void LevelNotPassed()
    {
        _notPassed = true;
        EndPlay();
        levelNotPassedPanel!.OpenPanel();
        ChangeBackgroundVisibility(true, 0f);
        AudioPlayer.PlayClip(levelNotPassedSound);
    }

    /// <summary>Fades the backdrop in or out after <paramref name="delay"/> seconds; faded out, it is switched off.</summary>
    public void ChangeBackgroundVisibility(bool visible, float delay) => background!.ChangeVisibility(visible, BACKGROUND_FADE_DURATION, delay);

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<BaseUI>() == this) Engine.Publish<BaseUI>(null);
        // The string tables outlive the level.
        if (_localization.IsAlive()) _localization!.OnLanguageChanged -= FormatTexts;
    }

    protected override void OnStart()
    {
        var settings = LevelSettings.Instance;
        if (settings is null) return;
        _levelNumber = ScenesLoader.Instance.LastLoadedLevelNumber;
        _outside = _levelNumber == 0 ? ScenesLoader.Instance.LastLoadedOutsideLevel : null;
        if (_outside is { Next: null }) WithoutNextButton();
        _stepsForBonus = settings.StepsForBonus;
        _saveSystem = SaveSystem.Instance;
        _stepsRecorder = StepsRecorder.Instance!;
        _stepsRecorder.OnStepRecorded += UpdatePreviousStepButton;
        if (_outside is null && _levelNumber >= requestReviewLevelNumber && !_saveSystem.Data.ReviewRequested)
        {
            // A guide showing on the same level comes first; the request waits until it has been read.
            if (GuideSystem.Instance is { isGuideShowing: true } guides) guides.OnGuideFinished += RequestReviewOnce;
            else RequestReviewOnce();
        }
        PathChecker.Instance!.OnMoveFinished += OnMoveFinished;
        PlayerInput.Instance!.OnStepsCountChanged += OnStepsCountChanged;
        OnStepsCountChanged();
        _localization = Engine.Get<Localization>();
        if (_localization is not null) _localization.OnLanguageChanged += FormatTexts;
        InitMainUI();
    }

    private void RequestReviewOnce()
    {
        if (_saveSystem!.Data.ReviewRequested) return;
        GameObject.Instantiate(reviewRequestPanelPrefab!).SetActive(true);
        _saveSystem.Data.ReviewRequested = true;
    }

    protected override void OnUpdate()
    {
        if (Engine.Time.Time >= _bonusNoteUntil) HideBonusNote();
        if (isLevelCompleted || GuideSystem.Instance is { isGuideShowing: true } || !Engine.Input.KeyDown(Key.Escape)) return;
        // The back key is the level's whenever no dialog, advertisement or transition stands over the screen, even
        // where no button of it shows: while the controls fade in, and on the out-of-steps panel.
        if (ButtonShortcut.IsCovered(ButtonShortcut.CanvasOf(Transform)!)) return;
        // With the hint panel open it closes the panel and never pauses.
        if (HintUI is { HintOpened: true } hint) hint.ClosePanel();
        else SetPauseState(!isGamePaused);
    }

    private void InitMainUI()
    {
        var settings = LevelSettings.Instance!;
        ShowMainUIControls(false);
        mainUI!.Alpha = 0f;
        bonusPanel!.SetActive(settings.StepsForBonus > 0);
        if (_outside is not null) bonusFilledStar!.SetActive(_outside.BonusEarnedBefore);
        else if (_saveSystem.IsAlive()) bonusFilledStar!.SetActive(_saveSystem!.Data.CompletedLevelsWithBonus.Contains(_levelNumber));
        FormatTexts();
        var guide = GuideSystem.Instance!;
        if (guide.isGuideShowing) guide.OnGuideFinished += ShowMainUI;
        else ShowMainUI();
        UpdatePreviousStepButton();
    }

    private void ShowMainUI()
    {
        ShowMainUIControls(true);
        _mainUIFade?.Kill();
        _mainUIFade = mainUI!.TweenAlpha(1f, MAIN_UI_FADE_IN_DURATION).SetEase(Ease.OutCubic).SetDelay(MAIN_UI_FADE_IN_DELAY);
        ExplainBonusOnce();
    }

    /// <summary>The first level that offers a bonus says how it is won, under the top panel, until the first move or a few seconds pass.</summary>
    private void ExplainBonusOnce()
    {
        if (_stepsForBonus <= 0 || bonusNote is null || Appearance.BonusExplained) return;
        Appearance.MarkBonusExplained();
        float shown = MAIN_UI_FADE_IN_DELAY + MAIN_UI_FADE_IN_DURATION;
        _bonusNoteFade = bonusNote.TweenAlpha(1f, MAIN_UI_FADE_IN_DURATION * 0.5f).SetDelay(shown);
        _bonusNoteUntil = Engine.Time.Time + shown + bonusNoteSeconds;
    }

    private void HideBonusNote()
    {
        _bonusNoteUntil = double.MaxValue;
        if (bonusNote is null || bonusNote.Alpha <= 0f && _bonusNoteFade is null) return;
        _bonusNoteFade?.Kill();
        _bonusNoteFade = null;
        bonusNote.TweenAlpha(0f, MAIN_UI_FADE_OUT_DURATION * 2f);
    }

    /// <summary>The controls fade out; a fade-in still under way (a level won in its first second) must not bring them back.</summary>
    private void EndPlay()
    {
        // A move that ends while the game is paused still counts: its result takes the screen from the pause panel.
        if (isGamePaused)
        {
            isGamePaused = false;
            pausePanel!.ClosePanel(true);
        }
        ShowMainUIControls(false);
        _mainUIFade?.Kill();
        _mainUIFade = mainUI!.TweenAlpha(0f, MAIN_UI_FADE_OUT_DURATION).SetEase(Ease.OutCubic);
    }

    /// <summary>Hidden controls take no click: a button nobody sees must not catch a tap meant for the board.</summary>
    private void ShowMainUIControls(bool shown)
    {
        mainUI!.BlocksPointer = shown;
        mainUI.Interactable = shown;
    }

    private void OnMoveFinished(MoveFinished finished)
    {
        if (finished.Outcome == MoveOutcome.Won) LevelCompleted();
        else if (finished.Outcome == MoveOutcome.OutOfSteps) LevelNotPassed();
    }

    private void OnStepsCountChanged()
    {
        if (PlayerInput.Instance!.StepsLeft < LevelSettings.Instance!.Steps) HideBonusNote();
        var text = stepsLeftText!;
        text.Value = PlayerInput.Instance!.StepsLeft.ToString(CultureInfo.InvariantCulture);
        // The text is flat: both steps set the z scale to 0.
        Engine.Tweens.Sequence(text.GameObject)
            .Append(text.Transform.TweenLocalScale(new Vector3(STEPS_BUMP_SCALE, STEPS_BUMP_SCALE, 0f), STEPS_BUMP_UP_DURATION).SetEase(Ease.OutCubic))
            .Append(text.Transform.TweenLocalScale(new Vector3(1f, 1f, 0f), STEPS_BUMP_DOWN_DURATION).SetEase(Ease.OutCubic));
    }

    private void UpdatePreviousStepButton() => previousStepButton!.Interactable = _stepsRecorder!.CurrentStep > 0;

    private void SetPauseState(bool paused)
    {
        PlayerInput.Instance!.isInputAllowed = !paused;
        isGamePaused = paused;
        // Out of steps, the pause takes the out-of-steps panel's place over the same backdrop and gives it back.
        if (_notPassed)
        {
            if (paused) levelNotPassedPanel!.ClosePanel(true);
            else levelNotPassedPanel!.OpenPanel();
        }
        else
        {
            ChangeBackgroundVisibility(paused, 0f);
        }
        if (paused) pausePanel!.OpenPanel();
        else pausePanel!.ClosePanel(true);
    }

    /// <summary>
    /// Puts the numbers into the texts that hold a "{0}", at the start and after every change of language (the
    /// bound texts have just been given their new templates then).
    /// </summary>
    private void FormatTexts()
    {
        if (_outside is not null) levelNumberText!.Value = _outside.Title();
        else Format(levelNumberText!, _levelNumber);
        Format(stepsForBonusText!, LevelSettings.Instance!.StepsForBonus);
        Format(bonusRecievedText!, _stepsForBonus);
        if (bonusNoteText is not null) Format(bonusNoteText, _stepsForBonus);
        if (isLevelCompleted) FormatResult();
    }

    /// <summary>The completed panel's lines for the win just made.</summary>
    private void FormatResult()
    {
        if (resultLevelText is null || resultStepsText is null) return;
        if (_outside is not null) resultLevelText.Value = _outside.Title();
        else Format(resultLevelText, _levelNumber);
        resultStepsText.Value = string.Format(CultureInfo.InvariantCulture, resultStepsText.Value, _stepsUsed, _bestSteps);
        starEarnedLine?.SetActive(_stepsForBonus > 0 && _bonusEarned);
        starMissedLine?.SetActive(_stepsForBonus > 0 && !_bonusEarned);
        if (starEarnedText is not null) Format(starEarnedText, _stepsForBonus);
        if (starMissedText is not null) Format(starMissedText, _stepsForBonus);
    }

    /// <summary>
    /// An outside level with no next one: the completed panel loses its first button, Next, and the buttons below
    /// move up into its place. Done before the panel first opens, which takes its buttons' places from the layout.
    /// </summary>
    private void WithoutNextButton()
    {
        var slots = levelCompletedPanel!.buttons;
        if (slots.Length < 2) return;
        slots[0].GameObject.SetActive(false);
        Vector2 step = slots[0].GameObject.RectTransform.AnchoredPosition - slots[1].GameObject.RectTransform.AnchoredPosition;
        for (int i = 1; i < slots.Length; i++) slots[i].GameObject.RectTransform.AnchoredPosition += step;
    }

    /// <summary>Replaces the text by itself with its "{0}" filled in; a text already filled in stays as it is.</summary>
    private static void Format(Text text, int value) => text.Value = string.Format(CultureInfo.InvariantCulture, text.Value, value);
}
