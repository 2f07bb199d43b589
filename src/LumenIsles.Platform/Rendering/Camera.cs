using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>An image that a camera draws into instead of the window; the renderer owns its pixels.</summary>
public sealed class RenderTexture(int width, int height)
{
    /// <summary>Pixels across; a new size makes the renderer remake its pixels before the next draw.</summary>
    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    /// <summary>The renderer's handle for the texture; null until first drawn.</summary>
    public object? NativeHandle { get; set; }
}

/// <summary>An orthographic camera looking along its object's forward (+Z) axis, its up along the object's +Y.</summary>
public sealed class Camera : Component, IWithoutFrameStep
{
    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize = 5f;
    public float NearClip = -1000f;
    public float FarClip = 1000f;
    public float Depth;
    public Color BackgroundColor = Color.Black;
    /// <summary>When set, the background is a vertical gradient from <see cref="BackgroundColor"/> at the top to this at the bottom.</summary>
    public Color? BackgroundBottomColor;
    /// <summary>Sprinkles a few faint fixed stars over the background.</summary>
    public bool BackgroundStars;
    /// <summary>
    /// Shares of the view's height at its top and at its bottom left without stars: the bands where the screen
    /// puts its texts, beside which a faint star would read as a stray mark.
    /// </summary>
    public float StarFreeTop;
    public float StarFreeBottom;
    /// <summary>Clear the target before drawing; off for a camera that draws over another.</summary>
    public bool ClearBackground = true;
    public RenderTexture? TargetTexture;
    /// <summary>The way the light of what this camera shows travels, in world space (it need not be of unit length).</summary>
    public Vector3 LightDirection = new(-0.45f, -1f, -0.15f);

    /// <summary>Pixel size of what the camera draws into: its texture, or the window.</summary>
    public Vector2 PixelSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : Engine.Screen.Size;

    public float Aspect => PixelSize.Y <= 0f ? 1f : PixelSize.X / PixelSize.Y;

    /// <summary>The active camera tagged "MainCamera" with the lowest depth, or null.</summary>
    public static Camera? Main => Engine.Current.Cameras.Main;

    protected internal override void OnEnable() => Engine.Cameras.Add(this);

    protected internal override void OnDisable() => Engine.Cameras.Remove(this);

    /// <summary>A ray through a pixel (origin bottom-left, y up), starting on the camera's plane, along its forward axis.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        Vector2 size = PixelSize;
        float vx = size.X <= 0 ? 0 : pixel.X / size.X * 2f - 1f;
        float vy = size.Y <= 0 ? 0 : pixel.Y / size.Y * 2f - 1f;
        var t = Transform;
        Vector3 origin = t.Position + t.Right * (vx * OrthographicSize * Aspect) + t.Up * (vy * OrthographicSize);
        return new Ray(origin, Vector3.Normalize(t.Forward));
    }

    /// <summary>Pixel position (bottom-left origin) of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        Vector3 rel = world - t.Position;
        Vector2 size = PixelSize;
        float x = Vector3.Dot(rel, t.Right) / (OrthographicSize * Aspect);
        float y = Vector3.Dot(rel, t.Up) / OrthographicSize;
        return new Vector3((x + 1f) * 0.5f * size.X, (y + 1f) * 0.5f * size.Y, Vector3.Dot(rel, t.Forward));
    }
}

/// <summary>The enabled cameras, in drawing order (depth, then enabling order).</summary>
public sealed class Cameras
{
    private readonly List<Camera> _all = [];

    /// <summary>Lowest depth first, enabling order among equals, also after a depth changed.</summary>
    public IReadOnlyList<Camera> All
    {
        get
        {
            KeepOrder();
            return _all;
        }
    }

    public Camera? Main
    {
        get
        {
            foreach (var c in All) if (c.GameObject.Tag == Camera.MainCameraTag) return c;
            return null;
        }
    }

    internal void Add(Camera c)
    {
        if (_all.Contains(c)) return;
        int i = 0;
        while (i < _all.Count && _all[i].Depth <= c.Depth) i++;
        _all.Insert(i, c);
    }

    internal void Remove(Camera c) => _all.Remove(c);

    /// <summary>A stable insertion sort: nothing moves, and nothing costs, unless a depth changed.</summary>
    private void KeepOrder()
    {
        for (int i = 1; i < _all.Count; i++)
        {
            var c = _all[i];
            int j = i - 1;
            while (j >= 0 && _all[j].Depth > c.Depth)
            {
                _all[j + 1] = _all[j];
                j--;
            }
            _all[j + 1] = c;
        }
    }
}
