using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Platform;

namespace LumenIsles.Play;

public delegate void PathCheckedAction(bool pathCorrect);

/// <summary>Why the energy goes no further than an island's output side.</summary>
public enum FlowStopCause
{
    /// <summary>A wall stands on the edge the output faces.</summary>
    FacesWall,
    /// <summary>The island on the next cell does not take the energy in from this side.</summary>
    FacesAway,
    /// <summary>No island stands on the next cell.</summary>
    NothingThere,
    /// <summary>The next cell holds an island without a conduit.</summary>
    EmptyIsland,
}

/// <summary>Where the energy stops: the last island it reached, the side it would leave by (on the board) and why it goes no further.</summary>
public readonly record struct FlowStop(Island Island, Direction Side, FlowStopCause Cause);

/// <summary>
/// The level's judge: walks the energy from the start island, lights what it reaches, darkens the rest and
/// announces whether it arrived at a finish island, after every move as that move's result. Its opening check
/// only sets the glow. Starts first, so the board is lit before anything looks at it.
/// </summary>
[ExecutionOrder(-100)]
public class PathChecker : Component
{
    private Island? _startIsland;
    private IReadOnlyList<Island> _islands = [];
    private readonly List<Island> _reached = [];

    public event PathCheckedAction? OnPathChecked;

    /// <summary>
    /// The end of the move that led to a check: its result, judged once, for the step budget, the undo history,
    /// the level screen, analytics, the tutorial and the win's pulse, in the order they subscribed. Raised before
    /// <see cref="OnPathChecked"/>, so that whoever hears the bare check finds the move's effects all done.
    /// </summary>
    public event Action<MoveFinished>? OnMoveFinished;

    public static PathChecker? Instance => Engine.Current.Get<PathChecker>();

    /// <summary>The start island, where every path begins.</summary>
    public Island? StartIsland => _startIsland;

    /// <summary>The islands the last check lit after the start, in the order the energy reached them.</summary>
    public IReadOnlyList<Island> Path => _reached;

    /// <summary>
    /// Where the energy stopped at the last check, or none when it reached a finish (or walked in a loop, which
    /// no level allows). A plain value: the check makes no garbage for it.
    /// </summary>
    public FlowStop? Stop { get; private set; }

    /// <summary>Counts the checks, with or without the event, so that a reader sees a new one.</summary>
    public int Checks { get; private set; }

    /// <summary>Judges the path and announces it, as the move's result and then as the bare check; with nobody listening to either it does nothing at all.</summary>
    public void CheckPath()
    {
        if (OnPathChecked is null && OnMoveFinished is null) return;
        bool correct = isPathCorrect();
        OnMoveFinished?.Invoke(PlayerInput.Instance is { } input ? input.Finish(correct) : MoveFinished.Judge(null, correct, 0, budgetEnds: false));
        OnPathChecked?.Invoke(correct);
    }

    /// <summary>Refreshes the glow and keeps the result to itself.</summary>
    public void ChechPathWithoutEvent() => isPathCorrect();

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnStart()
    {
        var board = IslandsContainer.Instance!;
        board.OnIslandUpdatingFinished += CheckPath;
        _islands = board.Islands;
        foreach (var island in _islands)
        {
            if (island.IslandType != IslandTypes.Start) continue;
            _startIsland = island;
            break;
        }
        // No move led to the opening check, so it is no move's result: nothing records or judges the starting board.
        // Whoever already hears the bare check is told it; with nobody, only the starting glow is set.
        if (OnPathChecked is null) ChechPathWithoutEvent();
        else OnPathChecked(isPathCorrect());
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<PathChecker>() == this) Engine.Publish<PathChecker>(null);
    }

    private bool isPathCorrect()
    {
        Checks++;
        bool arrived = Light(_startIsland!, _islands, _reached, out var last);
        Stop = last is null ? null : StopAt(last);
        return arrived;
    }

    /// <summary>
    /// Walks the energy from <paramref name="start"/> over <paramref name="islands"/> (the board, or the hint view's
    /// copies of it), lights what it reaches (in <paramref name="reached"/>, in order) and darkens the rest. True when
    /// it arrived at a finish; otherwise <paramref name="last"/> is where it stopped (none after a loop, which no level allows).
    /// </summary>
    public static bool Light(Island start, IReadOnlyList<Island> islands, List<Island> reached, out Island? last)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(islands);
        ArgumentNullException.ThrowIfNull(reached);
        var current = start;
        reached.Clear();
        last = null;
        bool looped = false;
        while (current.TryGetNextIsland(out var next))
        {
            // A walk that comes back to an island it already passed ends there, as a failed step.
            if (looped = next == start || reached.Contains(next!)) break;
            next!.EnergyIsGoing();
            reached.Add(next);
            current = next;
            if (next.IslandType == IslandTypes.Finish) return true;
        }
        if (!looped) last = current;
        // By index: a walk over the hint view's copies runs while the hint loops, and makes no enumerator.
        for (int i = 0; i < islands.Count; i++)
        {
            var island = islands[i];
            // The islands reached were lit on the walk.
            if (reached.Contains(island)) continue;
            var glow = BoardRules.GlowAfterWalk(island.IslandType, reached: false, arrived: false);
            if (glow == true) island.EnergyIsGoing();
            else if (glow == false) island.EnergyIsNotGoing();
        }
        return false;
    }

    /// <summary>What the output side of the island where the walk ended meets: the same rays the walk cast.</summary>
    private static FlowStop StopAt(Island last)
    {
        Direction side = last.GetOutputDirection(true);
        FlowStopCause cause = last.TryGetWallInDirection(side, out _) ? FlowStopCause.FacesWall
            : !last.TryGetIslandInDirection(side, out var next, includingParentIslands: true) ? FlowStopCause.NothingThere
            : next!.IslandType == IslandTypes.Empty ? FlowStopCause.EmptyIsland
            : FlowStopCause.FacesAway;
        return new FlowStop(last, side, cause);
    }
}
