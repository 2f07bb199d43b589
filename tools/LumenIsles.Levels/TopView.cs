using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.UI;

namespace LumenIsles.LevelTool;

/// <summary>
/// A level's board drawn from above the way the level camera shows it (world −Z up-left, −X up-right), in the
/// game's palette and to the game's own measures: slabs with their bevelled tops and the glow beneath, their
/// conduits, the start crystal and the finish ring, the marks of what turns and what slides, the shared bases and
/// joints of groups and the fences of walls.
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
    private static readonly Vector3 SlabRim = PixelImage.Of(Palette.SlabRim);
    private static readonly Vector3 GroupBase = PixelImage.Of(Palette.GroupBase);
    private static readonly Vector3 GroupRim = PixelImage.Of(Palette.GroupRim);
    private static readonly Vector3 GroupJoint = PixelImage.Of(Palette.GroupJoint);
    private static readonly Vector3 Halo = PixelImage.Of(Palette.Halo);
    private static readonly Vector3 HaloLit = PixelImage.Of(Palette.HaloLit);
    private static readonly Vector3 ConduitDark = PixelImage.Of(Palette.ConduitDark);
    private static readonly Vector3 ConduitLit = PixelImage.Of(Palette.ConduitLit);
    private static readonly Vector3 Crystal = PixelImage.Of(Palette.Crystal);
    private static readonly Vector3 Ring = PixelImage.Of(Palette.Ring);
    private static readonly Vector3 Mark = PixelImage.Of(Palette.Mark);
    private static readonly Vector3 Rail = PixelImage.Of(Palette.Rail);
    private static readonly Vector3 Sleeper = PixelImage.Of(Palette.Sleeper);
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

        // The glow each island casts on the sky beneath it, brighter where the energy runs.
        for (int i = 0; i < board.IslandCount; i++)
        {
            var (c, r) = board.CellOf(i);
            image.Glow(At(c, r), Look.HaloCells * Cell / 2f, board.IsLit(i) ? HaloLit : Halo, Look.HaloStrength);
        }
        // Group members stand on one shared base, its rim a step lighter, joined across the gaps between them.
        float plate = 0.5f + Look.GroupBaseReach / BoardGrid.CellSize;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < board.IslandCount; i++)
            {
                if (board.GroupOf(i) < 0) continue;
                var (c, r) = board.CellOf(i);
                image.FillPolygon(Square(At, c, r, pass == 0 ? plate : plate - 0.04f), pass == 0 ? GroupRim : GroupBase);
            }
        }
        for (int i = 0; i < board.IslandCount; i++) DrawIsland(image, board, i, At);
        for (int i = 0; i < board.IslandCount; i++)
            for (int j = i + 1; j < board.IslandCount; j++)
            {
                if (board.GroupOf(i) < 0 || board.GroupOf(i) != board.GroupOf(j)) continue;
                var (ci, ri) = board.CellOf(i);
                var (cj, rj) = board.CellOf(j);
                if (Math.Abs(ci - cj) + Math.Abs(ri - rj) != 1) continue;
                image.Line(At(ci, ri) * 0.72f + At(cj, rj) * 0.28f, At(ci, ri) * 0.28f + At(cj, rj) * 0.72f, Look.GroupJointWidth / BoardGrid.CellSize * Cell, GroupJoint);
            }
        foreach (var (c, r, side) in board.WallSides)
        {
            // Each wall is listed from both of its cells; draw it once, from the cell it lies down-left or down-right of.
            if (side is Direction.UpperLeft or Direction.UpperRight) continue;
            var (dc, dr) = BoardModel.Step(side);
            float ec = c + dc / 2f, er = r + dr / 2f;
            float half = Look.WallLength / BoardGrid.CellSize / 2f;
            var along = (dc == 0) ? new Vector2(half, 0f) : new Vector2(0f, half);
            image.Line(At(ec - along.X, er - along.Y), At(ec + along.X, er + along.Y), Look.WallThickness * 1.6f / BoardGrid.CellSize * Cell, Fence);
        }
        return image;
    }

    private static void DrawIsland(PixelImage image, BoardModel board, int i, Func<float, float, Vector2> at)
    {
        var (c, r) = board.CellOf(i);
        var kind = board.Kind(i);
        image.FillPolygon(Square(at, c, r, Look.SlabHalf / BoardGrid.CellSize), SlabSides);
        image.FillPolygon(Square(at, c, r, (Look.SlabHalf - Look.SlabBevel / 2f) / BoardGrid.CellSize), SlabRim);
        image.FillPolygon(Square(at, c, r, Look.SlabFlatHalf / BoardGrid.CellSize), kind == IslandTypes.Empty ? Rock : SlabTop);
        var centre = at(c, r);
        // A shape on the slab's top, from the island's frame (world units, turned with the island) to the picture.
        void Fill(TopShape shape, Vector3 colour)
        {
            var points = new Vector2[shape.Outline.Length];
            for (int k = 0; k < points.Length; k++) points[k] = at(c + shape.Outline[k].X / BoardGrid.CellSize, r + shape.Outline[k].Y / BoardGrid.CellSize);
            image.FillPolygon(points, colour);
        }
        Vector2 SideVector(Direction d)
        {
            var (dc, dr) = BoardModel.Step(d);
            return new Vector2(dc, dr);
        }
        if (kind != IslandTypes.Empty)
        {
            var lit = board.IsLit(i) ? ConduitLit : ConduitDark;
            Vector2 input = SideVector(board.WorldSide(i, board.InputSide(i))), output = SideVector(board.WorldSide(i, board.OutputSide(i)));
            var shapes = kind switch
            {
                IslandTypes.Start => BoardShapes.Arms(output, output, hasInput: false),
                IslandTypes.Finish => BoardShapes.WayIn(input),
                _ => BoardShapes.Arms(input, output, hasInput: true),
            };
            foreach (var shape in shapes) Fill(shape, lit);
            if (kind == IslandTypes.Start) image.Disc(centre, Look.CrystalRadius / BoardGrid.CellSize * Cell, Crystal);
            if (kind == IslandTypes.Finish) image.Ring(centre, Look.RingInner / BoardGrid.CellSize * Cell, Look.RingOuter / BoardGrid.CellSize * Cell, Ring);
        }

        if (board.Action(i) == IslandAction.Rotate)
            foreach (var shape in BoardShapes.TurnMark()) Fill(shape, Mark);
        if (board.Action(i) != IslandAction.Move) return;
        // A track (two ways to slide, not four) has its rails under the chevrons.
        int ways = 0;
        Direction along = default;
        foreach (var d in BoardStateCodec.Directions)
            if (board.AllowedToMoveInDirection(i, d) && ways++ == 0) along = d;
        if (ways == 2)
        {
            foreach (var shape in BoardShapes.Sleepers(SideVector(along))) Fill(shape, Sleeper);
            foreach (var shape in BoardShapes.Rails(SideVector(along))) Fill(shape, Rail);
        }
        foreach (var d in BoardStateCodec.Directions)
        {
            if (!board.AllowedToMoveInDirection(i, d)) continue;
            foreach (var shape in BoardShapes.Chevrons(SideVector(d))) Fill(shape, Mark);
        }
    }

    private static Vector2[] Square(Func<float, float, Vector2> at, int c, int r, float half) =>
        [at(c - half, r - half), at(c - half, r + half), at(c + half, r + half), at(c + half, r - half)];
}
