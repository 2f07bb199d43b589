/*
 * Checks the board's hover tips by the colour of pixels in the real window, at a portrait and a
 * landscape size. The pointer goes to three places in turn: off the islands, onto m, then onto s.
 * A frame is captured at each, and the earlier frame is the baseline for the next check, so the
 * order of the moves matters. The points looked at are world positions projected to pixels once,
 * after the level has opened, and they hold only while the camera stays put.
 */
using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.Play;
using LumenIsles.Tests.Window;
using LumenIsles.UI;

namespace LumenIsles.Tests.Play;

/// <summary>The move preview and the mark where the flow stops, in the real window, hovered with the OS pointer.</summary>
[Collection(WindowCollection.Name)]
public sealed class BoardTipsWindowTests(WindowFixture window)
{
    // The energy leaves s down-right onto the empty cell (0, 1); m beside it could slide up-right into that cell,
    // and a wall stops it sliding down-right.
    private static readonly LevelFile Board = LevelFileReader.Parse("board tips", """
        {
          "steps": 3,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "m", "cell": [1, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
            { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
          ],
          "walls": [ { "between": [[1, 1], [1, 2]] } ],
          "solution": [{ "swipe": "m", "direction": "UpperRight" }]
        }
        """);

    private static readonly Color StopMark = Color.FromHex("#FFB457");

    /// <summary>Where the pictures are left to look at.</summary>
    private static string Picture(string name) => Path.Combine(Path.GetTempPath(), "lumen-isles-window-pictures", name + ".png");

    /// <summary>
    /// The casts drop the fraction, and there is no bounds check as in Count, so the pixel must lie
    /// inside the frame.
    /// </summary>
    private static Color At(WindowCapture frame, Vector2 pixel) => frame.PixelAt((int)pixel.X, (int)pixel.Y);

    /// <summary>Pixels close to <paramref name="colour"/> in a box of half-size <paramref name="half"/> about <paramref name="centre"/>.</summary>
    private static int Count(WindowCapture frame, Vector2 centre, Vector2 half, Color colour, float within)
    {
        // Pixels outside the frame are skipped, so a box may hang over the window's edge and just
        // counts fewer. At scale 1 a half-size of (180, 28) scans about 360 by 56 pixels.
        int n = 0;
        for (int y = (int)(centre.Y - half.Y); y < centre.Y + half.Y; y++)
            for (int x = (int)(centre.X - half.X); x < centre.X + half.X; x++)
                if (x >= 0 && y >= 0 && x < frame.Width && y < frame.Height && Pixels.Distance(frame.PixelAt(x, y), colour) < within) n++;
        return n;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Hovering_shows_the_slide_as_a_ghost_and_what_blocks_the_other_way_and_the_stop_its_reason(int width, int height)
    {
        window.Run(s =>
        {
            LevelHarness.Open(s.Engine, Board);
            // At most 600 frames, so that a level that never opens cannot hang the run.
            for (int i = 0; i < 600 && !LevelHarness.IsOpen; i++) s.Step();
            // The islands take up to a second to grow in, and the board accepts no move before
            // that.
            s.StepSeconds(1.5f);
            // Offsets given in pixels are multiplied by this to suit both window sizes; offsets in
            // world units go through ScreenOf instead.
            float scale = Canvas.ScaleFor(s.Engine.Screen.Size);
            Vector3 m = LevelHarness.Cell(1, 1), start = LevelHarness.Cell(0, 0);
            Vector3 down = Island.ConvertDirectionToVector(Direction.DownRight);
            // A point on the ghost's outline at the empty cell, the stop's cross, and the two reasons' places.
            Vector2 ghost = s.ScreenOf(LevelHarness.Cell(0, 1) + new Vector3(2.9f, 0.35f, 0f));
            Vector2 cross = s.ScreenOf(start + new Vector3(0f, 0.3f, 3.25f));
            Vector2 wallReason = s.ScreenOf(m + 5.4f * down) + new Vector2(90f * scale, 0f);
            Vector2 stopReason = s.ScreenOf(start + 5.75f * down);
            Vector2 box = new(180f * scale, 28f * scale);

            // With the pointer clear of the islands neither the preview nor the stop's reason
            // shows, which makes this frame the baseline.
            s.Host.Move(s.ScreenOf(start) - new Vector2(0f, 400f * scale));
            s.StepSeconds(0.1f);
            var away = s.Capture();
            // The mark itself must be there without any hover; only its reason waits for the
            // pointer.
            Assert.True(Pixels.Distance(At(away, cross), StopMark) < 0.25f, $"no stop mark where the flow stops ({At(away, cross)})");

            s.Host.Move(s.ScreenOf(m));
            s.StepSeconds(1f);
            var onM = s.Capture();
            s.Screenshot(Picture($"preview-{width}x{height}"));
            Assert.True(At(onM, ghost).G > At(away, ghost).G + 0.1f, $"no ghost at the cell the slide reaches ({At(onM, ghost)}, before {At(away, ghost)})");
            // The same box is counted in both frames, so red that was there already cancels out:
            // with 30 pixels before, at least 51 are needed now.
            int reason = Count(onM, wallReason, box, Palette.Fence, 0.2f), before = Count(away, wallReason, box, Palette.Fence, 0.2f);
            Assert.True(reason > before + 20, $"no reason beside the blocked slide ({reason} red pixels, {before} before)");
            // The preview must leave the real island in its cell; only the ghost may appear at the
            // target.
            LevelHarness.AssertAt(m, LevelHarness.FindIsland("m").Transform);

            s.Host.Move(s.ScreenOf(start));
            s.StepSeconds(0.2f);
            var onStart = s.Capture();
            s.Screenshot(Picture($"flow-stop-{width}x{height}"));
            // The frame with the pointer on m is the baseline here, because s was not hovered
            // then.
            int text = Count(onStart, stopReason, box, Palette.Text, 0.15f), none = Count(onM, stopReason, box, Palette.Text, 0.15f);
            Assert.True(text > none + 20, $"no reason beside the stop ({text} light pixels, {none} before)");
        }, width: width, height: height);
    }
}
