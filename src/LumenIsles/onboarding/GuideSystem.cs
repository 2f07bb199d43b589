using LumenIsles.Core;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.UI;

namespace LumenIsles.Onboarding;

/// <summary>
/// Shows a short guide the first time the player opens a level that has one: steps of panels and a video clip,
/// each opened in turn, with a continue button that comes after the step's time. While it runs the rest of the
/// level waits, reading <see cref="isGuideShowing"/> or waiting for <see cref="OnGuideFinished"/>.
/// </summary>
[ExecutionOrder(-50)] // The level screen and the level camera ask on their start whether a guide shows.
public class GuideSystem : Component, IPlayHold
{
    private const float BACKGROUND_FADE_IN_DURATION = 0.25f;
    private const float FADE_OUT_DURATION = 0.2f;
    private const Ease FADE_EASE = Ease.InOutSine;

    /// <summary>One step of a guide: panels to open and a clip to play, and how long before the player may go on.</summary>
    public struct GuideStep
    {
        /// <summary>Seconds of game time before the continue button opens.</summary>
        public float StepDuration;
        /// <summary>When the step begins, the panels of the step before it close.</summary>
        public bool ClosePreviousSteps;
        public AnimatedPanel[] AnimatedPanels;
        /// <summary>Played when the step begins; none leaves the picture as it is.</summary>
        public VideoClip? VideoClip;
    }

    /// <summary>The guide of one level: its steps in order, under a root that fades.</summary>
    public class Guide
    {
        public int TargetLevelNumber;
        public CanvasGroup? Parent;
        public GuideStep[] Steps = [];
    }

    public List<Guide> guides = [];
    /// <summary>The root of every guide and of the continue button.</summary>
    public GameObject? guidesParent;
    /// <summary>The veil behind the guide.</summary>
    public CanvasGroup? background;
    public AnimatedPanel? continueButton;
    private VideoPlayer? _videoPlayer;
    private Guide? _currentGuide;
    private int _currentGuideStepIndex = -1;

    public static GuideSystem? Instance => Engine.Current.Get<GuideSystem>();

    /// <summary>A guide is running: the board, the level screen and the camera wait.</summary>
    public bool isGuideShowing { get; private set; }

    /// <summary>A guide has run through its last step; <see cref="isGuideShowing"/> is already false.</summary>
    public event Action? OnGuideFinished;

    private GuideStep _currentGuideStep => _currentGuide!.Steps[_currentGuideStepIndex];

    /// <summary>Goes on to the next step, or finishes the guide after its last; the continue button calls it.</summary>
    public void NextGuideStep()
    {
        _currentGuideStepIndex++;
        continueButton!.Close();
        _videoPlayer!.Stop();
        if (_currentGuideStepIndex == _currentGuide!.Steps.Length)
        {
            FinishGuide();
            return;
        }
        if (_currentGuideStepIndex > 0 && _currentGuideStep.ClosePreviousSteps)
            foreach (var panel in _currentGuide.Steps[_currentGuideStepIndex - 1].AnimatedPanels) panel.Close();
        foreach (var panel in _currentGuideStep.AnimatedPanels) panel.Open();
        PlayVideo(_currentGuideStep.VideoClip);
        TimeOperations.CreateTimer(_currentGuideStep.StepDuration, null, continueButton.Open);
    }

    /// <summary>The number of the level the guides are for, asked at the start; the scene builder sets it.</summary>
    public Func<int>? levelNumber;

    public bool HoldsPlay => isGuideShowing;

    protected override void OnCreate()
    {
        Engine.Publish(this);
        Engine.Publish<IPlayHold>(this);
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<GuideSystem>() == this) Engine.Publish<GuideSystem>(null);
        if (Engine.Get<IPlayHold>() == this) Engine.Publish<IPlayHold>(null);
    }

    protected override void OnStart()
    {
        _videoPlayer = GetComponent<VideoPlayer>();
        isGuideShowing = false;
        foreach (var guide in guides)
        {
            guide.Parent!.GameObject.SetActive(false);
            foreach (var step in guide.Steps)
                foreach (var panel in step.AnimatedPanels) panel.GameObject.SetActive(true);
        }
        background!.Alpha = 0f;
        guidesParent!.SetActive(false);

        int level = levelNumber?.Invoke() ?? 0;
        var found = guides.Find(g => g.TargetLevelNumber == level);
        if (found is not null && !SaveSystem.Instance.Data.CompletedLevelsWithGuides.Contains(level)) StartGuide(found);
    }

    private void StartGuide(Guide guide)
    {
        _currentGuide = guide;
        isGuideShowing = true;
        _currentGuideStepIndex = -1;
        guidesParent!.SetActive(true);
        guide.Parent!.GameObject.SetActive(true);
        background!.TweenAlpha(1f, BACKGROUND_FADE_IN_DURATION).SetEase(FADE_EASE);
        // The first subscriber, so the level counts as guided before anyone else hears of the end.
        OnGuideFinished += () => SaveSystem.Instance.Data.CompletedLevelsWithGuides.Add(guide.TargetLevelNumber);
        NextGuideStep();
    }

    /// <summary>Plays a step's clip from a cleared picture; a step without one leaves the stopped picture as it is.</summary>
    private void PlayVideo(VideoClip? clip)
    {
        if (clip is null) return;
        var player = _videoPlayer!;
        player.Release();
        player.Clip = clip;
        player.Play();
    }

    private void FinishGuide()
    {
        isGuideShowing = false;
        OnGuideFinished?.Invoke();
        // The last step's panels fade out with the guide.
        _currentGuide!.Parent!.TweenAlpha(0f, FADE_OUT_DURATION).SetEase(FADE_EASE);
        background!.TweenAlpha(0f, FADE_OUT_DURATION).SetEase(FADE_EASE);
        TimeOperations.CreateTimer(FADE_OUT_DURATION, null, () => guidesParent!.SetActive(false));
    }
}
