using LumenIsles.Platform;

namespace LumenIsles.Flow;

/// <summary>The level camera; the player input casts its rays through it.</summary>
public class BaseCamera : Component
{
    public static BaseCamera? Instance => Engine.Current.Get<BaseCamera>();

    public Camera Camera { get; private set; } = null!;

    protected override void OnCreate()
    {
        Engine.Publish(this);
        Camera = GetComponent<Camera>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no camera");
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<BaseCamera>() == this) Engine.Publish<BaseCamera>(null);
    }
}
