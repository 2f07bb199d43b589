/*
 * Builds a canvas in code with a step counter, a result line and a key hint, then keeps the first
 * two current during play. The two are fed differently: the counter is polled from PlayerInput
 * each frame, while the result is pushed by PathChecker's event after a check. Build makes the
 * texts before it attaches the component, which then holds references to them. The key hint is
 * written once and not touched again.
 */
using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Play;

/// <summary>
/// A plain overlay until the level screen exists: the steps left, the result ("complete", "out of steps")
/// and the keys. Texts change only when what they show changes.
/// </summary>
public class LevelOverlay : Component
{
    public const string COMPLETE_TEXT = "Level complete";
    public const string BONUS_TEXT = "Level complete with the bonus star";
    public const string OUT_OF_STEPS_TEXT = "Out of steps";
    private static readonly Color TextColor = Color.FromHex("#F2F5FF");
    private static readonly Color SecondaryColor = Color.FromHex("#9AA6CC");
    private static readonly Color Accent = Color.FromHex("#5FF3FF");
    private static readonly Color Panel = Color.FromHex("#141A3A").WithAlpha(0.92f);

    public Text? stepsText;
    public Text? resultText;
    /// <summary>
    /// Starts at a value no real budget has, so the first count read is written even when it is 0.
    /// </summary>
    private int _shownSteps = int.MinValue;

    public static LevelOverlay Build()
    {
        var canvasObject = new GameObject("Level Overlay", isUi: true);
        canvasObject.AddComponent<Canvas>();
        canvasObject.RectTransform.Stretch();
        var panel = UiObject("Top Panel", canvasObject.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1000f, 300f));
        panel.AddComponent<Image>(i =>
        {
            i.Color = Panel;
            i.CornerRadius = 24f;
            // PlayerInput drops a pointer that is over UI, so the panel stays out of raycasts to
            // leave islands behind it playable.
            i.RaycastTarget = false;
        });
        var steps = UiObject("Steps Left", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(940f, 110f))
            .AddComponent<Text>(t =>
            {
                t.FontSize = 72f;
                t.Color = TextColor;
            });
        var result = UiObject("Result", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(940f, 100f))
            .AddComponent<Text>(t =>
            {
                t.FontSize = 60f;
                t.Color = Accent;
            });
        UiObject("Keys", canvasObject.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1000f, 160f))
            .AddComponent<Text>(t =>
            {
                t.Value = "Tap an island to turn it, drag to slide it.\nCtrl+Z or Backspace: undo    R: restart";
                t.FontSize = 40f;
                t.Color = SecondaryColor;
            });
        return canvasObject.AddComponent<LevelOverlay>(o =>
        {
            o.stepsText = steps;
            o.resultText = result;
        });
    }

    protected override void OnStart() => StartRoutine(Subscribe());

    protected override void OnUpdate()
    {
        var input = PlayerInput.Instance;
        // Polling also catches the starting budget, which PlayerInput writes to StepsLeft without
        // raising OnStepsCountChanged.
        if (input is null || input.StepsLeft == _shownSteps) return;
        _shownSteps = input.StepsLeft;
        stepsText!.Value = "Steps left: " + _shownSteps;
    }

    /// <summary>
    /// Waits frame by frame until a PathChecker is published, so the overlay may start before it.
    /// </summary>
    private IEnumerator<object?> Subscribe()
    {
        while (PathChecker.Instance is null) yield return null;
        PathChecker.Instance.OnPathChecked += ShowResult;
    }

    /// <summary>
    /// The step was already subtracted when the move began, so StepsLeft counts the move just
    /// judged. A complete path is tested first: finishing on the last step reads as a win. With
    /// Steps 10 and StepsForBonus 7, 3 left earns the bonus text and 4 left the plain one.
    /// </summary>
    private void ShowResult(bool pathCorrect)
    {
        var input = PlayerInput.Instance!;
        var settings = LevelSettings.Instance;
        if (pathCorrect)
            resultText!.Value = settings is { StepsForBonus: > 0 } && settings.isBonusRecieved(input.StepsLeft) ? BONUS_TEXT : COMPLETE_TEXT;
        else if (input.StepsLeft == 0)
            resultText!.Value = OUT_OF_STEPS_TEXT;
        else
            resultText!.Value = "";
    }

    /// <summary>
    /// One point serves as both anchors and pivot, so size is absolute and position is the offset
    /// between matching edges.
    /// </summary>
    private static GameObject UiObject(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new GameObject(name, parent, isUi: true);
        var rt = o.RectTransform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o;
    }
}
