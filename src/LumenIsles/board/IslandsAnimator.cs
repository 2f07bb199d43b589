using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Board;

/// <summary>The islands' entrance: each grows from nothing to its authored size, one shortly after another.</summary>
public class IslandsAnimator : Component
{
    public const float ANIMATION_DELAY = 0.075f;
    public const float ANIMATION_DURATION = 0.5f;
    public const float ISLAND_GROWTH_DURATION = 0.3f;
    public bool playOnStart;
    private IReadOnlyList<Island> _islands = [];
    private readonly List<Vector3> _originalSizes = [];
    private int _growing;

    private float _nextIslandAnimationDelay => ANIMATION_DURATION / _islands.Count;

    /// <summary>
    /// Islands are still growing in. An island that has not grown yet is too small for the neighbour look-ups
    /// to meet, so the board takes no move until every island stands at its size.
    /// </summary>
    public bool IsGrowing => _growing > 0;

    /// <summary>
    /// Shrinks every island and grows it back. The sizes of the first call are the ones grown to, so a second
    /// call restarts the entrance from nothing.
    /// </summary>
    public void Animate()
    {
        foreach (var island in _islands)
        {
            _originalSizes.Add(island.Transform.LocalScale);
            island.Transform.LocalScale = Vector3.Zero;
        }
        for (int i = 0; i < _islands.Count; i++)
        {
            _growing++;
            _islands[i].Transform.TweenLocalScale(_originalSizes[i], ISLAND_GROWTH_DURATION)
                .SetEase(Ease.OutCubic)
                .SetDelay(i * _nextIslandAnimationDelay)
                .OnComplete(() => _growing--);
        }
    }

    protected override void OnStart() => StartRoutine(StartSequence());

    private IEnumerator<object?> StartSequence()
    {
        _islands = IslandsContainer.Instance!.Islands;
        if (!playOnStart) yield break;
        yield return new WaitSeconds(ANIMATION_DELAY);
        Animate();
    }
}
