using LumenIsles.Platform;

namespace LumenIsles.Flow;

/// <summary>Stands in a level scene whose file cannot be played: the player goes back to the menu.</summary>
public sealed class LevelUnavailable : Component
{
    protected override void OnStart() => ScenesLoader.Instance.LoadMenu();
}
