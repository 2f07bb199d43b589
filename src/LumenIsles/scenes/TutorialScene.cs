using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Localization;
using LumenIsles.Onboarding;
using LumenIsles.Platform;
using LumenIsles.Services;
using LumenIsles.Play;
using LumenIsles.Sound;
using LumenIsles.UI;
using static LumenIsles.Onboarding.Tutorial;

namespace LumenIsles.Scenes;

/// <summary>
/// The tutorial scene: a small board of four islands whose path needs one turn and one slide, its own player
/// input (no step budget) and path checker, the zooming camera, and the canvas with the info panels, the
/// move overlay (a pointing hand and the swipe line), the dimming background and the completion panel.
/// </summary>
public static class TutorialScene
{
    /// <summary>The camera's size for the reference resolution.</summary>
    public const float CAMERA_SIZE = 26f;
    /// <summary>World units the board stands below the middle of the screen, leaving room for the panels above it.</summary>
    private const float BOARD_DROP = 4f;
    private static readonly Vector2 InfoPanelSize = new(700f, 340f);
    /// <summary>Canvas units between the top of an island and the panel standing over it.</summary>
    private const float PANEL_GAP = 60f;
    private static readonly Vector2 HandSize = new(150f, 180f);

    /// <summary>
    /// The board: the start, a corner turned a quarter away from the start, a corner one cell off its place, a
    /// wall behind it so that it can only slide towards its place, and the finish.
    /// </summary>
    internal static LevelFile Board() => new()
    {
        Islands =
        [
            new LevelIsland { Id = "s", Cell = [0, 0], Kind = IslandTypes.Start, Output = Direction.DownRight },
            new LevelIsland { Id = "a", Cell = [0, 1], Kind = IslandTypes.Corner, Input = Direction.UpperLeft, Output = Direction.DownLeft, Yaw = 270, Action = "rotate" },
            new LevelIsland
            {
                Id = "m", Cell = [2, 1], Kind = IslandTypes.Corner, Input = Direction.UpperRight, Output = Direction.DownRight, Action = "move",
                Track = MoveDirections.DownLeftToUpperRight,
            },
            new LevelIsland { Id = "f", Cell = [1, 2], Kind = IslandTypes.Finish, Input = Direction.UpperLeft },
        ],
        Walls = [new LevelWall { Between = [[2, 1], [3, 1]] }],
    };

    /// <summary>Where the sliding corner belongs.</summary>
    internal static readonly int[] SlideTarget = [1, 1];

    public static void Build()
    {
        var camera = MenuScene.Sky("Tutorial Camera");
        camera.OrthographicSize = CAMERA_SIZE;
        // Over the board's middle: on screen a cell (c, r) stands in column r - c and row c + r, and the islands
        // fill columns -1 to 1 and rows 0 to 3; the board stands a little below the middle of the screen.
        Vector3 centre = new(BoardGrid.CellSize * 0.75f, 0f, BoardGrid.CellSize * 0.75f);
        camera.Transform.Position += centre + camera.Transform.Up * BOARD_DROP;
        LevelCameraRig.Zooming(camera, a =>
        {
            a.playOnStart = true;
            // The first step begins when the zoom has ended, and its panel is placed at the island then.
            a.inAnimationDelay = 0f;
        });

        var board = LevelScene.BuildBoard(Board(), islandsGrowOnStart: true);
        var target = new GameObject("Slide Target", board.Root.Transform);
        target.Transform.LocalPosition = LevelScene.CellPosition(SlideTarget);
        new GameObject("Player Input").AddComponent<PlayerInput>(p => p.usesStepBudget = false);
        // The keyboard plays the tutorial's moves as it plays a level's.
        new GameObject("Board Focus").AddComponent<BoardFocus>();

        var canvasObject = UiKit.Canvas("Tutorial Canvas");
        canvasObject.AddComponent<CanvasSize>();
        var c = canvasObject.Transform;
        var background = UiKit.Fill("Background", c);
        UiKit.Panel(background, Palette.Dim.WithAlpha(0.35f), takesPointer: false).CornerRadius = 0f;
        var backgroundGroup = background.AddComponent<CanvasGroup>();

        var overlay = UiKit.Fill("Move Island UI", c);
        var overlayGroup = overlay.AddComponent<CanvasGroup>(g => g.BlocksPointer = false);
        var line = UiKit.Fill("Swipe Direction Line", overlay.Transform).AddComponent<CanvasLine>(l =>
        {
            l.Width = 10f;
            l.Color = Palette.Accent.WithAlpha(0.75f);
        });
        var hand = Hand(overlay.Transform);

        var islands = board.Islands;
        Transform s = islands["s"].Transform, a = islands["a"].Transform, m = islands["m"].Transform, f = islands["f"].Transform;
        Step[] steps =
        [
            Info(InfoPanel(c, "tutorial.energy"), s),
            Info(InfoPanel(c, "tutorial.ring"), f),
            Info(InfoPanel(c, "tutorial.turn"), a),
            // A turn: the hand taps the island where it stands.
            Move(a, a),
            Info(InfoPanel(c, "tutorial.slide"), m),
            Move(m, target.Transform),
            Info(InfoPanel(c, "tutorial.done"), f),
        ];

        var tutorial = canvasObject.AddComponent<Tutorial>(t =>
        {
            t.steps = steps;
            t.loadMenu = static () => ScenesLoader.Instance.LoadMenu();
            t.loadFirstLevel = static () => ScenesLoader.Instance.LoadLevel(1);
            t.completed = Analytics.TutorialCompleted;
            t.canvas = canvasObject.GetComponent<Canvas>();
            t.background = backgroundGroup;
            t.hand = hand;
            t.swipeDirectionLine = line;
            t.moveIslandUI = overlayGroup;
            t.cameraAnimator = camera.GetComponent<Cameras.CameraAnimator>();
            t.cameraConstantWidth = camera.GetComponent<Cameras.CameraConstantWidth>();
            t.cameraRefit = camera.GetComponent<Cameras.CameraRefit>();
            t.tutorialCompletedSound = LevelSounds.Completed;
        });
        tutorial.tutorialCompletedPanel = CompletedPanel(c, tutorial);
    }

    private static Step Info(Transform panel, Transform anchor) => new()
    {
        Type = StepType.Info,
        InfoPanelContent = new InfoPanel { Transform = panel, AnchorIsland = anchor },
    };

    private static Step Move(Transform island, Transform target) => new()
    {
        Type = StepType.MoveIsland,
        MoveIslandContent = new MoveIslandContent { IslandTransform = island, TargetIslandPositionTransform = target },
    };

    /// <summary>
    /// A panel with a text and the line that says a tap goes on, switched off. It stands on its bottom edge's
    /// middle, which the tutorial puts at the top of its island; it takes no pointer, so that the board is free
    /// while it shrinks away.
    /// </summary>
    private static Transform InfoPanel(Transform canvas, string key)
    {
        var o = UiKit.Element("Info " + key, canvas, new Vector2(0.5f, 0.5f), new Vector2(0f, PANEL_GAP), InfoPanelSize);
        o.RectTransform.Pivot = new Vector2(0.5f, 0f);
        UiKit.Panel(o, takesPointer: false);
        var text = UiKit.Text(UiKit.Element("Text", o.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(InfoPanelSize.X - 60f, 220f)),
            "", 46f, Palette.Text);
        LocalizedText.Bind(text, key);
        LocalizedText.Bind(UiKit.Label(o.Transform, "", new Vector2(0.5f, 0f), new Vector2(0f, 40f), UiKit.CAPTION_SIZE, Palette.SecondaryText, InfoPanelSize.X - 60f),
            "tutorial.tap_to_continue");
        o.SetActive(false);
        return o.Transform;
    }

    /// <summary>The pointing hand, hidden until the tutorial points.</summary>
    private static CanvasGroup Hand(Transform overlay) =>
        PointingHand(overlay, HandSize, 6f).AddComponent<CanvasGroup>(g => g.Alpha = 0f);

    /// <summary>
    /// The pointing hand of the tutorial (and of the guide clips), <paramref name="size"/> canvas units, its fingertip at
    /// its pivot, so that its position is where it points.
    /// </summary>
    public static GameObject PointingHand(Transform parent, Vector2 size, float outlineWidth)
    {
        var o = UiKit.Element("Hand", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        o.RectTransform.Pivot = new Vector2(0.4f, 0.99f);
        o.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Hand;
            i.Color = Palette.Text;
            i.Outline = Palette.SkyTop;
            i.OutlineWidth = outlineWidth;
            i.RaycastTarget = false;
        });
        return o;
    }

    /// <summary>The end: a card that says the tutorial is done and holds the ways to the menu and to level 1, brought in one after another.</summary>
    private static GameObject CompletedPanel(Transform canvas, Tutorial tutorial)
    {
        var root = UiKit.Fill("Tutorial Completed Panel", canvas);
        var card = UiKit.Element("Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(900f, 660f));
        UiKit.Panel(card);
        var headline = card.AddComponent<CanvasGroup>();
        var title = LocalizedText.Bind(UiKit.Label(card.Transform, "", new Vector2(0.5f, 1f), new Vector2(0f, -90f), 72f, Palette.Text, 840f), "tutorial.completed");
        title.Face = TextFace.Display;
        var text = UiKit.Text(UiKit.Element("Text", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(820f, 240f)),
            "", 46f, Palette.SecondaryText);
        LocalizedText.Bind(text, "tutorial.completed_text");
        var menu = ButtonSlot(card.Transform, "Menu", -210f, "tutorial.menu", tutorial.LoadMenu, Icon.Menu);
        var level = ButtonSlot(card.Transform, "Level 1", 210f, "tutorial.first_level", tutorial.LoadFirstLevel, Icon.Next);
        root.AddComponent<PanelAnimator>(p =>
        {
            p.headline = headline;
            p.buttons = [menu, level];
        });
        root.SetActive(false);
        return root;
    }

    /// <summary>A button at the card's foot in a slot of its own, which the panel animator slides and fades.</summary>
    private static CanvasGroup ButtonSlot(Transform card, string label, float x, string key, Action onClick, Icon icon)
    {
        var size = new Vector2(380f, 130f);
        var slot = UiKit.Element(label, card, new Vector2(0.5f, 0f), new Vector2(x, 50f), size);
        var button = UiKit.Button(slot.Transform, label, new Vector2(0.5f, 0.5f), Vector2.Zero, size, onClick, icon);
        LocalizedText.Bind(UiKit.LabelOf(button), key);
        return slot.AddComponent<CanvasGroup>();
    }
}
