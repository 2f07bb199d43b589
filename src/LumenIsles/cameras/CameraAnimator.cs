using LumenIsles.Platform;

namespace LumenIsles.Cameras;

/// <summary>Zooms a camera between its resting size and a larger one: in when a scene opens, out when it ends.</summary>
[ExecutionOrder(-30)] // The level camera may zoom in from its own start step, so this one has found its camera by then.
public class CameraAnimator : Component
{
    /// <summary>The resting orthographic size: the zoomed-in state.</summary>
    public float OriginalSize;
    /// <summary>How many world units the zoomed-out size exceeds the resting size.</summary>
    public float SizeOffset = 5f;
    public bool playOnStart;
    public float inAnimationDelay = 0.3f;
    public float duration = 0.5f;
    public Ease ease = Ease.OutCubic;
    private Camera _camera = null!;
    private Tween? _zoom;
    private bool _zoomingOut;
    /// <summary>The size the last zoom started from; NaN until its delay has passed.</summary>
    private float _zoomFrom = float.NaN;
    private float _zoomProgress;

    public float Duration => duration;

    /// <summary>Zooms to the resting size after <see cref="inAnimationDelay"/>.</summary>
    public void PlayInAnimation() => Zoom(zoomOut: false, inAnimationDelay);

    /// <summary>Zooms to the resting size plus <see cref="SizeOffset"/> after <paramref name="delay"/> seconds.</summary>
    public void PlayOutAnimation(float delay) => Zoom(zoomOut: true, delay);

    /// <summary>A new resting size, zoomed to now.</summary>
    public void ZoomTo(float originalSize)
    {
        OriginalSize = originalSize;
        Zoom(zoomOut: false, 0f);
    }

    /// <summary>
    /// The window changed shape, and the resting size with it. The size shown, and the size a zoom in progress
    /// started from, scale with the resting size; the zoomed-out size keeps its offset.
    /// </summary>
    public void Refit(float originalSize)
    {
        float factor = originalSize / OriginalSize;
        OriginalSize = originalSize;
        if (float.IsNaN(_zoomFrom))
        {
            _camera.OrthographicSize *= factor;
            return;
        }
        _zoomFrom *= factor;
        ApplyZoom();
    }

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no camera");
        if (!playOnStart) return;
        _camera.OrthographicSize = OriginalSize + SizeOffset;
        PlayInAnimation();
    }

    /// <summary>A new zoom replaces the one before: the camera ends where it was last sent.</summary>
    private void Zoom(bool zoomOut, float delay)
    {
        _zoom?.Kill();
        _zoomingOut = zoomOut;
        _zoomFrom = float.NaN;
        _zoomProgress = 0f;
        // The progress is animated rather than the size, so that a change of the window's shape retargets the zoom.
        _zoom = Engine.Tweens.Float(GameObject, static () => 0f, SetZoomProgress, 1f, duration).SetEase(ease).SetDelay(delay);
    }

    private void SetZoomProgress(float progress)
    {
        if (float.IsNaN(_zoomFrom)) _zoomFrom = _camera.OrthographicSize;
        _zoomProgress = progress;
        ApplyZoom();
    }

    private void ApplyZoom()
    {
        float target = _zoomingOut ? OriginalSize + SizeOffset : OriginalSize;
        _camera.OrthographicSize = _zoomProgress >= 1f ? target : MathX.LerpUnclamped(_zoomFrom, target, _zoomProgress);
    }
}
