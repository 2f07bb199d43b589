using System.Numerics;
using LumenIsles.Localization;
using LumenIsles.Platform;
using LumenIsles.Screens;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>
/// The daily puzzle's scene over the night sky: the title, the streak, today's result and its Play button, the
/// calendar (the month between its arrows, the weekdays, six weeks of day buttons) and Back. Esc goes back.
/// </summary>
public static class DailyScene
{
    private const float CELL_STEP_X = 140f;
    private const float CELL_STEP_Y = 132f;
    private static readonly Vector2 CellSize = new(128f, Palette.MinButtonHeight);
    private const float GRID_TOP = -830f;
    /// <summary>The top of the month's row: its arrows, and its name centred between them.</summary>
    private const float MONTH_TOP = -600f;
    private const float ARROW_HEIGHT = 120f;
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>Builds the screen; <paramref name="clock"/> gives today's date (the system's clock by default).</summary>
    public static void Build(TimeProvider? clock = null)
    {
        var (c, screen) = SkyScreen.Build<DailyScreen>("Daily");
        screen.clock = clock ?? TimeProvider.System;
        LocalizedText.Bind(UiKit.Label(c, "Daily puzzle", Top, new Vector2(0f, -100f), 88f, Palette.Text), "daily.title").Face = TextFace.Display;
        screen.streakText = UiKit.Label(c, "", Top, new Vector2(0f, -250f), 48f, Palette.Crystal);
        screen.todayText = UiKit.Label(c, "", Top, new Vector2(0f, -330f), 42f, Palette.SecondaryText, 1000f);
        var today = UiKit.Button(c, "Play today", Top, new Vector2(0f, -420f), new Vector2(560f, 130f), screen.PlayToday, Icon.Next);
        LocalizedText.Bind(UiKit.LabelOf(today), "daily.play_today");

        screen.previousMonthButton = Arrow(c, "\u2039", -420f, screen.PreviousMonth);
        screen.nextMonthButton = Arrow(c, "\u203A", 420f, screen.NextMonth);
        screen.monthText = UiKit.Label(c, "", Top, new Vector2(0f, MONTH_TOP - ARROW_HEIGHT / 2f + 56f * 1.4f / 2f), 56f, Palette.Text, 640f);
        screen.weekdayTexts = new Text[7];
        for (int i = 0; i < 7; i++)
            screen.weekdayTexts[i] = UiKit.Label(c, "", Top, new Vector2((i - 3) * CELL_STEP_X, -750f), 40f, Palette.SecondaryText, CELL_STEP_X);
        screen.days = new CalendarDay[42];
        for (int cell = 0; cell < screen.days.Length; cell++)
            screen.days[cell] = Day(c, screen, cell, new Vector2((cell % 7 - 3) * CELL_STEP_X, GRID_TOP - cell / 7 * CELL_STEP_Y));

        SkyScreen.BackButton(c, screen.Back);
    }

    private static AnimatedButton Arrow(Transform canvas, string label, float x, Action onClick)
    {
        var arrow = UiKit.Button(canvas, label, Top, new Vector2(x, MONTH_TOP), new Vector2(150f, ARROW_HEIGHT), onClick);
        UiKit.LabelOf(arrow).FontSize = 80f;
        // An arrow with no month that way looks as locked as a day not out yet.
        arrow.nonInteractableAlpha = Look.LockedAlpha;
        return arrow;
    }

    /// <summary>A day's cell: the outline that marks today behind its button, the number, the solved mark and the bonus star.</summary>
    private static CalendarDay Day(Transform canvas, DailyScreen screen, int cell, Vector2 position)
    {
        var root = UiKit.Element("Day " + cell, canvas, Top, position, CellSize);
        var outline = UiKit.Element("Today", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, CellSize + new Vector2(12f, 12f));
        UiKit.Panel(outline, Palette.Accent, takesPointer: false).CornerRadius = Palette.CornerRadius + 6f;
        var button = UiKit.Button(root.Transform, "", new Vector2(0.5f, 0.5f), Vector2.Zero, CellSize, () => screen.PlayCell(cell));
        button.nonInteractableAlpha = Look.LockedAlpha;
        var number = UiKit.LabelOf(button);
        number.Color = Palette.Text;
        var mark = UiKit.Element("Solved", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(56f, 10f));
        UiKit.Panel(mark, Palette.Ring, takesPointer: false).CornerRadius = 5f;
        var star = UiKit.Element("Bonus", root.Transform, Vector2.One, new Vector2(-6f, -6f), new Vector2(38f, 38f));
        star.AddComponent<Image>(i =>
        {
            i.Color = Palette.Crystal;
            i.Shape = ImageShape.Star;
            i.RaycastTarget = false;
        });
        return root.AddComponent<CalendarDay>(d =>
        {
            d.button = button;
            d.number = number;
            d.solvedMark = mark;
            d.bonusStar = star;
            d.todayOutline = outline;
        });
    }
}
