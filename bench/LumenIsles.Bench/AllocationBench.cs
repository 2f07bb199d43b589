using LumenIsles.Hints;
using LumenIsles.Levels;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.Screens;

namespace LumenIsles.Bench;

/// <summary>Managed bytes the game allocates per frame in steady play, and per move from the press to its settling.</summary>
internal static class AllocationBench
{
    public const double MoveBudgetBytes = 4096;

    public static Figure PerFrame(string name, GameSession session, int frames)
    {
        session.Host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        session.Host.Step(frames);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        return new Figure(name + ": managed bytes per frame", "B", perFrame, null, null, Target.AtMost(0, farFloor: 64));
    }

    /// <summary>Frames written down for the bare loop, into one draw list again and again: its lists grow once, then take nothing.</summary>
    public static Figure Recording(string name, GameSession session, int frames)
    {
        session.Host.Capture = new DrawList();
        var figure = PerFrame(name + ", written down", session, frames);
        session.Host.Capture = null;
        return figure;
    }

    /// <summary>The menu with its settings unfolded.</summary>
    public static Figure SettingsOpen(GameSession session, int frames)
    {
        var settings = new List<MenuSettingsUI>();
        foreach (var root in session.Engine.Scenes.Active.RootObjects) root.GetComponentsInChildren(settings);
        settings[0].ChangeSettingsPanelVisibility();
        session.StepSeconds(1f);
        var figure = PerFrame("menu, settings open", session, frames);
        settings[0].ChangeSettingsPanelVisibility();
        session.StepSeconds(1f);
        return figure;
    }

    /// <summary>The level with its hint panel open: the hint camera draws the board's copy into a texture the panel shows.</summary>
    public static HintUI OpenHint(GameSession session)
    {
        var hints = new List<HintUI>();
        foreach (var scene in session.Engine.Scenes.Loaded)
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(hints);
        hints[0].OpenPanel();
        session.StepSeconds(1f);
        return hints[0];
    }

    /// <summary>
    /// Each island of the level looked at in turn, as the pointer's hover or the keyboard's outline does it: the
    /// preview's ghosts and reasons, and the stop's reason on the island where the energy stops. Its first frames
    /// (the ghost lines made once) are left out.
    /// </summary>
    public static Figure Looking(string name, GameSession session, int frames)
    {
        var islands = LumenIsles.Board.IslandsContainer.Instance!.Islands;
        var focus = LumenIsles.Play.BoardFocus.Instance!;
        int each = Math.Max(1, frames / islands.Count);
        long bytes = 0;
        foreach (var island in islands)
        {
            focus.Focus(island);
            session.Host.Step(10);
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Host.Step(each);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        focus.Focus(null);
        return new Figure(name + ", each island looked at: managed bytes per frame", "B", bytes / (double)(each * islands.Count), null, null,
            Target.AtMost(0, farFloor: 64));
    }

    /// <summary>The level paused (its pause panel open).</summary>
    public static Figure Paused(GameSession session, int frames)
    {
        session.Host.PressKey(Key.Escape);
        session.StepSeconds(1f);
        var figure = PerFrame("level, paused", session, frames);
        session.Host.PressKey(Key.Escape);
        session.StepSeconds(1f);
        return figure;
    }

    /// <summary>
    /// The level's solution played up to its last move, each move's bytes put with its kind (a tap, a slide, a move
    /// of a group), then as many undos; the largest of each kind counts.
    /// </summary>
    public static IEnumerable<Figure> Moves(GameSession session, LevelFile level, int number)
    {
        var worst = new Dictionary<string, double>(StringComparer.Ordinal);
        void Note(string kind, long bytes) => worst[kind] = Math.Max(worst.GetValueOrDefault(kind), bytes);
        int played = 0;
        for (int i = 0; i + 1 < level.Solution.Count; i++)
        {
            var move = level.Solution[i];
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Play(move);
            session.StepSeconds(GameSession.SETTLE_SECONDS);
            Note(KindOf(level, move), GC.GetAllocatedBytesForCurrentThread() - before);
            played++;
        }
        for (int i = 0; i < played; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Undo();
            session.StepSeconds(GameSession.SETTLE_SECONDS);
            Note("undo", GC.GetAllocatedBytesForCurrentThread() - before);
        }
        foreach (string kind in (string[])["tap", "slide", "group move", "undo"])
        {
            yield return worst.TryGetValue(kind, out double bytes)
                ? new Figure($"level {number}: managed bytes per {kind}", "B", bytes, null, null, Target.AtMost(MoveBudgetBytes))
                : new Figure($"level {number}: managed bytes per {kind}", "B", double.NaN, null, null, null, "its solution has no such move");
        }
    }

    public static string KindOf(LevelFile level, LevelMove move)
    {
        string id = (move.Tap ?? move.Swipe)!;
        foreach (var g in level.Groups)
            if (g.Members.Contains(id)) return "group move";
        return move.Tap is not null ? "tap" : "slide";
    }
}
