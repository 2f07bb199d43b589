using LumenIsles.Platform;

namespace LumenIsles.Scenes;

/// <summary>The first scene the game opens once the window is up.</summary>
public static class Startup
{
    public static void Open(Engine engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        engine.Scenes.Register(SandboxScene.Name, _ => SandboxScene.Build());
        engine.Scenes.LoadAsync(SandboxScene.Name);
    }
}
