using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Platform;
using LumenIsles.Play;

namespace LumenIsles.Flow;

/// <summary>
/// Places the level camera over the board (unless the level places it) and raises the level's camera size
/// where the board would not fit: the whole board, and every cell its islands can reach while the level can
/// still be won, shows between the level screen's top panel and its bottom buttons. The size is for the reference resolution, whose whole view the level camera keeps on any window
/// (width kept on narrower windows, height on wider ones), just as the canvas keeps its whole reference area;
/// so a board that fits there fits at every window shape.
/// </summary>
[ExecutionOrder(-40)] // Before the level camera and the hint camera take the level's camera size.
public class LevelCameraFraming : Component
{
    /// <summary>Tilted down from above so the slabs show their sides; −Z shows up-left, +Z down-right.</summary>
    public static readonly Vector3 CameraAngles = new(60f, 225f, 0f);
    /// <summary>Canvas units at the top of the reference canvas that the level screen covers.</summary>
    public float topReserved;
    /// <summary>Canvas units at the bottom of the reference canvas that the level screen covers.</summary>
    public float bottomReserved;
    /// <summary>Canvas units kept free around the board.</summary>
    public float margin;
    private const float Distance = 200f;
    // An island's box: its cell, from the underside rock up to the top of the start's crystal.
    private const float IslandHalfWidth = Island.CELL_SIZE / 2f;
    private const float IslandBottom = -2.6f;
    private const float IslandTop = 2.6f;

    protected override void OnStart()
    {
        var settings = LevelSettings.Instance!;
        Vector3 right = Transform.Right, up = Transform.Up, forward = Transform.Forward;
        var islands = IslandsContainer.Instance!.Islands;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        float depth = 0f;
        foreach (var island in islands)
        {
            Vector3 p = island.Transform.Position;
            depth += Vector3.Dot(p, forward) / islands.Count;
            Include(p);
        }
        foreach (var p in settings.ReachPositions) Include(p);
        if (!settings.CustomCameraPosition)
        {
            Vector2 centre = (min + max) / 2f;
            Transform.Position = right * centre.X + up * centre.Y + forward * (depth - Distance);
        }
        Vector3 eye = settings.CustomCameraPosition ? settings.CameraPosition : Transform.Position;
        Vector2 seen = new(Vector3.Dot(eye, right), Vector3.Dot(eye, up));
        settings.CameraSize = MathF.Max(settings.CameraSize, SizeShowing(min - seen, max - seen));

        // The box of an island standing at p, on the camera's plane.
        void Include(Vector3 p)
        {
            for (int corner = 0; corner < 8; corner++)
            {
                Vector3 c = p + new Vector3(
                    (corner & 1) == 0 ? -IslandHalfWidth : IslandHalfWidth,
                    (corner & 2) == 0 ? IslandBottom : IslandTop,
                    (corner & 4) == 0 ? -IslandHalfWidth : IslandHalfWidth);
                var onPlane = new Vector2(Vector3.Dot(c, right), Vector3.Dot(c, up));
                min = Vector2.Min(min, onPlane);
                max = Vector2.Max(max, onPlane);
            }
        }
    }

    /// <summary>
    /// The smallest reference size that shows a board extent (on the camera's plane, from the camera) inside the
    /// free part of the reference canvas: a size s spans the canvas's reference height with 2s world units.
    /// </summary>
    private float SizeShowing(Vector2 min, Vector2 max)
    {
        Vector2 half = Canvas.ReferenceResolution / 2f;
        float sideways = MathF.Max(max.X, -min.X) * half.Y / (half.X - margin);
        float above = max.Y * half.Y / (half.Y - topReserved - margin);
        float below = -min.Y * half.Y / (half.Y - bottomReserved - margin);
        return MathF.Max(sideways, MathF.Max(above, below));
    }
}
