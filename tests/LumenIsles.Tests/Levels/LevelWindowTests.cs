/*
 * Plays levels in a real window and judges them by the pixels drawn as well as by the game's
 * state. The tests share a window fixture; each passes it a callback that opens a level through
 * `LevelHarness`, steps frames until it is ready, clicks or presses keys, and captures the frame.
 * Colours are read at screen points worked out from world or canvas positions, and often compared
 * between a capture taken before an action and one taken after it. One test instead starts the
 * built game as a process of its own and checks its exit code, screenshot and log.
 */
using System.Diagnostics;
using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Play;
using LumenIsles.Tests.Window;
using LumenIsles.UI;

namespace LumenIsles.Tests.Levels;

/// <summary>A level in the real window, played with the OS pointer.</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelWindowTests(WindowFixture window)
{
    /// <summary>The lit conduit's cyan glow; the dark conduit and the slab are grey-blue.</summary>
    private static bool Glows(Color c) => c.G > 0.6f && c.B > 0.6f && c.R < c.G - 0.2f;

    /// <summary>Start, a rotatable island lying across the flow, finish: one tap completes it.</summary>
    internal static readonly LevelFile Board = LevelFileReader.Parse("window board", """
        {
          "steps": 3,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "a", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "yaw": 270, "action": "rotate" },
            { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
          ],
          "solution": [{ "tap": "a" }]
        }
        """);

    /// <summary>
    /// The order matters: the capture before the click shows that the flow side is dark and what
    /// the conduit's old ends look like, and both are compared with the capture after the turn.
    /// </summary>
    [Fact]
    public void Clicking_a_rotatable_island_turns_it_and_lights_it()
    {
        window.Run(s =>
        {
            LevelHarness.Open(s.Engine, Board);
            // The wait is bounded, so a level that does not open fails in the steps below instead
            // of hanging the run.
            for (int i = 0; i < 600 && !LevelHarness.IsOpen; i++) s.Step();
            s.StepSeconds(1.2f);
            // The start feeds island a, which lies across the flow until it turns a quarter.
            var a = LevelHarness.FindIsland("a");
            // Offsets run along the world's axes from the island's centre and do not turn with the
            // island, so the same points can be read before and after the click.
            Vector2 Along(float x, float z) => s.ScreenOf(a.Transform.Position + new Vector3(x, 0.22f, z));
            // Inside the ends of the conduit (the socket, the arrowhead), which stop short of the slab's edge.
            float end = Look.ConduitReach - 0.5f;
            // At yaw 270 the conduit lies along x, so these two points are on its ends until the
            // turn, after which it lies along z.
            Vector2[] acrossEnds = [Along(end, 0f), Along(-end, 0f)];
            // The points keep at least 1.2 from the centre, which the conduit covers in both
            // positions. One glowing point out of the six is enough after the turn, but before it
            // none may glow.
            Vector2[] flowSide = [Along(0f, -1.2f), Along(0f, -1.9f), Along(0f, -2.6f), Along(0f, 1.2f), Along(0f, 1.9f), Along(0f, 2.6f)];

            var before = s.Capture();
            Assert.DoesNotContain(flowSide, p => Glows(before.PixelAt((int)p.X, (int)p.Y)));

            s.Click(s.ScreenOf(a.Transform.Position + new Vector3(0f, 0.4f, 0f)));
            // The turn takes time, so the capture waits for its full duration and a little more.
            s.StepSeconds(RotatableIsland.ROTATION_DURATION + 0.2f);
            var after = s.Capture();

            // A quarter turn from 270 comes to 360, which reads as 0.
            Assert.Equal(0f, a.Transform.LocalEulerAngles.Y, 0.01f);
            Assert.True(a.IsEnergyGoing);
            Assert.Contains(flowSide, p => Glows(after.PixelAt((int)p.X, (int)p.Y)));
            // The glow alone would not show that the conduit has left its old place, so the pixels
            // at both old ends must change as well.
            foreach (var p in acrossEnds)
            {
                Color was = before.PixelAt((int)p.X, (int)p.Y), now = after.PixelAt((int)p.X, (int)p.Y);
                Assert.True(Pixels.Distance(was, now) > 0.05f, $"the conduit's old end at {p} looks the same after the turn ({was})");
            }
        });
    }

    /// <summary>One of the largest shipped boards: its size is set by the room between the panels, not by its file.</summary>
    private const int LargeBoardLevel = 40;

    /// <summary>
    /// A tall, a wide and a small window: the room between the panels differs in each, and the
    /// board has to fit it anew.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(800, 480)]
    public void No_island_shows_under_the_screens_panels_or_past_the_window_edge(int width, int height)
    {
        var level = ShippedLevels.Catalog.Level(LargeBoardLevel, out _)!;
        window.Run(s =>
        {
            LevelHarness.Open(s.Engine, level, LargeBoardLevel);
            for (int i = 0; i < 600 && !LevelHarness.IsOpen; i++) s.Step();
            s.StepSeconds(1.5f);
            // Checks the fit as the camera computes it; the captures below check it again from
            // what is really drawn.
            BoardFit.AssertFits(BaseCamera.Instance!.Camera, $"level {LargeBoardLevel}");

            // Where the renderer draws the islands: the pixels that change when they go, the screen's canvases hidden.
            foreach (var canvas in s.Engine.Canvases.All.ToArray()) canvas.GameObject.SetActive(false);
            // The canvases are hidden in both captures, so the pixels that differ between them
            // belong to the islands and not to the panels.
            var withIslands = s.Capture();
            IslandsContainer.Instance!.IslandsParent!.GameObject.SetActive(false);
            var without = s.Capture();
            // The bounds start inside out, so the first differing pixel sets all four. If none
            // differs, the minimum stays above the maximum.
            int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
            for (int y = 0; y < withIslands.Height; y++)
                for (int x = 0; x < withIslands.Width; x++)
                {
                    // Differences below 0.03 are taken as noise between two frames, not as part of
                    // an island.
                    if (Pixels.Distance(withIslands.PixelAt(x, y), without.PixelAt(x, y)) < 0.03f) continue;
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                }
            // The capture's own size is used, not the size asked for, so the rows and the pixels
            // share one scale.
            var (bottom, top) = BoardFit.FreeRows(new Vector2(withIslands.Width, withIslands.Height));
            string drawn = $"the islands drawn over x {minX}..{maxX}, y {minY}..{maxY} of a {withIslands.Width}x{withIslands.Height} window (free rows {bottom:F0}..{top:F0})";
            // Without this the next check would pass on an empty picture, since the untouched
            // starting bounds satisfy all its conditions.
            Assert.True(maxX - minX > withIslands.Width / 5, drawn);
            // The outermost columns must stay free: a board that runs past the window shows in the
            // capture just as pixels touching its edge.
            Assert.True(minX > 0 && maxX < withIslands.Width - 1 && minY >= bottom && maxY <= top, drawn);
        }, width: width, height: height);
    }

    /// <summary>Opens <see cref="Board"/> with a bonus for its one move, and waits until the controls show.</summary>
    private static void OpenWithBonus(WindowSession s)
    {
        // One tap completes this level and the bonus allows one step, so a single click earns the
        // star.
        var level = LevelFileReader.Parse("window board", """
            {
              "steps": 3, "stepsForBonus": 1,
              "islands": [
                { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
                { "id": "a", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "yaw": 270, "action": "rotate" },
                { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
              ],
              "solution": [{ "tap": "a" }]
            }
            """);
        LevelHarness.Open(s.Engine, level);
        for (int i = 0; i < 600 && !LevelHarness.IsOpen; i++) s.Step();
        s.StepSeconds(1.5f);
    }

    /// <summary>
    /// Reads the one pixel at the element's screen point, so anything drawn over that point is what
    /// gets compared.
    /// </summary>
    private static Color At(WindowCapture frame, Component element)
    {
        var p = ScreenPoints.Of(element);
        return frame.PixelAt((int)p.X, (int)p.Y);
    }

    /// <summary>A button's face, near its left end: its middle holds its icon and its words.</summary>
    private static Color FaceOf(WindowCapture frame, Component button)
    {
        // Moves from the button's middle 0.4 of its width to the left, which leaves a tenth of the
        // width to the edge. The width is in canvas units and needs the canvas scale to become
        // pixels: 200 units at scale 1.5 move the point 120 pixels.
        var p = ScreenPoints.Of(button) - new Vector2(0.4f * button.GameObject.RectTransform.SizeDelta.X * Canvas.ScaleFor(button.Engine.Screen.Size), 0f);
        return frame.PixelAt((int)p.X, (int)p.Y);
    }

    /// <summary>
    /// A flag alone would not show that the panel is visible, so the star and the button are also
    /// read from the captured frame.
    /// </summary>
    [Fact]
    public void A_level_completed_by_clicks_shows_the_completed_panel_with_the_bonus_star()
    {
        window.Run(s =>
        {
            OpenWithBonus(s);
            var a = LevelHarness.FindIsland("a");
            s.Click(s.ScreenOf(a.Transform.Position + new Vector3(0f, 0.4f, 0f)));
            // The turn, the banner's wait, and the star's flight into its place.
            s.StepSeconds(RotatableIsland.ROTATION_DURATION + BaseUI.BONUS_BANNER_DELAY + Look.StarFlightDelay + Look.StarFlightSeconds + 0.3f);
            var frame = s.Capture();

            var screen = BaseUI.Instance!;
            Assert.True(screen.isLevelCompleted);
            // The star is found by the names of its parents, so renaming Row or Star in the panel
            // breaks this lookup.
            var star = screen.bonusRecievedPanel!.Transform.Find("Row")!.Find("Star")!.GameObject.GetComponent<Image>()!;
            Assert.True(Pixels.Distance(At(frame, star), Palette.Crystal) < 0.08f, $"the bonus star shows gold, not {At(frame, star)}");
            var next = LevelScreenTests.ButtonOf(screen.levelCompletedPanel!, 0);
            Assert.True(Pixels.Distance(FaceOf(frame, next), Palette.ButtonFace) < 0.08f, $"the Next button shows, not {FaceOf(frame, next)}");
        });
    }

    [Fact]
    public void Escape_opens_the_pause_panel_over_the_board()
    {
        window.Run(s =>
        {
            OpenWithBonus(s);
            // Away from every button, so none shows its hover light.
            s.Host.Move(new Vector2(2f, 2f));
            // The pause panel and its button exist before the pause, so they can be looked up
            // early; the button's colour is read after the panel has opened.
            var screen = BaseUI.Instance!;
            var resume = LevelScreenTests.ButtonOf(screen.pausePanel!, 0);
            // Taken before the key is pressed, as the measure of how bright the island is without
            // the backdrop.
            var before = s.Capture();
            s.Host.PressKey(Key.Escape);
            s.StepSeconds(0.8f);
            var after = s.Capture();

            Assert.True(screen.isGamePaused);
            Assert.True(Pixels.Distance(FaceOf(after, resume), Palette.ButtonFace) < 0.08f, $"the Resume button shows, not {FaceOf(after, resume)}");
            // The board darkens behind the backdrop.
            var island = s.ScreenOf(LevelHarness.FindIsland("a").Transform.Position);
            Color was = before.PixelAt((int)island.X, (int)island.Y), now = after.PixelAt((int)island.X, (int)island.Y);
            // The comparison is relative, so it does not depend on the island's colour: a
            // brightness of 0.5 has to fall below 0.3.
            Assert.True(Pixels.Brightness(now) < Pixels.Brightness(was) * 0.6f, $"the island behind the pause panel is as bright as before ({was} then {now})");
        });
    }

    /// <summary>
    /// Needs a display but not the shared window, since the game opens its own.
    /// </summary>
    [Fact]
    public void The_game_opens_a_level_from_the_command_line()
    {
        if (!WindowHost.DisplayAvailable)
        {
            // Where a window is required, a missing display counts as a failure, so the run cannot
            // pass by skipping.
            if (WindowFixture.WindowRequired) Assert.Fail("LUMEN_REQUIRE_WINDOW=1 but there is no display");
            Assert.Skip("no display (DISPLAY is not set); run the tests under xvfb-run");
        }
        // The test does not create this folder; the game has to, since its log and screenshot are
        // expected in it.
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "LumenIsles"))
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // Each argument is added by itself, so a temporary path with spaces in it still
            // arrives as one argument.
            foreach (var arg in (string[])["--data-dir", folder, "--level", "3", "--frames", "30", "--screenshot", Path.Combine(folder, "level.png")])
                start.ArgumentList.Add(arg);
            using var game = Process.Start(start)!;
            // What the game printed is kept so that a bad exit code can be reported together with
            // its cause.
            string output = game.StandardOutput.ReadToEnd() + game.StandardError.ReadToEnd();
            // Nothing here closes the game, so it has to exit by itself once its frames are done.
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not exit");
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {output}");
            Assert.True(File.Exists(Path.Combine(folder, "level.png")));
            string log = File.ReadAllText(Path.Combine(folder, Program.LogFileName));
            // A run can end with exit code 0 and still have logged an error, so the log is
            // searched as well.
            Assert.DoesNotContain("error", log, StringComparison.Ordinal);
        }
        finally
        {
            // A game that fails early may not have made the folder, and deleting a missing one
            // would throw and hide the real failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
