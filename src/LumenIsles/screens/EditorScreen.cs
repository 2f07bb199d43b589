using System.Globalization;
using System.Numerics;
using System.Text;
using LumenIsles.Board.Model;
using LumenIsles.Editor;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Localization;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.UI;

namespace LumenIsles.Screens;

/// <summary>
/// The level editor: the board as a grid (<see cref="EditorBoardView"/>), the tools, the edits of the island under
/// the cursor, and the live proof of the level as it stands, asked after every edit and shown as it comes. Every
/// edit is kept at once in the player's own levels; a proven level is kept with its solution and budget, so it can
/// be played, shared as a code and exported. The mouse places with a click and moves an island with a drag; the
/// keyboard moves the cursor with the arrows and does the rest with a key per tool and edit.
/// </summary>
public sealed class EditorScreen : Component, IDisposable
{
    /// <summary>Pixels a press must travel before it is a drag.</summary>
    public const float DRAG_PIXELS = 12f;

    public EditorBoardView? board;
    public Text? statusText;
    public Text? figuresText;
    public Text? budgetText;
    public Text? messageText;
    public Text? nameText;
    /// <summary>One per tool, in <see cref="EditorTools.All"/>'s order.</summary>
    public AnimatedButton[] toolButtons = [];
    public AnimatedButton? testButton;
    public AnimatedButton? undoButton;
    public AnimatedButton? redoButton;
    public RectTransform? proofPanel;

    private EditorSession? _session;
    private OwnLevels? _levels;
    private LiveProof? _proof;
    private Canvas? _canvas;
    private int _width, _height, _asked;
    private bool _pressed, _dragging;
    private Vector2 _pressPixel;
    private int _pressColumn, _pressRow;
    private IReadOnlyList<DraftError> _errors = [];

    public static EditorScreen? Instance => Engine.Current.Get<EditorScreen>();

    public EditorSession Session => _session!;

    /// <summary>The newest proof shown: null while the first is under way.</summary>
    public ProofAnswer? Answer => _session?.Answer;

    /// <summary>The proof of the level as it stands has given its last answer.</summary>
    public bool ProofDone => _session?.Answer is { Measured: true } a && _proof is not null && a.Version == _proof.LatestVersion;

    /// <summary>The board takes the arrows, Enter and Space while no button holds the keyboard's focus.</summary>
    public bool TakesKeys => Uncovered();

    public void SelectTool(EditorTool tool)
    {
        _session!.Tool = tool;
        if (tool != EditorTool.Group) _session.Group = null;
        ShowTools();
    }

    public void Undo() => _session!.Draft.Undo();

    public void Redo() => _session!.Draft.Redo();

    public void TurnOutput() => Draft.TurnOutput(_session!.Column, _session.Row);

    public void TurnInput() => Draft.TurnInput(_session!.Column, _session.Row);

    public void Turn() => Draft.Turn(_session!.Column, _session.Row);

    public void NextTrack() => Draft.NextTrack(_session!.Column, _session.Row);

    public void NextOffset() => Draft.NextOffset(_session!.Column, _session.Row);

    public void SetPivot()
    {
        if ((_session!.Group ?? GroupAtCursor()) is { } group) Draft.SetPivot(group, _session.Column, _session.Row);
    }

    /// <summary>One step fewer or more: the slack over the optimum while the budget follows it, else the author's budget.</summary>
    public void ChangeSteps(int by)
    {
        var state = _session!.State;
        if (!state.StepsSet)
        {
            int slack = Math.Clamp(state.Slack + by, 0, 20);
            if (slack == state.Slack) return;
            state.Slack = slack;
            AskProof();
            return;
        }
        Draft.SetBudget(Math.Max(1, Draft.Level.Steps + by), Draft.Level.StepsForBonus);
    }

    /// <summary>The author takes the budget (from what it is now) or gives it back to the optimum.</summary>
    public void ToggleStepsSet()
    {
        var state = _session!.State;
        state.StepsSet = !state.StepsSet;
        int steps = state.StepsSet ? Math.Max(1, _session.Answer?.Level?.Steps ?? DraftProof.SearchDepth) : 0;
        if (!Draft.SetBudget(steps, Draft.Level.StepsForBonus)) AskProof();
    }

    /// <summary>
    /// The bonus off (no bonus in the level) or back to following the optimum; a bonus the author had set (which the
    /// proof holds to the optimum) goes off first.
    /// </summary>
    public void ToggleBonus()
    {
        var state = _session!.State;
        bool off = NoBonus;
        state.BonusSet = !off;
        if (!off && Draft.SetBudget(Draft.Level.Steps, 0)) return;
        // Only the state changed: the level is proven again and kept as it stands until then.
        state.Proven = false;
        Keep(_levels!, _session, Draft.Level);
        AskProof();
    }

    /// <summary>The author has taken the bonus off: the level is proven and kept with none.</summary>
    public bool NoBonus => _session!.State.BonusSet && Draft.Level.StepsForBonus == 0;

    /// <summary>Plays the proven level in the level screen; its Menu button comes back here.</summary>
    public void TestPlay()
    {
        if (_session!.Answer is not { Proven: true, Level: { } level })
        {
            Say("editor.not_proven");
            return;
        }
        var session = _session;
        var levels = _levels!;
        var loader = ScenesLoader.Instance;
        loader.LoadOutsideLevel(new OutsideLevel(level, () => Text("editor.test_title"))
        {
            Completed = _ =>
            {
                session.State.Solved = true;
                Keep(levels, session, level);
            },
            Leave = loader.LoadEditor,
        });
    }

    public void CopyCode()
    {
        var level = _session!.Answer?.Level ?? Draft.Level;
        Engine.Clipboard.SetText(LevelCode.Encode(level));
        Say("editor.copied");
    }

    /// <summary>Writes the level to a new file in the player's documents (or home) folder; nothing there is written over.</summary>
    public void Export()
    {
        var level = _session!.Answer?.Level ?? Draft.Level;
        string folder = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) folder = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        for (int n = 1; n < 1000; n++)
        {
            string path = Path.Combine(folder, n == 1 ? $"lumen-{_session.Name}.json" : $"lumen-{_session.Name}-{n}.json");
            if (File.Exists(path)) continue;
            try
            {
                OwnLevels.Export(level, path);
                Engine.Clipboard.SetText(path);
                Say("editor.exported", path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Say("editor.not_saved", e.Message);
            }
            return;
        }
    }

    /// <summary>To the menu; the level stays kept, and the editor's session (its undo history) is let go.</summary>
    public void Leave()
    {
        Engine.Publish<EditorSession>(null);
        ScenesLoader.Instance.LoadMenu();
    }

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnStart()
    {
        _canvas = FindCanvas();
        _levels = new OwnLevels(Engine.Storage);
        _session = Engine.Get<EditorSession>() ?? EditorSession.New(_levels);
        Engine.Publish(_session);
        _session.Draft.Changed += OnEdited;
        _proof = new LiveProof();
        if (KeyboardFocus.Instance is { } focus) focus.boardTakesKeys = () => TakesKeys;
        if (Localization.Localization.Instance is { } localization) localization.OnLanguageChanged += ShowProof;
        nameText!.Value = _session.Name;
        Layout();
        if (!_levels.Exists(_session.Name)) Keep(_levels, _session, Draft.Level);
        AskProof();
    }

    /// <summary>Lets the proof's worker go; the screen calls it as it goes.</summary>
    public void Dispose()
    {
        _proof?.Dispose();
        _proof = null;
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<EditorScreen>() == this) Engine.Publish<EditorScreen>(null);
        if (_session is not null) _session.Draft.Changed -= OnEdited;
        if (KeyboardFocus.Instance is { } focus) focus.boardTakesKeys = null;
        if (Engine.Get<Localization.Localization>() is { } localization) localization.OnLanguageChanged -= ShowProof;
        Dispose();
    }

    protected override void OnUpdate()
    {
        if (Engine.Screen.Width != _width || Engine.Screen.Height != _height) Layout();
        if (_proof!.TryTake(out var answer)) OnAnswer(answer);
        if (ButtonShortcut.IsCovered(_canvas!)) return;
        Pointer();
        Keys();
    }

    private LevelDraft Draft => _session!.Draft;

    private bool Uncovered() => GameObject.ActiveInHierarchy && _canvas is not null && !ButtonShortcut.IsCovered(_canvas);

    private Canvas FindCanvas()
    {
        var t = Transform;
        Canvas? canvas;
        while ((canvas = t.GameObject.GetComponent<Canvas>()) is null) t = t.Parent!;
        return canvas;
    }

    private string? GroupAtCursor() => Draft.IslandAt(_session!.Column, _session.Row) is { } island ? Draft.GroupOf(island.Id)?.Id : null;

    private void OnEdited()
    {
        var state = _session!.State;
        state.Proven = false;
        state.Solved = false;
        state.Optimum = -1;
        state.StepsSet = Draft.Level.Steps > 0;
        // A bonus in the draft is the author's; none is theirs too once they took it off.
        state.BonusSet |= Draft.Level.StepsForBonus > 0;
        Keep(_levels!, _session, Draft.Level);
        AskProof();
    }

    private void AskProof()
    {
        _proof!.Ask(Draft.Level, ++_asked, _session!.State.Slack, !NoBonus);
        _errors = DraftProof.BoardErrors(Draft.Level);
        Redraw();
        ShowProof();
    }

    private void OnAnswer(ProofAnswer answer)
    {
        _session!.Answer = answer;
        if (answer.Verdict == ProofVerdict.BrokenRules) _errors = answer.Errors;
        if (answer is { Proven: true, Level: { } level })
        {
            _session.State.Proven = true;
            _session.State.Optimum = answer.Optimum;
            Keep(_levels!, _session, level);
        }
        if (answer.Verdict != ProofVerdict.Working) Redraw();
        ShowProof();
    }

    /// <summary>Writes the level and its state; a data folder that refuses says so under the proof.</summary>
    private void Keep(OwnLevels levels, EditorSession session, LevelFile level)
    {
        try
        {
            levels.Write(session.Name, level, session.State);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (this.IsAlive()) Say("editor.not_saved", e.Message);
        }
    }

    private void Redraw()
    {
        if (_session is null) return;
        board!.Show(Draft.Level, GridRoom(), _errors);
        board.SetCursor(_session.Column, _session.Row);
        undoButton!.Interactable = Draft.CanUndo;
        redoButton!.Interactable = Draft.CanRedo;
        ShowTools();
    }

    private void ShowTools()
    {
        for (int i = 0; i < toolButtons.Length; i++)
            toolButtons[i].GetComponent<Image>()!.Outline = EditorTools.All[i] == _session!.Tool ? Palette.Accent : null;
        for (int i = 0; i < toolButtons.Length; i++) toolButtons[i].GetComponent<Image>()!.OutlineWidth = 6f;
    }

    // Portrait: bar, tools, board, proof from top to bottom; a wide window puts the proof beside the board.
    private void Layout()
    {
        _width = Engine.Screen.Width;
        _height = Engine.Screen.Height;
        var size = _canvas!.Size;
        bool wide = size.X >= size.Y;
        var panel = proofPanel!;
        if (wide)
        {
            panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(1f, 0.5f);
            panel.AnchoredPosition = new Vector2(-30f, -(TopHeight) / 2f);
            panel.SizeDelta = new Vector2(1040f, size.Y - TopHeight - 60f);
        }
        else
        {
            panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0.5f, 0f);
            panel.AnchoredPosition = new Vector2(0f, 20f);
            panel.SizeDelta = new Vector2(1040f, 560f);
        }
        Redraw();
    }

    private const float TopHeight = 540f;

    /// <summary>The room the board's grid may fill, in canvas units from the canvas centre.</summary>
    private Rect GridRoom()
    {
        var size = _canvas!.Size;
        float top = size.Y / 2f - TopHeight;
        if (size.X >= size.Y)
        {
            float left = -size.X / 2f + 30f, right = size.X / 2f - 1100f;
            return new Rect(left, -size.Y / 2f + 30f, right - left, top - (-size.Y / 2f + 30f));
        }
        float bottom = -size.Y / 2f + 600f;
        return new Rect(-size.X / 2f + 20f, bottom, size.X - 40f, top - bottom);
    }

    private void Pointer()
    {
        var input = Engine.Input;
        for (int e = 0; e < input.PointerEventCount; e++)
        {
            var ev = input.GetPointerEvent(e);
            bool onBoard = Engine.Canvases.TargetAt(ev.Position) == board!.background;
            bool inCell = board.CellAt(_canvas!.ScreenToCanvas(ev.Position), out int c, out int r, out var within);
            switch (ev.Kind)
            {
                case PointerEventKind.Down when onBoard && inCell:
                    _pressed = true;
                    _dragging = false;
                    _pressPixel = ev.Position;
                    (_pressColumn, _pressRow) = (c, r);
                    break;
                case PointerEventKind.Move when _pressed && !_dragging:
                    _dragging = Vector2.Distance(ev.Position, _pressPixel) > DRAG_PIXELS && (c, r) != (_pressColumn, _pressRow);
                    break;
                case PointerEventKind.Up when _pressed:
                    _pressed = false;
                    if (!inCell) break;
                    if (_dragging) Draft.Move(_pressColumn, _pressRow, c, r);
                    else Apply(c, r, within);
                    MoveCursor(c, r);
                    break;
            }
        }
    }

    /// <summary>What the tool does on a cell; an island tool on an island of its own kind only picks it.</summary>
    private void Apply(int column, int row, Vector2 within)
    {
        var tool = _session!.Tool;
        if (tool.Island() is { } kind)
        {
            if (Draft.IslandAt(column, row) is { } there && LevelDraft.KindOf(there) == kind) return;
            Draft.Place(column, row, kind);
            return;
        }
        switch (tool)
        {
            case EditorTool.Wall:
                Draft.ToggleWall(column, row, EditorBoardView.NearestSide(within));
                break;
            case EditorTool.Group:
                _session.Group = Draft.ToggleMember(_session.Group, column, row);
                break;
            case EditorTool.Erase:
                Draft.Remove(column, row);
                break;
        }
    }

    private void MoveCursor(int column, int row)
    {
        var b = board!;
        _session!.Column = Math.Clamp(column, b.Column0, b.Column0 + b.Columns - 1);
        _session.Row = Math.Clamp(row, b.Row0, b.Row0 + b.Rows - 1);
        b.SetCursor(_session.Column, _session.Row);
    }

    private void Keys()
    {
        var input = Engine.Input;
        if (input.AltHeld || input.ControlHeld) return;
        var s = _session!;
        if (Arrow(input) is { } way)
        {
            if (input.ShiftHeld) Draft.ToggleWall(s.Column, s.Row, way);
            else
            {
                var (dc, dr) = BoardModel.Step(way);
                MoveCursor(s.Column + dc, s.Row + dr);
            }
        }
        if ((input.KeyDown(Key.Enter) || input.KeyDown(Key.Space)) && KeyboardFocus.Instance is not { ClaimsPress: true })
            Apply(s.Column, s.Row, Vector2.Zero);
        if (input.KeyDown(Key.Delete) || input.KeyDown(Key.Backspace)) Draft.Remove(s.Column, s.Row);
        if (input.KeyDown(Key.G))
        {
            if (input.ShiftHeld) s.Group = null;
            s.Group = Draft.ToggleMember(s.Group, s.Column, s.Row);
        }
        if (input.KeyDown(Key.Zero)) ToggleStepsSet();
        if (input.KeyDown(Key.B)) ToggleBonus();
    }

    /// <summary>The arrow (or WASD) pressed, as the side of the cell it points to on the screen.</summary>
    private static Direction? Arrow(Input input) =>
        input.KeyDown(Key.Left) || input.KeyDown(Key.A) ? Direction.UpperLeft
        : input.KeyDown(Key.Up) || input.KeyDown(Key.W) ? Direction.UpperRight
        : input.KeyDown(Key.Down) || input.KeyDown(Key.S) ? Direction.DownLeft
        : input.KeyDown(Key.Right) || input.KeyDown(Key.D) ? Direction.DownRight
        : null;

    private void ShowProof()
    {
        var s = _session!;
        var answer = LatestAnswer();
        statusText!.Value = Status(answer);
        figuresText!.Value = Figures(answer);
        var level = answer?.Level ?? Draft.Level;
        string bonus = NoBonus ? Text("editor.budget.no_bonus") : Format("editor.budget.bonus", level.StepsForBonus > 0 ? Number(level.StepsForBonus) : "?");
        budgetText!.Value = s.State.StepsSet
            ? Format("editor.budget.set", Number(level.Steps), bonus)
            : Format("editor.budget.follow", level.Steps > 0 ? Number(level.Steps) : "?", Number(s.State.Slack), bonus);
        testButton!.Interactable = answer is { Proven: true };
    }

    /// <summary>The proof's answer to the latest edit, or null while it is still to come.</summary>
    private ProofAnswer? LatestAnswer() => _session!.Answer is { } a && a.Version == _proof!.LatestVersion ? a : null;

    private string Status(ProofAnswer? answer)
    {
        if (_errors.Count > 0)
        {
            var text = new StringBuilder(Format("editor.proof.rules", Number(_errors.Count)));
            for (int i = 0; i < _errors.Count && i < 4; i++)
            {
                var e = _errors[i];
                text.Append('\n').Append(e.IslandId is { } id ? id + ": " : "").Append(e.Error.Problem);
            }
            return text.ToString();
        }
        return answer?.Verdict switch
        {
            null => Format("editor.proof.working", "0"),
            ProofVerdict.Working => Format("editor.proof.working", Number(answer.Boards)),
            ProofVerdict.Proven => Format("editor.proof.proven", Number(answer.Optimum)),
            ProofVerdict.StartsComplete => Text("editor.proof.starts_complete"),
            ProofVerdict.NoSolution => Format("editor.proof.no_solution", Number(Draft.Level.Steps > 0 ? Draft.Level.Steps : DraftProof.SearchDepth)),
            ProofVerdict.TooLarge => Format("editor.proof.too_large", Number(answer.Boards)),
            ProofVerdict.BonusOffOptimum => Format("editor.proof.bonus", Number(answer.Optimum)),
            _ => "",
        };
    }

    private string Figures(ProofAnswer? answer)
    {
        if (answer is not { Proven: true }) return "";
        if (!answer.Measured) return Text("editor.fig.measuring");
        var text = new StringBuilder();
        string solutions = answer.Solutions < 0 ? "?" : Number(answer.Solutions) + (answer.SolutionsCapped ? "+" : "");
        text.Append(Format("editor.fig.solutions", solutions)).Append('\n');
        text.Append(Format("editor.fig.decisions", answer.Decisions < 0 ? "?" : Number(answer.Decisions), answer.Movers < 0 ? "?" : Number(answer.Movers))).Append('\n');
        text.Append(Format("editor.fig.order", Percent(answer.Order.Share))).Append('\n');
        text.Append(Format("editor.fig.dead", answer.DeadEnds < 0 ? "?" : Percent(answer.DeadEnds)));
        return text.ToString();
    }

    private void Say(string key, string? value = null) => messageText!.Value = value is null ? Text(key) : Format(key, value);

    private static string Text(string key) => Texts.Get(key);

    private static string Format(string key, params string[] values) => Texts.Format(key, values);

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Percent(double share) => Math.Round(share * 100).ToString(CultureInfo.InvariantCulture) + " %";
}
