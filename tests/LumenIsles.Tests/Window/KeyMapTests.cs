using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;

namespace LumenIsles.Tests.Window;

public sealed class KeyMapTests
{
    // A game key named unlike any raylib key would stop the window from starting; this finds it without one.
    [Fact]
    public void Every_key_the_game_reads_has_an_os_key()
    {
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) Assert.Equal(1, WindowHost.OsKeysFor(key));
    }
}
