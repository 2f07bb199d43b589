using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Flow;
using LumenIsles.Hints;
using LumenIsles.Levels;
using LumenIsles.Onboarding;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Screens;
using LumenIsles.Services;
using LumenIsles.Tests.Model;

namespace LumenIsles.Tests.Soak;

/// <summary>
/// The game, headless or in its window, looked over after every frame for what a player would notice going wrong: a frame must
/// not throw nor log an error; in a level, a move or undo must end, and whenever none runs, the steps left and
/// the steps taken must add up to the level's budget, every island must stand on a cell of its own, and the glow
/// must be what a fresh walk of the path on the board model says. It also counts what happened, for <see cref="SoakFigures"/>.
/// </summary>
internal sealed class CheckedGame(IScriptedHost host, LevelCatalog catalog, int seed, long warmUpFrames) : IScriptedHost
{
    /// <summary>Game seconds that no move or undo takes, at any speed.</summary>
    private const float LONGEST_MOVE_SECONDS = 2f;

    private readonly HashSet<(int, int)> _cells = [];
    private IslandsContainer? _container;
    private int _level;
    private BoardModel? _model;
    private Island[] _islands = [];
    private Transform[] _objects = [];
    private PlayerInput? _input;
    private int _stepsSeen;
    private float _moveSeconds;
    private string? _lastLine;
    private bool _paused, _completed, _advertisement, _menu, _hint;

    public SoakFigures Figures { get; } = new(catalog.LevelsCount);

    public Engine Engine => host.Engine;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Figures.Frames++;
            try
            {
                host.Step();
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"{Where()}: the frame threw {e.GetType().Name}: {e.Message}", e);
            }
            Check();
        }
    }

    public void Press(Vector2 pixel) => host.Press(pixel);

    public void Move(Vector2 pixel) => host.Move(pixel);

    public void Release() => host.Release();

    public void HoldKey(Key key) => host.HoldKey(key);

    public void ReleaseKey(Key key) => host.ReleaseKey(key);

    public void PressKey(Key key) => host.PressKey(key);

    public void HoldPad(PadButton button) => host.HoldPad(button);

    public void ReleasePad(PadButton button) => host.ReleasePad(button);

    public void Resize(int width, int height) => host.Resize(width, height);

    private string Where() => $"seed {seed}, frame {Figures.Frames}" + (_model is null ? "" : $", level {_level}");

    private void Check()
    {
        // The log keeps only its latest lines: the new ones are those after the last one seen.
        var lines = Engine.Log.Lines;
        for (int i = lines.Count - 1; i >= 0 && !ReferenceEquals(lines[i], _lastLine); i--)
            if (lines[i].StartsWith("error", StringComparison.Ordinal)) Assert.Fail($"{Where()}: the game logged \"{lines[i]}\"");
        _lastLine = lines.Count > 0 ? lines[^1] : null;
        CountScreens();

        var container = IslandsContainer.Instance;
        if (container != _container) BoardLoaded(container);
        if (_model is null || PlayerInput.Instance is not { } input || StepsRecorder.Instance is not { RecordCount: > 0 } recorder) return;
        if (input != _input) LevelStarted(input);
        if (input.isIslandUpdating)
        {
            // A move that never ends would lock the level for good, and hide the board from these checks.
            _moveSeconds += Engine.Time.DeltaTime;
            if (_moveSeconds > LONGEST_MOVE_SECONDS) Assert.Fail($"{Where()}: a move or undo has run for {LONGEST_MOVE_SECONDS} s of game time");
            return;
        }
        _moveSeconds = 0f;

        int steps = LevelSettings.Instance!.Steps;
        if (input.StepsLeft + recorder.CurrentStep != steps)
            Assert.Fail($"{Where()}: {input.StepsLeft} steps left and {recorder.CurrentStep} taken, in a budget of {steps}");
        ReadBoard(_model);
        _model.CheckPath();
        if (GameAndModel.Difference(_model, _islands) is { } difference) Assert.Fail($"{Where()}: {difference}");
        _cells.Clear();
        for (int i = 0; i < _model.IslandCount; i++)
            if (!_cells.Add(_model.CellOf(i))) Assert.Fail($"{Where()}: island {_model.IslandId(i)} shares cell {_model.CellOf(i)} with another");
    }

    /// <summary>A new board: a level's (with its model) or another scene's, such as the tutorial's, which is not checked.</summary>
    private void BoardLoaded(IslandsContainer? container)
    {
        _container = container;
        _model = null;
        _input = null;
        if (container is null || container.GetComponent<LevelSettings>() is null) return;
        _level = ScenesLoader.Instance.LastLoadedLevelNumber;
        _model = BoardModel.FromLevel(catalog.Level(_level, out _)!);
        _islands = GameAndModel.IslandsOf(_model);
        _objects = new Transform[_model.ObjectCount];
        for (int o = 0; o < _objects.Length; o++)
        {
            string id = _model.ObjectId(o);
            _objects[o] = _model.IsGroup(o)
                ? container.IslandsParent!.Find("Group " + id)!
                : _islands[_model.IndexOf(id)].Transform;
        }
    }

    /// <summary>The level's input and step history have started: its loads are counted and its memory sampled here, at the same moment of every load.</summary>
    private void LevelStarted(PlayerInput input)
    {
        _input = input;
        _stepsSeen = input.StepsLeft;
        _moveSeconds = 0f;
        input.OnIslandUpdating += _ => Figures.Moves++;
        input.OnStepsCountChanged += () =>
        {
            if (input.StepsLeft > _stepsSeen) Figures.Undos++;
            _stepsSeen = input.StepsLeft;
        };
        PathChecker.Instance!.OnPathChecked += correct =>
        {
            if (!correct && input.StepsLeft == 0) Figures.OutOfSteps++;
        };
        // A guide decodes its clip while it shows: that memory is the guided level's own, let go when the guide
        // ends, and a sample taken under it would weigh one level against the others rather than load against load.
        Figures.LevelLoaded(_level, Figures.Frames >= warmUpFrames && GuideSystem.Instance is not { isGuideShowing: true });
    }

    /// <summary>The pose of every object that moves, as the game shows it, rounded to a cell and a quarter turn.</summary>
    private void ReadBoard(BoardModel model)
    {
        for (int o = 0; o < _objects.Length; o++)
        {
            var pose = HintFromHere.PoseOf(_objects[o]);
            if (pose != model.PoseOf(o)) model.SetPose(o, pose);
        }
    }

    private void CountScreens()
    {
        var screen = BaseUI.Instance;
        bool paused = screen is { isGamePaused: true }, completed = screen is { isLevelCompleted: true };
        bool advertisement = (AdsManager.Instance?.adNetwork as SimulatedAdNetwork)?.Overlay is not null;
        bool menu = Menu.Instance is not null, hint = screen?.HintUI is { HintOpened: true };
        if (paused && !_paused) Figures.Pauses++;
        if (completed && !_completed) Figures.Completions++;
        if (advertisement && !_advertisement) Figures.Advertisements++;
        if (menu && !_menu) Figures.MenuVisits++;
        if (hint && !_hint) Figures.Hints++;
        (_paused, _completed, _advertisement, _menu, _hint) = (paused, completed, advertisement, menu, hint);
    }
}
