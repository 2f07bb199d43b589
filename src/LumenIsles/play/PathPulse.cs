using LumenIsles.Board;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Play;

/// <summary>
/// The win's flourish on the board: when the energy reaches the finish, a pulse runs once along the path, each
/// island from the start hopping and flashing a moment after the one before it.
/// </summary>
public class PathPulse : Component
{
    private PathChecker? _checker;

    protected override void OnStart()
    {
        _checker = PathChecker.Instance;
        if (_checker is not null) _checker.OnMoveFinished += OnMoveFinished;
    }

    protected override void OnDestroy()
    {
        if (_checker.IsAlive()) _checker!.OnMoveFinished -= OnMoveFinished;
    }

    private void OnMoveFinished(MoveFinished finished)
    {
        if (finished.Outcome != MoveOutcome.Won || _checker!.StartIsland is not { } start) return;
        var path = _checker.Path;
        // However long the path, the wave reaches the finish within the same short while.
        float step = MathF.Min(Look.PulseStepSeconds, Look.PulseWaveSeconds / Math.Max(1, path.Count));
        Pulse(start, 0f);
        for (int i = 0; i < path.Count; i++) Pulse(path[i], (i + 1) * step);
    }

    private static void Pulse(Island island, float delay)
    {
        island.GetComponent<IslandFloat>()?.Hop(delay);
        island.GetComponent<IslandLight>()?.Flash(delay);
    }
}
