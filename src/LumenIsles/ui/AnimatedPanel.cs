using System.Numerics;
using LumenIsles.Core;
using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>
/// Shows and hides a piece of the UI: it slides along one axis between a closed and an opened position while
/// its whole subtree fades. Positions can be typed in or taken from the canvas size once it is known. Needs a
/// <see cref="CanvasGroup"/> on the same object.
/// </summary>
public sealed class AnimatedPanel : Component
{
    private const Ease FADE_EASE = Ease.InOutSine;

    public enum AwakeAction
    {
        NoAction = 0,
        Close = 1,
        CloseInstantly = 2,
        Open = 3,
        OpenInstantly = 4,
        AutoOpenAfterDelay = 5,
    }

    /// <summary>The coordinate of the local position the panel slides along.</summary>
    public enum Axis
    {
        X = 0,
        Y = 1,
    }

    public enum AutoPosition
    {
        /// <summary>The typed-in value.</summary>
        Disabled = 0,
        PositionEqualsCanvasWidth = 1,
        PositionEqualsCanvasHeight = 2,
        /// <summary>The panel's own coordinate on its axis when it was created.</summary>
        GetPositionOnAwake = 3,
    }

    /// <summary>Carried out once the positions are resolved.</summary>
    public AwakeAction awakeAction = AwakeAction.CloseInstantly;
    /// <summary>Carried out on start, whether or not the positions are resolved yet.</summary>
    public AwakeAction startAction = AwakeAction.NoAction;
    /// <summary>Seconds of the move and of the fade.</summary>
    public float animationDuration = 0.25f;
    /// <summary>Easing of the move; the fade always eases in and out.</summary>
    public Ease ease = Ease.OutCubic;
    public bool independentOfTimeScale = true;
    public Axis axis = Axis.X;
    public AutoPosition autoOpenedPosition = AutoPosition.Disabled;
    public bool invertOpenedPosition;
    /// <summary>Canvas units on the axis; replaced by the resolved value when the panel initializes.</summary>
    public float openedPosition;
    public AutoPosition autoClosedPosition = AutoPosition.Disabled;
    public bool invertClosedPosition;
    public float closedPosition;
    /// <summary>Seconds of game time before <see cref="AwakeAction.AutoOpenAfterDelay"/> opens the panel.</summary>
    public float autoOpenDelay;

    private CanvasGroup _canvasGroup = null!;
    private Vector2 _awakePosition;
    private RoutineHandle? _initialization;

    /// <summary>The last requested state: true after an open, false after a close.</summary>
    public bool isOpened { get; private set; }

    /// <summary>The positions are resolved and the awake action was carried out.</summary>
    public bool isInitialized { get; private set; }

    public void Open() => Open(null);

    public void Close() => Close(null);

    /// <summary>Slides to the opened position and fades in; <paramref name="onComplete"/> runs when the fade ends.</summary>
    public void Open(Action? onComplete)
    {
        isOpened = true;
        AnimatePanel(GetPositionGivenTheAxis(openedPosition), 1f, onComplete);
    }

    /// <summary>Slides to the closed position and fades out; <paramref name="onComplete"/> runs when the fade ends.</summary>
    public void Close(Action? onComplete)
    {
        isOpened = false;
        AnimatePanel(GetPositionGivenTheAxis(closedPosition), 0f, onComplete);
    }

    public void OpenInstantly()
    {
        isOpened = true;
        Transform.LocalPosition = GetPositionGivenTheAxis(openedPosition);
        _canvasGroup.Alpha = 1f;
    }

    public void CloseInstantly()
    {
        isOpened = false;
        Transform.LocalPosition = GetPositionGivenTheAxis(closedPosition);
        _canvasGroup.Alpha = 0f;
    }

    protected override void OnCreate()
    {
        var p = Transform.LocalPosition;
        _awakePosition = new Vector2(p.X, p.Y);
        _canvasGroup = GetComponent<CanvasGroup>()!;
        _initialization = StartRoutine(Initialization());
    }

    // A panel switched off while it waited for the canvas size lost its routine and needs a fresh one; one
    // still under way (the creation step's, or one that survived a quick off and on) is left to finish, so
    // the awake action runs once and an inverted position is negated once.
    protected override void OnEnable()
    {
        if (!isInitialized && _initialization is not { IsRunning: true }) _initialization = StartRoutine(Initialization());
    }

    protected override void OnStart() => InvokeAction(startAction);

    private IEnumerator<object?> Initialization()
    {
        while (!CanvasSize.Instance.IsAlive()) yield return null;
        openedPosition = GetPositionUsingAutoPosition(autoOpenedPosition, openedPosition) * (invertOpenedPosition ? -1f : 1f);
        closedPosition = GetPositionUsingAutoPosition(autoClosedPosition, closedPosition) * (invertClosedPosition ? -1f : 1f);
        InvokeAction(awakeAction);
        isInitialized = true;
    }

    private float GetPositionUsingAutoPosition(AutoPosition mode, float typed) => mode switch
    {
        AutoPosition.PositionEqualsCanvasWidth => CanvasSize.Size.X,
        AutoPosition.PositionEqualsCanvasHeight => CanvasSize.Size.Y,
        AutoPosition.GetPositionOnAwake => axis == Axis.X ? _awakePosition.X : _awakePosition.Y,
        _ => typed,
    };

    private void InvokeAction(AwakeAction action)
    {
        switch (action)
        {
            case AwakeAction.Close: Close(); break;
            case AwakeAction.CloseInstantly: CloseInstantly(); break;
            case AwakeAction.Open: Open(); break;
            case AwakeAction.OpenInstantly: OpenInstantly(); break;
            case AwakeAction.AutoOpenAfterDelay: TimeOperations.CreateTimer(autoOpenDelay, null, Open); break;
        }
    }

    /// <summary>The target for a position on the panel's axis, keeping the other coordinate where it is now.</summary>
    private Vector3 GetPositionGivenTheAxis(float position)
    {
        var p = Transform.LocalPosition;
        return axis == Axis.X ? new Vector3(position, p.Y, 0f) : new Vector3(p.X, position, 0f);
    }

    // A new animation does not stop one under way: each fade calls its own callback when it ends.
    private void AnimatePanel(Vector3 target, float alpha, Action? onComplete)
    {
        Transform.TweenLocalPosition(target, animationDuration).SetEase(ease).SetRealTime(independentOfTimeScale);
        _canvasGroup.TweenAlpha(alpha, animationDuration).SetEase(FADE_EASE).SetRealTime(independentOfTimeScale).OnComplete(onComplete);
    }
}
