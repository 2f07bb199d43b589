using System.Numerics;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Localization;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Screens;
using LumenIsles.Sound;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>
/// The level screen of the base scene: during play a top panel (level, steps left, bonus target) and a row of
/// buttons (undo, restart, pause); over a backdrop, the pause panel and the result panels (out of steps, level
/// complete with its bonus banner, all levels complete), each a headline card and a column of buttons.
/// A win shows a green ring, a loss a red cross. Keys press the buttons they stand for: Backspace or Ctrl+Z
/// undo, R restart, Enter the next level, M the menu, Esc pause and resume.
/// </summary>
public static class LevelScreen
{
    /// <summary>
    /// Canvas units from the canvas's top edge that the top panel covers during play: the board belongs below.
    /// The canvas is 1920 units high whenever the window is at least as wide, relatively, as 1080 × 1920.
    /// </summary>
    public const float TOP_RESERVED_HEIGHT = TOP_MARGIN + TOP_PANEL_HEIGHT;

    /// <summary>Canvas units from the canvas's bottom edge that the button row covers during play: the board belongs above.</summary>
    public const float BOTTOM_RESERVED_HEIGHT = ROW_MARGIN + ROW_BUTTON_HEIGHT;

    private const float TOP_MARGIN = 30f;
    private const float TOP_PANEL_HEIGHT = 250f;
    private const float TOP_PANEL_WIDTH = 1020f;
    private const float SIDE_COLUMN_X = 345f;
    /// <summary>The level's name sits in the upper half of its column; the hint's button takes the lower half.</summary>
    private const float LEVEL_TITLE_Y = 50f;
    private const float ROW_MARGIN = 50f;
    private const float ROW_BUTTON_HEIGHT = 140f;
    private const float ROW_BUTTON_WIDTH = 320f;
    private const float ROW_BUTTON_SPACING = 350f;

    private const float HEADLINE_Y = 370f;
    private static readonly Vector2 HeadlineSize = new(860f, 400f);
    private const float ICON_SIZE = 150f;
    private const float BANNER_Y = 65f;
    private static readonly Vector2 BannerSize = new(860f, 150f);
    /// <summary>The widest the banner's row of star and words grows, inside the banner's rounded edge; the star's size.</summary>
    private const float BANNER_ROW_WIDTH = 780f;
    private const float BANNER_STAR_SIZE = 110f;
    private const float FIRST_BUTTON_Y = -120f;
    private const float BUTTON_STEP = 180f;
    private static readonly Vector2 PanelButtonSize = new(600f, 150f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color DimStar = Palette.SecondaryText.WithAlpha(0.55f);

    private enum Icon { Ring, Star, Cross, Pause }

    /// <summary>Builds the screen into the scene being built; <paramref name="levelCamera"/> is the camera it zooms.</summary>
    public static void Build(GameObject levelCamera)
    {
        ArgumentNullException.ThrowIfNull(levelCamera);
        var canvas = UiKit.Canvas("Level Canvas");
        canvas.AddComponent<CanvasSize>();
        var ui = canvas.AddComponent<BaseUI>();
        var c = canvas.Transform;
        ui.cameraAnimator = levelCamera.GetComponent<CameraAnimator>();
        ui.levelCompletedSound = LevelSounds.Completed;
        ui.bonusSound = LevelSounds.Bonus;
        ui.levelNotPassedSound = LevelSounds.OutOfSteps;

        BuildMainUI(c, ui);
        HintPanel.Build(c, ui);

        var backdropObject = UiKit.Fill("Background", c);
        ui.background = backdropObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        // The backdrop takes the pointer: nothing behind the panels is pressed through it.
        UiKit.Panel(backdropObject, Palette.Dim).CornerRadius = 0f;
        backdropObject.SetActive(false);

        ui.pausePanel = Panel(c, "Pause Panel", "level.pause", Palette.Text, Icon.Pause, out var pauseButtons,
            ("level.resume", ui.UnpauseGame, Key.None),
            ("level.restart", ui.RestartLevel, Key.R),
            ("level.menu", ui.LoadMenu, Key.M));
        ui.resumeButton = pauseButtons[0];
        ui.levelNotPassedPanel = Panel(c, "Level Not Passed Panel", "level.out_of_steps", Palette.Fence, Icon.Cross, out _,
            ("level.try_again", ui.RestartLevel, Key.R),
            ("level.menu", ui.LoadMenu, Key.M));
        ui.levelCompletedPanel = Panel(c, "Level Completed Panel", "level.complete", Palette.Ring, Icon.Ring, out _,
            ("level.next", ui.LoadNextLevel, Key.Enter),
            ("level.restart", ui.RestartLevel, Key.R),
            ("level.menu", ui.LoadMenu, Key.M));
        ui.allLevelsCompletedPanel = Panel(c, "All Levels Completed Panel", "level.all_completed", Palette.Crystal, Icon.Star, out _,
            ("level.restart", ui.RestartLevel, Key.R),
            ("level.menu", ui.LoadMenu, Key.M));
        BuildBonusBanner(c, ui);
        ui.reviewRequestPanelPrefab = ReviewRequestPanelTemplate.Build(c);
    }

    private static void BuildMainUI(Transform canvas, BaseUI ui)
    {
        var mainObject = UiKit.Fill("Main UI", canvas);
        ui.mainUI = mainObject.AddComponent<CanvasGroup>();
        var main = mainObject.Transform;

        var top = UiKit.Element("Top Panel", main, new Vector2(0.5f, 1f), new Vector2(0f, -TOP_MARGIN), new Vector2(TOP_PANEL_WIDTH, TOP_PANEL_HEIGHT));
        // Information only: a tap on an island that shows at its edge still reaches the island.
        UiKit.Panel(top, takesPointer: false);
        var t = top.Transform;
        ui.levelNumberText = LocalizedText.Bind(UiKit.Label(t, "", Centre, new Vector2(-SIDE_COLUMN_X, LEVEL_TITLE_Y), 48f, Palette.SecondaryText, 300f), "level.title");
        LocalizedText.Bind(UiKit.Label(t, "", new Vector2(0.5f, 1f), new Vector2(0f, -28f), 40f, Palette.SecondaryText, 440f), "level.steps_left_caption");
        ui.stepsLeftText = UiKit.Label(t, "", Centre, new Vector2(0f, -22f), 110f, Palette.Text, 300f);

        var bonus = UiKit.Element("Bonus", t, Centre, new Vector2(SIDE_COLUMN_X, 0f), new Vector2(300f, TOP_PANEL_HEIGHT));
        Star(bonus.Transform, "Bonus Star", new Vector2(0f, -30f), 100f, DimStar);
        ui.bonusFilledStar = Star(bonus.Transform, "Bonus Filled Star", new Vector2(0f, -30f), 100f, Palette.Crystal);
        ui.stepsForBonusText = LocalizedText.Bind(UiKit.Label(bonus.Transform, "", new Vector2(0.5f, 0f), new Vector2(0f, 30f), 44f, Palette.SecondaryText, 300f), "level.bonus_steps");
        ui.bonusPanel = bonus;

        ui.previousStepButton = RowButton(main, -ROW_BUTTON_SPACING, "level.undo", ui.GoToPrevStep);
        Shortcut(ui.previousStepButton, Key.Backspace);
        Shortcut(ui.previousStepButton, Key.Z, withControl: true);
        Shortcut(RowButton(main, 0f, "level.restart", ui.RestartLevel), Key.R);
        ui.pauseButton = RowButton(main, ROW_BUTTON_SPACING, "level.pause", ui.PauseGame);
    }

    private static AnimatedButton RowButton(Transform parent, float x, string key, Action onClick)
    {
        var button = UiKit.Button(parent, key, new Vector2(0.5f, 0f), new Vector2(x, ROW_MARGIN), new Vector2(ROW_BUTTON_WIDTH, ROW_BUTTON_HEIGHT), onClick);
        LocalizedText.Bind(UiKit.LabelOf(button), key);
        return button;
    }

    /// <summary>
    /// A panel of a headline card (icon and title) and a column of buttons, switched off; it opens itself when it
    /// is switched on. A button with a key other than <see cref="Key.None"/> is pressed by that key too.
    /// </summary>
    private static PanelAnimator Panel(Transform canvas, string name, string titleKey, Color titleColor, Icon icon,
        out AnimatedButton[] buttons, params (string Label, Action OnClick, Key Key)[] entries)
    {
        var root = UiKit.Fill(name, canvas);
        var headlineObject = UiKit.Element("Headline", root.Transform, Centre, new Vector2(0f, HEADLINE_Y), HeadlineSize);
        var headline = headlineObject.AddComponent<CanvasGroup>();
        // Opaque, like the icons' holes, so the board does not show through the words.
        UiKit.Panel(headlineObject, Palette.PanelOpaque);
        AddIcon(headlineObject.Transform, icon, titleColor);
        LocalizedText.Bind(UiKit.Label(headlineObject.Transform, "", new Vector2(0.5f, 0f), new Vector2(0f, 60f), 80f, titleColor, 820f), titleKey);

        buttons = new AnimatedButton[entries.Length];
        var slots = new CanvasGroup[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var (label, onClick, key) = entries[i];
            // The slot slides and fades; the button inside keeps its own alpha for its locked look.
            var slot = UiKit.Element(label + " Slot", root.Transform, Centre, new Vector2(0f, FIRST_BUTTON_Y - i * BUTTON_STEP), PanelButtonSize);
            slots[i] = slot.AddComponent<CanvasGroup>();
            var button = UiKit.Button(slot.Transform, label, Centre, Vector2.Zero, PanelButtonSize, onClick);
            LocalizedText.Bind(UiKit.LabelOf(button), label);
            if (key != Key.None) Shortcut(button, key);
            buttons[i] = button;
        }
        var panel = root.AddComponent<PanelAnimator>(p =>
        {
            p.headline = headline;
            p.buttons = slots;
        });
        root.SetActive(false);
        return panel;
    }

    /// <summary>The banner of a bonus star: a star and its text, waiting one canvas width to the right until it opens; the star then flies in.</summary>
    private static void BuildBonusBanner(Transform canvas, BaseUI ui)
    {
        var banner = UiKit.Element("Bonus Recieved Panel", canvas, Centre, new Vector2(0f, BANNER_Y), BannerSize);
        banner.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        UiKit.Panel(banner, Palette.PanelOpaque, takesPointer: false);
        // The star and its words as one centred row, the star at the row's left and the words after it.
        var row = UiKit.Element("Row", banner.Transform, Centre, Vector2.Zero, new Vector2(BANNER_ROW_WIDTH, BannerSize.Y));
        var left = new Vector2(0f, 0.5f);
        var star = Star(row.Transform, "Star", new Vector2(0f, 0f), BANNER_STAR_SIZE, Palette.Crystal, left);
        var words = UiKit.Fill("Words", row.Transform).RectTransform;
        words.AnchoredPosition = new Vector2((BANNER_STAR_SIZE + StarLine.GAP) / 2f, 0f);
        words.SizeDelta = new Vector2(-(BANNER_STAR_SIZE + StarLine.GAP), 0f);
        ui.bonusRecievedText = LocalizedText.Bind(UiKit.Text(words.GameObject, "", 42f, Palette.Crystal, TextAlign.Left), "level.bonus_earned_steps");
        row.AddComponent<StarLine>(l =>
        {
            l.star = star.RectTransform;
            l.text = ui.bonusRecievedText;
            l.maxWidth = BANNER_ROW_WIDTH;
        });
        // Switched on from the start, closed, so that its text is bound to the language before the screen formats it.
        ui.bonusRecievedPanel = banner.AddComponent<AnimatedPanel>(p =>
        {
            p.axis = AnimatedPanel.Axis.X;
            p.autoClosedPosition = AnimatedPanel.AutoPosition.PositionEqualsCanvasWidth;
            p.awakeAction = AnimatedPanel.AwakeAction.CloseInstantly;
        });
        // From above the banner's middle, where the result's headline stands, into the star's place.
        star.AddComponent<StarFlight>(f =>
        {
            f.banner = ui.bonusRecievedPanel;
            f.from = new Vector2(BannerSize.X / 2f - BANNER_STAR_SIZE, HEADLINE_Y - BANNER_Y);
        });
    }

    private static void AddIcon(Transform headline, Icon icon, Color color)
    {
        var o = UiKit.Element("Icon", headline, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(ICON_SIZE, ICON_SIZE));
        var t = o.Transform;
        switch (icon)
        {
            case Icon.Ring:
                Disk(t, "Ring", ICON_SIZE, color);
                Disk(t, "Hole", ICON_SIZE * 0.62f, Palette.PanelOpaque);
                break;
            case Icon.Star:
                Star(t, "Star", Vector2.Zero, ICON_SIZE, color, Centre);
                break;
            case Icon.Cross:
                Disk(t, "Disk", ICON_SIZE, color);
                UiKit.Label(t, "\u00D7", Centre, new Vector2(0f, 6f), 140f, Palette.PanelOpaque, ICON_SIZE);
                break;
            case Icon.Pause:
                Bar(t, -28f, color);
                Bar(t, 28f, color);
                break;
        }
    }

    private static void Disk(Transform parent, string name, float size, Color color) =>
        Image(UiKit.Element(name, parent, Centre, Vector2.Zero, new Vector2(size, size)), color, size / 2f);

    private static void Bar(Transform parent, float x, Color color) =>
        Image(UiKit.Element("Bar", parent, Centre, new Vector2(x, 0f), new Vector2(34f, ICON_SIZE * 0.8f)), color, 10f);

    private static GameObject Star(Transform parent, string name, Vector2 position, float size, Color color, Vector2? anchor = null)
    {
        var o = UiKit.Element(name, parent, anchor ?? new Vector2(0.5f, 1f), position, new Vector2(size, size));
        Image(o, color, 0f).Shape = ImageShape.Star;
        return o;
    }

    private static Image Image(GameObject o, Color color, float cornerRadius) =>
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = cornerRadius;
            i.RaycastTarget = false;
        });

    private static void Shortcut(AnimatedButton button, Key key, bool withControl = false) => ButtonShortcut.Add(button, key, withControl);
}
