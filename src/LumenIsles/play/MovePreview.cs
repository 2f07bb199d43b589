using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Play;

/// <summary>
/// Shows what the focused (or hovered) island would do before it is done: a turn the board takes as a ghost of
/// the island's conduits (its whole group's) after the turn, each slide it takes as a ghost at the target cell,
/// and beside each blocked direction, or above a blocked turn, the reason. The ghosts glide from the island to
/// their place and hold there, again and again; with reduced motion they stand still in place. Looking asks
/// the same questions the move asks and changes nothing.
/// </summary>
public sealed class MovePreview : Component
{
    private const float HEIGHT = 0.35f;
    private const float HALF = 2.9f;
    private const float EDGE = 3.25f;
    private const float LINE_WIDTH = 0.3f;
    /// <summary>An outline and a conduit at each of four cells, for each island of a group.</summary>
    private const int LINES_PER_MEMBER = 8;
    private const float GLIDE_SECONDS = 0.6f;
    private const float HOLD_SECONDS = 0.7f;
    /// <summary>From the island's centre to a blocked direction's reason, past the side's mark.</summary>
    private const float TIP_DISTANCE = 5.4f;
    private static readonly Vector3 TurnTipOffset = new(-4.2f, 0f, -4.2f);
    private static readonly Color GhostColour = Palette.Accent with { A = 0.55f };

    /// <summary>The reasons' places: one per board direction (by its value), then the turn's.</summary>
    public BoardTip[] tips = [];
    private readonly List<LineRenderer> _lines = [];
    private int _used;
    private float _clock;
    private Island? _looked;

    public static MovePreview? Instance => Engine.Current.Get<MovePreview>();

    /// <summary>Ghost lines drawn this frame.</summary>
    public int GhostLines => _used;

    public static string ReasonKey(MoveRefusal refusal) => refusal switch
    {
        MoveRefusal.Wall => "preview.refused.wall",
        MoveRefusal.IslandInTheWay => "preview.refused.island",
        _ => "preview.refused.track",
    };

    /// <summary>A refusal the player is told: the board blocks a move the island makes.</summary>
    public static bool IsBlocked(MoveRefusal refusal) => refusal is not (MoveRefusal.None or MoveRefusal.NotItsMove);

    protected override void OnCreate() => Engine.Publish(this);

    /// <summary>The most lines a look can draw on this board are made now, so that looking makes nothing during play.</summary>
    protected override void OnStart()
    {
        int most = 1;
        if (IslandsContainer.Instance is { } container)
            for (int i = 0; i < container.Islands.Count; i++) most = Math.Max(most, container.Islands[i].Parent?.ChildIslands.Count ?? 1);
        while (_lines.Count < LINES_PER_MEMBER * most) _lines.Add(MakeLine());
        // Shown once and hidden: the renderer's list of lines grows to hold them all now, not during a move.
        foreach (var line in _lines) line.Enabled = true;
        foreach (var line in _lines) line.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<MovePreview>() == this) Engine.Publish<MovePreview>(null);
    }

    protected override void OnUpdate()
    {
        _used = 0;
        int tipsShown = 0;
        var island = BoardFocus.Instance?.Current;
        if (island is not null && PlayerInput.Instance is { AcceptsInput: true })
        {
            // Each island looked at starts its ghost from the island.
            if (island != _looked) _clock = 0f;
            _clock += Engine.Time.DeltaTime;
            float t = Comfort.ReducedMotion ? 1f : Glide(_clock);
            if (island is RotatableIsland) tipsShown = Turn(island, t);
            else if (island is MovableIsland) tipsShown = Slides(island, t);
        }
        _looked = island;
        for (int i = _used; i < _lines.Count; i++) _lines[i].Enabled = false;
        for (int i = 0; i < tips.Length; i++)
            if ((tipsShown & (1 << i)) == 0) tips[i].Hide();
    }

    /// <summary>How far along its way the ghost stands: it glides there, holds, and starts again.</summary>
    private static float Glide(float clock)
    {
        float t = clock % (GLIDE_SECONDS + HOLD_SECONDS) / GLIDE_SECONDS;
        if (t >= 1f) return 1f;
        return 1f - (1f - t) * (1f - t) * (1f - t);
    }

    /// <summary>The turn's ghost, or the reason it is blocked. Returns the tips shown, as bits.</summary>
    private int Turn(Island island, float t)
    {
        var refusal = island.TapRefusal();
        if (IsBlocked(refusal))
        {
            var tip = tips[^1];
            tip.Show(ReasonKey(refusal), island.Transform.Position + TurnTipOffset);
            return 1 << (tips.Length - 1);
        }
        if (refusal != MoveRefusal.None) return 0;
        float angle = 90f * t;
        var group = island.Parent;
        Vector3 pivot = group is not null ? group.Transform.Position : island.Transform.Position;
        if (group is null) Ghost(island, pivot, angle);
        else
            // By index: a foreach over the read-only list would box its enumerator every frame.
            for (int i = 0; i < group.ChildIslands.Count; i++)
            {
                var member = group.ChildIslands[i];
                Ghost(member, pivot + Turned(member.Transform.Position - pivot, angle), angle);
            }
        return 0;
    }

    /// <summary>A ghost at each cell a slide would reach, and the reason beside each direction that is blocked.</summary>
    private int Slides(Island island, float t)
    {
        int shown = 0;
        foreach (var d in DirectionExtensions.All)
        {
            var refusal = island.SwipeRefusal(d);
            Vector3 v = BoardGrid.DirectionVector(d);
            if (IsBlocked(refusal))
            {
                tips[(int)d].Show(ReasonKey(refusal), island.Transform.Position + TIP_DISTANCE * v);
                shown |= 1 << (int)d;
                continue;
            }
            if (refusal != MoveRefusal.None) continue;
            Vector3 offset = BoardGrid.CellSize * t * v;
            if (island.Parent is not { } group) Ghost(island, island.Transform.Position + offset, 0f);
            else
                for (int i = 0; i < group.ChildIslands.Count; i++) Ghost(group.ChildIslands[i], group.ChildIslands[i].Transform.Position + offset, 0f);
        }
        return shown;
    }

    /// <summary>An island's outline and conduit at <paramref name="centre"/>, turned by <paramref name="angle"/> degrees more than it stands.</summary>
    private void Ghost(Island island, Vector3 centre, float angle)
    {
        Vector3 c = centre + new Vector3(0f, HEIGHT, 0f);
        var outline = NextLine();
        outline.Points.Add(c + Turned(new Vector3(-HALF, 0f, -HALF), angle));
        outline.Points.Add(c + Turned(new Vector3(HALF, 0f, -HALF), angle));
        outline.Points.Add(c + Turned(new Vector3(HALF, 0f, HALF), angle));
        outline.Points.Add(c + Turned(new Vector3(-HALF, 0f, HALF), angle));
        outline.Points.Add(c + Turned(new Vector3(-HALF, 0f, -HALF), angle));
        if (island.IslandType == IslandTypes.Empty) return;
        var conduit = NextLine();
        if (island.IslandType != IslandTypes.Start) conduit.Points.Add(c + EDGE * Side(island.GetInputDirection(true), angle));
        conduit.Points.Add(c);
        if (island.IslandType != IslandTypes.Finish) conduit.Points.Add(c + EDGE * Side(island.GetOutputDirection(true), angle));
    }

    private static Vector3 Side(Direction side, float angle) => Turned(BoardGrid.DirectionVector(side), angle);

    /// <summary>A vector turned about the vertical by <paramref name="degrees"/>, clockwise seen from above as the board turns.</summary>
    private static Vector3 Turned(Vector3 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        return new Vector3(v.X * cos + v.Z * sin, v.Y, v.Z * cos - v.X * sin);
    }

    private LineRenderer NextLine()
    {
        if (_used == _lines.Count) _lines.Add(MakeLine());
        var line = _lines[_used++];
        line.Points.Clear();
        line.Enabled = true;
        return line;
    }

    private LineRenderer MakeLine()
    {
        var line = new GameObject("Move ghost", Transform).AddComponent<LineRenderer>(l =>
        {
            l.Width = LINE_WIDTH;
            l.Color = GhostColour;
            // Room for an outline's five points, the most a ghost line has.
            l.Points.Capacity = 5;
        });
        line.Enabled = false;
        return line;
    }
}
