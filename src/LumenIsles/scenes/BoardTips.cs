using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>
/// What the board tells before and after a move: the move preview and the mark where the flow stops, with
/// their short texts on a canvas of their own below the level screen's.
/// </summary>
public static class BoardTips
{
    private const int SORT_ORDER = -1;
    /// <summary>The size of the level screen's steps caption: its glyphs are loaded already, so the first tip loads none.</summary>
    private const float FONT_SIZE = 40f;
    private static readonly Vector2 TipSize = new(520f, 56f);
    private static readonly Vector2 ShadowOffset = new(3f, -3f);

    public static void Build()
    {
        var canvasObject = UiKit.Canvas("Board Tips", SORT_ORDER);
        var canvas = canvasObject.GetComponent<Canvas>()!;
        var tips = new BoardTip[DirectionExtensions.All.Length + 1];
        foreach (var d in DirectionExtensions.All) tips[(int)d] = Tip(canvas, "Blocked " + d, Palette.Fence, Leans(d));
        tips[^1] = Tip(canvas, "Blocked turn", Palette.Fence, TextAlign.Center);
        new GameObject("Move Preview").AddComponent<MovePreview>(p => p.tips = tips);
        var stopTip = Tip(canvas, "Flow stop", Palette.Text, TextAlign.Center);
        new GameObject("Flow Stop Marker").AddComponent<FlowStopMarker>(m => m.tip = stopTip);
    }

    /// <summary>A direction's reason reads away from the island: to the left of a left side, to the right of a right one.</summary>
    private static TextAlign Leans(Direction d) => d is Direction.UpperLeft or Direction.DownLeft ? TextAlign.Right : TextAlign.Left;

    private static BoardTip Tip(Canvas canvas, string name, Color colour, TextAlign align)
    {
        float pivotX = align switch { TextAlign.Right => 1f, TextAlign.Left => 0f, _ => 0.5f };
        var o = UiKit.Element(name, canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, TipSize);
        o.RectTransform.Pivot = new Vector2(pivotX, 0.5f);
        var shadowObject = UiKit.Fill("Shadow", o.Transform);
        shadowObject.RectTransform.AnchoredPosition = ShadowOffset;
        var shadow = Label(shadowObject, Palette.SkyTop, align);
        var text = Label(UiKit.Fill("Text", o.Transform), colour, align);
        var tip = o.AddComponent<BoardTip>(t =>
        {
            t.text = text;
            t.shadow = shadow;
            t.canvas = canvas;
        });
        text.Enabled = false;
        shadow.Enabled = false;
        return tip;
    }

    private static Text Label(GameObject o, Color colour, TextAlign align)
    {
        var text = UiKit.Text(o, "", FONT_SIZE, colour, align);
        text.Wrap = false;
        return text;
    }
}
