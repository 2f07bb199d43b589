using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Play;

namespace LumenIsles.Hints;

/// <summary>One step of a level's solution: the object it changes and the pose that object takes.</summary>
public struct Step
{
    /// <summary>A free island or a group object, a direct child of the islands parent; after start-up, its copy in the hint view.</summary>
    public Transform? IslandTransform;
    /// <summary>True: a turn, the target is Euler angles in degrees. False: a slide, the target is a local position.</summary>
    public bool Rotatable;
    /// <summary>The pose after the step, absolute, never an increment.</summary>
    public Vector3 IslandTargetCoordinates;
}

/// <summary>
/// One copy of the hint view in one state of the solution: its pose in the board's own shape (the cell and quarter
/// turn the model and the undo history keep), with the two marks the view's arrow reads.
/// </summary>
/// <param name="IslandTransform">The copy.</param>
/// <param name="Pose">Where the copy stands under the hint islands' parent.</param>
/// <param name="Rotated">A turn has been applied to this copy in this state's step or an earlier one.</param>
/// <param name="StateUpdated">This copy is the one the step that made this state changes.</param>
public readonly record struct IslandState(Transform IslandTransform, Pose Pose, bool Rotated = false, bool StateUpdated = false)
{
    /// <summary>The copy's pose as it stands.</summary>
    public IslandState(Transform island) : this(island, BoardPoses.Local(island)) { }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation => BoardPoses.EulerAngles(Pose);

    /// <summary>Position under the hint islands' parent.</summary>
    public Vector3 LocalPosition => BoardPoses.Position(Pose);
}

/// <summary>The poses of every copy in one state, in the order the copies were made.</summary>
public struct IslandsStates
{
    public List<IslandState> Islands;

    /// <summary>A state of its own: a new list of the given records, so that no two states share one.</summary>
    public IslandsStates(List<IslandState> islands) => Islands = [.. islands];
}

/// <summary>
/// Owns the level's solution and replays it on copies of the board in the hint view. At start-up it copies the
/// untouched board and works out the pose of every copy after every step; while the hint panel is open the
/// shown step plays as a loop: the copies stand as before the step, the step's island moves or turns into its
/// new pose, holds, and the loop begins again. An arrow shows the way of a moved island, a curved one a turn, and
/// the energy lights the copies as it would the board whenever they come to rest. It never touches the real
/// board, and the islands' entrance waits for it (<see cref="OnInitializationFinished"/>).
/// </summary>
public class HintSystem : Component
{
    public const float ISLAND_ANIMATION_DURATION = 0.3f;
    public const Ease ISLAND_ANIMATION_EASE = Ease.OutCubic;
    /// <summary>Seconds from the start of a step's animation to the jump back, so the new pose holds for 0.5 s.</summary>
    public const float STEP_SHOWN_DURATION = 0.8f;
    /// <summary>Seconds the pose before the step holds before the step plays again.</summary>
    public const float STEP_PAUSE_DURATION = 0.25f;

    public List<Step> steps = [];

    private HintsRenderer? _hintsRenderer;
    private readonly List<Transform> _hintIslands = [];
    /// <summary>The board's objects the copies were made of, in the same order.</summary>
    private readonly List<Transform> _boardIslands = [];
    /// <summary>While a move from the board as it stands is shown: the board before it and after it.</summary>
    private (IslandsStates Before, IslandsStates After)? _fromHere;
    private List<IslandsStates> _islandsStatesAtSteps = [];
    private RoutineHandle? _islandsAnimationRoutine;
    // Kept, so that the endless loop makes no new waits.
    private readonly WaitSeconds _stepShownWait = new(STEP_SHOWN_DURATION);
    private readonly WaitSeconds _stepPauseWait = new(STEP_PAUSE_DURATION);
    // The loop's tweens from its first round, played again in the rounds after, so the loop makes no new ones.
    private readonly List<Tween> _stepTweens = [];
    private readonly List<Tween> _backTweens = [];
    /// <summary>Every island among the copies (a group's members one by one), its start, and those the energy reached last.</summary>
    private readonly List<Island> _copiedIslands = [];
    private readonly List<Island> _litCopies = [];
    private Island? _copiedStart;
    // Made once: the loop's tweens call it each round as they end.
    private Action? _lightCopies;

    public static HintSystem? Instance => Engine.Current.Get<HintSystem>();

    /// <summary>Raised once, when the copies are made and every state is worked out.</summary>
    public event Action? OnInitializationFinished;

    /// <summary>The step shown, from 1 to <see cref="StepsCount"/>; 1 from start-up on.</summary>
    public int CurrentStepIndex { get; private set; }

    public int StepsCount => steps.Count;

    /// <summary>The copies, in the order they were made.</summary>
    internal IReadOnlyList<Transform> HintIslands => _hintIslands;

    /// <summary>Entry 0 is the start; entry k the state after step k.</summary>
    internal IReadOnlyList<IslandsStates> IslandsStatesAtSteps => _islandsStatesAtSteps;

    /// <summary>A move from the board as it stands is shown in place of the solution's step.</summary>
    public bool ShowsMoveFromHere => _fromHere is { } shown && FindUpdated(shown.After.Islands) >= 0;

    /// <summary>
    /// Shows, in place of the solution's step, one move from the board as it stands: every copy takes its
    /// original's pose, and the loop plays <paramref name="boardObject"/> going to <paramref name="target"/>.
    /// </summary>
    public void ShowMoveFromHere(Transform boardObject, bool rotated, Vector3 target)
    {
        var before = BoardAsItStands();
        var after = new IslandsStates(before.Islands);
        int at = _boardIslands.IndexOf(boardObject);
        var moved = after.Islands[at];
        after.Islands[at] = moved with { Pose = BoardPoses.After(moved.Pose, rotated, target), Rotated = rotated, StateUpdated = true };
        _fromHere = (before, after);
        Show();
    }

    /// <summary>
    /// Shows, in place of the solution's step, the board as it stands, still and without an arrow: the answer
    /// from here has no move to show (none fits the steps left).
    /// </summary>
    public void ShowBoardAsItStands()
    {
        var now = BoardAsItStands();
        _fromHere = (now, now);
        Show();
    }

    /// <summary>Every copy with its original's pose on the board.</summary>
    private IslandsStates BoardAsItStands()
    {
        var now = new IslandsStates([]);
        for (int i = 0; i < _hintIslands.Count; i++)
            now.Islands.Add(new IslandState(_hintIslands[i], BoardPoses.Local(_boardIslands[i])));
        return now;
    }

    /// <summary>Back to the solution's step shown before.</summary>
    public void ShowSolution()
    {
        _fromHere = null;
        Show();
    }

    public void NextStep()
    {
        if (CurrentStepIndex >= StepsCount) return;
        CurrentStepIndex++;
        ShowSolution();
    }

    public void PreviousStep()
    {
        if (CurrentStepIndex <= 1) return;
        CurrentStepIndex--;
        ShowSolution();
    }

    public void OnHintPanelOpened()
    {
        _hintsRenderer!.GameObject.SetActive(true);
        Show();
    }

    /// <summary>
    /// Hides the hint view; the shown step stays, so the panel reopens where it was. A move from here is
    /// forgotten: the board may change before the panel opens again.
    /// </summary>
    public void OnHintPanelClosed()
    {
        _fromHere = null;
        _hintsRenderer!.GameObject.SetActive(false);
    }

    /// <summary>Moves every step's target one cell along +Z (a fix for solutions authored a row off).</summary>
    public void Fix()
    {
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            step.IslandTargetCoordinates.Z += BoardGrid.CellSize;
            steps[i] = step;
        }
    }

    protected override void OnCreate()
    {
        Engine.Publish(this);
        _lightCopies = LightCopies;
    }

    protected override void OnStart() => StartRoutine(Initialize());

    protected override void OnDestroy()
    {
        if (Engine.Get<HintSystem>() == this) Engine.Publish<HintSystem>(null);
    }

    private IEnumerator<object?> Initialize()
    {
        // The hint view comes with the base scene, which loads after the level's.
        while (!HintsRenderer.Instance.IsAlive()) yield return null;
        _hintsRenderer = HintsRenderer.Instance;
        _islandsStatesAtSteps = [];
        CurrentStepIndex = 1;
        SaveStartIslandsStates();
        PrecalculateIslandsStates();
        OnInitializationFinished?.Invoke();
    }

    /// <summary>Copies every active island (or group) of the board into the hint view and records the start state.</summary>
    private void SaveStartIslandsStates()
    {
        var start = new IslandsStates([]);
        var islandsParent = IslandsContainer.Instance!.IslandsParent!;
        var hintParent = _hintsRenderer!.HintIslandsParent!;
        for (int i = 0; i < islandsParent.ChildCount; i++)
        {
            var island = islandsParent.GetChild(i);
            if (!island.GameObject.ActiveSelf) continue;
            var copy = GameObject.Instantiate(island.GameObject, hintParent).Transform;
            // The board may already be growing in; the copy stands at its full size.
            copy.LocalScale = Vector3.One;
            start.Islands.Add(new IslandState(copy));
            _hintIslands.Add(copy);
            _boardIslands.Add(island);
            for (int s = 0; s < steps.Count; s++)
            {
                if (steps[s].IslandTransform != island) continue;
                var step = steps[s];
                step.IslandTransform = copy;
                steps[s] = step;
            }
        }
        _islandsStatesAtSteps.Add(start);
        hintParent.GameObject.GetComponentsInChildren(_copiedIslands, includeInactive: true);
        foreach (var island in _copiedIslands)
            if (island.IslandType == IslandTypes.Start) _copiedStart = island;
    }

    /// <summary>The energy's walk over the copies as they stand, lighting them as the path check lights the board.</summary>
    private void LightCopies()
    {
        if (_copiedStart is not null && _hintsRenderer!.GameObject.ActiveSelf) PathChecker.Light(_copiedStart, _copiedIslands, _litCopies, out _);
    }

    /// <summary>Each state is the one before with the step's island in its new pose, flagged as the one that changed.</summary>
    private void PrecalculateIslandsStates()
    {
        for (int i = 0; i < StepsCount; i++)
        {
            var step = steps[i];
            var state = new IslandsStates(_islandsStatesAtSteps[^1].Islands);
            var islands = state.Islands;
            int at = IndexOfCopy(step.IslandTransform!);
            var was = islands[at];
            var changed = was with
            {
                Pose = BoardPoses.After(was.Pose, step.Rotatable, step.IslandTargetCoordinates),
                Rotated = was.Rotated || step.Rotatable,
            };
            if (i > 0)
            {
                int previous = IndexOfUpdated(islands);
                islands[previous] = islands[previous] with { StateUpdated = false };
            }
            islands[at] = changed with { StateUpdated = true };
            _islandsStatesAtSteps.Add(state);
        }
    }

    /// <summary>The board before the shown step (or the move from here) and after it.</summary>
    private IslandsStates ShownBefore => _fromHere?.Before ?? _islandsStatesAtSteps[CurrentStepIndex - 1];

    private IslandsStates ShownAfter => _fromHere?.After ?? _islandsStatesAtSteps[CurrentStepIndex];

    /// <summary>Shows the step (or the move from here): its arrow, the copies as before it, and the loop that plays it.</summary>
    private void Show()
    {
        // The copies jump to the state shown, each from wherever the last loop left it: a tween of that loop still
        // running would carry its copy on to the old step's pose, and the new loop leaves alone what its step does not move.
        KillAll(_stepTweens);
        KillAll(_backTweens);
        UpdateMoveArrow();
        AnimateIslandsToState(ShownBefore, 0f, null, null);
        if (_islandsAnimationRoutine is { IsRunning: true }) StopRoutine(_islandsAnimationRoutine);
        _islandsAnimationRoutine = StartRoutine(IslandsAnimationRoutine());
    }

    /// <summary>
    /// A moved island gets an arrow from where it stood to where it goes, unless it has turned before; a turn gets
    /// its curved arrow round the turned object, there while the step shows.
    /// </summary>
    private void UpdateMoveArrow()
    {
        var after = ShownAfter.Islands;
        int updated = FindUpdated(after);
        var arrow = _hintsRenderer!.HintMoveArrow!;
        if (updated < 0)
        {
            arrow.Hide();
            return;
        }
        var end = after[updated];
        // Every state lists the copies in the order they were made.
        var start = ShownBefore.Islands[updated];
        bool turned = _fromHere is null ? steps[CurrentStepIndex - 1].Rotatable : end.Rotated;
        if (turned) arrow.PlaceTurn(start.LocalPosition);
        else arrow.Place(start.LocalPosition, end.LocalPosition, shown: !end.Rotated);
    }

    /// <summary>
    /// Sends every copy to its pose in <paramref name="states"/> over <paramref name="duration"/> seconds (0 jumps),
    /// leaving out the copies that stand the same in <paramref name="unlike"/>: the step's loop moves only what the step
    /// moves, so it makes no tweens for the rest of the board. The tweens made go into <paramref name="made"/> when
    /// given; the last of them lights the copies as it ends, when they all stand in their new poses.
    /// </summary>
    private void AnimateIslandsToState(IslandsStates states, float duration, IslandsStates? unlike, List<Tween>? made)
    {
        var islands = states.Islands;
        Tween? last = null;
        for (int i = 0; i < islands.Count; i++)
        {
            var record = islands[i];
            if (unlike is { } other && other.Islands[i].Pose == record.Pose) continue;
            var island = record.IslandTransform;
            var position = island.TweenLocalPosition(record.LocalPosition, duration).SetEase(ISLAND_ANIMATION_EASE);
            last = island.TweenLocalRotation(record.Rotation, duration).SetEase(ISLAND_ANIMATION_EASE);
            made?.Add(position);
            made?.Add(last);
        }
        last?.OnComplete(_lightCopies);
    }

    /// <summary>Plays the shown step again and again, in game time, until the hint view is hidden.</summary>
    private IEnumerator<object?> IslandsAnimationRoutine()
    {
        _stepTweens.Clear();
        _backTweens.Clear();
        for (bool first = true; ; first = false)
        {
            if (!_hintsRenderer!.GameObject.ActiveSelf) yield break;
            // The copies stand as before the step (it began there, or jumped back): only what the step moves goes.
            IslandsStates before = ShownBefore, after = ShownAfter;
            if (first) AnimateIslandsToState(after, ISLAND_ANIMATION_DURATION, before, _stepTweens);
            else Restart(_stepTweens);
            yield return _stepShownWait;
            if (first) AnimateIslandsToState(before, 0f, after, _backTweens);
            else Restart(_backTweens);
            yield return _stepPauseWait;
        }
    }

    private void Restart(List<Tween> tweens)
    {
        foreach (var tween in tweens) Engine.Tweens.Restart(tween);
    }

    private static void KillAll(List<Tween> tweens)
    {
        foreach (var tween in tweens) tween.Kill();
    }

    private int IndexOfCopy(Transform island) => _hintIslands.IndexOf(island) is var i and >= 0
        ? i
        : throw new InvalidOperationException($"the hint view has no copy of '{island.GameObject.Name}'");

    private static int IndexOfUpdated(List<IslandState> islands) =>
        FindUpdated(islands) is var i and >= 0 ? i : throw new InvalidOperationException("a hint state names no changed island");

    /// <summary>The copy the state's step changes, or -1 for a board shown as it stands.</summary>
    private static int FindUpdated(List<IslandState> islands)
    {
        for (int i = 0; i < islands.Count; i++)
            if (islands[i].StateUpdated) return i;
        return -1;
    }
}
