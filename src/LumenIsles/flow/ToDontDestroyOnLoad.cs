using LumenIsles.Platform;

namespace LumenIsles.Flow;

/// <summary>
/// The holder of the long-lived managers in the start scene: on start it lifts each child out to the root and
/// keeps it across scene loads, so the managers become the persistent scene; the holder goes with its scene.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class ToDontDestroyOnLoad : Component
{
    protected override void OnStart()
    {
        while (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.MarkPersistent();
    }
}
