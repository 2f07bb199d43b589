using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.Play;

namespace LumenIsles.Board;

/// <summary>
/// An island on the board: its kind, its energy input and output sides (in its own frame) and its glow.
/// Every neighbour question is a physics ray from its centre, one cell long.
/// </summary>
public class Island : Component
{
    /// <summary>Distance between the centres of neighbouring cells.</summary>
    public const float CELL_SIZE = 6.5f;
    public const string WALL_TAG = "Wall";
    public const string EMISSION_PROPERTY = "_EmissionColor";
    private const float DEG_TO_RAD = 57.29578f;
    private static readonly Color DarkEmission = new(0f, 0f, 0f, 1f);

    public enum IslandTypes
    {
        Default = 0,
        Corner = 1,
        Start = 2,
        Finish = 3,
        Empty = 4,
    }

    public ComplexIsland? Parent;
    public IslandTypes IslandType;
    public Direction outputEnergyFlowDirection;
    public Direction inputEnergyFlowDirection;
    public MeshRenderer? defaultRenderer;
    public MeshRenderer? cornerRenderer;
    private MeshRenderer? _currentRenderer;
    protected internal AudioClip? updatingSound;
    private bool isEnergyGoing;
    private Material? _rendererMaterial;
    private Color _defaultEmissionColor;

    /// <summary>The island is lit.</summary>
    internal bool IsEnergyGoing => isEnergyGoing;

    public virtual void OnClick() { }

    public virtual void OnSwipe(Direction direction) { }

    public virtual bool AdditionalUpdatingCondition(Direction direction) => true;

    public Direction GetOutputDirection(bool consideringRotation) =>
        GetEnergyFlowDirection(outputEnergyFlowDirection, consideringRotation);

    public Direction GetInputDirection(bool consideringRotation) =>
        GetEnergyFlowDirection(inputEnergyFlowDirection, consideringRotation);

    public static Vector3 ConvertDirectionToVector(Direction direction)
    {
        float theta = direction.ToDegrees() / DEG_TO_RAD;
        return new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
    }

    /// <summary>
    /// The island within one cell in <paramref name="direction"/>. A fellow member of this island's group is
    /// reported but, unless <paramref name="includingParentIslands"/>, the answer is false: it is no obstacle.
    /// </summary>
    public bool TryGetIslandInDirection(Direction direction, out Island? island, bool includingParentIslands)
    {
        island = null;
        if (!Engine.Physics.Raycast(Transform.Position, ConvertDirectionToVector(direction), out var hit, CELL_SIZE)) return false;
        var found = hit.GameObject.GetComponent<Island>();
        if (found is null) return false;
        island = found;
        return includingParentIslands || Parent is null || !Parent.HasMember(found);
    }

    /// <summary>A wall standing first within one cell in <paramref name="direction"/>.</summary>
    public bool TryGetWallInDirection(Direction direction, out Transform? wall)
    {
        wall = null;
        if (!Engine.Physics.Raycast(Transform.Position, ConvertDirectionToVector(direction), out var hit, CELL_SIZE)) return false;
        if (hit.GameObject.Tag != WALL_TAG) return false;
        wall = hit.Transform;
        return true;
    }

    /// <summary>One step of the energy path: the neighbour on the output side, lit from this one if its input faces back.</summary>
    public bool TryGetNextIsland(out Island? nextIsland)
    {
        nextIsland = null;
        Direction d = GetOutputDirection(true);
        if (!TryGetIslandInDirection(d, out var n, includingParentIslands: true) || n!.IslandType == IslandTypes.Empty) return false;
        nextIsland = n;
        if (!CheckInputAndOutputConformity(n.GetInputDirection(true), d)) return false;
        n.SetEnergyGoingState(isEnergyGoing);
        return true;
    }

    public void EnergyIsGoing() => SetEnergyGoingState(true);

    public void EnergyIsNotGoing() => SetEnergyGoingState(false);

    /// <summary>The island's move or turn has finished animating: the path is judged again.</summary>
    public void UpdatingFinished() => PathChecker.Instance!.CheckPath();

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

    /// <summary>The output side lies opposite the input side: energy entering one leaves by the other.</summary>
    private static bool CheckInputAndOutputConformity(Direction inputDirection, Direction outputDirection) =>
        outputDirection == inputDirection.GetMirroredDirection();

    private Direction GetEnergyFlowDirection(Direction direction, bool consideringRotation) =>
        consideringRotation
            ? DirectionExtensions.GetDirectionFromAngle(direction.ToDegrees() + Transform.EulerAngles.Y)
            : direction;
}
