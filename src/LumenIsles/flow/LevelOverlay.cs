/*
 * Builds the level's canvas in code and keeps it in step with play. Build creates the labels and
 * buttons and hands them over through the component's fields, which the later methods expect to be
 * set. From then on OnUpdate polls the step count and undo state, while results arrive as
 * PathChecker events in ShowResult, which also records a completion. Button clicks call the same
 * LevelKeys methods as the keyboard, and LevelKeys reads IsComplete back before Enter may go on to
 * the next level.
 */
using System.Numerics;
using LumenIsles.Persistence;
using LumenIsles.Play;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Flow;

/// <summary>
/// A plain overlay that stands in for the level screen: the steps left, the result ("complete", "out of
/// steps"), buttons to go to the menu, undo, restart and go on, and the completion recorded in the save record.
/// Texts and buttons change only when what they show changes.
/// </summary>
public class LevelOverlay : Component
{
    public const string COMPLETE_TEXT = "Level complete";
    public const string BONUS_TEXT = "Level complete with the bonus star";
    public const string OUT_OF_STEPS_TEXT = "Out of steps";
    private static readonly Color TextColor = Palette.Text;
    private static readonly Color SecondaryColor = Palette.SecondaryText;
    private static readonly Color Accent = Palette.Accent;

    public Text? levelText;
    public Text? stepsText;
    public Text? resultText;
    public Button? menuButton;
    public Button? undoButton;
    public Button? restartButton;
    public Button? nextButton;
    /// <summary>
    /// Starts at a value no real count should have, so the first update that finds a PlayerInput
    /// writes the label, even for 0 steps.
    /// </summary>
    private int _shownSteps = int.MinValue;
    /// <summary>
    /// Starts true to match the button as built, so the first update with nothing to undo dims it.
    /// </summary>
    private bool _undoShown = true;

    public static LevelOverlay? Instance => Engine.Current.Get<LevelOverlay>();

    /// <summary>The energy reached the finish.</summary>
    public bool IsComplete { get; private set; }

    public static LevelOverlay Build()
    {
        var canvasObject = UiKit.Canvas("Level Overlay");
        var panel = UiKit.Element("Top Panel", canvasObject.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1000f, 300f));
        UiKit.Panel(panel, takesPointer: false);
        var level = Label(panel.Transform, "", new Vector2(0f, -20f), 44f, SecondaryColor);
        var steps = Label(panel.Transform, "", new Vector2(0f, -85f), 72f, TextColor);
        var result = Label(panel.Transform, "", new Vector2(0f, -185f), 56f, Accent);

        // Centres lie 260 units apart and each button is 240 wide, which leaves gaps of 20; the
        // row runs from -510 to 510.
        var menu = ButtonAt(canvasObject.Transform, "Menu", -390f);
        var undo = ButtonAt(canvasObject.Transform, "Undo", -130f);
        var restart = ButtonAt(canvasObject.Transform, "Restart", 130f);
        var next = ButtonAt(canvasObject.Transform, "Next", 390f);
        // Stays hidden until ShowResult sees a correct path on a level that has a successor.
        next.GameObject.SetActive(false);
        var keys = UiKit.Element("Keys", canvasObject.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(1000f, 110f));
        UiKit.Text(keys, "Tap an island to turn it, drag to slide it.  Ctrl+Z or Backspace: undo,  R: restart,  M: menu", 34f, SecondaryColor);
        return canvasObject.AddComponent<LevelOverlay>(o =>
        {
            o.levelText = level;
            o.stepsText = steps;
            o.resultText = result;
            o.menuButton = menu;
            o.undoButton = undo;
            o.restartButton = restart;
            o.nextButton = next;
        });
    }

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        // Withdraws only its own registration, so an overlay published later is not unregistered
        // when this one goes.
        if (Engine.Get<LevelOverlay>() == this) Engine.Publish<LevelOverlay>(null);
    }

    protected override void OnStart()
    {
        levelText!.Value = "Level " + LevelKeys.LevelNumber;
        // The handlers look LevelKeys up at each click, so a click while none is published does
        // nothing.
        menuButton!.Clicked += () => LevelKeys.Instance?.Menu();
        undoButton!.Clicked += () => LevelKeys.Instance?.Undo();
        restartButton!.Clicked += () => LevelKeys.Instance?.Restart();
        nextButton!.Clicked += () => LevelKeys.Instance?.NextLevel();
        StartRoutine(Subscribe());
    }

    protected override void OnUpdate()
    {
        var input = PlayerInput.Instance;
        if (input is not null && input.StepsLeft != _shownSteps)
        {
            _shownSteps = input.StepsLeft;
            stepsText!.Value = "Steps left: " + _shownSteps;
        }
        // Without a recorder this is false, so the button is dimmed as if no step had been made.
        bool canUndo = StepsRecorder.Instance is { } recorder && recorder.CanMoveToPrevStep();
        if (canUndo != _undoShown)
        {
            _undoShown = canUndo;
            undoButton!.Interactable = canUndo;
            // An alpha of 0.4 is below ButtonShortcut.SHOWN_ALPHA (0.5), so keyboard focus passes
            // over the dimmed button too.
            undoButton.GetComponent<CanvasGroup>()!.Alpha = canUndo ? 1f : 0.4f;
        }
    }

    /// <summary>
    /// Waits as a routine because the PathChecker may not be published yet when OnStart runs.
    /// </summary>
    private IEnumerator<object?> Subscribe()
    {
        while (PathChecker.Instance is null) yield return null;
        PathChecker.Instance.OnPathChecked += ShowResult;
    }

    /// <summary>
    /// Runs for each path check, so a later incorrect path clears IsComplete and replaces the
    /// earlier text. Correctness is tested before the step count: finishing on the last step, with
    /// 0 left, is a completion and not "out of steps".
    /// </summary>
    private void ShowResult(bool pathCorrect)
    {
        var input = PlayerInput.Instance!;
        var settings = LevelSettings.Instance;
        IsComplete = pathCorrect;
        if (pathCorrect)
        {
            // A StepsForBonus of 0 means the level offers no bonus; missing settings give none
            // either.
            bool bonus = settings is { StepsForBonus: > 0 } && settings.isBonusRecieved(input.StepsLeft);
            RecordCompletion(bonus);
            resultText!.Value = bonus ? BONUS_TEXT : COMPLETE_TEXT;
        }
        else if (input.StepsLeft == 0)
            resultText!.Value = OUT_OF_STEPS_TEXT;
        else
            resultText!.Value = "";
        // On the last level, say 30 of 30, HasNextLevel is false and the button stays hidden.
        if (pathCorrect && LevelKeys.Instance is { HasNextLevel: true }) nextButton!.GameObject.SetActive(true);
    }

    /// <summary>The level counts as completed in the save record; a bonus won on a replay is recorded too.</summary>
    private static void RecordCompletion(bool bonus)
    {
        var save = SaveSystem.Instance;
        int level = LevelKeys.LevelNumber;
        save.LevelCompleted(level, bonus);
        // The Contains check keeps the list free of duplicates when a bonus is won again.
        if (bonus && !save.Data.CompletedLevelsWithBonus.Contains(level)) save.Data.CompletedLevelsWithBonus.Add(level);
    }

    private static Text Label(Transform parent, string value, Vector2 position, float size, Color color) =>
        UiKit.Label(parent, value, new Vector2(0.5f, 1f), position, size, color);

    private static Button ButtonAt(Transform canvas, string label, float x)
    {
        var o = UiKit.Element(label + " Button", canvas, new Vector2(0.5f, 0f), new Vector2(x, 150f), new Vector2(240f, 130f));
        // OnUpdate fetches this group from the undo button without a null check, so it must be
        // present.
        o.AddComponent<CanvasGroup>();
        UiKit.Panel(o);
        UiKit.Text(UiKit.Element("Label", o.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230f, 120f)), label, 44f, Accent);
        return o.AddComponent<Button>();
    }
}
