using LumenIsles.Board;
using LumenIsles.Platform;

namespace LumenIsles.Cameras;

/// <summary>
/// The level camera: sized from the level's settings for the window's shape, it opens zoomed out and zooms in,
/// after the video guide if one is showing, and refitted when the window changes shape. The player input casts
/// its rays through it.
/// </summary>
[ExecutionOrder(-20)] // After the guide system has said whether a guide shows, and after the camera animator found its camera.
public class BaseCamera : Component
{
    /// <summary>
    /// Asked at the start with the zoom in: true when the zoom waits (for a guide) and is played later by whoever
    /// took it; the scene builder sets it. Without it the level zooms in at once.
    /// </summary>
    public Func<Action, bool>? zoomWaits;
    private CameraAnimator _cameraAnimator = null!;
    private CameraConstantWidth _cameraConstantWidth = null!;
    private CameraRefit _cameraRefit = null!;

    public static BaseCamera? Instance => Engine.Current.Get<BaseCamera>();

    public Camera Camera { get; private set; } = null!;

    protected override void OnCreate()
    {
        Engine.Publish(this);
        Camera = Require<Camera>();
        _cameraAnimator = Require<CameraAnimator>();
        _cameraConstantWidth = Require<CameraConstantWidth>();
        _cameraRefit = Require<CameraRefit>();
    }

    protected override void OnStart()
    {
        var settings = LevelSettings.Instance!;
        float size = settings.CameraSize;
        // The level opens zoomed out.
        Camera.OrthographicSize = _cameraConstantWidth.GetConstSize(size + _cameraAnimator.SizeOffset);
        _cameraAnimator.OriginalSize = _cameraConstantWidth.GetConstSize(size);
        _cameraRefit.Follow(size);
        if (settings.CustomCameraPosition) Transform.Position = settings.CameraPosition;
        if (zoomWaits?.Invoke(_cameraAnimator.PlayInAnimation) != true) _cameraAnimator.PlayInAnimation();
    }

    /// <summary>Zooms to the resting size for a new designed size, <paramref name="designedSize"/>, which the window's shape then follows.</summary>
    public void Reframe(float designedSize)
    {
        _cameraAnimator.ZoomTo(_cameraConstantWidth.GetConstSize(designedSize));
        _cameraRefit.Follow(designedSize);
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<BaseCamera>() == this) Engine.Publish<BaseCamera>(null);
    }

    private T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no {typeof(T).Name}");
}
