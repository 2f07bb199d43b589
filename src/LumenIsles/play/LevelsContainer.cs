using LumenIsles.Platform;

namespace LumenIsles.Play;

/// <summary>The game's level count and the levels whose buttons show a bonus marker.</summary>
public class LevelsContainer : Component
{
    public int LevelsCount;
    public List<int> NumbersOfLevelsWithBonus = [];

    public static LevelsContainer? Instance => Engine.Current.Get<LevelsContainer>();

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<LevelsContainer>() == this) Engine.Publish<LevelsContainer>(null);
    }
}
