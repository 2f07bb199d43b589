using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Localization;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Screens;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>
/// The menu scene: the night sky with one of a few decorative islands, the title, Play and Levels, and the
/// level select panel that slides in from the right with one button per level, in pages.
/// </summary>
public static class MenuScene
{
    public enum IslandKind { Start, Conduit, Corner, Finish }

    private static readonly Vector3 CameraAngles = LevelCameraFraming.CameraAngles;

    public static void Build()
    {
        Sky("Menu Camera");
        var look = new LevelLook();
        var islands = new GameObject[4];
        for (int i = 0; i < islands.Length; i++) islands[i] = DecorativeIsland(look, (IslandKind)i);

        var canvas = UiKit.Canvas("Menu Canvas");
        canvas.AddComponent<CanvasSize>();
        var menu = canvas.AddComponent<Menu>(m => m.menuIslands = islands);
        var c = canvas.Transform;
        var title = LocalizedText.Bind(UiKit.Label(c, "Lumen Isles", new Vector2(0.5f, 1f), new Vector2(0f, -290f), 120f, Palette.Text), "menu.title");
        var play = UiKit.Button(c, "Play", new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(560f, 160f), menu.Play);
        LocalizedText.Bind(UiKit.LabelOf(play), "menu.play");
        var levels = UiKit.Button(c, "Levels", new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(560f, 140f), menu.OpenLevels);
        LocalizedText.Bind(UiKit.LabelOf(levels), "menu.levels");
        var create = UiKit.Button(c, "Create", new Vector2(0.5f, 0f), new Vector2(-145f, 60f), new Vector2(270f, 120f), OwnLevelsPage.Create);
        LocalizedText.Bind(UiKit.LabelOf(create), "menu.create");
        var own = UiKit.Button(c, "My levels", new Vector2(0.5f, 0f), new Vector2(145f, 60f), new Vector2(270f, 120f), null);
        LocalizedText.Bind(UiKit.LabelOf(own), "menu.my_levels");

        // On a narrow window the settings column unfolds over the title, which gives way while it is out.
        var settings = SettingsMenu.Build(c);
        title.GameObject.AddComponent<GivesWay>(g => g.covers = settings.buttons);
        BuildLevelsPanel(c, menu);
        own.OnClick.Add(BuildOwnLevelsPanel(c).Open);
    }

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

    /// <summary>The page of one's own levels: it slides in from the right as the level list does.</summary>
    private static OwnLevelsPage BuildOwnLevelsPanel(Transform canvas)
    {
        var (panel, content, pages) = SlidingPage(canvas, "My Levels", "mylevels.title", new Vector2(0f, 80f), new Vector2(1000f, 980f), -520f);
        pages.columns = 1;
        pages.rows = 6;
        pages.cellSize = new Vector2(980f, 140f);
        pages.spacing = new Vector2(0f, 22f);
        var t = panel.Transform;
        var message = UiKit.Label(t, "", new Vector2(0.5f, 0f), new Vector2(0f, 300f), 36f, Palette.Crystal, 1000f);
        // On the canvas, which is active, so it can switch the panel on at its start.
        var page = canvas.GameObject.AddComponent<OwnLevelsPage>(p =>
        {
            p.panel = panel;
            p.content = content;
            p.messageText = message;
            p.pages = pages;
        });
        var paste = UiKit.Button(t, "Paste code", new Vector2(0.5f, 0f), new Vector2(-250f, 120f), new Vector2(460f, 140f), page.Paste);
        LocalizedText.Bind(UiKit.LabelOf(paste), "mylevels.paste");
        ButtonShortcut.Add(paste, Key.V, withControl: true);
        var back = UiKit.Button(t, "My Levels Back", new Vector2(0.5f, 0f), new Vector2(250f, 120f), new Vector2(460f, 140f), page.Close);
        LocalizedText.Bind(UiKit.LabelOf(back), "menu.back");
        return page;
    }

    /// <summary>
    /// A page over the whole menu that slides in from the right, closed at the start: its title, a grid of items in
    /// pages at <paramref name="contentAt"/>, and the arrows that turn the pages (Left and Right too) with the page number.
    /// </summary>
    private static (AnimatedPanel Panel, Transform Content, PagedGrid Pages) SlidingPage(Transform canvas, string name, string titleKey, Vector2 contentAt, Vector2 contentSize, float arrowsY)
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
        var t = panelObject.Transform;
        LocalizedText.Bind(UiKit.Label(t, name, new Vector2(0.5f, 1f), new Vector2(0f, -150f), 88f, Palette.Text), titleKey);

        var content = UiKit.Element(name, t, new Vector2(0.5f, 0.5f), contentAt, contentSize);
        var previous = UiKit.Button(t, "\u2039", new Vector2(0.5f, 0.5f), new Vector2(-300f, arrowsY), new Vector2(160f, 130f), null);
        var next = UiKit.Button(t, "\u203A", new Vector2(0.5f, 0.5f), new Vector2(300f, arrowsY), new Vector2(160f, 130f), null);
        var pageText = UiKit.Label(t, "1 / 1", new Vector2(0.5f, 0.5f), new Vector2(0f, arrowsY), 48f, Palette.SecondaryText, 300f);
        var pages = content.AddComponent<PagedGrid>(g =>
        {
            g.previousButton = previous;
            g.nextButton = next;
            g.pageText = pageText;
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
        return (panel, content.Transform, pages);
    }

    private static void BuildLevelsPanel(Transform canvas, Menu menu)
    {
        var (panel, content, pages) = SlidingPage(canvas, "Levels", "menu.levels", new Vector2(0f, 60f), new Vector2(1000f, 820f), -480f);
        var t = panel.Transform;
        var back = UiKit.Button(t, "Back", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(480f, 140f), menu.CloseLevels);
        // The back key is the menu's own: it closes the list even before this button shows.
        LocalizedText.Bind(UiKit.LabelOf(back), "menu.back");

        var template = LevelButtonTemplate(t);
        menu.levelsPanel = panel;
        menu.levelsPanelContent = content;
        menu.levelButtonPrefab = template;
        menu.levelPages = pages;
    }

    /// <summary>A level button: the sliding graphics with the number, the completed mark, the bonus star outline and the earned star.</summary>
    private static GameObject LevelButtonTemplate(Transform parent)
    {
        var root = UiKit.Element("Level Button", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 180f));
        var graphicsObject = UiKit.Fill("Graphics", root.Transform);
        var graphics = graphicsObject.AddComponent<CanvasGroup>();
        var button = UiKit.Button(graphicsObject.Transform, "0", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 180f), null);
        // The locked look is the graphics' alpha; the button's own dimming would darken it twice.
        button.interactableAnimation = false;
        var number = UiKit.LabelOf(button);
        number.FontSize = 64f;
        number.Color = Palette.Text;

        var completed = UiKit.Element("Completed", graphicsObject.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(72f, 12f));
        UiKit.Panel(completed, Palette.Ring, takesPointer: false).CornerRadius = 6f;
        var bonus = Star(graphicsObject.Transform, "Bonus", Palette.SecondaryText.WithAlpha(0.55f));
        var earned = Star(graphicsObject.Transform, "Bonus Received", Palette.Crystal);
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
        });
        root.SetActive(false);
        return root;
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
