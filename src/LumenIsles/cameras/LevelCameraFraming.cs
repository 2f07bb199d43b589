using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Platform;

namespace LumenIsles.Cameras;

/// <summary>
/// Places the level camera over the board (unless the level places it) and raises the level's camera size
/// where the board would not fit: the whole board, and every cell its islands can reach while the level can
/// still be won, shows between the level screen's top panel and its bottom buttons (a board past winning that
/// puts an island beyond them zooms the camera out). The size is for the reference resolution, whose whole
/// view the level camera keeps on any window (width kept on narrower windows, height on wider ones); on a window
/// whose canvas is lower than the reference (a landscape one), the bands take a larger share of its height, so
/// the size grows for that shape until the board fits between them again.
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
    private const float IslandHalfWidth = BoardGrid.CellSize / 2f;
    private const float IslandBottom = -2.6f;
    private const float IslandTop = 2.6f;

    /// <summary>The camera's place on its own plane, fixed at the start.</summary>
    private Vector2 _seen;
    /// <summary>The board's extent on the camera's plane, from the camera.</summary>
    private Vector2 _low, _high;
    /// <summary>The level's own camera size, before the framing raised it.</summary>
    private float _ownSize;
    /// <summary>
    /// Where the camera stands over the board's middle; while it is the framing's to place (the level places it not),
    /// it stands a little above, so that the board sits in the middle of the free part between the unequal bands.
    /// </summary>
    private Vector3 _over;
    private bool _placing;
    private IslandsContainer? _board;

    protected override void OnStart()
    {
        var settings = LevelSettings.Instance!;
        var (min, max) = Extent(settings);
        if (!settings.CustomCameraPosition)
        {
            float depth = 0f;
            var islands = IslandsContainer.Instance!.Islands;
            foreach (var island in islands) depth += Vector3.Dot(island.Transform.Position, Transform.Forward) / islands.Count;
            Vector2 centre = (min + max) / 2f;
            Transform.Position = Transform.Right * centre.X + Transform.Up * centre.Y + Transform.Forward * (depth - Distance);
        }
        Vector3 eye = settings.CustomCameraPosition ? settings.CameraPosition : Transform.Position;
        _over = eye;
        _placing = !settings.CustomCameraPosition;
        _seen = new Vector2(Vector3.Dot(eye, Transform.Right), Vector3.Dot(eye, Transform.Up));
        (_low, _high) = (min - _seen, max - _seen);
        _ownSize = settings.CameraSize;
        settings.CameraSize = MathF.Max(settings.CameraSize, SizeShowing(_low, _high, Canvas.ReferenceResolution, centred: false));
        if (GetComponent<CameraConstantWidth>() is { } constantWidth) constantWidth.GrowBy(() => FitShape(constantWidth));
        // After the move's path check, which the board's own listener makes first.
        _board = IslandsContainer.Instance;
        if (_board is not null) _board.OnIslandUpdatingFinished += KeepInView;
    }

    protected override void OnDestroy()
    {
        if (_board.IsAlive()) _board!.OnIslandUpdatingFinished -= KeepInView;
    }

    /// <summary>
    /// After a move to a board the level can no longer be won from, an island may stand beyond every cell framed
    /// (slid on into the empty sky): the camera zooms out until the whole board shows again, and stays so.
    /// </summary>
    private void KeepInView()
    {
        var settings = LevelSettings.Instance!;
        var (min, max) = Extent(settings);
        (_low, _high) = (Vector2.Min(_low, min - _seen), Vector2.Max(_high, max - _seen));
        float size = SizeShowing(_low, _high, Canvas.ReferenceResolution, centred: false);
        if (size <= settings.CameraSize) return;
        settings.CameraSize = size;
        GetComponent<BaseCamera>()?.Reframe(size);
    }

    /// <summary>On the camera's plane, the boxes of the islands where they stand and of an island on every reachable cell.</summary>
    private (Vector2 Min, Vector2 Max) Extent(LevelSettings settings)
    {
        Vector3 right = Transform.Right, up = Transform.Up;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var island in IslandsContainer.Instance!.Islands) Include(island.Transform.Position);
        foreach (var p in settings.ReachPositions) Include(p);
        return (min, max);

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
    /// Fits the camera to the present window: how the designed size must change so that the board is as large as the
    /// free part of the canvas, as it is now, allows (never closer than the level's own size), a low canvas's bands
    /// taking more of its height and a wide one leaving room the portrait design had not; and, unless the level places
    /// the camera, where it stands: a little above the board's middle, so that the board sits midway between the
    /// unequal bands. Asked whenever the camera is sized for the window's shape.
    /// </summary>
    private float FitShape(CameraConstantWidth constantWidth)
    {
        float designed = constantWidth.ForShape(LevelSettings.Instance?.CameraSize ?? 0f);
        if (designed <= 0f) return 1f;
        Vector2 canvas = Canvas.SizeFor(Engine.Screen.Size, Engine.Canvases.InterfaceSize);
        // The level's own size is as close as the camera comes: as many world units to a canvas unit at every shape.
        float closest = _ownSize * canvas.Y / Canvas.ReferenceResolution.Y;
        float resting = MathF.Max(SizeShowing(_low, _high, canvas, _placing), closest);
        // A canvas unit spans 2·size/height world units at rest; the zoom scales the view about where it stands.
        if (_placing) Transform.Position = _over + Transform.Up * ((topReserved - bottomReserved) / 2f * 2f * resting / canvas.Y);
        return resting / designed;
    }

    /// <summary>
    /// The smallest size that shows a board extent (on the camera's plane, from the camera) inside the free part of
    /// a canvas of <paramref name="canvas"/> units: a size s spans the canvas's height with 2s world units. With
    /// <paramref name="centred"/> the camera stands lifted (see <see cref="FitShape"/>), so each band takes half of both.
    /// </summary>
    private float SizeShowing(Vector2 min, Vector2 max, Vector2 canvas, bool centred)
    {
        Vector2 half = canvas / 2f;
        float top = centred ? (topReserved + bottomReserved) / 2f : topReserved;
        float bottom = centred ? top : bottomReserved;
        float sideways = MathF.Max(max.X, -min.X) * half.Y / Free(half.X - margin);
        float above = max.Y * half.Y / Free(half.Y - top - margin);
        float below = -min.Y * half.Y / Free(half.Y - bottom - margin);
        return MathF.Max(sideways, MathF.Max(above, below));
    }

    /// <summary>Canvas units left for the board, never none, on a canvas too small for its bands.</summary>
    private static float Free(float units) => MathF.Max(units, 1f);
}
