using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Play;

/// <summary>
/// Lays out the board's tips after they have been placed in a frame: each is kept inside the window, and one that
/// would cover a tip laid out before it moves up or down to the nearest free row. Made after the components that place the
/// tips, so that it runs after them in every frame.
/// </summary>
public sealed class BoardTipLayout : Component
{
    /// <summary>Every tip of the board, in the order they claim their place.</summary>
    public BoardTip[] tips = [];
    public Canvas? canvas;
    /// <summary>Canvas units kept free at the window's edges.</summary>
    public float margin = 12f;
    /// <summary>Canvas units kept free between two tips.</summary>
    public float gap = 6f;
    private Rect[] _placed = [];

    protected override void OnUpdate()
    {
        if (_placed.Length != tips.Length) _placed = new Rect[tips.Length];
        var c = canvas!.Rect;
        var area = new Rect(c.X + margin, c.Y + margin, c.Width - 2f * margin, c.Height - 2f * margin);
        int placed = 0;
        for (int i = 0; i < tips.Length; i++)
        {
            var tip = tips[i];
            if (tip.Shown is null) continue;
            var wanted = Inside(tip.Box, area);
            var box = wanted;
            // Rows above and below it in turn, the nearest first, so that the tip stays as close to its place as
            // it can; the placed tips can block no more than two rows each.
            for (int k = 1; Overlapped(box, placed) && k <= 2 * tips.Length + 1; k++)
            {
                float shift = (k + 1) / 2 * (wanted.Height + gap) * (k % 2 == 1 ? 1f : -1f);
                box = Inside(wanted with { Y = wanted.Y + shift }, area);
            }
            _placed[placed++] = box;
            tip.MoveBoxTo(box.Min);
        }
    }

    /// <summary>Whether <paramref name="box"/> covers a tip laid out before (their gap included).</summary>
    private bool Overlapped(Rect box, int placed)
    {
        for (int j = 0; j < placed; j++)
        {
            var o = _placed[j];
            if (box.X < o.X + o.Width + gap && o.X < box.X + box.Width + gap && box.Y < o.Y + o.Height + gap && o.Y < box.Y + box.Height + gap) return true;
        }
        return false;
    }

    /// <summary>The box moved the least that puts it inside <paramref name="area"/> (its start, where it is larger).</summary>
    private static Rect Inside(Rect box, Rect area)
    {
        float x = MathF.Max(area.X, MathF.Min(box.X, area.X + area.Width - box.Width));
        float y = MathF.Max(area.Y, MathF.Min(box.Y, area.Y + area.Height - box.Height));
        return box with { X = x, Y = y };
    }
}
