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
    /// <summary>Canvas units kept between the top panel or the button row and the window's sides.</summary>
    private const float ROW_EDGE = 20f;

    // A result panel: one card that holds its mark, its title, its lines and its buttons, from the top down.
    private const float CARD_WIDTH = 860f;
    private const float CARD_PADDING = 40f;
    /// <summary>The card's centre sits this far below the canvas's, leaving room above it for the bonus banner.</summary>
    private const float CARD_Y = -70f;
    private const float ICON_SIZE = 110f;
    private const float TITLE_SIZE = 76f;
    private const float TITLE_HEIGHT = 104f;
    private const float LINE_SIZE = 42f;
    private const float LINE_STEP = 62f;
    private const float LINE_STAR_SIZE = 48f;
    private const float GAP = 20f;
    private const float BUTTON_STEP = 140f;
    private static readonly Vector2 PanelButtonSize = new(600f, 120f);
    private static readonly Vector2 BannerSize = new(860f, 130f);
    /// <summary>Canvas units between the card's top and the banner above it.</summary>
    private const float BANNER_GAP = 20f;
    /// <summary>The widest the banner's row of star and words grows, inside the banner's rounded edge; the star's size.</summary>
    private const float BANNER_ROW_WIDTH = 780f;
    private const float BANNER_STAR_SIZE = 96f;
    /// <summary>Canvas units a result screen needs from top to bottom, the banner included: it shrinks on a lower canvas.</summary>
    private const float RESULT_HEIGHT = 1240f;
    /// <summary>The first bonus's note: under the top panel, this high.</summary>
    private static readonly Vector2 BonusNoteSize = new(900f, 96f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color DimStar = Palette.SecondaryText.WithAlpha(0.55f);

    /// <summary>The mark at the top of a result card.</summary>
    private enum Mark { Ring, Star, Cross, Pause }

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

        ui.pausePanel = Panel(c, "Pause Panel", "level.pause", Palette.Text, Mark.Pause, null, out var pauseButtons, out _,
            ("level.resume", ui.UnpauseGame, Key.None, Icon.Resume),
            ("level.restart", ui.RestartLevel, Key.R, Icon.Restart),
            ("level.menu", ui.LoadMenu, Key.M, Icon.Menu));
        ui.resumeButton = pauseButtons[0];
        ui.levelNotPassedPanel = Panel(c, "Level Not Passed Panel", "level.out_of_steps", Palette.Fence, Mark.Cross, null, out _, out _,
            ("level.try_again", ui.RestartLevel, Key.R, Icon.Restart),
            ("level.menu", ui.LoadMenu, Key.M, Icon.Menu));
        ui.levelCompletedPanel = Panel(c, "Level Completed Panel", "level.complete", Palette.Ring, Mark.Ring, ui, out _, out var cardTop,
            ("level.next", ui.LoadNextLevel, Key.Enter, Icon.Next),
            ("level.restart", ui.RestartLevel, Key.R, Icon.Restart),
            ("level.menu", ui.LoadMenu, Key.M, Icon.Menu));
        ui.allLevelsCompletedPanel = Panel(c, "All Levels Completed Panel", "level.all_completed", Palette.Crystal, Mark.Star, null, out _, out _,
            ("level.restart", ui.RestartLevel, Key.R, Icon.Restart),
            ("level.menu", ui.LoadMenu, Key.M, Icon.Menu));
        BuildBonusBanner(c, ui, cardTop);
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
        top.AddComponent<FitsCanvas>(f => f.width = TOP_PANEL_WIDTH + 2f * ROW_EDGE);
        var t = top.Transform;
        ui.levelNumberText = LocalizedText.Bind(UiKit.Label(t, "", Centre, new Vector2(-SIDE_COLUMN_X, LEVEL_TITLE_Y), 48f, Palette.SecondaryText, 300f), "level.title");
        LocalizedText.Bind(UiKit.Label(t, "", new Vector2(0.5f, 1f), new Vector2(0f, -28f), 40f, Palette.SecondaryText, 440f), "level.steps_left_caption");
        ui.stepsLeftText = UiKit.Label(t, "", Centre, new Vector2(0f, -22f), 110f, Palette.Text, 300f);
        ui.stepsLeftText.Face = TextFace.Display;

        var bonus = UiKit.Element("Bonus", t, Centre, new Vector2(SIDE_COLUMN_X, 0f), new Vector2(300f, TOP_PANEL_HEIGHT));
        Star(bonus.Transform, "Bonus Star", new Vector2(0f, -30f), 100f, DimStar);
        ui.bonusFilledStar = Star(bonus.Transform, "Bonus Filled Star", new Vector2(0f, -30f), 100f, Palette.Crystal);
        ui.stepsForBonusText = LocalizedText.Bind(UiKit.Label(bonus.Transform, "", new Vector2(0.5f, 0f), new Vector2(0f, 30f), 44f, Palette.SecondaryText, 300f), "level.bonus_steps");
        ui.bonusPanel = bonus;
        BuildBonusNote(main, ui);

        // The row shrinks as a whole on a canvas narrower than it is (the largest interface on a narrow window).
        var row = UiKit.Element("Buttons", main, new Vector2(0.5f, 0f), new Vector2(0f, ROW_MARGIN), new Vector2(TOP_PANEL_WIDTH, ROW_BUTTON_HEIGHT));
        row.AddComponent<FitsCanvas>(f => f.width = TOP_PANEL_WIDTH + 2f * ROW_EDGE);
        ui.previousStepButton = RowButton(row.Transform, -ROW_BUTTON_SPACING, "level.undo", ui.GoToPrevStep, Icon.Undo);
        Shortcut(ui.previousStepButton, Key.Backspace);
        Shortcut(ui.previousStepButton, Key.Z, withControl: true);
        Shortcut(RowButton(row.Transform, 0f, "level.restart", ui.RestartLevel, Icon.Restart), Key.R);
        ui.pauseButton = RowButton(row.Transform, ROW_BUTTON_SPACING, "level.pause", ui.PauseGame, Icon.Pause);
    }

    /// <summary>The note that says once, in the first level with a bonus, how the star is won: under the top panel, above the board.</summary>
    private static void BuildBonusNote(Transform main, BaseUI ui)
    {
        var note = UiKit.Element("Bonus Note", main, new Vector2(0.5f, 1f), new Vector2(0f, -TOP_RESERVED_HEIGHT - GAP), BonusNoteSize);
        note.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksPointer = false;
        });
        UiKit.Panel(note, Palette.PanelOpaque, takesPointer: false);
        var star = UiKit.Element("Star", note.Transform, Vector2.Zero, Vector2.Zero, new Vector2(LINE_STAR_SIZE, LINE_STAR_SIZE));
        Image(star, Palette.Crystal, 0f).Shape = ImageShape.Star;
        ui.bonusNoteText = LocalizedText.Bind(UiKit.Row(note.Transform, star, "", LINE_SIZE, Palette.Text, BonusNoteSize.X - 2f * CARD_PADDING), "level.bonus_intro");
        ui.bonusNote = note.GetComponent<CanvasGroup>();
    }

    private static AnimatedButton RowButton(Transform parent, float x, string key, Action onClick, Icon icon)
    {
        var button = UiKit.Button(parent, key, new Vector2(0.5f, 0f), new Vector2(x, 0f), new Vector2(ROW_BUTTON_WIDTH, ROW_BUTTON_HEIGHT), onClick, icon);
        LocalizedText.Bind(UiKit.LabelOf(button), key);
        return button;
    }

    /// <summary>
    /// A result panel, switched off: one card that holds its mark and title, the level's result when it is the
    /// completed panel (<paramref name="result"/> given: the level, the steps used against the best, the star earned or
    /// missed and why), and its column of buttons, each with its icon. It opens itself when it is switched on. A button
    /// with a key other than <see cref="Key.None"/> is pressed by that key too. <paramref name="cardTop"/> is the card's
    /// top edge, in canvas units from the canvas's centre.
    /// </summary>
    private static PanelAnimator Panel(Transform canvas, string name, string titleKey, Color titleColor, Mark mark, BaseUI? result,
        out AnimatedButton[] buttons, out float cardTop, params (string Label, Action OnClick, Key Key, Icon Icon)[] entries)
    {
        var root = UiKit.Fill(name, canvas);
        root.AddComponent<FitsCanvas>(f => f.height = RESULT_HEIGHT);
        int lines = result is null ? 0 : 3;
        float height = 2f * CARD_PADDING + ICON_SIZE + GAP + TITLE_HEIGHT + lines * LINE_STEP + GAP
            + entries.Length * BUTTON_STEP - (BUTTON_STEP - PanelButtonSize.Y);
        cardTop = CARD_Y + height / 2f;
        var cardObject = UiKit.Element("Headline", root.Transform, Centre, new Vector2(0f, CARD_Y), new Vector2(CARD_WIDTH, height));
        var card = cardObject.AddComponent<CanvasGroup>();
        // Opaque, like the icons' holes, so the board does not show through the words.
        UiKit.Panel(cardObject, Palette.PanelOpaque);
        var c = cardObject.Transform;
        AddIcon(c, mark, titleColor, new Vector2(0f, -CARD_PADDING));
        float y = -CARD_PADDING - ICON_SIZE - GAP;
        var title = LocalizedText.Bind(UiKit.Text(Top(c, "Title", y, TITLE_HEIGHT), "", TITLE_SIZE, titleColor), titleKey);
        title.Face = TextFace.Display;
        y -= TITLE_HEIGHT;
        if (result is not null) AddResultLines(c, result, y);
        y -= lines * LINE_STEP + GAP;

        buttons = new AnimatedButton[entries.Length];
        var slots = new CanvasGroup[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var (label, onClick, key, icon) = entries[i];
            // The slot slides and fades; the button inside keeps its own alpha for its locked look.
            var slot = Top(c, label + " Slot", y - i * BUTTON_STEP, PanelButtonSize.Y, PanelButtonSize.X);
            slots[i] = slot.AddComponent<CanvasGroup>();
            var button = UiKit.Button(slot.Transform, label, Centre, Vector2.Zero, PanelButtonSize, onClick, icon);
            LocalizedText.Bind(UiKit.LabelOf(button), label);
            if (key != Key.None) Shortcut(button, key);
            buttons[i] = button;
        }
        var panel = root.AddComponent<PanelAnimator>(p =>
        {
            p.headline = card;
            p.buttons = slots;
        });
        root.SetActive(false);
        return panel;
    }

    /// <summary>An element across the card's width (or <paramref name="width"/>), its top <paramref name="y"/> units from the card's top.</summary>
    private static GameObject Top(Transform card, string name, float y, float height, float width = CARD_WIDTH - 2f * CARD_PADDING) =>
        UiKit.Element(name, card, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(width, height));

    /// <summary>The completed panel's lines: "Level 12", "Steps used: 7 · Best: 6", and the star's line when the level has a bonus.</summary>
    private static void AddResultLines(Transform card, BaseUI ui, float y)
    {
        ui.resultLevelText = LocalizedText.Bind(UiKit.Text(Top(card, "Result Level", y, LINE_STEP), "", LINE_SIZE, Palette.SecondaryText), "level.title");
        ui.resultStepsText = LocalizedText.Bind(UiKit.Text(Top(card, "Result Steps", y - LINE_STEP, LINE_STEP), "", LINE_SIZE, Palette.Text), "level.steps_used_best");
        ui.starEarnedLine = StarResult(card, "Star Earned", y - 2f * LINE_STEP, Palette.Crystal, "level.star_earned", out ui.starEarnedText);
        ui.starMissedLine = StarResult(card, "Star Missed", y - 2f * LINE_STEP, DimStar, "level.star_missed", out ui.starMissedText);
    }

    private static GameObject StarResult(Transform card, string name, float y, Color starColor, string key, out Text text)
    {
        var line = Top(card, name, y, LINE_STEP);
        var star = UiKit.Element("Star", line.Transform, Vector2.Zero, Vector2.Zero, new Vector2(LINE_STAR_SIZE, LINE_STAR_SIZE));
        Image(star, starColor, 0f).Shape = ImageShape.Star;
        text = LocalizedText.Bind(UiKit.Row(line.Transform, star, "", LINE_SIZE, Palette.Text, CARD_WIDTH - 2f * CARD_PADDING), key);
        line.SetActive(false);
        return line;
    }

    /// <summary>
    /// The banner of a bonus star above the completed card: a star and its text, waiting one canvas width to the right
    /// until it opens; the star then flies in from the card's ring.
    /// </summary>
    private static void BuildBonusBanner(Transform canvas, BaseUI ui, float cardTop)
    {
        float bannerY = cardTop + BANNER_GAP + BannerSize.Y / 2f;
        var holder = UiKit.Fill("Bonus Banner", canvas);
        holder.AddComponent<FitsCanvas>(f => f.height = RESULT_HEIGHT);
        var banner = UiKit.Element("Bonus Recieved Panel", holder.Transform, Centre, new Vector2(0f, bannerY), BannerSize);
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
        // From the completed card's ring into the star's place.
        star.AddComponent<StarFlight>(f =>
        {
            f.banner = ui.bonusRecievedPanel;
            f.from = new Vector2(BANNER_ROW_WIDTH / 2f - BANNER_STAR_SIZE, -(BANNER_GAP + BannerSize.Y / 2f + CARD_PADDING + ICON_SIZE / 2f));
        });
    }

    private static void AddIcon(Transform headline, Mark mark, Color color, Vector2 position)
    {
        var o = UiKit.Element("Icon", headline, new Vector2(0.5f, 1f), position, new Vector2(ICON_SIZE, ICON_SIZE));
        var t = o.Transform;
        switch (mark)
        {
            case Mark.Ring:
                Disk(t, "Ring", ICON_SIZE, color);
                Disk(t, "Hole", ICON_SIZE * 0.62f, Palette.PanelOpaque);
                break;
            case Mark.Star:
                Star(t, "Star", Vector2.Zero, ICON_SIZE, color, Centre);
                break;
            case Mark.Cross:
                Disk(t, "Disk", ICON_SIZE, color);
                UiKit.Label(t, "\u00D7", Centre, new Vector2(0f, 6f), ICON_SIZE * 0.93f, Palette.PanelOpaque, ICON_SIZE);
                break;
            case Mark.Pause:
                Bar(t, -24f, color);
                Bar(t, 24f, color);
                break;
        }
    }

    private static void Disk(Transform parent, string name, float size, Color color) =>
        Image(UiKit.Element(name, parent, Centre, Vector2.Zero, new Vector2(size, size)), color, size / 2f);

    private static void Bar(Transform parent, float x, Color color) =>
        Image(UiKit.Element("Bar", parent, Centre, new Vector2(x, 0f), new Vector2(30f, ICON_SIZE * 0.8f)), color, 10f);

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
