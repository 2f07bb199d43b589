using LumenIsles.Flow;
using LumenIsles.Persistence;
using LumenIsles.Platform;

namespace LumenIsles.Hints;

/// <summary>
/// Keeps the hint's unlock to the level it was bought for: it survives a restart and a visit to the menu, and
/// loading any other level clears it. The first level of a run clears it too, whatever the save file says: the
/// unlock may be for a level of an earlier run, and no load of this run has been watched yet. An outside level is
/// the same level only on its own restart.
/// </summary>
internal static class HintUnlock
{
    /// <summary>Called by every level's hint panel; only the first of a run changes anything.</summary>
    public static void Follow(Engine engine)
    {
        if (engine.Get<Following>() is not null) return;
        engine.Publish(new Following());
        SaveSystem.Instance.Data.isAdViewed = false;
        // Refers to no level's objects: it keeps working after the level that subscribed is gone.
        var loader = ScenesLoader.Instance;
        loader.OnGameLevelLoadBegin += static levelNumber =>
        {
            if (levelNumber != ScenesLoader.Instance.LastLoadedLevelNumber) SaveSystem.Instance.Data.isAdViewed = false;
        };
        loader.OnOutsideLevelLoadBegin += static level =>
        {
            if (level != ScenesLoader.Instance.LastLoadedOutsideLevel) SaveSystem.Instance.Data.isAdViewed = false;
        };
    }

    /// <summary>Marks the engine (one run of the game) whose level loads are followed.</summary>
    private sealed class Following;
}
