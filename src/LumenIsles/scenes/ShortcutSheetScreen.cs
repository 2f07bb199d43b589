using System.Numerics;
using LumenIsles.Flow;
using LumenIsles.Localization;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Screens;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>
/// The sheet of keys: on a canvas of its own above the dialogs and below the scene transition, a veil over the
/// screen and a window with the title, one row per key (the keys at the left, what they do at the right) and
/// Close. The left column and the title come twice, for the keyboard and for a gamepad, and the sheet shows the
/// pad's while a pad was used last. Every text follows the language.
/// </summary>
public static class ShortcutSheetScreen
{
    /// <summary>Above the dialogs, below the scene transition.</summary>
    public const int SORT_ORDER = DialogTemplates.SORT_ORDER + 50;
    public const string TITLE_KEY = "keys.title";
    public const string CLOSE_KEY = "keys.close";

    /// <summary>The rows, top to bottom: each the key of its keys' text; the key of what they do adds "_action".</summary>
    public static readonly string[] RowKeys =
    [
        "keys.tab", "keys.arrows", "keys.press", "keys.slide", "keys.undo", "keys.restart", "keys.menu", "keys.hint",
        "keys.from_here", "keys.back", "keys.fullscreen", "keys.sheet",
        "keys.editor_tools", "keys.editor_edit", "keys.editor_group", "keys.editor_more",
    ];

    public const string ACTION_SUFFIX = "_action";

    /// <summary>A row's text for a gamepad: its key with this prefix in place of "keys.".</summary>
    public const string PAD_PREFIX = "pad.";

    private static readonly Vector2 WindowSize = new(1000f, 1840f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private const float FIRST_ROW_Y = -160f;
    private const float ROW_STEP = 90f;
    private const float KEYS_WIDTH = 330f;
    private const float ACTION_WIDTH = 560f;
    private const float ROW_HEIGHT = 88f;
    private const float ROW_FONT_SIZE = UiKit.CAPTION_SIZE;

    /// <summary>Builds the sheet under <paramref name="managers"/>, hidden.</summary>
    public static ShortcutSheet Build(Transform managers)
    {
        ArgumentNullException.ThrowIfNull(managers);
        var root = UiKit.Canvas("Shortcut Sheet", SORT_ORDER, managers);
        var sheetObject = UiKit.Fill("Sheet", root.Transform);
        var sheet = sheetObject.AddComponent<CanvasGroup>();
        var component = root.AddComponent<ShortcutSheet>(s => s.sheet = sheet);

        // A click beside the window takes the sheet away; the window itself takes clicks without closing.
        var veil = UiKit.Fill("Background", sheetObject.Transform);
        UiKit.Panel(veil, Palette.Dim).CornerRadius = 0f;
        veil.AddComponent<Button>().Clicked += component.Hide;

        var window = UiKit.Element("Window", sheetObject.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, WindowSize);
        window.AddComponent<FitsCanvas>(f =>
        {
            f.height = WindowSize.Y + 40f;
            f.width = WindowSize.X + 40f;
        });
        // Opaque, so the screen's words do not show through the rows.
        UiKit.Panel(window, Palette.PanelOpaque);
        var w = window.Transform;
        component.keyboardColumn = Column(w, "Keyboard", key => key);
        component.padColumn = Column(w, "Gamepad", PadKey);
        for (int i = 0; i < RowKeys.Length; i++)
            RowText(w, RowKeys[i] + ACTION_SUFFIX, new Vector2((KEYS_WIDTH + ACTION_WIDTH) / 2f - ACTION_WIDTH / 2f, Row(i)), ACTION_WIDTH, Palette.Text);
        var close = UiKit.Button(w, "Close", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(420f, 130f), component.Hide);
        LocalizedText.Bind(UiKit.LabelOf(close), CLOSE_KEY);
        ButtonShortcut.Add(close, Key.Escape);
        return component;
    }

    /// <summary>The key of a row's (or the title's) text for a gamepad.</summary>
    public static string PadKey(string key) => PAD_PREFIX + key[(key.IndexOf('.', StringComparison.Ordinal) + 1)..];

    /// <summary>The title and the left column of keys (or pad buttons), named by <paramref name="textKey"/> from the keyboard's keys.</summary>
    private static GameObject Column(Transform window, string name, Func<string, string> textKey)
    {
        var column = UiKit.Fill(name, window);
        var c = column.Transform;
        LocalizedText.Bind(UiKit.Label(c, "", Top, new Vector2(0f, -90f), 72f, Palette.Text, 900f), textKey(TITLE_KEY));
        for (int i = 0; i < RowKeys.Length; i++)
            RowText(c, textKey(RowKeys[i]), new Vector2(-(KEYS_WIDTH + ACTION_WIDTH) / 2f + KEYS_WIDTH / 2f, Row(i)), KEYS_WIDTH, Palette.Accent);
        return column;
    }

    private static float Row(int i) => FIRST_ROW_Y - i * ROW_STEP;

    /// <summary>A row's text, its top edge <paramref name="at"/> from the window's top centre.</summary>
    private static void RowText(Transform window, string key, Vector2 at, float width, Color color)
    {
        var o = UiKit.Element(key, window, Top, at, new Vector2(width, ROW_HEIGHT));
        LocalizedText.Bind(UiKit.Text(o, "", ROW_FONT_SIZE, color, TextAlign.Left), key);
    }
}
