using LumenIsles.Flow;
using LumenIsles.Platform;

namespace LumenIsles.Scenes;

/// <summary>The level screen of the base scene: what the player sees and presses over the board.</summary>
public static class LevelScreen
{
    /// <summary>Builds the screen into the scene being built; <paramref name="levelCamera"/> is the camera it zooms.</summary>
    public static void Build(GameObject levelCamera)
    {
        ArgumentNullException.ThrowIfNull(levelCamera);
        new GameObject("Level Keys").AddComponent<LevelKeys>();
        LevelOverlay.Build();
    }
}
