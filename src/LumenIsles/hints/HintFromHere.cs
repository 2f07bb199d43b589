using System.Diagnostics;
using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Play;

namespace LumenIsles.Hints;

/// <summary>Where a search for the next move from the board as it stands has got to.</summary>
public enum HintFromHereState
{
    Idle,
    Searching,
    /// <summary>The next move of a shortest solution is known.</summary>
    Found,
    /// <summary>No solution fits the steps left.</summary>
    NoSolution,
    /// <summary>The search passed its cap on boards before it found a solution or ran out of boards.</summary>
    GaveUp,
}

/// <summary>
/// The hint from the board as it stands: the next move of a shortest solution that fits the steps left, found
/// by the board model's search spread over frames, a few milliseconds a frame, so that the level never stalls.
/// </summary>
public sealed class HintFromHere : Component
{
    /// <summary>Milliseconds of a frame the search may take: a quarter of a frame at 60 a second.</summary>
    public const double FRAME_BUDGET_MS = 4;

    /// <summary>Boards looked at between two looks at the clock: a small part of the budget on any level.</summary>
    public const int BOARDS_PER_LOOK = 32;

    /// <summary>
    /// The search gives up past this many boards (some tens of megabytes, a few seconds), four times what the
    /// shipped levels need from their start; it then says so rather than that no solution fits.
    /// </summary>
    public const int MAX_BOARDS = 1_000_000;

    /// <summary>Boards the search makes room for once per level (some megabytes): as many as the largest shipped levels need.</summary>
    public const int EXPECTED_BOARDS = 1 << 18;

    /// <summary>The level the board was built from.</summary>
    public LevelFile? level;
    /// <summary>The board's object for each object of the level's model: a free island, or a group.</summary>
    public List<Transform> objects = [];
    private BoardSearch? _search;
    private SearchTables? _tables;
    private List<Pose> _poses = [];

    public static HintFromHere? Instance => Engine.Current.Get<HintFromHere>();

    public HintFromHereState State { get; private set; }

    /// <summary>The object the found move changes (a free island or a group).</summary>
    public Transform? MovedObject { get; private set; }

    /// <summary>The found move turns its object; otherwise it slides it.</summary>
    public bool Rotated { get; private set; }

    /// <summary>The pose after the found move: Euler angles for a turn, the local position for a slide.</summary>
    public Vector3 Target { get; private set; }

    /// <summary>Raised when a search ends, found or not.</summary>
    public event Action? OnFinished;

    /// <summary>Starts looking for the next move from the board as it stands now.</summary>
    public void Begin()
    {
        _poses = ReadPoses(objects);
        int stepsLeft = PlayerInput.Instance?.StepsLeft ?? 0;
        _tables ??= new SearchTables(EXPECTED_BOARDS);
        _search = new BoardSearch(level!, _poses, stepsLeft, MAX_BOARDS, _tables);
        State = HintFromHereState.Searching;
        MovedObject = null;
        // A board with no steps left, or complete, is answered at once; the rest waits for the frames.
        if (_search.Result is not null) Advance(0);
    }

    /// <summary>Stops a search that runs and forgets what was found.</summary>
    public void Cancel()
    {
        _search = null;
        State = HintFromHereState.Idle;
        MovedObject = null;
    }

    /// <summary>The pose of each object as the board shows it, to the nearest cell and quarter turn.</summary>
    public static List<Pose> ReadPoses(IReadOnlyList<Transform> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        var poses = new List<Pose>(objects.Count);
        foreach (var t in objects) poses.Add(PoseOf(t));
        return poses;
    }

    public static Pose PoseOf(Transform t) => BoardPoses.World(t);

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<HintFromHere>() == this) Engine.Publish<HintFromHere>(null);
        // The room is the level's: let go with it, whoever still holds this component (the base scene's hint panel does).
        _search = null;
        _tables = null;
    }

    protected override void OnUpdate()
    {
        if (State == HintFromHereState.Searching) Advance(FRAME_BUDGET_MS);
    }

    /// <summary>
    /// Runs <paramref name="search"/> for about <paramref name="milliseconds"/>; true once it has ended. A board costs
    /// more the more moves its level offers, so the slice is measured by the clock (real time: a frame's budget),
    /// not by a count; the answer does not depend on it.
    /// </summary>
    public static bool Slice(BoardSearch search, double milliseconds)
    {
        ArgumentNullException.ThrowIfNull(search);
        long start = Stopwatch.GetTimestamp();
        while (!search.Advance(BOARDS_PER_LOOK))
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= milliseconds) return false;
        return true;
    }

    private void Advance(double milliseconds)
    {
        var search = _search!;
        if (!Slice(search, milliseconds)) return;
        var result = search.Result!;
        _search = null;
        if (result.Moves.Count == 0)
        {
            // A board already complete needs no hint.
            State = result.Optimum == 0 ? HintFromHereState.Idle
                : result.GaveUp ? HintFromHereState.GaveUp
                : HintFromHereState.NoSolution;
        }
        else
        {
            // The move's pose, played on a model of the board as it stood when the search began.
            var model = BoardSearch.ModelAt(level!, _poses, 1, out _);
            model.TryApply(result.Moves[0], out var moved);
            MovedObject = objects[moved.Object];
            Rotated = moved.Rotated;
            Target = moved.TargetCoordinates;
            State = HintFromHereState.Found;
        }
        OnFinished?.Invoke();
    }
}
