using System.Globalization;
using System.Numerics;
using LumenIsles.Flow;
using LumenIsles.Hints;
using LumenIsles.Localization;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Services;
using LumenIsles.UI;

namespace LumenIsles.Screens;

using Localization = LumenIsles.Localization.Localization;

/// <summary>
/// The hint panel of the level screen. A rewarded advertisement unlocks the hint for the level; the panel then
/// opens over the level, switches from the level camera to the hint camera (so the board takes no taps), shows
/// the step's number and the number of steps, and steps the solution forward and back behind a short flash.
/// </summary>
public class HintUI : Component
{
    public const float BACKGROUND_FADE_DURATION = 0.25f;
    public const float OVERLAY_SHOW_DURATION = 0.1f;
    public const float OVERLAY_HIDE_DURATION = 0.2f;
    public const Ease OVERLAY_EASE = Ease.InOutSine;

    /// <summary>The dimming layer behind the panel; it starts switched off.</summary>
    public CanvasGroup? background;
    public GameObject? viewAdButton;
    public GameObject? hintButton;
    /// <summary>In the buttons' place while the hint is locked and the network cannot be reached: the hint needs a connection.</summary>
    public GameObject? connectionLine;
    /// <summary>Said after an advertisement closed before its end, the first time in the level.</summary>
    public string watchToEndLocalizationKey = "hint.watch_to_end";
    public string adLoadingErrorMessageLocalizationKey = "ad_loading_error_message";
    /// <summary>The panel; switched off until it first opens, then scaled to nothing while closed.</summary>
    public GameObject? hintPanel;
    /// <summary>The step counter; its localized text's key gives the format, "{0}" the step shown and "{1}" the steps.</summary>
    public Text? stepsText;
    /// <summary>Covers the hint view for a moment while the step changes.</summary>
    public CanvasGroup? overlay;
    public AnimatedButton? previousStepButton;
    public AnimatedButton? nextStepButton;
    /// <summary>The panel's close control; the back key stands for it.</summary>
    public AnimatedButton? closeButton;
    /// <summary>Asks for the next move from the board as it stands.</summary>
    public AnimatedButton? fromHereButton;
    /// <summary>What the hint from here has come to: looking, found, or no solution.</summary>
    public Text? fromHereText;
    /// <summary>Offered when no solution fits the steps left.</summary>
    public AnimatedButton? restartButton;
    /// <summary>Seconds of the panel's opening and closing.</summary>
    public float duration = 0.35f;
    public Ease ease = Ease.OutCubic;
    /// <summary>The panel's Euler angles while closed.</summary>
    public Vector3 startRotation;

    private HintSystem? _hintSystem;
    private HintFromHere? _fromHere;
    private Camera? _mainCamera;
    private string _originalContentOfStepsText = "";
    private bool _toldWatchToEnd;

    /// <summary>The panel is open.</summary>
    public bool HintOpened { get; private set; }

    /// <summary>Unlocks the hint with a rewarded advertisement; without an advertising manager, at once.</summary>
    public void ViewAd()
    {
        var ads = AdsManager.Instance;
        if (!ads.IsAlive())
        {
            AdViewed();
            return;
        }
        string message = Localization.Instance.GetLocalizedValue(adLoadingErrorMessageLocalizationKey) ?? "";
        ads.ShowRewardedAd(AdViewed, () => OverlayPanels.CreateNewInformationPanel(message, null, true), AdSkipped);
    }

    public void OpenPanel()
    {
        HintOpened = true;
        _mainCamera!.GameObject.SetActive(false);
        HintsRenderer.Instance!.HintCamera!.GameObject.SetActive(true);
        var panel = hintPanel!;
        panel.SetActive(true);
        panel.Transform.LocalScale = Vector3.Zero;
        panel.Transform.LocalEulerAngles = startRotation;
        AnimatePanel(Vector3.One, Vector3.Zero);
        _hintSystem!.OnHintPanelOpened();
        background!.ChangeVisibility(true, BACKGROUND_FADE_DURATION, 0f);
        UpdateUI();
    }

    public void ClosePanel()
    {
        HintOpened = false;
        _mainCamera!.GameObject.SetActive(true);
        HintsRenderer.Instance!.HintCamera!.GameObject.SetActive(false);
        AnimatePanel(Vector3.Zero, startRotation);
        _fromHere?.Cancel();
        _hintSystem!.OnHintPanelClosed();
        background!.ChangeVisibility(false, BACKGROUND_FADE_DURATION, 0f);
    }

    /// <summary>The next step of the solution; from the hint from here, back to the step shown before it.</summary>
    public void NextStep()
    {
        if (FromHereShown) ChangeStep(BackToSolution);
        else if (_hintSystem!.CurrentStepIndex < _hintSystem.StepsCount) ChangeStep(_hintSystem.NextStep);
    }

    public void PreviousStep()
    {
        if (FromHereShown) ChangeStep(BackToSolution);
        else if (_hintSystem!.CurrentStepIndex > 1) ChangeStep(_hintSystem.PreviousStep);
    }

    /// <summary>
    /// Looks for the next move of a shortest solution from the board as it stands, a part of an unlocked hint:
    /// the panel says it is looking, then shows the move in the hint view, or says that no solution fits the
    /// steps left and offers the restart.
    /// </summary>
    public void FromHere()
    {
        if (_fromHere is null || !HintOpened || !SaveSystem.Instance.Data.isAdViewed) return;
        if (_fromHere.State == HintFromHereState.Searching) return;
        _fromHere.Begin();
        if (_fromHere.State == HintFromHereState.Searching) UpdateUI();
    }

    /// <summary>Restarts the level, when no solution fits the steps left.</summary>
    public void Restart() => BaseUI.Instance!.RestartLevel();

    private bool FromHereShown => _fromHere is not null && _fromHere.State != HintFromHereState.Idle;

    private void BackToSolution()
    {
        _fromHere!.Cancel();
        _hintSystem!.ShowSolution();
    }

    private void FromHereFinished()
    {
        if (_fromHere!.State is HintFromHereState.NoSolution or HintFromHereState.GaveUp)
        {
            // The answer is about the board as it stands, so the view shows that board, with no arrow of a step beside it.
            ChangeStep(() =>
            {
                if (_fromHere.State is HintFromHereState.NoSolution or HintFromHereState.GaveUp) _hintSystem!.ShowBoardAsItStands();
            });
            return;
        }
        if (_fromHere.State != HintFromHereState.Found)
        {
            UpdateUI();
            return;
        }
        var (moved, rotated, target) = (_fromHere.MovedObject!, _fromHere.Rotated, _fromHere.Target);
        // The panel may close behind the flash, which forgets the move: it is not shown then.
        ChangeStep(() =>
        {
            if (_fromHere.State == HintFromHereState.Found) _hintSystem!.ShowMoveFromHere(moved, rotated, target);
        });
    }

    protected override void OnStart()
    {
        _mainCamera = Camera.Main;
        _hintSystem = HintSystem.Instance;
        _fromHere = HintFromHere.Instance;
        if (_fromHere is not null) _fromHere.OnFinished += FromHereFinished;
        BaseUI.Instance!.HintUI = this;
        _originalContentOfStepsText = Localization.Instance.GetLocalizedValue(stepsText!.GetComponent<LocalizedText>()!.LocalizationKey) ?? "";
        HintUnlock.Follow(Engine);
        SetUpButtons();
        UpdateUI();
    }

    /// <summary>An unlocked hint offers its button; a locked one offers the advertisement, if the network answers.</summary>
    private void SetUpButtons()
    {
        // Without an advertising manager the advertisement is taken as watched, network or not.
        if (!AdsManager.Instance.IsAlive()) ShowButtons(true);
        else AdsManager.CheckInternetConnection(ShowButtons);
    }

    private void ShowButtons(bool isInternetReachable)
    {
        bool unlocked = SaveSystem.Instance.Data.isAdViewed;
        hintButton!.SetActive(unlocked);
        viewAdButton!.SetActive(!unlocked && isInternetReachable);
        connectionLine?.SetActive(!unlocked && !isInternetReachable);
    }

    /// <summary>A skipped advertisement unlocks nothing; the player is told why once, and the button offers another.</summary>
    private void AdSkipped()
    {
        if (_toldWatchToEnd || !GameObject.IsAlive()) return;
        _toldWatchToEnd = true;
        OverlayPanels.CreateNewInformationPanel(Localization.Instance.GetLocalizedValue(watchToEndLocalizationKey) ?? "", null, true);
    }

    private void AdViewed()
    {
        SaveSystem.Instance.Data.isAdViewed = true;
        viewAdButton!.SetActive(false);
        hintButton!.SetActive(true);
        OpenPanel();
    }

    /// <summary>Grows or shrinks the panel and turns it, the shortest way.</summary>
    private void AnimatePanel(Vector3 scale, Vector3 eulerAngles)
    {
        var t = hintPanel!.Transform;
        t.TweenLocalScale(scale, duration).SetEase(ease);
        t.TweenLocalRotation(eulerAngles, duration).SetEase(ease);
    }

    /// <summary>The overlay covers the view, the step changes under it, and it clears. Each change checks its bound when it runs.</summary>
    private void ChangeStep(Action change)
    {
        var cover = overlay!;
        cover.TweenAlpha(1f, OVERLAY_SHOW_DURATION).SetEase(OVERLAY_EASE).OnComplete(() =>
        {
            change();
            UpdateUI();
            cover.TweenAlpha(0f, OVERLAY_HIDE_DURATION).SetEase(OVERLAY_EASE);
        });
    }

    private void UpdateUI()
    {
        var hints = _hintSystem!;
        var state = _fromHere?.State ?? HintFromHereState.Idle;
        bool fromHere = state != HintFromHereState.Idle;
        previousStepButton!.Interactable = fromHere || hints.CurrentStepIndex > 1;
        nextStepButton!.Interactable = fromHere || hints.CurrentStepIndex < hints.StepsCount;
        stepsText!.Value = fromHere ? "" : string.Format(CultureInfo.InvariantCulture, _originalContentOfStepsText, hints.CurrentStepIndex, hints.StepsCount);
        if (fromHereButton is not null) fromHereButton.Interactable = _fromHere is not null && state != HintFromHereState.Searching;
        restartButton?.GameObject.SetActive(state is HintFromHereState.NoSolution or HintFromHereState.GaveUp);
        if (fromHereText is null) return;
        string? key = state switch
        {
            HintFromHereState.Searching => "hint.from_here.searching",
            HintFromHereState.Found => "hint.from_here.shown",
            HintFromHereState.NoSolution => "hint.from_here.none",
            HintFromHereState.GaveUp => "hint.from_here.gave_up",
            _ => null,
        };
        fromHereText.Value = key is null ? "" : Localization.Instance.GetLocalizedValue(key) ?? key;
    }
}
