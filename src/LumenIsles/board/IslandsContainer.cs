using LumenIsles.Core;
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

    /// <summary>An island accepted a move and starts it: the step budget spends a step now.</summary>
    public event Action<IslandMove>? OnIslandUpdating;

    /// <summary>An island's move or turn has finished animating: the path is judged again.</summary>
    public event Action? OnIslandUpdatingFinished;

    /// <summary>Every island of the level, depth first under the islands parent. Others keep this very list.</summary>
    public IReadOnlyList<Island> Islands => _islands;

    protected override void OnCreate()
    {
        Engine.Publish(this);
        _islands = Extensions.GetAllChildrenWithComponent<Island>(IslandsParent!, false);
        foreach (var island in _islands) island.JoinBoard(this);
    }

    internal void IslandUpdating(IslandMove move) => OnIslandUpdating?.Invoke(move);

    internal void IslandUpdatingFinished() => OnIslandUpdatingFinished?.Invoke();

    protected override void OnDestroy()
    {
        if (Engine.Get<IslandsContainer>() == this) Engine.Publish<IslandsContainer>(null);
    }
}
