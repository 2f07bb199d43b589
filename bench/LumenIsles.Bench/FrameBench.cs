using System.Diagnostics;
using LumenIsles.Levels;
using LumenIsles.Platform.Raylib;

namespace LumenIsles.Bench;

/// <summary>
/// Frame time of the game against the bare raylib loop drawing the same frames: the game's renderer writes down
/// a stretch of frames (one idle second, or one move and its undo), the bare loop draws them again, and the two
/// take turns of a few frames so both see the same machine; medians and 99th percentiles of single frames. The
/// bare loop's picture of one frame is set beside the game's: they must match, or the list missed a drawing.
/// </summary>
internal static class FrameBench
{
    public const double Budget = 1.05;
    /// <summary>The bare loop draws the frame the game drew: a picture that differs shows a drawing it missed.</summary>
    private const double MaxDiffering = 0.1;
    /// <summary>Frames each side draws in its turn.</summary>
    private const int Turn = 10;

    public static IEnumerable<Figure> Idle(string name, GameSession session, int rounds) =>
        Measure(name, session, rounds, () => session.Host.RunFrame(), 60);

    /// <summary>Frames during a move and its undo, played over and over (the board ends each cycle where it began).</summary>
    public static IEnumerable<Figure> DuringMoves(string name, GameSession session, LevelMove move, int rounds)
    {
        int frame = 0;
        int cycle = (int)MathF.Ceiling(GameSession.SETTLE_SECONDS * 60f) * 2 + 4;
        void Step()
        {
            // The move takes 2 frames (press, release) and its undo 1; the rest are the animation and the wait.
            int at = frame++ % cycle;
            if (at == 0) session.Play(move);
            else if (at == cycle / 2) session.Undo();
            else session.Host.RunFrame();
        }
        return Measure(name, session, rounds, Step, cycle);
    }

    private static IEnumerable<Figure> Measure(string name, GameSession session, int rounds, Action gameFrame, int stretch)
    {
        // Warm the game's code and the driver's first, then write down one stretch as the bare loop's frames.
        for (int i = 0; i < stretch * 3; i++) gameFrame();
        var frames = new List<DrawList>();
        var sw = new Stopwatch();
        int written = 0;
        while (written < stretch)
        {
            var list = new DrawList();
            session.Host.Capture = list;
            long before = session.Engine.Time.FrameCount;
            gameFrame();
            // A step of the driver may run more than one frame (a tap runs two); each frame is written down
            // into the list that was set, so keep only single frames.
            if (session.Engine.Time.FrameCount - before == 1) frames.Add(list);
            written += (int)(session.Engine.Time.FrameCount - before);
        }
        // One more frame written down with the game's own picture of it, for the bare loop to draw beside it.
        var checkedFrame = new DrawList();
        session.Host.Capture = checkedFrame;
        var gamePicture = session.Host.RunFrameAndCapture();
        session.Host.Capture = null;
        using var bare = new DrawListReplay([.. frames, checkedFrame], GameSession.AssetsFolder);
        double differing = Differing(gamePicture, bare.Picture(frames.Count));
        for (int i = 0; i < stretch * 3; i++) bare.RunFrame();

        var game = new List<double>();
        var reference = new List<double>();
        // Short turns, so that a machine whose load comes and goes weighs on both alike.
        for (int turn = 0; turn < rounds * stretch / Turn; turn++)
        {
            for (int i = 0; i < Turn; i++)
            {
                long frameBefore = session.Engine.Time.FrameCount;
                sw.Restart();
                gameFrame();
                double ms = sw.Elapsed.TotalMilliseconds;
                int n = (int)(session.Engine.Time.FrameCount - frameBefore);
                for (int k = 0; k < n; k++) game.Add(ms / n);
            }
            for (int i = 0; i < Turn; i++)
            {
                sw.Restart();
                bare.RunFrame();
                reference.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        var ratio = Target.Ratio(Budget);
        yield return new Figure(name + ": frame median", "ms", Stats.Median(game), "bare raylib, same frames", Stats.Median(reference), ratio,
            Summary(frames));
        yield return new Figure(name + ": frame p99", "ms", Stats.P99(game), "bare raylib, same frames", Stats.P99(reference), null);
        yield return new Figure(name + ": bare loop's picture unlike the game's", "% px", differing, null, null, Target.AtMost(MaxDiffering, far: 10));
    }

    /// <summary>Share of pixels (per cent) where the bare loop's picture of a frame differs from the game's by more than rounding.</summary>
    private static double Differing(WindowCapture game, WindowCapture bare)
    {
        if (game.Width != bare.Width || game.Height != bare.Height) return 100;
        int unlike = 0;
        for (int y = 0; y < game.Height; y++)
            for (int x = 0; x < game.Width; x++)
            {
                var a = game.PixelAt(x, y);
                var b = bare.PixelAt(x, y);
                if (MathF.Max(MathF.Max(MathF.Abs(a.R - b.R), MathF.Abs(a.G - b.G)), MathF.Abs(a.B - b.B)) > 2.5f / 255f) unlike++;
            }
        return unlike * 100.0 / (game.Width * game.Height);
    }

    private static string Summary(List<DrawList> frames)
    {
        var f = frames[0];
        int triangles = 0;
        foreach (var m in f.Meshes) triangles += m.Mesh.Indices.Length / 3;
        var sizes = new SortedSet<int>();
        foreach (var g in f.Glyphs) sizes.Add(g.AtlasSize);
        int layers = 0;
        foreach (var t in f.Targets)
            if (t.Layer) layers++;
        return $"{frames.Count} frames replayed; first: {f.Meshes.Count} meshes ({triangles} triangles), {f.Batches.Count} triangle and sprite batches " +
            $"({f.Vertices.Count} vertices), {f.Glyphs.Count} glyphs at {sizes.Count} sizes, {f.Skies.Count} skies, {layers} supersampled layers, " +
            $"{f.Textures.Count} textures, {f.Commands.Count} commands";
    }
}
