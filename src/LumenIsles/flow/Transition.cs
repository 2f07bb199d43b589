using LumenIsles.Platform;

namespace LumenIsles.Flow;

/// <summary>
/// The cover over a change of scene: two halves slide in from above and below, "Loading" cycles its dots while
/// the new scene loads, then "Done", the halves slide apart and the transition removes itself. Both words are the
/// player's language's. What is made before the scene loads (a generated puzzle) may show its progress as a line
/// that fills under the words.
/// </summary>
public class Transition : Component
{
    public const string LOADING_KEY = "transition.loading";
    public const string DONE_KEY = "transition.done";
    /// <summary>Said instead of "Loading" once the progress line shows: a puzzle is being made.</summary>
    public const string MAKING_KEY = "transition.making";
    public const float DOTS_INTERVAL = 0.3f;
    public const float DONE_DELAY = 0.3f;

    /// <summary>Called once, when the halves have covered the screen.</summary>
    public Action? OnStartTransitionFinished;
    public float partsAnimationDuration = 0.4f;
    public Ease partsAnimationEase = Ease.OutCubic;
    public Text? mainText;
    public Image? topPart;
    public Image? bottomPart;
    /// <summary>The progress line's track, switched off until there is progress to show, and its fill, which grows from the left.</summary>
    public GameObject? progressLine;
    public RectTransform? progressFill;
    private float _canvasHeight;
    private RoutineHandle? _loadingTextRoutine;
    private Tween? _cover;
    private bool _closing;
    /// <summary>The words with their one to three dots that the loading text cycles through.</summary>
    private string[] _texts = [];

    /// <summary>The halves meet and cover the screen (and stay so until <see cref="Close"/>).</summary>
    public bool IsCovering => _loadingTextRoutine is not null && !_closing;

    protected override void OnStart()
    {
        _canvasHeight = GameObject.GetComponent<Canvas>()?.Size.Y ?? GameObject.RectTransform.SizeDelta.Y;
        topPart!.Transform.LocalPosition = new(0f, _canvasHeight, 0f);
        bottomPart!.Transform.LocalPosition = new(0f, -_canvasHeight, 0f);
        mainText!.Color = mainText.Color.WithAlpha(0f);
        // A transition closed before it began only waits out its "Done" off screen.
        if (_closing) return;
        _cover = Animate(0f, 1f, () =>
        {
            _loadingTextRoutine = StartRoutine(LoadingText());
            OnStartTransitionFinished?.Invoke();
        });
    }

    /// <summary>Shows "Done", then slides the halves out and destroys the transition.</summary>
    public void Close()
    {
        if (_closing) return;
        _closing = true;
        StartRoutine(Closing());
    }

    /// <summary>Shows the progress line filled to <paramref name="fraction"/> (0 to 1) until the transition closes.</summary>
    public void ShowProgress(float fraction)
    {
        if (progressLine is null || progressFill is null || _closing) return;
        if (!progressLine.ActiveSelf) _texts = Dots(Localized(MAKING_KEY));
        progressLine.SetActive(true);
        progressFill.AnchorMax = new System.Numerics.Vector2(Math.Clamp(fraction, 0f, 1f), 1f);
    }

    public void ChangeColor(Color newColor)
    {
        topPart!.Color = newColor;
        bottomPart!.Color = newColor;
    }

    private IEnumerator<object?> Closing()
    {
        StopRoutine(_loadingTextRoutine);
        progressLine?.SetActive(false);
        // A request overtaken by a newer one never reaches its load: the cover it was waiting for is dropped.
        _cover?.Kill();
        mainText!.Value = Localized(DONE_KEY);
        yield return new WaitRealSeconds(DONE_DELAY);
        Animate(_canvasHeight, 0f, GameObject.Destroy);
    }

    private IEnumerator<object?> LoadingText()
    {
        var wait = new WaitRealSeconds(DOTS_INTERVAL);
        _texts = Dots(Localized(LOADING_KEY));
        for (int i = 0; ; i = (i + 1) % _texts.Length)
        {
            mainText!.Value = _texts[i];
            yield return wait;
        }
    }

    private static string[] Dots(string words) => [words, words + ".", words + "..", words + "..."];

    /// <summary>A word of the player's language; nothing without the tables, as every text bound to them.</summary>
    private string Localized(string key) => Engine.Get<Localization.Localization>()?.GetLocalizedValue(key) ?? "";

    /// <summary>The halves to ±<paramref name="targetPosition"/> and the text to an alpha, together; real time, so a paused game still changes scene.</summary>
    private Sequence Animate(float targetPosition, float targetTextAlpha, Action onComplete)
    {
        var tweens = Engine.Tweens;
        var text = mainText!;
        var top = topPart!.Transform;
        var bottom = bottomPart!.Transform;
        var group = tweens.Sequence(GameObject);
        group.Append(tweens.Float(GameObject, () => bottom.LocalPosition.Y, y => bottom.LocalPosition = new(0f, y, 0f), -targetPosition, partsAnimationDuration)
            .SetEase(partsAnimationEase));
        group.Join(tweens.Float(GameObject, () => top.LocalPosition.Y, y => top.LocalPosition = new(0f, y, 0f), targetPosition, partsAnimationDuration)
            .SetEase(partsAnimationEase));
        group.Join(tweens.Float(GameObject, () => text.Color.A, a => text.Color = text.Color.WithAlpha(a), targetTextAlpha, 0.75f * partsAnimationDuration));
        group.SetRealTime().OnComplete(onComplete);
        return group;
    }
}
