using LumenIsles.Core;
using LumenIsles.Hints;
using LumenIsles.Platform;

namespace LumenIsles.Board;

/// <summary>The level's registry of islands, collected once from under the islands parent.</summary>
public class IslandsContainer : Component
{
    public Transform? IslandsParent;
    public Transform? WallsParent;
    public IslandsAnimator? islandsAnimator;
    private List<Island> _islands = [];

    public static IslandsContainer? Instance => Engine.Current.Get<IslandsContainer>();

    /// <summary>Every island of the level, depth first under the islands parent. Others keep this very list.</summary>
    public IReadOnlyList<Island> Islands => _islands;

    protected override void OnCreate()
    {
        Engine.Publish(this);
        _islands = Extensions.GetAllChildrenWithComponent<Island>(IslandsParent!, false);
    }

    /// <summary>
    /// In a level the islands grow in only once the hint system has copied the untouched board. A board without
    /// hints (the tutorial's) waits for nothing: its animator is set to play by itself.
    /// </summary>
    protected override void OnStart()
    {
        if (HintSystem.Instance is { } hints) hints.OnInitializationFinished += () => islandsAnimator!.Animate();
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<IslandsContainer>() == this) Engine.Publish<IslandsContainer>(null);
    }
}
