using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Platform;

namespace LumenIsles.Play;

/// <summary>
/// Marks where the energy stops after a check that did not reach the finish: a cross on the side
/// of the last lit island that the energy would leave by, and, while that island is hovered or focused, the
/// reason beside it. Nothing shows on a complete path, while a move is running or while the islands grow in.
/// </summary>
public sealed class FlowStopMarker : Component
{
    private const float HEIGHT = 0.3f;
    /// <summary>From the island's centre to its edge, where the mark stands.</summary>
    private const float EDGE = 3.25f;
    private const float HALF_WIDTH = 1.1f;
    private const float LINE_WIDTH = 0.45f;
    /// <summary>Amber, apart from the walls' red and the path's cyan: the end of the flow, not an obstacle.</summary>
    private static readonly Color MarkColour = Color.FromHex("#FFB457");
    /// <summary>How far beyond the edge the reason stands, so it covers neither island.</summary>
    private const float TIP_BEYOND = 2.5f;

    public BoardTip? tip;
    private readonly LineRenderer[] _cross = new LineRenderer[2];

    public static FlowStopMarker? Instance => Engine.Current.Get<FlowStopMarker>();

    /// <summary>The stop the mark shows now, or none.</summary>
    public FlowStop? Shown { get; private set; }

    public static string ReasonKey(FlowStopCause cause) => cause switch
    {
        FlowStopCause.FacesWall => "flow.stop.wall",
        FlowStopCause.FacesAway => "flow.stop.away",
        FlowStopCause.NothingThere => "flow.stop.nothing",
        _ => "flow.stop.empty",
    };

    protected override void OnCreate()
    {
        Engine.Publish(this);
        for (int i = 0; i < _cross.Length; i++)
        {
            _cross[i] = new GameObject("Flow stop mark", Transform).AddComponent<LineRenderer>(l =>
            {
                l.Width = LINE_WIDTH;
                l.Color = MarkColour;
                l.Points.Capacity = 2;
            });
            _cross[i].Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<FlowStopMarker>() == this) Engine.Publish<FlowStopMarker>(null);
    }

    protected override void OnUpdate()
    {
        var checker = PathChecker.Instance;
        var input = PlayerInput.Instance;
        bool quiet = checker is not null && input is not null && !input.isIslandUpdating
            && IslandsContainer.Instance?.islandsAnimator is not { IsGrowing: true };
        Shown = quiet ? checker!.Stop : null;
        if (Shown is not { } stop)
        {
            foreach (var line in _cross) line.Enabled = false;
            tip?.Hide();
            return;
        }
        Vector3 along = BoardGrid.DirectionVector(stop.Side), across = new(along.Z, 0f, -along.X);
        Vector3 edge = stop.Island.Transform.Position + new Vector3(0f, HEIGHT, 0f) + EDGE * along;
        // A cross on the edge (the board's diagonals are the screen's axes): the flow ends here.
        Bar(_cross[0], edge - HALF_WIDTH * across, edge + HALF_WIDTH * across);
        Bar(_cross[1], edge - HALF_WIDTH * along, edge + HALF_WIDTH * along);
        if (tip is null) return;
        if (BoardFocus.Instance?.Current == stop.Island) tip.Show(ReasonKey(stop.Cause), edge + TIP_BEYOND * along);
        else tip.Hide();
    }

    private static void Bar(LineRenderer line, Vector3 from, Vector3 to)
    {
        line.Points.Clear();
        line.Points.Add(from);
        line.Points.Add(to);
        line.Enabled = true;
    }
}
