using System.Numerics;
using LumenIsles.Flow;
using LumenIsles.Hints;
using LumenIsles.Localization;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Screens;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>
/// The hint on the level screen: the hint button, or while the hint is locked the button that offers the
/// advertisement (offline, a line saying that the hint needs a connection), under the level's name in the top
/// panel; and the hint panel over a darkened screen, with the title and the close button, the hint view's
/// picture, and the step buttons around the step counter. The panel grows open from its centre. Keys: H opens the hint, Left and Right step, F asks for the move from here,
/// Esc closes.
/// </summary>
public static class HintPanel
{
    // The panel takes nearly the whole reference height, so that the picture shows the board large.
    private static readonly Vector2 PanelSize = new(980f, 1850f);
    private const float FIT_MARGIN = 20f;
    private const float TITLE_Y = 835f;
    private static readonly Vector2 CloseButtonSize = new(120f, 120f);
    private const float CLOSE_BUTTON_X = 400f;
    private static readonly Vector2 PictureSize = new(900f, 1480f);
    private const float PICTURE_Y = 15f;
    private const float ROW_Y = -815f;
    private static readonly Vector2 StepButtonSize = new(200f, 140f);
    private const float STEP_BUTTON_X = 360f;
    private static readonly Vector2 OpenButtonSize = new(290f, 120f);
    private static readonly Vector2 FromHereButtonSize = new(300f, 120f);
    private const float FROM_HERE_BUTTON_X = -325f;
    private const float FROM_HERE_TEXT_Y = -700f;
    private static readonly Vector2 RestartButtonSize = new(360f, 120f);
    private const float RESTART_BUTTON_Y = -570f;
    private const float OPEN_BUTTON_BOTTOM = 14f;
    private const float CONNECTION_LINE_SIZE = UiKit.CAPTION_SIZE;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the hint into the level screen's canvas, above its controls and below its panels.</summary>
    public static HintUI Build(Transform canvas, BaseUI screen)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(screen);
        var root = UiKit.Fill("Hint", canvas);
        var backgroundObject = UiKit.Fill("Hint Background", root.Transform);
        var background = backgroundObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        // It takes the pointer: nothing of the level screen is pressed through it.
        UiKit.Panel(backgroundObject, Palette.Dim).CornerRadius = 0f;
        backgroundObject.SetActive(false);

        // The panel shrinks as a whole on a canvas lower than it is; it grows open inside that.
        var fit = UiKit.Fill("Fit", root.Transform);
        fit.AddComponent<FitsCanvas>(f =>
        {
            f.height = PanelSize.Y + 2f * FIT_MARGIN;
            f.width = PanelSize.X + 2f * FIT_MARGIN;
        });
        var panel = UiKit.Element("Hint Panel", fit.Transform, Centre, Vector2.Zero, PanelSize);
        UiKit.Panel(panel, Palette.PanelOpaque);
        var p = panel.Transform;
        LocalizedText.Bind(UiKit.Label(p, "", Centre, new Vector2(0f, TITLE_Y), 64f, Palette.Text, 640f), "hint.title");

        var picture = UiKit.Element("Picture", p, Centre, new Vector2(0f, PICTURE_Y), PictureSize);
        picture.AddComponent<Image>(i => i.RaycastTarget = false);
        picture.AddComponent<HintPicture>();
        var overlayObject = UiKit.Element("Overlay", p, Centre, new Vector2(0f, PICTURE_Y), PictureSize);
        var overlay = overlayObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        overlayObject.AddComponent<Image>(i =>
        {
            i.Color = Palette.PanelOpaque;
            i.RaycastTarget = false;
        });

        var stepsText = LocalizedText.Bind(UiKit.Label(p, "", Centre, new Vector2(0f, ROW_Y), 52f, Palette.Text, 440f), "hint.step_counter");

        // The canvas draws no element turned, so the panel grows open without a turn: its start rotation stays none.
        var hint = canvas.GameObject.AddComponent<HintUI>(h =>
        {
            h.background = background;
            h.hintPanel = panel;
            h.stepsText = stepsText;
            h.overlay = overlay;
        });
        hint.previousStepButton = StepButton(p, "\u2039", -STEP_BUTTON_X, hint.PreviousStep, Key.Left);
        hint.nextStepButton = StepButton(p, "\u203A", STEP_BUTTON_X, hint.NextStep, Key.Right);
        BuildFromHere(p, hint);
        var close = UiKit.Button(p, "\u00D7", Centre, new Vector2(CLOSE_BUTTON_X, TITLE_Y), CloseButtonSize, hint.ClosePanel);
        UiKit.LabelOf(close).FontSize = 84f;
        hint.closeButton = close;
        panel.SetActive(false);

        BuildOpenButtons(screen, hint);
        return hint;
    }

    /// <summary>
    /// The hint button and the advertisement's, in the top panel's column of the level's name, under it; both
    /// hidden until the hint panel knows which one to offer.
    /// </summary>
    private static void BuildOpenButtons(BaseUI screen, HintUI hint)
    {
        var name = screen.levelNumberText!.GameObject.RectTransform;
        var column = name.Parent!;
        var position = new Vector2(name.AnchoredPosition.X, OPEN_BUTTON_BOTTOM);
        var bottom = new Vector2(0.5f, 0f);

        var open = UiKit.Button(column, "hint.title", bottom, position, OpenButtonSize, hint.OpenPanel, Icon.Hint);
        LocalizedText.Bind(UiKit.LabelOf(open), "hint.title").FontSize = 44f;
        hint.hintButton = Hidden(open, Key.H);

        // The advertisement's button names the hint and, under it, what unlocks it.
        var viewAd = UiKit.Button(column, "hint.title", bottom, position, OpenButtonSize, hint.ViewAd);
        var label = LocalizedText.Bind(UiKit.LabelOf(viewAd), "hint.title");
        label.FontSize = 44f;
        var labelRect = label.GameObject.RectTransform;
        labelRect.AnchorMin = new Vector2(0f, 0.4f);
        var unlock = UiKit.Fill("Unlock", viewAd.Transform);
        unlock.RectTransform.AnchorMax = new Vector2(1f, 0.48f);
        LocalizedText.Bind(UiKit.Text(unlock, "", UiKit.CAPTION_SIZE, Palette.SecondaryText), "hint.unlock");
        hint.viewAdButton = Hidden(viewAd, Key.H);

        // Offline, the place says why it offers nothing.
        var connection = UiKit.Element("Needs a connection", column, bottom, position, OpenButtonSize);
        LocalizedText.Bind(UiKit.Text(connection, "", CONNECTION_LINE_SIZE, Palette.SecondaryText), "hint.offline");
        connection.SetActive(false);
        hint.connectionLine = connection;
    }

    /// <summary>
    /// The hint from the board as it stands: its button in the title row, across from the close button; what it
    /// has come to, over the bottom of the picture; and the restart it offers when no solution fits.
    /// </summary>
    private static void BuildFromHere(Transform panel, HintUI hint)
    {
        var button = UiKit.Button(panel, "hint.from_here", Centre, new Vector2(FROM_HERE_BUTTON_X, TITLE_Y), FromHereButtonSize, hint.FromHere);
        LocalizedText.Bind(UiKit.LabelOf(button), "hint.from_here").FontSize = 44f;
        ButtonShortcut.Add(button, Key.F);
        hint.fromHereButton = button;
        hint.fromHereText = UiKit.Label(panel, "", Centre, new Vector2(0f, FROM_HERE_TEXT_Y), 44f, Palette.Text, 900f);
        var restart = UiKit.Button(panel, "level.restart", Centre, new Vector2(0f, RESTART_BUTTON_Y), RestartButtonSize, hint.Restart);
        LocalizedText.Bind(UiKit.LabelOf(restart), "level.restart");
        restart.GameObject.SetActive(false);
        hint.restartButton = restart;
    }

    private static GameObject Hidden(AnimatedButton button, Key key)
    {
        button.GameObject.AddComponent<ButtonShortcut>(s => s.key = key);
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    private static AnimatedButton StepButton(Transform panel, string arrow, float x, Action onClick, Key key)
    {
        var button = UiKit.Button(panel, arrow, Centre, new Vector2(x, ROW_Y), StepButtonSize, onClick);
        UiKit.LabelOf(button).FontSize = 96f;
        button.GameObject.AddComponent<ButtonShortcut>(s => s.key = key);
        return button;
    }
}
