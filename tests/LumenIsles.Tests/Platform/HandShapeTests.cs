using System.Numerics;
using LumenIsles.Platform.Raylib;

namespace LumenIsles.Tests.Platform;

/// <summary>The pointing hand's silhouette: one simple outline, cut into triangles that fill it exactly once.</summary>
public class HandShapeTests
{
    [Fact]
    public void The_triangles_fill_the_outline_exactly_once_all_turning_the_way_the_painter_draws()
    {
        var points = HandShape.Points;
        var triangles = HandShape.Triangles;
        Assert.Equal((points.Length - 2) * 3, triangles.Length);
        float covered = 0f;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            float twice = HandShape.Cross(points[triangles[i]], points[triangles[i + 1]], points[triangles[i + 2]]);
            Assert.True(twice > 0f, $"triangle {i / 3} turns the wrong way");
            covered += twice / 2f;
        }
        // The shoelace area of the outline: the triangles add up to it only if none overlaps another.
        float area = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Length];
            area += (a.X * b.Y - b.X * a.Y) / 2f;
        }
        Assert.Equal(area, covered, 1e-4f);
        // The fingertip is the top of the shape, at 40 % of its width.
        Vector2 top = points.MinBy(p => p.Y);
        Assert.Equal(0.40f, top.X, 0.01f);
        Assert.InRange(top.Y, 0f, 0.02f);
    }
}
