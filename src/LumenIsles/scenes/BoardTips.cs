using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>
/// What the board tells before and after a move: the move preview and the mark where the flow stops, with
/// their short texts, each on a plate, on a canvas of their own below the level screen's, laid out so that none
/// covers another or leaves the window.
/// </summary>
public static class BoardTips
{
    private const int SORT_ORDER = -1;
    /// <summary>The size of the level screen's steps caption: its glyphs are loaded already, so the first tip loads none.</summary>
    private const float FONT_SIZE = 40f;
    private const float TIP_HEIGHT = 60f;

    public static void Build()
    {
        var canvasObject = UiKit.Canvas("Board Tips", SORT_ORDER);
        var canvas = canvasObject.GetComponent<Canvas>()!;
        var tips = new BoardTip[DirectionExtensions.All.Length + 1];
        foreach (var d in DirectionExtensions.All) tips[(int)d] = Tip(canvas, "Blocked " + d, Palette.Fence, Leans(d));
        tips[^1] = Tip(canvas, "Blocked turn", Palette.Fence, 0.5f);
        new GameObject("Move Preview").AddComponent<MovePreview>(p => p.tips = tips);
        var stopTip = Tip(canvas, "Flow stop", Palette.Text, 0.5f);
        new GameObject("Flow Stop Marker").AddComponent<FlowStopMarker>(m => m.tip = stopTip);
        // Made last, so that it lays out what the two above placed in the same frame.
        canvasObject.AddComponent<BoardTipLayout>(l =>
        {
            l.tips = [stopTip, .. tips];
            l.canvas = canvas;
        });
    }

    /// <summary>A direction's reason reads away from the island: to the left of a left side, to the right of a right one (the pivot's x).</summary>
    private static float Leans(Direction d) => d is Direction.UpperLeft or Direction.DownLeft ? 1f : 0f;

    private static BoardTip Tip(Canvas canvas, string name, Color colour, float pivotX)
    {
        var o = UiKit.Element(name, canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, TIP_HEIGHT));
        o.RectTransform.Pivot = new Vector2(pivotX, 0.5f);
        var plate = UiKit.Panel(o, Palette.Panel, takesPointer: false);
        plate.CornerRadius = TIP_HEIGHT / 2f;
        var text = UiKit.Text(UiKit.Fill("Text", o.Transform), "", FONT_SIZE, colour);
        text.Wrap = false;
        text.Enabled = false;
        plate.Enabled = false;
        return o.AddComponent<BoardTip>(t =>
        {
            t.text = text;
            t.plate = plate;
            t.canvas = canvas;
        });
    }
}
