using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Core;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Sound;

namespace LumenIsles.Play;

/// <summary>One record of the board: the pose of every object that can move, in the order of the recorder's transforms.</summary>
public sealed class IslandsState
{
    public List<Pose> Poses = [];
}

/// <summary>The level's undo history: one record per step, and a short animated way back to the previous one.</summary>
public class StepsRecorder : Component
{
    public const float UNDO_DURATION = 0.1f;
    public List<Transform> islandsTransforms = [];
    /// <summary>Played when an undo starts.</summary>
    public AudioClip? undoSound;
    private List<IslandsState> _islandsStates = [];
    private PlayerInput? _playerInput;

    public static StepsRecorder? Instance => Engine.Current.Get<StepsRecorder>();

    public event Action? OnStepRecorded;

    /// <summary>Index of the record that shows the current board; 0 is the starting board.</summary>
    public int CurrentStep { get; private set; }

    internal int RecordCount => _islandsStates.Count;

    public bool CanMoveToPrevStep() => CurrentStep > 0;

    public void RecordStep()
    {
        CurrentStep++;
        var record = new IslandsState { Poses = new(islandsTransforms.Count) };
        foreach (var t in islandsTransforms) record.Poses.Add(BoardPoses.Local(t));
        _islandsStates.Add(record);
        OnStepRecorded?.Invoke();
    }

    /// <summary>
    /// Animates the board back to the previous record and refunds the step. The glow follows once the board
    /// stands still; nothing is announced, so the level is neither completed nor failed by an undo.
    /// </summary>
    public void GoToPreviousStep()
    {
        if (CurrentStep <= 0 || _playerInput!.isIslandUpdating) return;
        CurrentStep--;
        AudioPlayer.PlayClip(undoSound);
        _playerInput.AddStep();
        _playerInput.StartUndo();
        var record = _islandsStates[CurrentStep];
        for (int j = 0; j < islandsTransforms.Count; j++)
        {
            var t = islandsTransforms[j];
            var pose = record.Poses[j];
            // An island the undone move left where it was has nowhere to go: no tween for it, so an undo costs
            // what the move changed rather than the whole board.
            if (BoardPoses.Local(t) == pose) continue;
            t.TweenLocalPosition(BoardPoses.Position(pose), UNDO_DURATION).SetEase(Ease.OutCubic);
            t.TweenLocalRotation(BoardPoses.EulerAngles(pose), UNDO_DURATION).SetEase(Ease.OutCubic);
        }
        _islandsStates.RemoveAt(CurrentStep + 1);
        TimeOperations.CreateTimer(UNDO_DURATION, null, () =>
        {
            _playerInput.EndUndo();
            PathChecker.Instance!.ChechPathWithoutEvent();
        });
    }

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnStart() => StartRoutine(StartSequence());

    protected override void OnDestroy()
    {
        if (Engine.Get<StepsRecorder>() == this) Engine.Publish<StepsRecorder>(null);
    }

    private IEnumerator<object?> StartSequence()
    {
        while (PlayerInput.Instance is null) yield return null;
        _playerInput = PlayerInput.Instance;
        _islandsStates = [];
        PathChecker.Instance!.OnMoveFinished += _ => RecordStep();

        islandsTransforms.Clear();
        var islands = IslandsContainer.Instance!.Islands;
        foreach (var island in islands)
            if (island.Parent is null) islandsTransforms.Add(island.Transform);
        foreach (var island in islands)
            if (island.Parent is { } group && !islandsTransforms.Contains(group.Transform)) islandsTransforms.Add(group.Transform);

        CurrentStep = -1;
        RecordStep();
    }
}
