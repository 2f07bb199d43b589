/*
 * Wires the puzzle editor's controls to a single EditorScreen component. Build makes the board
 * view first, because the screen takes it while being added, and then the screen, because the
 * button handlers are bound to its methods. Row and Button lay out buttons from the canvas top and
 * attach localized captions, while Block makes the texts of the proof's panel. What the screen
 * must reach later is handed over through its fields, so Build keeps no state of its own.
 */
using System.Numerics;
using LumenIsles.Editor;
using LumenIsles.Localization;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Screens;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>
/// The editor's scene: the night sky, and on its canvas the bar (back, undo, redo, play, code, export), the tools,
/// the edits of the island under the cursor, the board's grid and the proof's panel. Every button has its key.
/// </summary>
public static class EditorScene
{
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// Order matters: entry i supplies the caption and key for EditorTools.All[i], so both lists
    /// must stay in step. If that list were shorter than this one, the loop in Build would fail on
    /// its index.
    /// </summary>
    private static readonly (string Key, Key Shortcut)[] ToolKeys =
    [
        ("editor.tool.start", Key.One), ("editor.tool.finish", Key.Two), ("editor.tool.plain", Key.Three),
        ("editor.tool.empty", Key.Four), ("editor.tool.turning", Key.Five), ("editor.tool.sliding", Key.Six),
        ("editor.tool.wall", Key.Seven), ("editor.tool.group", Key.Eight), ("editor.tool.erase", Key.Nine),
    ];

    public static void Build()
    {
        MenuScene.Sky("Editor Camera");
        var canvas = UiKit.Canvas("Editor Canvas");
        canvas.AddComponent<CanvasSize>();
        var c = canvas.Transform;

        var boardObject = UiKit.Element("Board", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 700f));
        boardObject.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var background = UiKit.Panel(boardObject, Palette.PanelOpaque.WithAlpha(0.5f));
        var board = boardObject.AddComponent<EditorBoardView>(v => v.background = background);

        var screen = canvas.AddComponent<EditorScreen>(s => s.board = board);
        var name = UiKit.Label(c, "", Top, new Vector2(0f, -40f), 40f, Palette.SecondaryText);
        screen.nameText = name;

        // The last value of each entry asks for Ctrl, so undo is Ctrl+Z while export is plain E.
        // Six buttons of 165 with gaps of 10 span 1040 units.
        var bar = Row(c, -130f, 165f, 10f, 31f,
            ("editor.back", screen.Leave, Key.Escape, false), ("editor.undo", screen.Undo, Key.Z, true), ("editor.redo", screen.Redo, Key.Y, true),
            ("editor.test", screen.TestPlay, Key.F5, false), ("editor.copy", screen.CopyCode, Key.C, true), ("editor.export", screen.Export, Key.E, false));
        // These indices follow the order of the entries above; inserting a button ahead of them
        // would hand the screen the wrong ones.
        screen.undoButton = bar[1];
        screen.redoButton = bar[2];
        screen.testButton = bar[3];

        var tools = new AnimatedButton[ToolKeys.Length];
        for (int i = 0; i < ToolKeys.Length; i++)
        {
            // Declared inside the loop, so each click handler captures its own tool.
            var tool = EditorTools.All[i];
            float x = (i - (ToolKeys.Length - 1) / 2f) * 114f;
            tools[i] = Button(c, ToolKeys[i].Key, new Vector2(x, -270f), new Vector2(108f, 120f), 26f, () => screen.SelectTool(tool));
            ButtonShortcut.Add(tools[i], ToolKeys[i].Shortcut);
        }
        screen.toolButtons = tools;
        // The returned array is dropped, as no screen field is given these buttons. Eight of 124
        // with gaps of 8 span 1048 units.
        Row(c, -400f, 124f, 8f, 28f,
            ("editor.output", screen.TurnOutput, Key.O, false), ("editor.input", screen.TurnInput, Key.I, false), ("editor.turn", screen.Turn, Key.T, false),
            ("editor.track", screen.NextTrack, Key.K, false), ("editor.offset", screen.NextOffset, Key.X, false), ("editor.pivot", screen.SetPivot, Key.P, false),
            ("editor.steps_less", () => screen.ChangeSteps(-1), Key.Minus, false), ("editor.steps_more", () => screen.ChangeSteps(1), Key.Equal, false));

        var panelObject = UiKit.Element("Proof", c, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(1040f, 560f));
        UiKit.Panel(panelObject, Palette.Panel);
        screen.proofPanel = panelObject.RectTransform;
        var p = panelObject.Transform;
        // The four blocks stack without overlap: each top is the previous top less that block's
        // height (-20 - 230 = -250), and the last ends at -550, within the panel's 560.
        screen.statusText = Block(p, new Vector2(0f, -20f), 230f, 38f, Palette.Text);
        screen.figuresText = Block(p, new Vector2(0f, -250f), 190f, 34f, Palette.Accent);
        screen.budgetText = Block(p, new Vector2(0f, -440f), 50f, 34f, Palette.SecondaryText);
        screen.messageText = Block(p, new Vector2(0f, -490f), 60f, 30f, Palette.Crystal);
    }

    /// <summary>A row of buttons across the top, each with its key (with Ctrl where it says so).</summary>
    private static AnimatedButton[] Row(Transform canvas, float y, float width, float gap, float font, params (string Key, Action Click, Key Shortcut, bool Control)[] buttons)
    {
        int count = buttons.Length;
        var made = new AnimatedButton[count];
        for (int i = 0; i < count; i++)
        {
            // Centres the row on x = 0 for odd and even counts alike: with six buttons at a step
            // of 175, the first sits at -2.5 * 175 = -437.5 and the last at 437.5.
            float x = (i - (count - 1) / 2f) * (width + gap);
            made[i] = Button(canvas, buttons[i].Key, new Vector2(x, y), new Vector2(width, 120f), font, buttons[i].Click);
            ButtonShortcut.Add(made[i], buttons[i].Shortcut, buttons[i].Control);
        }
        return made;
    }

    private static AnimatedButton Button(Transform canvas, string key, Vector2 at, Vector2 size, float font, Action click)
    {
        var button = UiKit.Button(canvas, key, Top, at, size, click);
        var label = LocalizedText.Bind(UiKit.LabelOf(button), key);
        label.FontSize = font;
        return button;
    }

    /// <summary>A text block of the proof's panel, its top <paramref name="at"/> from the panel's top, left-aligned and wrapping.</summary>
    private static Text Block(Transform panel, Vector2 at, float height, float font, Color color)
    {
        var o = UiKit.Element("Text", panel, Top, at, new Vector2(980f, height));
        var text = UiKit.Text(o, "", font, color, TextAlign.Left);
        return text;
    }
}
