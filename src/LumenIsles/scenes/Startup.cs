using LumenIsles.Platform;

namespace LumenIsles.Scenes;

/// <summary>The first scene the game opens once the window is up.</summary>
public static class Startup
{
    public static void Open(Engine engine, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        // A level that cannot be read has been logged; the sandbox opens instead.
        if (options.Level is { } level && LevelScene.Open(engine, level)) return;
        engine.Scenes.Register(SandboxScene.Name, _ => SandboxScene.Build());
        engine.Scenes.LoadAsync(SandboxScene.Name);
    }
}
