using System.Numerics;
using static LumenIsles.UI.Look;

namespace LumenIsles.UI;

/// <summary>A convex outline on a slab's top, in world units of the island's frame (x along X, y along Z), raised to a height.</summary>
public readonly record struct TopShape(Vector2[] Outline, float Height);

/// <summary>
/// The flat shapes on a slab's top, drawn the same by the game (raised into prisms) and by the level tool's top
/// views: the conduit's arms with the socket of the way in and the arrowhead of the way out, the turn mark's
/// arrows round the corners, the slide mark's chevrons beside the sides and the rails of a track. Every shape stays
/// on the flat of the top, and the marks keep off the axes where conduits run.
/// </summary>
public static class BoardShapes
{
    /// <summary>
    /// The conduit's way in from side <paramref name="input"/> to the centre (if <paramref name="hasInput"/>) and
    /// way out from the centre to side <paramref name="output"/>, sides as unit vectors.
    /// </summary>
    public static List<TopShape> Arms(Vector2 input, Vector2 output, bool hasInput)
    {
        var shapes = new List<TopShape>();
        if (hasInput)
        {
            shapes.Add(new(Bar(input * ConduitReach, input * (-ConduitWidth / 2f), ConduitWidth), ConduitHeight));
            // The way in ends in a crossbar (a socket), the way out in an arrowhead: the sides read without colour.
            Vector2 across = Across(input) * SocketHalf, at = input * (ConduitReach - 0.3f);
            shapes.Add(new(Bar(at + across, at - across, 0.5f), ConduitHeight + 0.04f));
        }
        shapes.Add(new(Bar(output * (-ConduitWidth / 2f), output * (ConduitReach - 1f), ConduitWidth), ConduitHeight));
        Vector2 side = Across(output) * ArrowHalf, back = output * (ConduitReach - 1.2f);
        shapes.Add(new([output * ConduitReach, back + side, back - side], ConduitHeight + 0.04f));
        return shapes;
    }

    /// <summary>The finish's way in from side <paramref name="input"/> to its ring, with the socket.</summary>
    public static List<TopShape> WayIn(Vector2 input)
    {
        Vector2 across = Across(input) * SocketHalf, at = input * (ConduitReach - 0.3f);
        return
        [
            new(Bar(input * ConduitReach, input * RingOuter, ConduitWidth), ConduitHeight),
            new(Bar(at + across, at - across, 0.5f), ConduitHeight + 0.04f),
        ];
    }

    /// <summary>The turn mark: a short clockwise arrow round each of the four corners.</summary>
    public static List<TopShape> TurnMark()
    {
        var shapes = new List<TopShape>();
        const int segments = 6;
        float span = TurnMarkSpanDegrees * MathF.PI / 180f;
        float r0 = TurnMarkRadius - TurnMarkWidth / 2f, r1 = TurnMarkRadius + TurnMarkWidth / 2f;
        for (int corner = 0; corner < 4; corner++)
        {
            float diagonal = MathF.PI / 4f + corner * MathF.PI / 2f;
            // Yaw grows from +Z towards +X, so clockwise runs towards smaller polar angles here: the head sits at the low end.
            float start = diagonal + span, end = diagonal - span * 0.55f;
            for (int i = 0; i < segments; i++)
            {
                float a0 = start + (end - start) * i / segments, a1 = start + (end - start) * (i + 1) / segments;
                shapes.Add(new([Polar(r0, a0), Polar(r1, a0), Polar(r1, a1), Polar(r0, a1)], MarkHeight));
            }
            Vector2 outward = Polar(1f, end), along = Polar(1f, end - MathF.PI / 2f), mid = Polar(TurnMarkRadius, end);
            shapes.Add(new([mid + outward * 0.3f, mid + along * 0.55f, mid - outward * 0.3f], MarkHeight));
        }
        return shapes;
    }

    /// <summary>The slide mark towards side <paramref name="toward"/>: a chevron either side of where a conduit would run.</summary>
    public static List<TopShape> Chevrons(Vector2 toward)
    {
        var shapes = new List<TopShape>();
        Vector2 w = Across(toward);
        for (int side = -1; side <= 1; side += 2)
        {
            Vector2 centre = toward * ChevronAlong + w * (side * ChevronAside);
            Vector2 tip = centre + toward * (ChevronLength / 2f), back = centre - toward * (ChevronLength / 2f);
            shapes.Add(new([tip, back + w * ChevronHalfWidth, back + toward * 0.12f, back - w * ChevronHalfWidth], MarkHeight));
        }
        return shapes;
    }

    /// <summary>
    /// The rails of a track along <paramref name="along"/> (either way): a rail under each line of chevrons, from
    /// edge to edge of the top, broken where a conduit across the track runs.
    /// </summary>
    public static List<TopShape> Rails(Vector2 along)
    {
        var shapes = new List<TopShape>();
        Vector2 w = Across(along);
        for (int side = -1; side <= 1; side += 2)
            for (int end = -1; end <= 1; end += 2)
            {
                Vector2 offset = w * (side * ChevronAside);
                shapes.Add(new(Bar(offset + along * (end * RailGap), offset + along * (end * SlabFlatHalf), RailWidth), RailHeight));
            }
        return shapes;
    }

    /// <summary>The sleepers under a track's rails, across each rail and short of the conduit along the track.</summary>
    public static List<TopShape> Sleepers(Vector2 along)
    {
        var shapes = new List<TopShape>();
        Vector2 w = Across(along);
        foreach (float at in SleeperPlaces)
            for (int side = -1; side <= 1; side += 2)
            {
                Vector2 centre = along * at + w * (side * ChevronAside);
                shapes.Add(new(Bar(centre - w * SleeperHalfLength, centre + w * SleeperHalfLength, SleeperWidth), SleeperHeight));
            }
        return shapes;
    }

    /// <summary>
    /// The hint's arrow for a slide of <paramref name="length"/> along +y from the island's centre: a shaft and a
    /// head whose tip stops short of the cell it goes to.
    /// </summary>
    public static List<TopShape> SlideArrow(float length)
    {
        float tip = length - HintArrowShort, back = tip - HintArrowHeadLength;
        return
        [
            // The shaft reaches a little into the head, so no seam shows where they meet.
            new(Bar(new Vector2(0f, HintArrowStart), new Vector2(0f, back + 0.1f), HintArrowWidth), HintArrowThickness),
            new([new Vector2(0f, tip), new Vector2(-HintArrowHeadHalf, back), new Vector2(HintArrowHeadHalf, back)], HintArrowThickness),
        ];
    }

    /// <summary>
    /// The hint's mark of a turn: a curved arrow most of the way round the centre, clockwise as the turn goes,
    /// its head at the end.
    /// </summary>
    public static List<TopShape> TurnArrow()
    {
        var shapes = new List<TopShape>();
        const int segments = 24;
        float start = HintTurnFromDegrees * MathF.PI / 180f, end = start - HintTurnSpanDegrees * MathF.PI / 180f;
        float r0 = HintTurnRadius - HintArrowWidth / 2f, r1 = HintTurnRadius + HintArrowWidth / 2f;
        // Clockwise seen from above runs towards smaller polar angles (yaw grows from +Z towards +X).
        for (int i = 0; i < segments; i++)
        {
            float a0 = start + (end - start) * i / segments, a1 = start + (end - start) * (i + 1) / segments;
            shapes.Add(new([Polar(r0, a0), Polar(r1, a0), Polar(r1, a1), Polar(r0, a1)], HintArrowThickness));
        }
        Vector2 outward = Polar(1f, end), along = new(MathF.Sin(end), -MathF.Cos(end)), at = Polar(HintTurnRadius, end);
        shapes.Add(new([at + along * HintTurnHeadLength, at + outward * HintTurnHeadHalf, at - outward * HintTurnHeadHalf], HintArrowThickness));
        return shapes;
    }

    public static Vector2 Polar(float r, float a) => new(r * MathF.Cos(a), r * MathF.Sin(a));

    /// <summary>A bar from <paramref name="from"/> to <paramref name="to"/> of the given width.</summary>
    private static Vector2[] Bar(Vector2 from, Vector2 to, float width)
    {
        Vector2 side = Across(Vector2.Normalize(to - from)) * (width / 2f);
        return [from - side, to - side, to + side, from + side];
    }

    private static Vector2 Across(Vector2 v) => new(-v.Y, v.X);
}
