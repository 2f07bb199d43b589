using LumenIsles.Tests.Platform;

namespace LumenIsles.Tests.Window;

/// <summary>The script the headless host runs, run in the real window: the game must see the same frames.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScriptedWindowTests(WindowFixture window)
{
    [Fact]
    public void The_window_shows_the_game_the_script_as_the_headless_host_does()
    {
        InputScript.InputLog? log = null;
        window.Run(s =>
        {
            InputScript.Run(s.Host);
            Assert.Equal(InputScript.Seen, log!.Frames);
        }, () => log = InputScript.Build());
    }
}
