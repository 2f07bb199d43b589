using System.Numerics;
using LumenIsles.Cameras;
using LumenIsles.Core;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Sound;

namespace LumenIsles.Onboarding;

/// <summary>
/// Drives the tutorial scene through its steps: an info step shows a panel at an island and waits for a tap
/// anywhere; a move step lets the player act, with a hand sliding from the island towards its target along a
/// line, until a move has been made. After the last step the camera zooms out and the completion panel offers
/// the menu and the first level.
/// </summary>
[ExecutionOrder(-35)] // Sets the camera animator's resting size before the animator's own start zooms to it.
public class Tutorial : Component
{
    public const float PANEL_SCALE_DURATION = 0.25f;
    public const float BACKGROUND_SHOW_DURATION = 0.25f;
    public const float OVERLAY_FADE_DURATION = 0.25f;
    public const float BACKGROUND_FADE_DURATION = 0.15f;
    public const float HAND_FADE_IN_DURATION = 0.15f;
    public const float HAND_SLIDE_DURATION = 0.5f;
    public const float HAND_FADE_OUT_DURATION = 0.25f;
    /// <summary>One loop of the hand: fade in, slide, fade out, and a pause while it is out of sight.</summary>
    public const float HAND_LOOP_DURATION = 1.5f;

    public enum StepType
    {
        Info = 0,
        MoveIsland = 1,
    }

    /// <summary>The panel an info step shows, and the island it stands at.</summary>
    public struct InfoPanel
    {
        public Transform? Transform;
        public Transform? AnchorIsland;
    }

    /// <summary>The island a move step asks the player to move, and a marker where it should go.</summary>
    public struct MoveIslandContent
    {
        public Transform? IslandTransform;
        public Transform? TargetIslandPositionTransform;
    }

    public struct Step
    {
        public StepType Type;
        public InfoPanel InfoPanelContent;
        public MoveIslandContent MoveIslandContent;
        /// <summary>Canvas point of the island to move, taken when the step begins.</summary>
        public Vector3 IslandScreenPosition;
        /// <summary>Canvas point of the target marker, taken when the step begins.</summary>
        public Vector3 TargetScreenPosition;
    }

    public Step[] steps = [];
    public GameObject? tutorialCompletedPanel;
    /// <summary>The completion panel's ways on and the news of the completion; the scene builder sets them.</summary>
    public Action? loadMenu;
    public Action? loadFirstLevel;
    public Action? completed;
    /// <summary>The canvas whose coordinates the overlays use.</summary>
    public Canvas? canvas;
    /// <summary>The dimming layer.</summary>
    public CanvasGroup? background;
    public CanvasGroup? hand;
    public CanvasLine? swipeDirectionLine;
    /// <summary>The overlay of move steps; it holds the hand, so the hand is out of sight between them.</summary>
    public CanvasGroup? moveIslandUI;
    /// <summary>Added to every world position before it becomes a canvas point: the top of an island.</summary>
    public Vector3 islandPivotOffset = new(0f, 1.45f, 0f);
    public CameraAnimator? cameraAnimator;
    public CameraConstantWidth? cameraConstantWidth;
    /// <summary>Keeps the camera sized for the window's shape once its resting size is set.</summary>
    public CameraRefit? cameraRefit;
    public AudioClip? tutorialCompletedSound;
    public bool isTutorialCompleted;
    private int _currentStepIndex = -1;
    private Camera? _mainCamera;
    private Sequence? _handAnimationSequence;
    private RoutineHandle? _handAnimationRoutine;
    // The running fades, so that a new fade of the same layer replaces the old one instead of racing it.
    private Tween? _backgroundFade;
    private Tween? _overlayFade;

    /// <summary>The running step's index: -1 before the first step, the number of steps once completed.</summary>
    internal int CurrentStepIndex => _currentStepIndex;

    /// <summary>The running step, or an empty info step before the first and once the tutorial is completed.</summary>
    private Step _currentStep => _currentStepIndex < 0 || isTutorialCompleted ? default : steps[_currentStepIndex];

    /// <summary>Ends the running step and begins the next one, or completes the tutorial after the last.</summary>
    public void NextStep()
    {
        ResetStep();
        _currentStepIndex++;
        if (_currentStepIndex >= steps.Length)
        {
            CompleteTutorial();
            return;
        }
        ref var step = ref steps[_currentStepIndex];
        var input = PlayerInput.Instance!;
        if (step.Type == StepType.Info)
        {
            var panel = step.InfoPanelContent.Transform!;
            panel.GameObject.SetActive(true);
            panel.LocalPosition = new Vector3(CanvasPoint(step.InfoPanelContent.AnchorIsland!.Position + islandPivotOffset), 0f);
            panel.LocalScale = Vector3.Zero;
            panel.TweenLocalScale(Vector3.One, PANEL_SCALE_DURATION).SetEase(Ease.OutCubic);
            input.isInputAllowed = false;
        }
        else if (step.Type == StepType.MoveIsland)
        {
            Vector2 from = CanvasPoint(step.MoveIslandContent.IslandTransform!.Position + islandPivotOffset);
            Vector2 to = CanvasPoint(step.MoveIslandContent.TargetIslandPositionTransform!.Position + islandPivotOffset);
            step.IslandScreenPosition = new Vector3(from, 0f);
            step.TargetScreenPosition = new Vector3(to, 0f);
            swipeDirectionLine!.SetPositions([from, to]);
            _handAnimationRoutine = StartRoutine(HandAnimation());
            ShowMoveOverlay(true);
            input.isInputAllowed = true;
        }
    }

    /// <summary>The completion panel's way to the menu.</summary>
    public void LoadMenu() => loadMenu?.Invoke();

    /// <summary>The completion panel's way to the first level.</summary>
    public void LoadFirstLevel() => loadFirstLevel?.Invoke();

    protected override void OnStart() => StartRoutine(StartSequence());

    /// <summary>A press (or Enter or Space) goes on from an info step; during a move step it lifts the overlay off the board until released.</summary>
    protected override void OnUpdate()
    {
        if (isTutorialCompleted || _currentStepIndex < 0 || PlayerInput.Instance!.isIslandUpdating) return;
        var input = Engine.Input;
        bool touch = input.TouchCount > 0;
        bool pressed = input.MouseDown || touch && input.GetTouch(0).Phase == TouchPhase.Began;
        // "Tap anywhere to go on": Enter or Space go on too, for a player on the keyboard.
        bool goOn = pressed || (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space)) && !input.AltHeld
            && KeyboardFocus.Instance is not { ClaimsPress: true };
        bool released = input.MouseUp || touch && input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (_currentStep.Type == StepType.Info)
        {
            if (goOn) NextStep();
        }
        else if (pressed)
        {
            ShowMoveOverlay(false);
        }
        else if (released)
        {
            ShowMoveOverlay(true);
        }
    }

    private IEnumerator<object?> StartSequence()
    {
        _mainCamera = Camera.Main ?? throw new InvalidOperationException("the tutorial scene has no main camera");
        // The camera's size in the scene is the one designed for the reference resolution.
        float designedSize = _mainCamera.OrthographicSize;
        cameraAnimator!.OriginalSize = cameraConstantWidth!.GetConstSize(designedSize);
        cameraRefit?.Follow(designedSize);
        _currentStepIndex = -1;
        PlayerInput.Instance!.isInputAllowed = false;
        SetAlpha(moveIslandUI!, ref _overlayFade, 0f);
        Fade(background!, ref _backgroundFade, 0f, BACKGROUND_FADE_DURATION);
        swipeDirectionLine!.SetPositions([Vector2.Zero, Vector2.Zero]);
        PathChecker.Instance!.OnMoveFinished += OnMoveFinished;
        // The camera zooms in meanwhile.
        yield return new WaitSeconds(cameraAnimator.Duration);
        NextStep();
    }

    /// <summary>Any move ends a move step, whether or not it completed the path.</summary>
    private void OnMoveFinished(MoveFinished finished)
    {
        if (_currentStep.Type == StepType.MoveIsland) NextStep();
    }

    private void ResetStep()
    {
        if (_currentStepIndex >= 0 && _currentStep.Type == StepType.Info)
        {
            var panel = _currentStep.InfoPanelContent.Transform!;
            panel.TweenLocalScale(Vector3.Zero, PANEL_SCALE_DURATION).SetEase(Ease.OutCubic).OnComplete(() => panel.GameObject.SetActive(false));
        }
        SetAlpha(moveIslandUI!, ref _overlayFade, 0f);
        Fade(background!, ref _backgroundFade, 1f, BACKGROUND_SHOW_DURATION);
        if (_handAnimationRoutine is null) return;
        StopRoutine(_handAnimationRoutine);
        _handAnimationSequence?.Kill();
    }

    private void ShowMoveOverlay(bool show)
    {
        float v = show ? 1f : 0f;
        Fade(moveIslandUI!, ref _overlayFade, v, OVERLAY_FADE_DURATION);
        swipeDirectionLine!.GameObject.SetActive(show);
        Fade(background!, ref _backgroundFade, v, BACKGROUND_FADE_DURATION);
    }

    /// <summary>The hand fades in on the island, slides to the target and fades out, over and over.</summary>
    private IEnumerator<object?> HandAnimation()
    {
        var shown = new WaitSeconds(HAND_FADE_IN_DURATION);
        var loop = new WaitSeconds(HAND_LOOP_DURATION);
        var h = hand!;
        while (!isTutorialCompleted)
        {
            var step = _currentStep;
            h.Transform.LocalPosition = step.IslandScreenPosition;
            h.TweenAlpha(1f, HAND_FADE_IN_DURATION);
            yield return shown;
            _handAnimationSequence = Engine.Tweens.Sequence(h.GameObject)
                .Append(h.Transform.TweenLocalPosition(step.TargetScreenPosition, HAND_SLIDE_DURATION).SetEase(Ease.InOutSine))
                .Append(h.TweenAlpha(0f, HAND_FADE_OUT_DURATION).SetEase(Ease.InOutSine));
            yield return loop;
        }
    }

    private void CompleteTutorial()
    {
        isTutorialCompleted = true;
        PlayerInput.Instance!.isInputAllowed = false;
        SaveSystem.Instance.Data.TutorialCompleted = true;
        completed?.Invoke();
        swipeDirectionLine!.SetPositions([]);
        cameraAnimator!.PlayOutAnimation(0f);
        TimeOperations.CreateTimer(cameraAnimator.Duration, null, () =>
        {
            AudioPlayer.PlayClip(tutorialCompletedSound);
            tutorialCompletedPanel!.SetActive(true);
        });
    }

    /// <summary>
    /// Where a world point shows on the canvas: its pixel through the main camera, in canvas units from the
    /// canvas centre. The canvas fills the window, so its size delta is its size.
    /// </summary>
    private Vector2 CanvasPoint(Vector3 world)
    {
        Vector3 s = _mainCamera!.WorldToScreenPoint(world);
        Vector2 size = canvas!.Size;
        Vector2 pixels = _mainCamera.PixelSize;
        return new Vector2(s.X * size.X / pixels.X, s.Y * size.Y / pixels.Y) - size * 0.5f;
    }

    private static void Fade(CanvasGroup group, ref Tween? running, float alpha, float duration)
    {
        running?.Kill();
        running = group.TweenAlpha(alpha, duration);
    }

    private static void SetAlpha(CanvasGroup group, ref Tween? running, float alpha)
    {
        running?.Kill();
        running = null;
        group.Alpha = alpha;
    }
}
