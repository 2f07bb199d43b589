using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Cameras;

/// <summary>
/// Turns an orthographic size designed for a reference resolution into the size for the actual window, so
/// that the visible width stays as designed (or, by a blend, the visible height).
/// </summary>
public class CameraConstantWidth : Component
{
    public bool setSizeOnStart;
    /// <summary>The resolution sizes are designed for, width then height.</summary>
    public Vector2 defaultResolution = new(1080f, 1920f);
    /// <summary>0 keeps the designed width, 1 keeps the designed size; values between blend the two.</summary>
    public float widthOrHeight;
    /// <summary>
    /// Never show less height than designed: on a window wider than the reference, keeping the width would cut
    /// the top and bottom of what was designed, so the designed size is kept there instead.
    /// </summary>
    public bool keepDesignedHeight;
    private Camera _camera = null!;
    private float _initialSize;
    private float _targetAspect;
    /// <summary>How much more the present window shape needs than the designed size gives, if anything says so.</summary>
    private Func<float>? _shapeFactor;

    /// <summary>The size for the window's present shape of a size designed for the reference resolution.</summary>
    public float GetConstSize(float initialSize) => ForShape(initialSize) * (_shapeFactor?.Invoke() ?? 1f);

    /// <summary>The designed size turned for the window's shape by the blend alone.</summary>
    public float ForShape(float initialSize)
    {
        float widthKeeping = initialSize * _targetAspect / _camera.Aspect;
        float size = widthKeeping + (initialSize - widthKeeping) * Math.Clamp(widthOrHeight, 0f, 1f);
        return keepDesignedHeight ? MathF.Max(size, initialSize) : size;
    }

    /// <summary>
    /// From now on every size grows by <paramref name="factor"/> (at least 1) for the window's present shape: the
    /// level's framing, whose bands of the screen take a larger share of a low window.
    /// </summary>
    public void GrowBy(Func<float> factor) => _shapeFactor = factor;

    protected override void OnCreate()
    {
        _camera = GetComponent<Camera>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no camera");
        _initialSize = _camera.OrthographicSize;
        _targetAspect = defaultResolution.X / defaultResolution.Y;
        if (setSizeOnStart) _camera.OrthographicSize = GetConstSize(_initialSize);
    }
}
