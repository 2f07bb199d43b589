using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Platform;

namespace LumenIsles.Play;

/// <summary>
/// Turns presses, drags and releases into taps and swipes on the island under the pointer, owns the step
/// budget, and ends play when the path is complete or no step is left.
/// </summary>
public class PlayerInput : Component
{
    /// <summary>A drag longer than this, in raw window pixels, is a swipe.</summary>
    public const float SWIPE_THRESHOLD = 35f;

    /// <summary>A move or an undo runs: input waits for it, and so does another undo. Set and cleared here only.</summary>
    public bool isIslandUpdating { get; private set; }
    public bool isInputAllowed = true;
    /// <summary>
    /// The level's settings give a budget that ends play when spent. Off where moves are free (the tutorial):
    /// then no settings are waited for, and only a complete path ends play.
    /// </summary>
    public bool usesStepBudget = true;
    public int StepsLeft;
    private bool isGameEnded;
    private bool isDraging;
    /// <summary>
    /// The press in progress has already made a swipe, accepted or refused: its release is the end of that drag,
    /// not a tap on whatever island the pointer has come to.
    /// </summary>
    private bool _pressSwiped;
    private Vector2 _startTouch;
    private Vector2 _swipeDelta;
    private Island? _currentIsland;
    /// <summary>The move whose animation runs, until its path check.</summary>
    private IslandMove? _moving;
    private Camera? _mainCamera;

    public static PlayerInput? Instance => Engine.Current.Get<PlayerInput>();

    /// <summary>Raised when an island starts its move or turn, with the island that got the input.</summary>
    public event Action<Island>? OnIslandUpdating;

    public event Action? OnStepsCountChanged;

    internal bool IsGameEnded => isGameEnded;

    public void AddStep()
    {
        StepsLeft++;
        OnStepsCountChanged?.Invoke();
    }

    public void SubtractStep()
    {
        StepsLeft--;
        OnStepsCountChanged?.Invoke();
    }

    /// <summary>An island accepted a move and started animating it: a step is spent and input waits for it.</summary>
    public void IslandUpdating(IslandMove move)
    {
        SubtractStep();
        isIslandUpdating = true;
        _moving = move;
        OnIslandUpdating?.Invoke(move.Island);
    }

    /// <summary>An undo starts: the board is taken back, and input waits for it as for a move.</summary>
    public void StartUndo() => isIslandUpdating = true;

    /// <summary>The undo's board stands: input is taken again.</summary>
    public void EndUndo() => isIslandUpdating = false;

    /// <summary>The result of the path check that ends the running move, judged against the budget as it stands.</summary>
    internal MoveFinished Finish(bool pathComplete)
    {
        var move = _moving;
        _moving = null;
        return MoveFinished.Judge(move, pathComplete, StepsLeft, usesStepBudget);
    }

    /// <summary>
    /// The budget hears every move's result where the level's other listeners do, in the order they subscribed:
    /// input is taken again, and play ends with any outcome but going on (ended stays ended).
    /// </summary>
    private void HearMoveFinished(MoveFinished finished)
    {
        isIslandUpdating = false;
        if (finished.Outcome != MoveOutcome.PlayGoesOn) isGameEnded = true;
    }

    /// <summary>A bare path check's end of the running move, judged by the move result's one rule.</summary>
    public void CheckEnded(bool pathCorrect) => HearMoveFinished(MoveFinished.Judge(null, pathCorrect, StepsLeft, usesStepBudget));

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnStart() => StartRoutine(StartSequence());

    protected override void OnDestroy()
    {
        if (Engine.Get<PlayerInput>() == this) Engine.Publish<PlayerInput>(null);
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (!Listening())
        {
            EndSwipedPress(input, 0);
            return;
        }
        if (Keys(input)) return;

        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
            {
                isDraging = true;
                _startTouch = touch.Position;
            }
            else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                ResetGesture();
            }
        }
        if (input.PointerEventCount == 0)
        {
            Gesture(input, input.MousePosition, released: false, held: input.MouseHeld);
            return;
        }
        // Every press, move and release of the frame in turn, so a tap quicker than a frame is a tap; a move it
        // starts shuts out the rest, as the next frame would.
        for (int i = 0; i < input.PointerEventCount; i++)
        {
            if (!Listening())
            {
                EndSwipedPress(input, i);
                return;
            }
            var e = input.GetPointerEvent(i);
            bool released = e.Kind == PointerEventKind.Up;
            if (e.Kind == PointerEventKind.Down)
            {
                isDraging = true;
                _startTouch = e.Position;
                _pressSwiped = false;
            }
            else if (released)
            {
                ResetGesture();
            }
            Gesture(input, e.Position, released && !_pressSwiped, e.Held);
            if (released) _pressSwiped = false;
        }
    }

    /// <summary>
    /// A press or release that input does not take (a move runs, play is paused) still ends the press that swiped,
    /// so that a press begun meanwhile is a tap again when it comes up.
    /// </summary>
    private void EndSwipedPress(Input input, int from)
    {
        for (int i = from; i < input.PointerEventCount; i++)
            if (input.GetPointerEvent(i).Kind != PointerEventKind.Move) _pressSwiped = false;
    }

    /// <summary>The board takes a tap, a swipe or a key now: no guide, pause, hint panel, running move or end of play.</summary>
    internal bool AcceptsInput => Listening();

    /// <summary>
    /// The arrows, WASD, Enter and Space are the board's: it plays (a move may be running) and no dialog stands
    /// over it; otherwise they are the buttons'.
    /// </summary>
    internal bool TakesKeys => Playing() && !Engine.Canvases.IsOverUi(Engine.Screen.Size / 2f);

    /// <summary>
    /// The keyboard's way to the same moves: a direction moves the focus (WASD or the arrows, clockwise from the
    /// upper right: up, right, down, left), with Shift it slides the focused island that way; Enter or Space taps
    /// it. True when a key acted, so that the pointer waits for the next frame.
    /// </summary>
    private bool Keys(Input input)
    {
        if (BoardFocus.Instance is not { } focus || !TakesKeys) return false;
        if (input.KeyDown(Key.Enter) && !input.AltHeld || input.KeyDown(Key.Space))
        {
            // With a button focused the press is the button's.
            if (KeyboardFocus.Instance is { ClaimsPress: true }) return false;
            if (focus.Current is not { } tapped) return false;
            Play(IslandMove.TapOn(tapped));
            return true;
        }
        if (KeyDirection(input) is not { } direction) return false;
        if (!input.ShiftHeld) focus.Move(direction);
        else if (focus.Current is { } swiped) Play(IslandMove.Slide(swiped, direction));
        return true;
    }

    /// <summary>The board direction a key goes: each key the diagonal clockwise of its arrow, as the screen shows the board.</summary>
    private static Direction? KeyDirection(Input input) =>
        input.KeyDown(Key.Up) || input.KeyDown(Key.W) ? Direction.UpperRight
        : input.KeyDown(Key.Right) || input.KeyDown(Key.D) ? Direction.DownRight
        : input.KeyDown(Key.Down) || input.KeyDown(Key.S) ? Direction.DownLeft
        : input.KeyDown(Key.Left) || input.KeyDown(Key.A) ? Direction.UpperLeft
        : null;

    private bool Listening() =>
        Playing() && !isIslandUpdating && IslandsContainer.Instance?.islandsAnimator is not { IsGrowing: true };

    /// <summary>Play is on: no guide, pause, hint panel (the level camera off) or end of play.</summary>
    private bool Playing() =>
        Engine.Get<IPlayHold>() is not { HoldsPlay: true } && isInputAllowed && !isGameEnded
        && _mainCamera is not null && _mainCamera.GameObject.ActiveSelf;

    /// <summary>The island under the pointer takes a tap when the button comes up, or a swipe once a drag from it is long enough.</summary>
    private void Gesture(Input input, Vector2 pointer, bool released, bool held)
    {
        // A button or panel under the pointer stands in front of the board, as an obstacle that is no island does.
        if (Engine.Canvases.IsOverUi(pointer)) return;
        if (Engine.Physics.Raycast(_mainCamera!.ScreenPointToRay(pointer), out var hit))
        {
            var island = hit.GameObject.GetComponent<Island>();
            if (island is null) return;
            _currentIsland = island;
        }
        if (_currentIsland is null) return;

        if (!isDraging)
        {
            if (released) Play(IslandMove.TapOn(_currentIsland));
            _currentIsland = null;
            return;
        }

        _swipeDelta = Vector2.Zero;
        if (input.TouchCount > 0) _swipeDelta = input.GetTouch(0).Position - _startTouch;
        else if (held) _swipeDelta = pointer - _startTouch;

        if (_swipeDelta.Length() > SWIPE_THRESHOLD)
        {
            _pressSwiped = true;
            Play(IslandMove.Slide(_currentIsland, GetSwipeDirection(_swipeDelta)));
            ResetGesture();
        }
    }

    /// <summary>A drag of <paramref name="length"/> pixels that reads as a swipe in <paramref name="direction"/> (right and up for UpperRight).</summary>
    public static Vector2 SwipeOffset(Direction direction, float length)
    {
        float k = length / MathF.Sqrt(2f);
        return direction switch
        {
            Direction.UpperRight => new Vector2(k, k),
            Direction.DownRight => new Vector2(k, -k),
            Direction.UpperLeft => new Vector2(-k, k),
            _ => new Vector2(-k, -k),
        };
    }

    /// <summary>The move a gesture or a key made goes to its island, which refuses it or starts it.</summary>
    private static void Play(IslandMove move) => move.Island.Take(move);

    /// <summary>The swipe direction from the signs of a screen offset (x to the right, y up).</summary>
    private static Direction GetSwipeDirection(Vector2 delta) => delta.X > 0f
        ? delta.Y >= 0f ? Direction.UpperRight : Direction.DownRight
        : delta.Y >= 0f ? Direction.UpperLeft : Direction.DownLeft;

    private void ResetGesture()
    {
        isDraging = false;
        _startTouch = Vector2.Zero;
        _swipeDelta = Vector2.Zero;
    }

    private IEnumerator<object?> StartSequence()
    {
        PathChecker.Instance!.OnMoveFinished += HearMoveFinished;
        if (IslandsContainer.Instance is { } board) board.OnIslandUpdating += IslandUpdating;
        _mainCamera = BaseCamera.Instance is { } levelCamera ? levelCamera.Camera : Camera.Main;
        if (!usesStepBudget) yield break;
        while (LevelSettings.Instance is null) yield return null;
        StepsLeft = LevelSettings.Instance.Steps;
    }
}
