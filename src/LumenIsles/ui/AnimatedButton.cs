using System.Numerics;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Sound;

namespace LumenIsles.UI;

/// <summary>
/// The game's button, on an element with an <see cref="Image"/> and a <see cref="Button"/>: a click runs its
/// actions and plays a short press (the button shrinks and springs back); a locked button takes no click and
/// shows itself dimmed. Under the mouse it brightens a little, and it stays pressed in while held.
/// </summary>
public sealed class AnimatedButton : Component
{
    private const float INTERACTABLE_FADE_DURATION = 0.2f;
    private const float PRESSED_SCALE = 0.9f;
    // How far towards white a hovered button's image goes, and in how many seconds of real time.
    private const float HOVER_BRIGHTEN = 0.12f;
    private const float HOVER_FADE_DURATION = 0.08f;

    public bool interactable = true;
    /// <summary>The press runs on real time, so it plays while the game is paused.</summary>
    public bool independentOfTimeScale = true;
    /// <summary>Seconds of the whole press: half to shrink, half to spring back.</summary>
    public float AnimationDuration = 0.2f;
    public Ease Ease = Ease.OutCubic;
    /// <summary>The button's alpha shows whether it is interactable.</summary>
    public bool interactableAnimation = true;
    public float nonInteractableAlpha = 0.8f;
    /// <summary>Run in order on an accepted click.</summary>
    public List<Action> OnClick = [];

    private CanvasGroup? _canvasGroup;
    private Button? _button;
    private Image? _image;
    private Tween? _holdTween;
    private bool _shownPressed;
    // The hover brightening: how far in (0..1), the colour it started from and the colour it last showed.
    private float _hover;
    private Color _baseColor;
    private Color _shownColor;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (_button is not null) _button.Interactable = value;
            // Before its start the button has no group yet; its start shows the state.
            if (_canvasGroup is not null) UpdateAlpha();
        }
    }

    /// <summary>The press: shrink to 0.9 and spring back. A press under way is not stopped; a new one plays alongside.</summary>
    public void OnClickAnimation()
    {
        var sequence = Engine.Tweens.Sequence(GameObject);
        sequence.Append(ScaleTo(PRESSED_SCALE, AnimationDuration * 0.5f)).Append(ScaleTo(1f, AnimationDuration * 0.5f));
        sequence.SetRealTime(independentOfTimeScale);
    }

    protected override void OnCreate()
    {
        _button = GetComponent<Button>()!;
        _button.Interactable = interactable;
        _button.Clicked += OnPointerClick;
        _image = GetComponent<Image>();
    }

    protected override void OnStart()
    {
        _canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        UpdateAlpha();
    }

    protected override void OnUpdate()
    {
        var button = _button!;
        if (button.IsPressed != _shownPressed)
        {
            // Held, the button stays pressed in; dragged off, it springs back without a click.
            _shownPressed = button.IsPressed;
            _holdTween?.Kill();
            _holdTween = ScaleTo(_shownPressed ? PRESSED_SCALE : 1f, AnimationDuration * 0.5f).SetRealTime(independentOfTimeScale);
        }
        ShowHover(button.IsHovered);
    }

    private void OnPointerClick()
    {
        if (!interactable) return;
        AudioPlayer.PlayButtonClick();
        foreach (var action in OnClick) action();
        // The press takes over from the held look.
        _holdTween?.Kill();
        _shownPressed = false;
        OnClickAnimation();
    }

    private void UpdateAlpha()
    {
        if (!interactableAnimation) return;
        _canvasGroup!.TweenAlpha(interactable ? 1f : nonInteractableAlpha, INTERACTABLE_FADE_DURATION);
    }

    // Both halves of the press flatten z: the element is flat, only x and y show.
    private Tween ScaleTo(float scale, float duration) =>
        Transform.TweenLocalScale(new Vector3(scale, scale, 0f), duration).SetEase(Ease);

    /// <summary>Brightens the image a little towards white while hovered, and back.</summary>
    private void ShowHover(bool hovered)
    {
        if (_image is null) return;
        float target = hovered ? 1f : 0f;
        if (_hover == target) return;
        // A colour given to the image meanwhile is its own colour now, unlit.
        if (_hover == 0f || _image.Color != _shownColor)
        {
            _baseColor = _image.Color;
            _hover = 0f;
        }
        float step = Engine.Time.UnscaledDeltaTime / HOVER_FADE_DURATION;
        _hover = target > _hover ? MathF.Min(target, _hover + step) : MathF.Max(target, _hover - step);
        var lit = Color.Lerp(_baseColor, Color.White.WithAlpha(_baseColor.A), HOVER_BRIGHTEN);
        _shownColor = Color.Lerp(_baseColor, lit, _hover);
        _image.Color = _shownColor;
    }
}
