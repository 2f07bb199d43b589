using System.Numerics;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// The pointing hand's silhouette in a unit square (x right, y down): the index finger up, three folded
/// fingers, the palm and the thumb out to the left. One simple polygon, clockwise on screen, cut once into
/// triangles, so a translucent hand is filled without overlaps.
/// </summary>
internal static class HandShape
{
    private const int ArcSegments = 8;

    /// <summary>The outline, clockwise on screen, starting at the fingertip's left side.</summary>
    public static readonly Vector2[] Points = Outline();

    /// <summary>Triples of indices into <see cref="Points"/>, each triangle clockwise on screen.</summary>
    public static readonly int[] Triangles = Triangulate(Points);

    private static Vector2[] Outline()
    {
        var p = new List<Vector2>();
        // Angles on screen: 0° to the right, 90° down; increasing angles run clockwise.
        Arc(p, new Vector2(0.40f, 0.11f), 0.10f, 180f, 360f); // fingertip, then down the finger's right side
        Arc(p, new Vector2(0.565f, 0.43f), 0.065f, 180f, 360f); // the folded fingers' knuckles
        Arc(p, new Vector2(0.695f, 0.46f), 0.065f, 180f, 360f);
        Arc(p, new Vector2(0.82f, 0.50f), 0.06f, 180f, 360f);
        Arc(p, new Vector2(0.72f, 0.78f), 0.16f, 0f, 90f); // the palm's lower corners
        Arc(p, new Vector2(0.42f, 0.80f), 0.14f, 90f, 180f);
        Arc(p, new Vector2(0.13f, 0.56f), 0.075f, 128.5f, 308.5f); // thumb tip
        p.Add(new Vector2(0.30f, 0.62f)); // between thumb and finger
        return [.. p];
    }

    private static void Arc(List<Vector2> into, Vector2 centre, float radius, float fromDegrees, float toDegrees)
    {
        for (int i = 0; i <= ArcSegments; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / ArcSegments) * MathF.PI / 180f;
            into.Add(centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
    }

    /// <summary>Ear clipping: cuts off, one at a time, a convex corner whose triangle holds no other point.</summary>
    private static int[] Triangulate(Vector2[] points)
    {
        var left = new List<int>(Enumerable.Range(0, points.Length));
        var triangles = new List<int>();
        while (left.Count > 3)
        {
            bool cut = false;
            for (int i = 0; i < left.Count && !cut; i++)
            {
                int a = left[(i + left.Count - 1) % left.Count], b = left[i], c = left[(i + 1) % left.Count];
                if (Cross(points[a], points[b], points[c]) <= 0f || AnyInside(points, left, a, b, c)) continue;
                triangles.AddRange([a, b, c]);
                left.RemoveAt(i);
                cut = true;
            }
            if (!cut) throw new InvalidOperationException("the hand's outline is not a simple clockwise polygon");
        }
        triangles.AddRange(left);
        return [.. triangles];
    }

    private static bool AnyInside(Vector2[] points, List<int> left, int a, int b, int c)
    {
        foreach (int i in left)
        {
            if (i == a || i == b || i == c) continue;
            Vector2 p = points[i];
            if (Cross(points[a], points[b], p) >= 0f && Cross(points[b], points[c], p) >= 0f && Cross(points[c], points[a], p) >= 0f) return true;
        }
        return false;
    }

    /// <summary>Positive when a, b, c turn clockwise on screen (y down).</summary>
    public static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
