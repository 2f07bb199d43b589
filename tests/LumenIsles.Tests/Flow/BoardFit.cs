using System.Globalization;
using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Scenes;

namespace LumenIsles.Tests.Flow;

/// <summary>Where the level camera shows the islands, against the window and the level screen's panels.</summary>
internal static class BoardFit
{
    // An island as drawn: its slab, from the underside rock to the tip of the start's crystal.
    private const float SlabHalf = 2.8f;
    private const float Bottom = -2.6f;
    private const float Top = 2.6f;

    /// <summary>The rows of the window (pixels from the bottom) between the screen's buttons and its top panel.</summary>
    public static (float Bottom, float Top) FreeRows(Vector2 screen)
    {
        float scale = Canvas.ScaleFor(screen);
        return (LevelCameraRig.BOTTOM_RESERVED_CANVAS_UNITS * scale, screen.Y - LevelCameraRig.TOP_RESERVED_CANVAS_UNITS * scale);
    }

    /// <summary>The screen rectangle of an island: its box's corners projected by the camera.</summary>
    public static (Vector2 Min, Vector2 Max) ScreenRect(Camera camera, Island island) => ScreenRect(camera, island.Transform.Position);

    /// <summary>The screen rectangle of an island standing at <paramref name="position"/>.</summary>
    public static (Vector2 Min, Vector2 Max) ScreenRect(Camera camera, Vector3 position)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var offset = new Vector3(corner % 2 == 0 ? -SlabHalf : SlabHalf, corner % 4 < 2 ? Bottom : Top, corner < 4 ? -SlabHalf : SlabHalf);
            var p = camera.WorldToScreenPoint(position + offset);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    /// <summary>
    /// Every island of the level, and an island on every cell the level lists as reachable while it can be won,
    /// lies inside the window, clear of the top panel and the buttons.
    /// </summary>
    public static void AssertFits(Camera camera, string what)
    {
        Vector2 screen = camera.PixelSize;
        var (bottom, top) = FreeRows(screen);
        var misplaced = new List<string>();
        void Check(string name, Vector3 position)
        {
            var (min, max) = ScreenRect(camera, position);
            if (min.X < 0f || max.X > screen.X || min.Y < bottom || max.Y > top)
                misplaced.Add(string.Create(CultureInfo.InvariantCulture, $"{name} spans x {min.X:F0}..{max.X:F0}, y {min.Y:F0}..{max.Y:F0}"));
        }
        foreach (var island in IslandsContainer.Instance!.Islands) Check(island.GameObject.Name, island.Transform.Position);
        foreach (var p in LevelSettings.Instance?.ReachPositions ?? [])
            Check(string.Create(CultureInfo.InvariantCulture, $"the cell ({p.X / BoardGrid.CellSize:F0}, {p.Z / BoardGrid.CellSize:F0})"), p);
        Assert.True(misplaced.Count == 0, string.Create(CultureInfo.InvariantCulture,
            $"{what} in a {screen.X}x{screen.Y} window (free rows {bottom:F0}..{top:F0}, size {camera.OrthographicSize:F2}): {string.Join("; ", misplaced)}"));
    }
}
