using LumenIsles.Platform;

namespace LumenIsles.Cameras;

/// <summary>
/// Keeps a decorative camera's subject (the menu's island, at the world origin) clear of the screen's words on a
/// canvas lower than the portrait reference: there the title and the buttons take a larger share of the height, so
/// the camera widens its view and lifts the subject into the room between them, the lower the canvas the more.
/// </summary>
public sealed class LowCanvasFraming : Component
{
    /// <summary>How much wider the view grows on the lowest canvas, as a share of its designed size.</summary>
    public float widening = 0.35f;
    /// <summary>Canvas units the subject rises on the lowest canvas.</summary>
    public float lift = 150f;
    /// <summary>World units from the subject to the camera, along its view.</summary>
    public float distance = 200f;
    private Camera? _camera;
    private float _designedSize;
    private float _fittedFor;

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>();
        _designedSize = _camera?.OrthographicSize ?? 0f;
        Fit();
    }

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        if (_camera is null) return;
        float height = Canvas.SizeFor(Engine.Screen.Size, Engine.Canvases.InterfaceSize).Y;
        if (height == _fittedFor) return;
        _fittedFor = height;
        float reference = Canvas.ReferenceResolution.Y, lowest = Canvas.LayoutFloor.Y;
        float t = Math.Clamp((reference - height) / (reference - lowest), 0f, 1f);
        float size = _designedSize * (1f + widening * t);
        _camera.OrthographicSize = size;
        // A canvas unit spans 2·size/height world units.
        float raise = lift * t * 2f * size / height;
        Transform.Position = -Transform.Forward * distance - Transform.Up * raise;
    }
}
