using LumenIsles.Platform;

namespace LumenIsles.Cameras;

/// <summary>
/// Keeps a zooming camera sized for the window's shape: once told the size it is designed at (for the reference
/// resolution), it refits the camera animator's resting size whenever the window changes shape, also in the
/// middle of a zoom. Needs a <see cref="CameraAnimator"/> and a <see cref="CameraConstantWidth"/> beside it.
/// </summary>
public class CameraRefit : Component
{
    private Camera _camera = null!;
    private CameraAnimator _cameraAnimator = null!;
    private CameraConstantWidth _cameraConstantWidth = null!;
    /// <summary>The size for the reference resolution; NaN until <see cref="Follow"/>.</summary>
    private float _designedSize = float.NaN;
    private float _fittedAspect;

    /// <summary>
    /// The animator's resting size has just been set for <paramref name="designedSize"/> at the window's present
    /// shape; from now on it follows the shape.
    /// </summary>
    public void Follow(float designedSize)
    {
        _designedSize = designedSize;
        _fittedAspect = _camera.Aspect;
    }

    protected override void OnCreate()
    {
        _camera = GetComponent<Camera>() ?? throw Missing(nameof(Camera));
        _cameraAnimator = GetComponent<CameraAnimator>() ?? throw Missing(nameof(CameraAnimator));
        _cameraConstantWidth = GetComponent<CameraConstantWidth>() ?? throw Missing(nameof(CameraConstantWidth));
    }

    protected override void OnUpdate()
    {
        float aspect = _camera.Aspect;
        if (float.IsNaN(_designedSize) || aspect == _fittedAspect) return;
        _fittedAspect = aspect;
        _cameraAnimator.Refit(_cameraConstantWidth.GetConstSize(_designedSize));
    }

    private InvalidOperationException Missing(string component) => new($"'{GameObject.Name}' has no {component}");
}
