using LumenIsles.Onboarding;
using LumenIsles.Platform;
using LumenIsles.Play;

namespace LumenIsles.Flow;

/// <summary>
/// The level camera: sized from the level's settings for the window's shape, it opens zoomed out and zooms in,
/// after the video guide if one is showing. The player input casts its rays through it.
/// </summary>
[ExecutionOrder(-20)] // After the guide system has said whether a guide shows, and after the camera animator found its camera.
public class BaseCamera : Component
{
    private CameraAnimator _cameraAnimator = null!;
    private CameraConstantWidth _cameraConstantWidth = null!;
    /// <summary>The level's size for the reference resolution.</summary>
    private float _size;
    private float _fittedAspect;

    public static BaseCamera? Instance => Engine.Current.Get<BaseCamera>();

    public Camera Camera { get; private set; } = null!;

    protected override void OnCreate()
    {
        Engine.Publish(this);
        Camera = Require<Camera>();
        _cameraAnimator = Require<CameraAnimator>();
        _cameraConstantWidth = Require<CameraConstantWidth>();
    }

    protected override void OnStart()
    {
        var settings = LevelSettings.Instance!;
        _size = settings.CameraSize;
        // The level opens zoomed out.
        Camera.OrthographicSize = _cameraConstantWidth.GetConstSize(_size + _cameraAnimator.SizeOffset);
        _cameraAnimator.OriginalSize = _cameraConstantWidth.GetConstSize(_size);
        _fittedAspect = Camera.Aspect;
        if (settings.CustomCameraPosition) Transform.Position = settings.CameraPosition;
        var guides = GuideSystem.Instance!;
        if (guides.isGuideShowing) guides.OnGuideFinished += _cameraAnimator.PlayInAnimation;
        else _cameraAnimator.PlayInAnimation();
    }

    /// <summary>A resized window gets the sizes for its new shape, also in the middle of a zoom.</summary>
    protected override void OnUpdate()
    {
        float aspect = Camera.Aspect;
        if (aspect == _fittedAspect) return;
        _fittedAspect = aspect;
        _cameraAnimator.Refit(_cameraConstantWidth.GetConstSize(_size));
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<BaseCamera>() == this) Engine.Publish<BaseCamera>(null);
    }

    private T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no {typeof(T).Name}");
}
