/*
 * Drives the level editor in a headless game with keys, pointer and clipboard, and compares the
 * screen with the draft, the proof's answer and the file kept in storage. Editor opens the game
 * and goes to the editor scene; BuildByKeys then lays out a small level that several tests start
 * from. The proof runs on another thread, so Proven steps frames until the screen reports it done,
 * and an answer is read after that. Leaving and reopening the editor changes scenes, which is why
 * Settle follows and EditorScreen.Instance is read again.
 */
using System.Numerics;
using LumenIsles.Editor;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Localization;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Levels;

namespace LumenIsles.Tests.Editor;

/// <summary>The editor in the headless game: a level built with the keyboard alone, proven as it grows, kept after every edit, shared as a code.</summary>
public sealed class EditorScreenTests
{
    /// <summary>
    /// The save is written before the game opens, with the tutorial marked as completed, and the
    /// editor is asked for once the opening transition has gone.
    /// </summary>
    private static HeadlessHost Editor()
    {
        var host = HeadlessHost.Create();
        host.Engine.Storage.WriteAllText("data.sv", "{\"CurrentLevel\":3,\"TutorialCompleted\":true}");
        GameScenes.Open(host.Engine, ShippedLevels.Catalog);
        Settle(host);
        ScenesLoader.Instance.LoadEditor();
        Settle(host);
        Assert.Equal(GameScenes.EDITOR, host.Engine.Scenes.Active.Name);
        return host;
    }

    private static void Settle(HeadlessHost host)
    {
        host.Step();
        host.StepUntil(() => ScenesTransition.Current is null, 600);
        host.StepSeconds(0.5f);
    }

    /// <summary>
    /// Gives each key a frame of its own, so the screen handles them one at a time and in order.
    /// </summary>
    private static void Keys(HeadlessHost host, params Key[] keys)
    {
        foreach (var key in keys)
        {
            host.PressKey(key);
            host.Step();
        }
    }

    /// <summary>The proof's last answer for the level as it stands: it works on its own thread, in its own time.</summary>
    private static ProofAnswer Proven(HeadlessHost host) => Proven(() => host.Step());

    /// <summary>
    /// Steps frames so the screen can pick up the answer, and sleeps so the proof's thread gets
    /// real time. It returns at once if ProofDone is already true, so an edit must have had its
    /// frame before this is called; Keys sees to that.
    /// </summary>
    internal static ProofAnswer Proven(Action step)
    {
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); !EditorScreen.Instance!.ProofDone && clock.Elapsed < TimeSpan.FromSeconds(30);)
        {
            step();
            Thread.Sleep(1);
        }
        Assert.True(EditorScreen.Instance!.ProofDone);
        return EditorScreen.Instance!.Answer!;
    }

    /// <summary>Start, a conduit that needs three quarter turns, finish: all from the keyboard.</summary>
    private static void BuildByKeys(HeadlessHost host) =>
        Keys(host, Key.One, Key.Enter, Key.Right, Key.Five, Key.Enter, Key.T, Key.Right, Key.Two, Key.Enter);

    [Fact]
    public void A_level_built_with_the_keyboard_alone_is_proven_kept_and_undone_step_by_step()
    {
        using var host = Editor();
        BuildByKeys(host);

        var answer = Proven(host);
        Assert.True(answer.Proven);
        // T has already turned the conduit once away from the straight line, so three more quarter
        // turns bring it round. With one island to turn there is one order of moves, hence one
        // solution.
        Assert.Equal(3, answer.Optimum);
        Assert.Equal(1, answer.Solutions);
        var screen = EditorScreen.Instance!;
        Assert.Contains("3", screen.statusText!.Value, StringComparison.Ordinal);

        // Kept as the proof left it: a level the game plays, with its solution and a budget two over the optimum.
        var kept = new OwnLevels(host.Engine.Storage).Read(screen.Session.Name);
        Assert.True(kept.State.Proven);
        Assert.Empty(LevelValidator.Validate(kept.Level!));
        // The optimum of 3 plus 2 spare steps.
        Assert.Equal(5, kept.Level!.Steps);
        Assert.Equal(3, kept.Level.Solution.Count);

        host.HoldKey(Key.LeftControl);
        Keys(host, Key.Z);
        host.ReleaseKey(Key.LeftControl);
        host.Step();
        // Placing the finish at (0, 2) was the last edit, so one undo takes it away and leaves the
        // start and the conduit.
        Assert.Null(screen.Session.Draft.IslandAt(0, 2));
        Assert.False(Proven(host).Proven);
        // The file follows the undo at once.
        Assert.Equal(2, new OwnLevels(host.Engine.Storage).Read(screen.Session.Name).Level!.Islands.Count);
    }

    [Fact]
    public void A_drag_moves_an_island_and_a_click_with_the_wall_tool_puts_a_wall_on_the_nearest_edge()
    {
        using var host = Editor();
        BuildByKeys(host);
        var screen = EditorScreen.Instance!;
        var board = screen.board!;
        var canvas = board.GameObject.Transform.Parent!.GameObject.GetComponent<Canvas>()!;
        // Gives the screen pixel of a point in a cell. The offset is a fraction of the cell's size
        // from its centre, so 0 is the centre and 0.5 lies on an edge.
        Vector2 Pixel(int c, int r, Vector2 within = default) => canvas.CanvasToScreen(board.CellCentre(c, r) + within * board.CellSize);

        host.Press(Pixel(0, 2));
        host.Step();
        // The pointer passes through (1, 2) with a frame at each stop, so the screen sees a drag
        // under way and not a press and release in two places.
        host.Move(Pixel(1, 2));
        host.Step();
        host.Move(Pixel(2, 2));
        host.Step();
        host.Release();
        host.Step();
        Assert.Null(screen.Session.Draft.IslandAt(0, 2));
        Assert.Equal(IslandTypes.Finish, screen.Session.Draft.IslandAt(2, 2)!.Kind);

        Keys(host, Key.Seven);
        // At 0.45 to the right of the centre the nearest edge is the one shared by (0, 0) and (0,
        // 1), which is where the wall is expected.
        host.Tap(Pixel(0, 0, new Vector2(0.45f, 0f)));
        host.Step();
        Assert.Equal([[0, 0], [0, 1]], screen.Session.Draft.Level.Walls.Single().Between);
    }

    [Fact]
    public void A_code_copied_in_the_editor_pastes_as_a_new_level_under_my_levels_and_a_bad_code_is_refused_with_its_reason()
    {
        using var host = Editor();
        BuildByKeys(host);
        // Waits for the proof so that the copied level already has its budget and solution.
        Proven(host);
        var screen = EditorScreen.Instance!;
        screen.CopyCode();
        string code = host.Engine.Clipboard.GetText(LevelCode.MaxLength);
        screen.Leave();
        Settle(host);

        var page = OwnLevelsPage.Instance!;
        page.Open();
        host.StepSeconds(0.5f);
        Assert.Single(page.Levels);
        page.Paste();
        Assert.Equal(2, page.Levels.Count);
        // Compares the written text, which covers the level's whole content, whatever name each
        // copy is kept under.
        Assert.Equal(LevelFileReader.Write(page.Levels[0].Level!), LevelFileReader.Write(page.Levels[1].Level!));

        // Half a code cannot be unpacked into a level, so the list must stay at two and the page
        // must say why.
        host.Engine.Clipboard.SetText(code[..(code.Length / 2)]);
        page.Paste();
        Assert.Equal(2, page.Levels.Count);
        Assert.StartsWith("Refused", page.messageText!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void B_takes_the_bonus_off_and_gives_it_back_to_the_optimum_and_the_level_keeps_it_when_opened_again()
    {
        using var host = Editor();
        BuildByKeys(host);
        Assert.Equal(3, Proven(host).Level!.StepsForBonus);
        var levels = new OwnLevels(host.Engine.Storage);
        string name = EditorScreen.Instance!.Session.Name;

        // Each turn of the key: the proof's level, the kept file and the budget line, then the same once the level is opened again.
        foreach (int bonus in new[] { 0, 3 })
        {
            // The first B takes the bonus from 3 to 0 and the second gives back the optimum, 3.
            // The level is closed and reopened between them, so the second press also shows that a
            // bonus switched off can be restored after loading.
            Keys(host, Key.B);
            var answer = Proven(host);
            Assert.True(answer.Proven);
            Assert.Equal(bonus, answer.Level!.StepsForBonus);
            string shown = bonus == 0 ? Texts.Get("editor.budget.no_bonus") : Texts.Format("editor.budget.bonus", "3");
            Assert.Contains(shown, EditorScreen.Instance!.budgetText!.Value, StringComparison.Ordinal);
            var kept = levels.Read(name);
            Assert.True(kept.State.Proven);
            Assert.Equal(bonus, kept.Level!.StepsForBonus);
            Assert.Empty(LevelValidator.Validate(kept.Level));

            EditorScreen.Instance.Leave();
            Settle(host);
            OwnLevelsPage.Instance!.Edit(levels.Read(name));
            Settle(host);
            Assert.Equal(bonus, Proven(host).Level!.StepsForBonus);
            Assert.Contains(shown, EditorScreen.Instance!.budgetText!.Value, StringComparison.Ordinal);
        }
    }
}
