using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Hints;

/// <summary>One step of a level's solution: the object it changes and the pose that object takes.</summary>
public struct Step
{
    /// <summary>A free island or a group object, a direct child of the islands parent.</summary>
    public Transform? IslandTransform;
    /// <summary>True: a turn, the target is Euler angles in degrees. False: a slide, the target is a local position.</summary>
    public bool Rotatable;
    /// <summary>The pose after the step, absolute, never an increment.</summary>
    public Vector3 IslandTargetCoordinates;
}

/// <summary>
/// Owns the level's solution. For now it only holds the steps and tells, once after start, that the board
/// may be animated; the hint view that replays the steps grows here.
/// </summary>
public class HintSystem : Component
{
    public List<Step> steps = [];

    public static HintSystem? Instance => Engine.Current.Get<HintSystem>();

    public event Action? OnInitializationFinished;

    public int StepsCount => steps.Count;

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnStart() => StartRoutine(Initialize());

    protected override void OnDestroy()
    {
        if (Engine.Get<HintSystem>() == this) Engine.Publish<HintSystem>(null);
    }

    /// <summary>Finishes a frame after start, once every start step of the level has subscribed.</summary>
    private IEnumerator<object?> Initialize()
    {
        yield return null;
        OnInitializationFinished?.Invoke();
    }
}
