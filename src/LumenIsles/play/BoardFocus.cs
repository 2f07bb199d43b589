using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Play;

/// <summary>
/// The island the keyboard acts on, which the pointer's hover also picks: outlined with its whole group, with a
/// mark on each side showing whether a slide that way would be taken (light) or refused (red), and the outline
/// red when a turn would be refused. Looking never changes the board.
/// </summary>
public sealed class BoardFocus : Component
{
    private const float OUTLINE_HALF = 3.2f;
    private const float OUTLINE_HEIGHT = 0.25f;
    private const float LINE_WIDTH = 0.35f;
    private const float MARK_FROM = 3.4f;
    private const float MARK_TO = 4.6f;
    /// <summary>A candidate further across the direction than along it counts this much more far away.</summary>
    private const float ACROSS_WEIGHT = 2f;

    private readonly List<LineRenderer> _outlines = [];
    private readonly LineRenderer[] _marks = new LineRenderer[4];
    private Vector2 _lastPointer = new(float.NaN);
    private Island? _current;

    public static BoardFocus? Instance => Engine.Current.Get<BoardFocus>();

    /// <summary>The focused island, or none before the player has looked at or keyed to any.</summary>
    public Island? Current => _current;

    /// <summary>Puts the focus on an island, or takes it away.</summary>
    public void Focus(Island? island)
    {
        _current = island;
        _lastPointer = Engine.Input.MousePosition;
    }

    /// <summary>
    /// Moves the focus to the nearest island in a board direction: mostly along it, little across. Without a
    /// focus the first island the player can act on takes it.
    /// </summary>
    public void Move(Direction direction)
    {
        var islands = IslandsContainer.Instance!.Islands;
        if (_current is null)
        {
            Focus(FirstPlayable(islands));
            return;
        }
        Vector3 along = BoardGrid.DirectionVector(direction), from = _current.Transform.Position;
        Island? best = null;
        float bestScore = float.MaxValue;
        foreach (var island in islands)
        {
            Vector3 offset = island.Transform.Position - from;
            float a = Vector3.Dot(offset, along) / BoardGrid.CellSize;
            if (a < 0.5f) continue;
            float across = MathF.Abs(offset.X * along.Z - offset.Z * along.X) / BoardGrid.CellSize;
            float score = a + ACROSS_WEIGHT * across;
            if (score >= bestScore) continue;
            bestScore = score;
            best = island;
        }
        if (best is not null) Focus(best);
    }

    protected override void OnCreate()
    {
        Engine.Publish(this);
        for (int i = 0; i < _marks.Length; i++) _marks[i] = NewLine("Focus mark");
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<BoardFocus>() == this) Engine.Publish<BoardFocus>(null);
    }

    protected override void OnUpdate()
    {
        FollowPointer();
        Draw();
    }

    /// <summary>
    /// A pointer that has moved picks the island it rests on, and none off the board or over a button, so a hover
    /// never outlives the pointer; a focus the keys gave stays until the pointer moves.
    /// </summary>
    private void FollowPointer()
    {
        var pointer = Engine.Input.MousePosition;
        if (pointer == _lastPointer) return;
        _lastPointer = pointer;
        if (BaseCamera.Instance is not { } camera) return;
        _current = !Engine.Canvases.IsOverUi(pointer)
            && Engine.Physics.Raycast(camera.Camera.ScreenPointToRay(pointer), out var hit)
            && hit.GameObject.GetComponent<Island>() is { } island ? island : null;
    }

    private void Draw()
    {
        var input = PlayerInput.Instance;
        // While a button holds the keyboard's focus, Enter is the button's: the board shows no focus of its own.
        bool shown = _current is not null && input is not null && input.AcceptsInput && KeyboardFocus.Instance?.Focused is null;
        int outlined = 0;
        if (shown)
        {
            var turnColour = _current!.TapRefusal() is MoveRefusal.None or MoveRefusal.NotItsMove ? Palette.Accent : Palette.Fence;
            if (_current.Parent is { } group)
                // By index: a foreach over the read-only list would box its enumerator every frame.
                for (int i = 0; i < group.ChildIslands.Count; i++) Outline(outlined++, group.ChildIslands[i], turnColour);
            else Outline(outlined++, _current, turnColour);
        }
        for (int i = outlined; i < _outlines.Count; i++) _outlines[i].Enabled = false;
        bool slides = shown && _current is MovableIsland;
        foreach (var d in DirectionExtensions.All)
        {
            var mark = _marks[(int)d];
            mark.Enabled = slides;
            if (!slides) continue;
            var refusal = _current!.SwipeRefusal(d);
            mark.Color = refusal == MoveRefusal.None ? Palette.Accent : Palette.Fence;
            Vector3 v = BoardGrid.DirectionVector(d), c = _current.Transform.Position + new Vector3(0f, OUTLINE_HEIGHT, 0f);
            mark.Points.Clear();
            mark.Points.Add(c + MARK_FROM * v);
            mark.Points.Add(c + MARK_TO * v);
        }
    }

    private void Outline(int index, Island island, Color colour)
    {
        while (_outlines.Count <= index) _outlines.Add(NewLine("Focus outline"));
        var line = _outlines[index];
        line.Enabled = true;
        line.Color = colour;
        Vector3 c = island.Transform.Position + new Vector3(0f, OUTLINE_HEIGHT, 0f);
        line.Points.Clear();
        line.Points.Add(c + new Vector3(-OUTLINE_HALF, 0f, -OUTLINE_HALF));
        line.Points.Add(c + new Vector3(OUTLINE_HALF, 0f, -OUTLINE_HALF));
        line.Points.Add(c + new Vector3(OUTLINE_HALF, 0f, OUTLINE_HALF));
        line.Points.Add(c + new Vector3(-OUTLINE_HALF, 0f, OUTLINE_HALF));
        line.Points.Add(c + new Vector3(-OUTLINE_HALF, 0f, -OUTLINE_HALF));
    }

    private LineRenderer NewLine(string name)
    {
        var line = new GameObject(name, Transform).AddComponent<LineRenderer>(l => l.Width = LINE_WIDTH);
        line.Enabled = false;
        return line;
    }

    private static Island? FirstPlayable(IReadOnlyList<Island> islands)
    {
        foreach (var island in islands)
            if (island is RotatableIsland or MovableIsland) return island;
        return islands.Count > 0 ? islands[0] : null;
    }
}
