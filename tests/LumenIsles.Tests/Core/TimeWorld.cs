using LumenIsles.Core;
using LumenIsles.Platform;
using LumenIsles.Tests.Platform;

namespace LumenIsles.Tests.Core;

internal static class TimeWorld
{
    // Frames of 1/16 s keep every remaining time exact in binary floats.
    public const float Frame = 0.0625f;

    /// <summary>A scene holding the time manager, stepped in frames of <see cref="Frame"/>.</summary>
    public static HeadlessHost Create() =>
        TestWorld.Create(() => new GameObject("Managers").AddComponent<TimeOperations>(), Frame);
}
