using System.Numerics;
using LumenIsles.Core;
using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>
/// Brings a panel of a headline and a column of buttons on and off screen: opening, the headline and then the
/// buttons one after another slide into place while fading in; closing, they slide back and fade out. The
/// panel is open or closed only by where its elements are and how visible; it keeps no flag of its own.
/// </summary>
public sealed class PanelAnimator : Component
{
    public CanvasGroup? headline;
    /// <summary>Where the headline waits, from its laid-out local position (canvas units).</summary>
    public Vector3 headlineStartOffset = new(0f, -64f, 0f);
    /// <summary>In the order they animate.</summary>
    public CanvasGroup[] buttons = [];
    public Vector3 buttonStartOffset = new(0f, -64f, 0f);
    public bool playOnStart = true;
    /// <summary>Seconds of the move and of the fade of one element.</summary>
    public float oneElementAnimationDuration = 0.25f;
    /// <summary>Seconds between one element and the next.</summary>
    public float nextElementAnimationDelay = 0.1f;
    public Ease animatoinEase = Ease.OutCubic;

    private Vector3 _headlineOrignalPosition;
    private readonly List<Vector3> _buttonsOrignalPosition = [];
    private Timer? _deactivationTimer;

    public void OpenPanel()
    {
        GameObject.SetActive(true);
        // A switch-off still pending from an earlier close must not happen.
        _deactivationTimer?.Stop(false);
        AnimateElement(headline!, AsPoint(_headlineOrignalPosition), 1f, 0f);
        for (int i = 0; i < buttons.Length; i++)
            AnimateElement(buttons[i], AsPoint(_buttonsOrignalPosition[i]), 1f, nextElementAnimationDelay * (i + 1));
    }

    /// <summary>Hides the panel; with <paramref name="deactivateGameObject"/> its element is switched off afterwards.</summary>
    public void ClosePanel(bool deactivateGameObject)
    {
        for (int i = 0; i < buttons.Length; i++)
            AnimateElement(buttons[i], AsPoint(_buttonsOrignalPosition[i] + buttonStartOffset), 0f, nextElementAnimationDelay * (i + 1) * 0.5f);
        AnimateElement(headline!, AsPoint(_headlineOrignalPosition + headlineStartOffset), 0f, 0f);
        // The switch-off follows the stagger alone, whatever the elements' own duration.
        if (deactivateGameObject)
            _deactivationTimer = TimeOperations.CreateTimer(nextElementAnimationDelay * (buttons.Length + 2) * 0.5f, null, () => GameObject.SetActive(false));
    }

    protected override void OnCreate()
    {
        _headlineOrignalPosition = PrepareElement(headline!, headlineStartOffset);
        foreach (var button in buttons) _buttonsOrignalPosition.Add(PrepareElement(button, buttonStartOffset));
    }

    protected override void OnStart()
    {
        if (playOnStart) OpenPanel();
    }

    /// <summary>Sends an element to its waiting place, transparent, and gives back its laid-out local position.</summary>
    private static Vector3 PrepareElement(CanvasGroup element, Vector3 offset)
    {
        var laidOut = element.Transform.LocalPosition;
        element.Transform.LocalPosition = laidOut + offset;
        element.Alpha = 0f;
        return laidOut;
    }

    private void AnimateElement(CanvasGroup element, Vector2 targetPosition, float targetAlpha, float delay)
    {
        element.Transform.TweenLocalPosition(new Vector3(targetPosition, 0f), oneElementAnimationDuration).SetEase(animatoinEase).SetDelay(delay);
        element.TweenAlpha(targetAlpha, oneElementAnimationDuration).SetDelay(delay);
    }

    private static Vector2 AsPoint(Vector3 v) => new(v.X, v.Y);
}
