using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Platform;

namespace LumenIsles.Flow;

/// <summary>
/// Points the level camera at the board and sizes it so the whole board shows at any window shape, until
/// the level cameras that zoom in and out take over.
/// </summary>
public class LevelCameraFraming : Component
{
    /// <summary>Tilted down from above so the slabs show their sides; −Z shows up-left, +Z down-right.</summary>
    public static readonly Vector3 CameraAngles = new(60f, 225f, 0f);
    private const float Margin = 5.5f;
    private const float Distance = 200f;
    private Camera? _camera;
    private float _halfWidth;
    private float _halfHeight;
    private Vector2 _framedFor;

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>();
        var islands = IslandsContainer.Instance?.Islands;
        if (_camera is null || islands is null || islands.Count == 0) return;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var island in islands)
        {
            min = Vector3.Min(min, island.Transform.Position);
            max = Vector3.Max(max, island.Transform.Position);
        }
        Vector3 centre = (min + max) / 2f;
        Transform.Position = centre - Transform.Forward * Distance;
        foreach (var island in islands)
        {
            Vector3 rel = island.Transform.Position - centre;
            _halfWidth = MathF.Max(_halfWidth, MathF.Abs(Vector3.Dot(rel, Transform.Right)));
            _halfHeight = MathF.Max(_halfHeight, MathF.Abs(Vector3.Dot(rel, Transform.Up)));
        }
        _halfWidth += Margin;
        // Room above and below for the overlay's panel and buttons.
        _halfHeight += Margin * 2f;
        Fit();
    }

    protected override void OnUpdate()
    {
        if (_camera is not null && _framedFor != Engine.Screen.Size) Fit();
    }

    private void Fit()
    {
        _framedFor = Engine.Screen.Size;
        _camera!.OrthographicSize = MathF.Max(_halfHeight, _halfWidth / _camera.Aspect);
    }
}
