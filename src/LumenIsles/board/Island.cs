using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Sound;

namespace LumenIsles.Board;

/// <summary>
/// An island on the board: its kind, its energy input and output sides (in its own frame) and its glow.
/// Every neighbour question is a physics ray from its centre, one cell long.
/// </summary>
public class Island : Component
{
    public const string WALL_TAG = "Wall";
    public const string EMISSION_PROPERTY = "_EmissionColor";
    public const float SHAKE_DURATION = 0.25f;
    private const float SHAKE_AMPLITUDE = 0.45f;
    private const int SHAKE_SWINGS = 3;
    private static readonly Color DarkEmission = new(0f, 0f, 0f, 1f);

    public ComplexIsland? Parent;
    public IslandTypes IslandType;
    public Direction outputEnergyFlowDirection;
    public Direction inputEnergyFlowDirection;
    public MeshRenderer? defaultRenderer;
    public MeshRenderer? cornerRenderer;
    private MeshRenderer? _currentRenderer;
    [Configured]
    protected internal AudioClip? updatingSound;
    [Configured]
    protected internal AudioClip? refusedSound;
    private Tween? _shake;
    private bool isEnergyGoing;
    private Material? _rendererMaterial;
    private Color _defaultEmissionColor;
    private IslandsContainer? _board;

    /// <summary>The island is lit.</summary>
    internal bool IsEnergyGoing => isEnergyGoing;

    public void OnClick() => Take(IslandMove.TapOn(this));

    public void OnSwipe(Direction direction) => Take(IslandMove.Slide(this, direction));

    /// <summary>
    /// The one way of a move: refused by the rules (told to the player, costing nothing), or animated, with the
    /// board told that it started (a step is spent) and its sound.
    /// </summary>
    public void Take(IslandMove move)
    {
        if (move.Island != this) throw new ArgumentException($"the move is for '{move.Island.GameObject.Name}', not '{GameObject.Name}'", nameof(move));
        var refusal = move.Tap ? TapRefusal() : SwipeRefusal(move.Direction);
        if (refusal != MoveRefusal.None)
        {
            Refuse(refusal);
            return;
        }
        Animate(move).OnComplete(UpdatingFinished);
        _board?.IslandUpdating(move);
        AudioPlayer.PlayClip(updatingSound);
    }

    /// <summary>Why a tap would be refused now; the move itself asks the same question, so a preview never differs from it.</summary>
    public virtual MoveRefusal TapRefusal() => MoveRefusal.NotItsMove;

    /// <summary>Why a swipe in <paramref name="direction"/> would be refused now.</summary>
    public virtual MoveRefusal SwipeRefusal(Direction direction) => MoveRefusal.NotItsMove;

    /// <summary>The island's own reason to stop its group following in <paramref name="direction"/>.</summary>
    public virtual MoveRefusal AdditionalUpdatingRefusal(Direction direction) => MoveRefusal.None;

    /// <summary>
    /// A move the board blocks is told to the player: the refused sound and a short shake of the island's look
    /// (its children, so the island itself never leaves its cell). A move the island simply does not make stays
    /// silent: the release that ends every swipe is such a tap.
    /// </summary>
    private void Refuse(MoveRefusal refusal)
    {
        if (refusal is MoveRefusal.None or MoveRefusal.NotItsMove) return;
        AudioPlayer.PlayClip(refusedSound);
        if (Comfort.ReducedMotion) return;
        _shake?.Kill();
        _shake = Engine.Tweens.Float(GameObject, () => 0f, Shake, 1f, SHAKE_DURATION).OnComplete(() => Shake(1f));
    }

    public Direction GetOutputDirection(bool consideringRotation) =>
        GetEnergyFlowDirection(outputEnergyFlowDirection, consideringRotation);

    public Direction GetInputDirection(bool consideringRotation) =>
        GetEnergyFlowDirection(inputEnergyFlowDirection, consideringRotation);

    public static Vector3 ConvertDirectionToVector(Direction direction) => BoardGrid.DirectionVector(direction);

    /// <summary>
    /// The island within one cell in <paramref name="direction"/>. A fellow member of this island's group is
    /// reported but, unless <paramref name="includingParentIslands"/>, the answer is false: it is no obstacle.
    /// </summary>
    public bool TryGetIslandInDirection(Direction direction, out Island? island, bool includingParentIslands)
    {
        island = null;
        if (!Engine.Physics.Raycast(Transform.Position, ConvertDirectionToVector(direction), out var hit, BoardGrid.CellSize)) return false;
        var found = hit.GameObject.GetComponent<Island>();
        if (found is null) return false;
        island = found;
        return includingParentIslands || Parent is null || !Parent.HasMember(found);
    }

    /// <summary>A wall standing first within one cell in <paramref name="direction"/>.</summary>
    public bool TryGetWallInDirection(Direction direction, out Transform? wall)
    {
        wall = null;
        if (!Engine.Physics.Raycast(Transform.Position, ConvertDirectionToVector(direction), out var hit, BoardGrid.CellSize)) return false;
        if (hit.GameObject.Tag != WALL_TAG) return false;
        wall = hit.Transform;
        return true;
    }

    /// <summary>One step of the energy path: the neighbour on the output side, lit from this one if its input faces back.</summary>
    public bool TryGetNextIsland(out Island? nextIsland)
    {
        bool takes = BoardRules.TryGetNextIsland<Island, IslandRays>(default, this, out var n);
        nextIsland = n;
        if (!takes) return false;
        n!.SetEnergyGoingState(isEnergyGoing);
        return true;
    }

    public void EnergyIsGoing() => SetEnergyGoingState(true);

    public void EnergyIsNotGoing() => SetEnergyGoingState(false);

    /// <summary>The island's move or turn has finished animating: the path is judged again.</summary>
    public void UpdatingFinished() => _board?.IslandUpdatingFinished();

    /// <summary>The animation of a move the island's refusals let through; an island that makes no move of its own never gets here.</summary>
    protected virtual Tween Animate(IslandMove move) => throw new InvalidOperationException($"island '{GameObject.Name}' makes no move of its own");

    /// <summary>The board that collected the island, which tells the level of its moves.</summary>
    internal void JoinBoard(IslandsContainer board) => _board = board;

    protected override void OnCreate() => Initialize();

    /// <summary>
    /// Creation runs once. The path check may darken an island whose object is not active yet, which runs it
    /// early; running it again later would take the darkened emission for the lit colour.
    /// </summary>
    private void Initialize()
    {
        if (_rendererMaterial is not null) return;
        _currentRenderer = IslandType == IslandTypes.Corner ? cornerRenderer : defaultRenderer;
        if (_currentRenderer is null) throw new InvalidOperationException($"island '{GameObject.Name}' has no renderer for its kind {IslandType}");
        _rendererMaterial = _currentRenderer.Material;
        _defaultEmissionColor = _rendererMaterial.GetColor(EMISSION_PROPERTY);
        if (IslandType == IslandTypes.Start)
        {
            isEnergyGoing = true;
            SetEnergyGoingState(true);
        }
        else
        {
            SetEnergyGoingState(false);
        }
    }

    private void SetEnergyGoingState(bool going)
    {
        if (IslandType == IslandTypes.Empty) return;
        if (_rendererMaterial is null) Initialize();
        isEnergyGoing = going;
        _rendererMaterial!.SetColor(EMISSION_PROPERTY, going ? _defaultEmissionColor : DarkEmission);
    }

    /// <summary>Swings the look sideways and back, dying away; at 1 it stands still where it belongs.</summary>
    private void Shake(float t)
    {
        float x = SHAKE_AMPLITUDE * MathF.Sin(t * SHAKE_SWINGS * 2f * MathF.PI) * (1f - t);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).LocalPosition = new Vector3(x, 0f, 0f);
    }

    private Direction GetEnergyFlowDirection(Direction direction, bool consideringRotation) =>
        consideringRotation
            ? DirectionExtensions.GetDirectionFromAngle(direction.ToDegrees() + Transform.EulerAngles.Y)
            : direction;
}
