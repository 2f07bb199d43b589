using LumenIsles.Platform;

namespace LumenIsles.Play;

/// <summary>F11 or Alt+Enter switches between the window and the whole screen, on every screen of the game.</summary>
public sealed class FullscreenKeys : Component
{
    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (input.KeyDown(Key.F11) || input.AltHeld && input.KeyDown(Key.Enter)) Engine.Screen.Fullscreen = !Engine.Screen.Fullscreen;
    }
}
