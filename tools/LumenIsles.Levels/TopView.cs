using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.UI;

namespace LumenIsles.LevelTool;

/// <summary>
/// A level's board drawn from above the way the level camera shows it (world −Z up-left, −X up-right), in the
/// game's palette: slabs with their conduits, the start crystal and the finish ring, the marks of what turns and
/// what slides, the shared bases of groups and the fences of walls.
/// </summary>
internal static class TopView
{
    private const float Cell = 30f;
    private const float Margin = 1.2f;

    private static readonly Vector3 SkyTop = PixelImage.Of(Palette.SkyTop);
    private static readonly Vector3 SkyBottom = PixelImage.Of(Palette.SkyBottom);
    private static readonly Vector3 SlabTop = PixelImage.Of(Palette.SlabTop);
    private static readonly Vector3 SlabSides = PixelImage.Of(Palette.SlabSides);
    private static readonly Vector3 Rock = PixelImage.Of(Palette.Rock);
    private static readonly Vector3 GroupBase = PixelImage.Of(Palette.GroupBase);
    private static readonly Vector3 GroupRim = PixelImage.Of(Palette.ConduitDark);
    private static readonly Vector3 ConduitDark = PixelImage.Of(Palette.ConduitDark);
    private static readonly Vector3 ConduitLit = PixelImage.Of(Palette.ConduitLit);
    private static readonly Vector3 Crystal = PixelImage.Of(Palette.Crystal);
    private static readonly Vector3 Ring = PixelImage.Of(Palette.Ring);
    private static readonly Vector3 Mark = PixelImage.Of(Palette.Mark);
    private static readonly Vector3 Fence = PixelImage.Of(Palette.Fence);

    public static PixelImage Draw(BoardModel board)
    {
        float c0 = float.MaxValue, r0 = float.MaxValue, c1 = float.MinValue, r1 = float.MinValue;
        for (int i = 0; i < board.IslandCount; i++)
        {
            var (c, r) = board.CellOf(i);
            c0 = MathF.Min(c0, c);
            r0 = MathF.Min(r0, r);
            c1 = MathF.Max(c1, c);
            r1 = MathF.Max(r1, r);
        }
        c0 -= Margin;
        r0 -= Margin;
        c1 += Margin;
        r1 += Margin;
        // Screen x grows with row − column, y with row + column.
        float k = Cell / MathF.Sqrt(2f);
        float minX = (r0 - c1) * k, maxX = (r1 - c0) * k, minY = (r0 + c0) * k, maxY = (r1 + c1) * k;
        var image = new PixelImage((int)MathF.Ceiling(maxX - minX), (int)MathF.Ceiling(maxY - minY));
        Vector2 At(float column, float row) => new((row - column) * k - minX, (row + column) * k - minY);

        image.VerticalGradient(SkyTop, SkyBottom);
        var stars = new Random(board.IslandCount * 7919 + image.Width);
        for (int s = 0; s < image.Width * image.Height / 4000 + 3; s++)
            image.Disc(new Vector2(stars.NextSingle() * image.Width, stars.NextSingle() * image.Height), 0.8f, Vector3.One, 0.35f);

        // Group members stand on one shared base: a rim around the members' cells, then the base over it.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < board.IslandCount; i++)
            {
                if (board.GroupOf(i) < 0) continue;
                var (c, r) = board.CellOf(i);
                image.FillPolygon(Square(At, c, r, pass == 0 ? 0.56f : 0.5f), pass == 0 ? GroupRim : GroupBase);
            }
        }
        for (int i = 0; i < board.IslandCount; i++) DrawIsland(image, board, i, At);
        foreach (var (c, r, side) in board.WallSides)
        {
            // Each wall is listed from both of its cells; draw it once, from the cell it lies down-left or down-right of.
            if (side is Direction.UpperLeft or Direction.UpperRight) continue;
            var (dc, dr) = BoardModel.Step(side);
            float ec = c + dc / 2f, er = r + dr / 2f;
            var along = (dc == 0) ? new Vector2(0.45f, 0f) : new Vector2(0f, 0.45f);
            image.Line(At(ec - along.X, er - along.Y), At(ec + along.X, er + along.Y), 0.13f * Cell, Fence);
        }
        return image;
    }

    private static void DrawIsland(PixelImage image, BoardModel board, int i, Func<float, float, Vector2> at)
    {
        var (c, r) = board.CellOf(i);
        var kind = board.Kind(i);
        image.FillPolygon(Square(at, c, r, 0.45f), SlabSides);
        image.FillPolygon(Square(at, c, r, 0.40f), kind == Island.IslandTypes.Empty ? Rock : SlabTop);
        var centre = at(c, r);
        if (kind != Island.IslandTypes.Empty)
        {
            var lit = board.IsLit(i) ? ConduitLit : ConduitDark;
            float width = 0.18f * Cell;
            if (kind != Island.IslandTypes.Start) Arm(image, board.WorldSide(i, board.InputSide(i)), c, r, at, width, lit, arrow: false);
            if (kind != Island.IslandTypes.Finish) Arm(image, board.WorldSide(i, board.OutputSide(i)), c, r, at, width, lit, arrow: true);
            image.Disc(centre, width / 2f, lit);
            if (kind == Island.IslandTypes.Start) image.Disc(centre, 0.2f * Cell, Crystal);
            if (kind == Island.IslandTypes.Finish) image.Ring(centre, 0.14f * Cell, 0.24f * Cell, Ring);
        }

        if (board.Action(i) == IslandAction.Rotate) TurnMark(image, centre);
        if (board.Action(i) != IslandAction.Move) return;
        foreach (var d in BoardStateCodec.Directions)
        {
            if (!board.AllowedToMoveInDirection(i, d)) continue;
            var (dc, dr) = BoardModel.Step(d);
            var tip = at(c + 0.39f * dc, r + 0.39f * dr);
            var back = at(c + 0.29f * dc, r + 0.29f * dr);
            var side = at(c + 0.29f * dc + 0.12f * dr, r + 0.29f * dr - 0.12f * dc) - back;
            image.Line(back + side, tip, 0.06f * Cell, Mark);
            image.Line(back - side, tip, 0.06f * Cell, Mark);
        }
    }

    /// <summary>A conduit arm from the centre to a side; the output's arm carries an arrowhead pointing out.</summary>
    private static void Arm(PixelImage image, Direction side, int c, int r, Func<float, float, Vector2> at, float width, Vector3 colour, bool arrow)
    {
        var (dc, dr) = BoardModel.Step(side);
        image.Line(at(c, r), at(c + 0.45f * dc, r + 0.45f * dr), width, colour);
        if (!arrow) return;
        var tip = at(c + 0.38f * dc, r + 0.38f * dr);
        var baseCentre = at(c + 0.22f * dc, r + 0.22f * dr);
        var across = at(c + 0.22f * dc + 0.13f * dr, r + 0.22f * dr - 0.13f * dc) - baseCentre;
        image.FillPolygon([tip, baseCentre + across, baseCentre - across], colour);
    }

    /// <summary>A curved arrow turning clockwise around the centre, as a turn looks from above.</summary>
    private static void TurnMark(PixelImage image, Vector2 centre)
    {
        float radius = 0.3f * Cell;
        const int Segments = 12;
        Vector2 Point(float a) => centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        float start = -2.4f, end = 0.9f;
        for (int s = 0; s < Segments; s++)
        {
            float a = start + (end - start) * s / Segments, b = start + (end - start) * (s + 1) / Segments;
            image.Line(Point(a), Point(b), 0.05f * Cell, Mark);
        }
        var tip = Point(end + 0.35f);
        var baseAt = Point(end);
        var outward = (baseAt - centre) / radius * (0.09f * Cell);
        image.FillPolygon([tip, baseAt + outward, baseAt - outward], Mark);
    }

    private static Vector2[] Square(Func<float, float, Vector2> at, int c, int r, float half) =>
        [at(c - half, r - half), at(c - half, r + half), at(c + half, r + half), at(c + half, r - half)];
}
