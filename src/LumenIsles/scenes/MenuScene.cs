using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Localization;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Screens;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>
/// The menu scene: the night sky with one of a few decorative islands, the title, Play, Levels, Daily and Endless, and the
/// level select panel that slides in from the right with one button per level, in pages.
/// </summary>
public static class MenuScene
{
    public enum IslandKind { Start, Conduit, Corner, Finish }

    private static readonly Vector3 CameraAngles = LevelCameraFraming.CameraAngles;
    private const float TITLE_SIZE = 124f;
    private const float TITLE_MARK_WIDTH = 640f;
    /// <summary>The level list's cells: the grid of a page fits between its title and its buttons on the lowest canvas.</summary>
    private const float LEVEL_CELL = 168f;
    private const float LEVEL_SPACING = 20f;

    public static void Build()
    {
        Sky("Menu Camera").GameObject.AddComponent<LowCanvasFraming>();
        var look = new LevelLook();
        var islands = new GameObject[4];
        for (int i = 0; i < islands.Length; i++) islands[i] = DecorativeIsland(look, (IslandKind)i);

        var canvas = UiKit.Canvas("Menu Canvas");
        canvas.AddComponent<CanvasSize>();
        var menu = canvas.AddComponent<Menu>(m => m.menuIslands = islands);
        var c = canvas.Transform;
        var title = Title(c);
        var play = UiKit.Button(c, "Play", new Vector2(0.5f, 0f), new Vector2(0f, 490f), new Vector2(560f, 140f), menu.Play, Icon.Next);
        LocalizedText.Bind(UiKit.LabelOf(play), "menu.play");
        UiKit.LabelOf(play).Face = TextFace.Display;
        var levels = UiKit.Button(c, "Levels", new Vector2(0.5f, 0f), new Vector2(0f, 345f), new Vector2(560f, 120f), menu.OpenLevels, Icon.Menu);
        LocalizedText.Bind(UiKit.LabelOf(levels), "menu.levels");
        // The generated puzzles side by side under the levels.
        var daily = UiKit.Button(c, "Daily", new Vector2(0.5f, 0f), new Vector2(-145f, 210f), new Vector2(270f, 110f), menu.OpenDaily);
        LocalizedText.Bind(UiKit.LabelOf(daily), "menu.daily");
        var endless = UiKit.Button(c, "Endless", new Vector2(0.5f, 0f), new Vector2(145f, 210f), new Vector2(270f, 110f), menu.OpenEndless);
        LocalizedText.Bind(UiKit.LabelOf(endless), "menu.endless");
        // Levels of one's own side by side under them.
        var create = UiKit.Button(c, "Create", new Vector2(0.5f, 0f), new Vector2(-145f, 80f), new Vector2(270f, 110f), OwnLevelsPage.Create);
        LocalizedText.Bind(UiKit.LabelOf(create), "menu.create");
        var own = UiKit.Button(c, "My levels", new Vector2(0.5f, 0f), new Vector2(145f, 80f), new Vector2(270f, 110f), null);
        LocalizedText.Bind(UiKit.LabelOf(own), "menu.my_levels");

        // On a narrow window the settings column unfolds over the title, which gives way while it is out.
        var settings = SettingsMenu.Build(c);
        title.GameObject.AddComponent<GivesWay>(g => g.covers = settings.buttons);
        BuildLevelsPanel(c, menu);
        own.OnClick.Add(BuildOwnLevelsPanel(c).Open);
    }

    /// <summary>
    /// The game's title mark: its name in the display face over a line of energy that runs out from a gold crystal
    /// either way, the board's colours in two strokes. The mark is the title's child, so it fades with it.
    /// </summary>
    private static Text Title(Transform canvas)
    {
        var title = LocalizedText.Bind(UiKit.Label(canvas, "Lumen Isles", new Vector2(0.5f, 1f), new Vector2(0f, -170f), TITLE_SIZE, Palette.Text), "menu.title");
        title.Face = TextFace.Display;
        var mark = UiKit.Element("Title Mark", title.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -28f), new Vector2(TITLE_MARK_WIDTH, 64f)).Transform;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Each half fades towards its end: a bright stroke from the crystal, a fainter one beyond it.
            Energy(mark, side * 56f, side * 250f, 7f, Palette.Accent);
            Energy(mark, side * 262f, side * TITLE_MARK_WIDTH / 2f, 5f, Palette.Accent.WithAlpha(0.45f));
        }
        var crystal = UiKit.Element("Crystal", mark, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f));
        crystal.AddComponent<Image>(i =>
        {
            i.Color = Palette.Crystal;
            i.Shape = ImageShape.Star;
            i.RaycastTarget = false;
        });
        return title;
    }

    private static void Energy(Transform mark, float from, float to, float width, Color color) =>
        UiKit.Fill("Energy", mark).AddComponent<CanvasLine>(l =>
        {
            l.Width = width;
            l.Color = color;
            l.SetPositions([new Vector2(from, 0f), new Vector2(to, 0f)]);
        });

    /// <summary>
    /// The camera over the night sky, looking at the world origin as the level camera looks at a board;
    /// <paramref name="raise"/> world units lift the origin up the screen.
    /// </summary>
    public static Camera Sky(string name, float raise = 0f)
    {
        var o = new GameObject(name) { Tag = Camera.MainCameraTag };
        o.Transform.LocalEulerAngles = CameraAngles;
        o.Transform.Position = -o.Transform.Forward * 200f - o.Transform.Up * raise;
        return o.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 26f;
            c.BackgroundColor = Palette.SkyTop;
            c.BackgroundBottomColor = Palette.SkyBottom;
            c.BackgroundStars = true;
            c.LightDirection = Look.MenuLightDirection;
            c.StarFreeTop = Look.MenuStarFreeTop;
        });
    }

    /// <summary>One island at the world origin, lit, floating and slowly turning, switched off until the menu picks it.</summary>
    internal static GameObject DecorativeIsland(LevelLook look, IslandKind kind)
    {
        ArgumentNullException.ThrowIfNull(look);
        var o = new GameObject("Menu Island " + kind);
        o.Transform.LocalScale = new Vector3(1.6f);
        look.AddSlab(o, null, MoveDirections.Default);
        LevelLook.AddFloat(o, 0f);
        o.AddComponent<Turntable>(t => t.degreesPerSecond = Look.MenuIslandTurnSpeed);
        // Materials start lit: the island shows its glow with nothing to trace.
        _ = kind switch
        {
            IslandKind.Start => look.AddStart(o, Direction.DownRight),
            IslandKind.Finish => look.AddFinish(o, Direction.UpperLeft),
            IslandKind.Corner => look.AddConduit(o, Direction.UpperLeft, Direction.DownLeft),
            _ => look.AddConduit(o, Direction.UpperLeft, Direction.DownRight),
        };
        o.SetActive(false);
        return o;
    }

    /// <summary>The page of one's own levels: it slides in from the right as the level list does, a level a row.</summary>
    private static OwnLevelsPage BuildOwnLevelsPanel(Transform canvas)
    {
        const int rows = 5;
        var cell = new Vector2(980f, 130f);
        var spacing = new Vector2(0f, 14f);
        var list = new Vector2(cell.X, rows * cell.Y + (rows - 1) * spacing.Y);
        var (panel, t, content, pages) = SlidingPage(canvas, "My Levels", "mylevels.title", new Vector2(0f, 60f), list, cell, spacing);
        pages.columns = 1;
        pages.rows = rows;
        var message = UiKit.Label(t, "", new Vector2(0.5f, 1f), new Vector2(0f, -150f), 36f, Palette.Crystal, 1000f);
        // On the canvas, which is active, so it can switch the panel on at its start.
        var page = canvas.GameObject.AddComponent<OwnLevelsPage>(p =>
        {
            p.panel = panel;
            p.content = content;
            p.messageText = message;
            p.pages = pages;
        });
        var paste = UiKit.Button(t, "Paste code", new Vector2(0.5f, 0f), new Vector2(-230f, 190f), new Vector2(420f, 120f), page.Paste);
        LocalizedText.Bind(UiKit.LabelOf(paste), "mylevels.paste");
        ButtonShortcut.Add(paste, Key.V, withControl: true);
        var back = UiKit.Button(t, "My Levels Back", new Vector2(0.5f, 0f), new Vector2(230f, 190f), new Vector2(420f, 120f), page.Close, Icon.Undo);
        LocalizedText.Bind(UiKit.LabelOf(back), "menu.back");
        return page;
    }

    /// <summary>
    /// A page over the whole menu that slides in from the right, closed at the start: its title at the top, a grid of
    /// items in pages at <paramref name="contentAt"/> with the page number under it, and at the bottom corners the
    /// arrows that turn the pages (Left and Right too). Its parts stand on a layout made for the lowest canvas, which
    /// shrinks to fit a larger interface.
    /// </summary>
    private static (AnimatedPanel Panel, Transform Layout, Transform Content, PagedGrid Pages) SlidingPage(Transform canvas, string name,
        string titleKey, Vector2 contentAt, Vector2 contentSize, Vector2 cellSize, Vector2 spacing)
    {
        var panelObject = UiKit.Fill(name + " Panel", canvas);
        panelObject.AddComponent<CanvasGroup>();
        UiKit.Panel(panelObject, Palette.PanelOpaque).CornerRadius = 0f;
        var panel = panelObject.AddComponent<AnimatedPanel>(p =>
        {
            p.axis = AnimatedPanel.Axis.X;
            p.autoClosedPosition = AnimatedPanel.AutoPosition.PositionEqualsCanvasWidth;
            p.awakeAction = AnimatedPanel.AwakeAction.CloseInstantly;
        });
        panelObject.SetActive(false);
        var layout = UiKit.Fill("Layout", panelObject.Transform);
        layout.AddComponent<FitsCanvas>(f => f.height = Canvas.LayoutMinimum.Y);
        var t = layout.Transform;
        var heading = LocalizedText.Bind(UiKit.Label(t, name, new Vector2(0.5f, 1f), new Vector2(0f, -40f), 88f, Palette.Text), titleKey);
        heading.Face = TextFace.Display;

        var content = UiKit.Element(name, t, new Vector2(0.5f, 0.5f), contentAt, contentSize);
        var previous = UiKit.Button(t, "\u2039", new Vector2(0.5f, 0f), new Vector2(-370f, 50f), new Vector2(160f, 130f), null);
        var next = UiKit.Button(t, "\u203A", new Vector2(0.5f, 0f), new Vector2(370f, 50f), new Vector2(160f, 130f), null);
        var pageText = UiKit.Label(t, "1 / 1", new Vector2(0.5f, 0.5f), new Vector2(0f, contentAt.Y - contentSize.Y / 2f - 50f), 48f, Palette.SecondaryText, 300f);
        var pages = content.AddComponent<PagedGrid>(g =>
        {
            g.previousButton = previous;
            g.nextButton = next;
            g.pageText = pageText;
            g.cellSize = cellSize;
            g.spacing = spacing;
        });
        UiKit.LabelOf(previous).FontSize = 80f;
        UiKit.LabelOf(next).FontSize = 80f;
        // An arrow with no page that way looks as locked as a locked level, not barely dimmed.
        previous.nonInteractableAlpha = Look.LockedAlpha;
        next.nonInteractableAlpha = Look.LockedAlpha;
        previous.OnClick.Add(pages.PreviousPage);
        next.OnClick.Add(pages.NextPage);
        ButtonShortcut.Add(previous, Key.Left);
        ButtonShortcut.Add(next, Key.Right);
        return (panel, t, content.Transform, pages);
    }

    private static void BuildLevelsPanel(Transform canvas, Menu menu)
    {
        var cell = new Vector2(LEVEL_CELL, LEVEL_CELL);
        var spacing = new Vector2(LEVEL_SPACING, LEVEL_SPACING);
        var grid = new Vector2(5f * LEVEL_CELL + 4f * LEVEL_SPACING, 4f * LEVEL_CELL + 3f * LEVEL_SPACING);
        var (panel, t, content, pages) = SlidingPage(canvas, "Levels", "menu.levels", new Vector2(0f, 50f), grid, cell, spacing);
        var back = UiKit.Button(t, "Back", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(420f, 130f), menu.CloseLevels, Icon.Undo);
        // The back key is the menu's own: it closes the list even before this button shows.
        LocalizedText.Bind(UiKit.LabelOf(back), "menu.back");

        var template = LevelButtonTemplate(t);
        menu.levelsPanel = panel;
        menu.levelsPanelContent = content;
        menu.levelButtonPrefab = template;
        menu.levelPages = pages;
    }

    /// <summary>A level button: the sliding graphics with the number, the completed mark, the bonus star outline and the earned star.</summary>
    private const float LockWidth = 44f;
    private const float LockBodyHeight = 32f;
    private const float LockShackleInset = 9f;
    private const float LockShackleWidth = 7f;
    private const int LockShackleSegments = 8;

    private static GameObject LevelButtonTemplate(Transform parent)
    {
        var root = UiKit.Element("Level Button", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(LEVEL_CELL, LEVEL_CELL));
        var graphicsObject = UiKit.Fill("Graphics", root.Transform);
        var graphics = graphicsObject.AddComponent<CanvasGroup>();
        var button = UiKit.Button(graphicsObject.Transform, "0", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(LEVEL_CELL, LEVEL_CELL), null);
        // The locked look is the graphics' alpha; the button's own dimming would darken it twice.
        button.interactableAnimation = false;
        var number = UiKit.LabelOf(button);
        number.FontSize = 64f;
        number.Face = TextFace.Display;
        number.Color = Palette.Text;

        var completed = UiKit.Element("Completed", graphicsObject.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(72f, 12f));
        UiKit.Panel(completed, Palette.Ring, takesPointer: false).CornerRadius = 6f;
        var bonus = Star(graphicsObject.Transform, "Bonus", Palette.SecondaryText.WithAlpha(0.55f));
        var earned = Star(graphicsObject.Transform, "Bonus Received", Palette.Crystal);
        var locked = Padlock(graphicsObject.Transform);
        completed.SetActive(false);
        bonus.SetActive(false);
        earned.SetActive(false);

        root.AddComponent<LevelButton>(b =>
        {
            b.graphics = graphics;
            b.button = button;
            b.levelNumberText = number;
            b.completedPanel = completed;
            b.bonusPanel = bonus;
            b.bonusReceivedPanel = earned;
            b.lockedMark = locked;
        });
        root.SetActive(false);
        return root;
    }

    /// <summary>The mark of a locked level under its number: a padlock's body and its shackle.</summary>
    private static GameObject Padlock(Transform parent)
    {
        var o = UiKit.Element("Locked", parent, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(LockWidth, LockBodyHeight));
        UiKit.Panel(o, Palette.Text, takesPointer: false).CornerRadius = 6f;
        var shackle = new GameObject("Shackle", o.Transform);
        var points = new List<Vector2>(LockShackleSegments + 1);
        float radius = LockWidth / 2f - LockShackleInset;
        for (int i = 0; i <= LockShackleSegments; i++)
        {
            float a = MathF.PI * i / LockShackleSegments;
            // From the body's top edge up round the arch and back down into it.
            points.Add(new Vector2(radius * MathF.Cos(a), LockBodyHeight / 2f + radius * MathF.Sin(a)));
        }
        points.Insert(0, new Vector2(radius, LockBodyHeight / 2f - 4f));
        points.Add(new Vector2(-radius, LockBodyHeight / 2f - 4f));
        shackle.AddComponent<CanvasLine>(l =>
        {
            l.Points = points;
            l.Width = LockShackleWidth;
            l.Color = Palette.Text;
        });
        return o;
    }

    private static GameObject Star(Transform parent, string name, Color color)
    {
        var o = UiKit.Element(name, parent, Vector2.One, new Vector2(-10f, -10f), new Vector2(54f, 54f));
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Shape = ImageShape.Star;
            i.RaycastTarget = false;
        });
        return o;
    }
}
