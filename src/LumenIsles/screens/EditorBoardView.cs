using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Editor;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Screens;

/// <summary>
/// The editor's board, seen from straight above and turned an eighth so the board's diagonals lie along the
/// screen: up-left is left, up-right is up, down-left is down and down-right is right. Cells of a grid that
/// covers the board with a margin, fitted to the room it is given; each island a slab with its conduit (the lit
/// path cyan), its marks (a ring for a turn, arrows for the ways it slides), groups on shared bases, walls on
/// cell edges, and a red frame on each island a rule finds fault with. It is drawn afresh after every change,
/// never in a frame where nothing changed.
/// </summary>
public sealed class EditorBoardView : Component
{
    /// <summary>Cells the grid shows at least each way, and the free cells around the board.</summary>
    public const int MIN_CELLS = 7;
    public const int MARGIN = 1;

    public Image? background;
    private GameObject? _cursor;
    private readonly List<GameObject> _drawn = [];
    private Rect _room;
    private float _cell = 100f;

    /// <summary>The first column and row the grid shows, and how many of each.</summary>
    public int Column0 { get; private set; }

    public int Row0 { get; private set; }

    public int Columns { get; private set; } = MIN_CELLS;

    public int Rows { get; private set; } = MIN_CELLS;

    public float CellSize => _cell;

    /// <summary>Lays the grid out in <paramref name="room"/> (canvas units) for the level's extent, then draws it.</summary>
    public void Show(LevelFile level, Rect room, IReadOnlyList<DraftError> errors)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(errors);
        _room = room;
        Frame(level);
        foreach (var o in _drawn) o.Destroy();
        _drawn.Clear();
        // The cells, when they are few enough to draw each.
        if (Columns * Rows <= 24 * 24)
        {
            for (int c = Column0; c < Column0 + Columns; c++)
                for (int r = Row0; r < Row0 + Rows; r++)
                    UiKit.Panel(Element("Cell", c, r, 0.02f), Palette.SlabSides.WithAlpha(0.35f), takesPointer: false).CornerRadius = _cell * 0.08f;
        }
        var lit = LitIslands(level);
        foreach (var group in level.Groups)
        {
            foreach (string id in group.Members)
                if (level.Islands.Find(i => i.Id == id) is { Cell.Length: 2 } member) Base(member.Cell[0], member.Cell[1]);
            if (group.Pivot is [var pc, var pr]) Mark("Pivot", pc, pr, "+", Palette.GroupJoint, 0.6f);
        }
        foreach (var island in level.Islands)
        {
            if (island.Cell is not [int c, int r] || !Shows(c, r)) continue;
            Island(island, lit.Contains(island.Id), level.Groups.Find(g => g.Members.Contains(island.Id)));
        }
        foreach (var wall in level.Walls)
            if (wall.Between is [[int c0, int r0], [int c1, int r1]]) Wall(c0, r0, c1, r1);
        foreach (var error in errors)
            if (error.Cell is [int c, int r] && Shows(c, r)) Fault(c, r);
        // The outline last, over everything on its cell.
        _cursor = Element("Cursor", Column0, Row0, 0f);
        var outline = UiKit.Panel(_cursor, Palette.Accent.WithAlpha(0f), takesPointer: false);
        outline.CornerRadius = _cell * 0.1f;
        outline.Outline = Palette.Accent;
        outline.OutlineWidth = MathF.Max(3f, _cell * 0.05f);
    }

    /// <summary>The cell under a canvas point, and where in it (each from -0.5 to 0.5, y up); false outside the grid.</summary>
    public bool CellAt(Vector2 canvasPoint, out int column, out int row, out Vector2 within)
    {
        var rect = GameObject.RectTransform.CanvasRect(CanvasRect());
        float x = (canvasPoint.X - rect.X) / _cell, y = (rect.Y + rect.Height - canvasPoint.Y) / _cell;
        row = Row0 + (int)MathF.Floor(x);
        column = Column0 + (int)MathF.Floor(y);
        within = new Vector2(x - MathF.Floor(x) - 0.5f, 0.5f - (y - MathF.Floor(y)));
        return x >= 0 && y >= 0 && x < Rows && y < Columns;
    }

    /// <summary>The canvas point at the middle of a cell.</summary>
    public Vector2 CellCentre(int column, int row)
    {
        var rect = GameObject.RectTransform.CanvasRect(CanvasRect());
        return new Vector2(rect.X + (row - Row0 + 0.5f) * _cell, rect.Y + rect.Height - (column - Column0 + 0.5f) * _cell);
    }

    /// <summary>Puts the keyboard's outline on a cell.</summary>
    public void SetCursor(int column, int row)
    {
        if (_cursor is null) return;
        var rt = _cursor.RectTransform;
        rt.AnchoredPosition = CellPosition(column, row, 0f);
        rt.SizeDelta = new Vector2(_cell, _cell);
    }

    public bool Shows(int column, int row) => column >= Column0 && row >= Row0 && column < Column0 + Columns && row < Row0 + Rows;

    /// <summary>The way a side faces on the screen, y up.</summary>
    public static Vector2 ScreenWay(Direction side) => side switch
    {
        Direction.UpperLeft => new Vector2(-1f, 0f),
        Direction.UpperRight => new Vector2(0f, 1f),
        Direction.DownLeft => new Vector2(0f, -1f),
        _ => new Vector2(1f, 0f),
    };

    /// <summary>The side of a cell nearest to a point in it (as <see cref="CellAt"/> gives it).</summary>
    public static Direction NearestSide(Vector2 within) =>
        MathF.Abs(within.X) >= MathF.Abs(within.Y)
            ? within.X < 0 ? Direction.UpperLeft : Direction.DownRight
            : within.Y > 0 ? Direction.UpperRight : Direction.DownLeft;

    private Rect CanvasRect()
    {
        var t = Transform;
        Canvas? canvas;
        while ((canvas = t.GameObject.GetComponent<Canvas>()) is null) t = t.Parent!;
        return canvas.Rect;
    }

    /// <summary>The grid: the board's cells with a margin, at least <see cref="MIN_CELLS"/> each way, as large as the room allows.</summary>
    private void Frame(LevelFile level)
    {
        int c0 = int.MaxValue, r0 = int.MaxValue, c1 = int.MinValue, r1 = int.MinValue;
        void Include(int[]? cell)
        {
            if (cell is not [int c, int r]) return;
            (c0, c1, r0, r1) = (Math.Min(c0, c), Math.Max(c1, c), Math.Min(r0, r), Math.Max(r1, r));
        }
        foreach (var i in level.Islands) Include(i.Cell);
        foreach (var g in level.Groups) Include(g.Pivot);
        foreach (var w in level.Walls)
            foreach (var cell in w.Between) Include(cell);
        if (c0 == int.MaxValue) (c0, c1, r0, r1) = (0, 0, 0, 0);
        c0 -= MARGIN; r0 -= MARGIN; c1 += MARGIN; r1 += MARGIN;
        int columns = Math.Max(MIN_CELLS, c1 - c0 + 1), rows = Math.Max(MIN_CELLS, r1 - r0 + 1);
        // A board smaller than the grid sits in its middle; the grid only moves when the board outgrows it.
        Column0 = c0 - (columns - (c1 - c0 + 1)) / 2;
        Row0 = r0 - (rows - (r1 - r0 + 1)) / 2;
        Columns = columns;
        Rows = rows;
        _cell = MathF.Max(8f, MathF.Min(_room.Width / rows, _room.Height / columns));
        var rt = GameObject.RectTransform;
        rt.AnchoredPosition = new Vector2(_room.X + _room.Width / 2f, _room.Y + _room.Height / 2f);
        rt.SizeDelta = new Vector2(rows * _cell, columns * _cell);
    }

    /// <summary>The top-left corner of a cell's element, inset by a share of the cell.</summary>
    private Vector2 CellPosition(int column, int row, float inset) =>
        new((row - Row0 + inset) * _cell, -(column - Column0 + inset) * _cell);

    private GameObject Element(string name, int column, int row, float inset)
    {
        var o = UiKit.Element(name, Transform, new Vector2(0f, 1f), CellPosition(column, row, inset), new Vector2(_cell * (1f - 2f * inset), _cell * (1f - 2f * inset)));
        _drawn.Add(o);
        return o;
    }

    private void Base(int column, int row)
    {
        if (!Shows(column, row)) return;
        var o = Element("Group Base", column, row, 0.03f);
        UiKit.Panel(o, Palette.GroupBase, takesPointer: false).CornerRadius = _cell * 0.12f;
        o.GetComponent<Image>()!.Outline = Palette.GroupRim;
        o.GetComponent<Image>()!.OutlineWidth = MathF.Max(2f, _cell * 0.03f);
    }

    private void Island(LevelIsland island, bool lit, LevelGroup? group)
    {
        int c = island.Cell[0], r = island.Cell[1];
        var slab = Element("Island " + island.Id, c, r, group is null ? 0.08f : 0.13f);
        var image = UiKit.Panel(slab, island.Kind == IslandTypes.Empty ? Palette.Rock : Palette.SlabTop, takesPointer: false);
        image.CornerRadius = _cell * 0.14f;
        image.Outline = Palette.SlabRim;
        image.OutlineWidth = MathF.Max(1.5f, _cell * 0.02f);
        float half = _cell * (group is null ? 0.42f : 0.37f);
        var input = LevelDraft.WorldSide(island, island.Input);
        var output = LevelDraft.WorldSide(island, island.Output);
        var conduit = lit ? Palette.ConduitLit : Palette.ConduitDark;
        var points = new List<Vector2>(3);
        if (input is { } i) points.Add(ScreenWay(i) * half);
        points.Add(Vector2.Zero);
        if (output is { } o) points.Add(ScreenWay(o) * half);
        if (points.Count > 1) slab.AddComponent<CanvasLine>(l =>
        {
            l.Points = points;
            l.Width = MathF.Max(3f, _cell * 0.09f);
            l.Color = conduit;
        });
        // The input end carries a dot, so which way the energy runs reads without colour.
        if (input is { } inSide) Dot(slab, ScreenWay(inSide) * half * 0.78f, _cell * 0.16f, Palette.Text);
        switch (island.Kind)
        {
            case IslandTypes.Start:
                Centre(slab, _cell * 0.36f, Palette.Crystal, ImageShape.Star);
                break;
            case IslandTypes.Finish:
                var ring = Centre(slab, _cell * 0.4f, Palette.Ring.WithAlpha(0f), ImageShape.RoundedRect);
                ring.CornerRadius = _cell * 0.2f;
                ring.Outline = Palette.Ring;
                ring.OutlineWidth = MathF.Max(2f, _cell * 0.05f);
                break;
        }
        if (island.Action == "rotate")
        {
            var mark = Corner(slab, new Vector2(0.28f, 0.28f), _cell * 0.2f);
            mark.Color = Palette.Mark.WithAlpha(0f);
            mark.CornerRadius = _cell * 0.1f;
            mark.Outline = Palette.Mark;
            mark.OutlineWidth = MathF.Max(2f, _cell * 0.035f);
            if (group is not null && group.Offsets.TryGetValue(island.Id, out int offset))
                Label(slab, new Vector2(-0.26f, 0.3f), "+" + offset.ToString(System.Globalization.CultureInfo.InvariantCulture), Palette.GroupJoint);
        }
        if (island.Action == "move")
        {
            var track = island.TrackOrDefault;
            foreach (var d in DirectionExtensions.All)
            {
                if (!BoardRules.TrackAllows(track, d, island.Yaw)) continue;
                var way = ScreenWay(d);
                Label(slab, way * 0.36f, Arrow(d), Palette.Mark);
            }
        }
    }

    private static string Arrow(Direction d) => d switch
    {
        Direction.UpperLeft => "\u2190",
        Direction.UpperRight => "\u2191",
        Direction.DownLeft => "\u2193",
        _ => "\u2192",
    };

    private Image Centre(GameObject slab, float size, Color color, ImageShape shape) => Corner(slab, Vector2.Zero, size, color, shape);

    private Image Corner(GameObject slab, Vector2 at, float size, Color? color = null, ImageShape shape = ImageShape.RoundedRect)
    {
        var o = UiKit.Element("Mark", slab.Transform, new Vector2(0.5f, 0.5f), at * _cell, new Vector2(size, size));
        o.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        return o.AddComponent<Image>(i =>
        {
            i.Color = color ?? Palette.Mark;
            i.Shape = shape;
            i.RaycastTarget = false;
        });
    }

    private void Dot(GameObject slab, Vector2 at, float size, Color color)
    {
        var dot = Corner(slab, at / _cell, size, color);
        dot.CornerRadius = size / 2f;
    }

    private void Label(GameObject slab, Vector2 at, string value, Color color)
    {
        var o = UiKit.Element("Label", slab.Transform, new Vector2(0.5f, 0.5f), at * _cell, new Vector2(_cell * 0.4f, _cell * 0.3f));
        o.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Text(o, value, MathF.Max(10f, _cell * 0.2f), color);
    }

    private void Mark(string name, int column, int row, string value, Color color, float size)
    {
        if (!Shows(column, row)) return;
        var o = Element(name, column, row, 0f);
        UiKit.Text(o, value, _cell * size, color);
    }

    private void Wall(int c0, int r0, int c1, int r1)
    {
        if (!Shows(c0, r0) && !Shows(c1, r1)) return;
        // The wall stands on the edge the two cells share, across the way from one to the other.
        float x = ((r0 + r1) / 2f - Row0 + 0.5f) * _cell, y = -((c0 + c1) / 2f - Column0 + 0.5f) * _cell;
        bool across = r0 != r1;
        var size = across ? new Vector2(_cell * 0.1f, _cell * 0.8f) : new Vector2(_cell * 0.8f, _cell * 0.1f);
        var o = UiKit.Element("Wall", Transform, new Vector2(0f, 1f), new Vector2(x, y), size);
        o.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Panel(o, Palette.Fence, takesPointer: false).CornerRadius = _cell * 0.05f;
        _drawn.Add(o);
    }

    private void Fault(int column, int row)
    {
        // Inside the cursor's outline, so the two show together on one cell.
        var o = Element("Fault", column, row, 0.07f);
        var frame = UiKit.Panel(o, Palette.Fence.WithAlpha(0f), takesPointer: false);
        frame.CornerRadius = _cell * 0.14f;
        frame.Outline = Palette.Fence;
        frame.OutlineWidth = MathF.Max(3f, _cell * 0.06f);
    }

    /// <summary>The islands the energy reaches at the start, when the board can be modelled at all.</summary>
    private static HashSet<string> LitIslands(LevelFile level)
    {
        var lit = new HashSet<string>(StringComparer.Ordinal);
        if (DraftRules.Validate(level).Count > 0) return lit;
        try
        {
            var model = BoardModel.FromLevel(level);
            for (int i = 0; i < model.IslandCount; i++)
                if (model.IsLit(i)) lit.Add(model.IslandId(i));
        }
        catch (Exception e) when (e is BoardOverlapException or ArgumentException)
        {
            // A board the model cannot hold shows dark; the proof says why.
        }
        return lit;
    }
}
