using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Hints;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.Scenes;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Play;
using LumenIsles.Tests.Services;
using LumenIsles.Tests.Window;
using LumenIsles.UI;

namespace LumenIsles.Tests.Hints;

/// <summary>The hint in the real window, opened with the OS pointer.</summary>
[Collection(WindowCollection.Name)]
public sealed class HintWindowTests(WindowFixture window)
{
    // Island m stands beside the path; the one move slides it up-right into the gap at [0, 1].
    private static readonly LevelFile Board = LevelFileReader.Parse("hint window board", """
        {
          "steps": 2,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "m", "cell": [1, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
            { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
          ],
          "solution": [{ "swipe": "m", "direction": "UpperRight" }]
        }
        """);

    /// <summary>The window pixel where the hint panel's picture shows a point of the hint view.</summary>
    private static Vector2 InPicture(Vector3 local)
    {
        var view = HintsRenderer.Instance!;
        var picture = HintViews.Panel.hintPanel!.GetComponentInChildren<HintPicture>()!;
        Canvas? canvas = null;
        for (var t = picture.Transform; canvas is null; t = t.Parent!) canvas = t.GameObject.GetComponent<Canvas>();
        var rect = picture.GameObject.RectTransform.CanvasRect(canvas.Rect);
        Vector2 min = canvas.CanvasToScreen(rect.Min), max = canvas.CanvasToScreen(rect.Max);
        var camera = view.HintCamera!;
        var p = camera.WorldToScreenPoint(view.HintIslandsParent!.TransformPoint(local));
        return min + new Vector2(p.X / camera.PixelSize.X, p.Y / camera.PixelSize.Y) * (max - min);
    }

    private static Color At(WindowCapture frame, Vector2 pixel) => frame.PixelAt((int)pixel.X, (int)pixel.Y);

    /// <summary>The simulated advertisement's backdrop, at its top.</summary>
    private static readonly Color AdvertisementTop = Color.FromHex("#FF9F43");

    [Fact]
    public void The_advertisement_watched_to_its_end_opens_the_hint_on_its_first_step()
    {
        using var server = new LoopbackServer(200);
        window.Run(s =>
        {
            s.Engine.Publish(HintViews.Online(server));
            LevelHarness.Open(s.Engine, Board);
            for (int i = 0; i < 600 && !LevelHarness.IsOpen; i++) s.Step();
            s.StepSeconds(1.5f);
            for (int i = 0; i < 200 && !HintViews.Panel.viewAdButton!.ActiveSelf; i++)
            {
                s.Step();
                Thread.Sleep(5);
            }
            s.Click(ScreenPoints.Of(HintViews.Panel.viewAdButton!.GetComponent<AnimatedButton>()!));
            var advertisement = s.Capture();
            Assert.True(Pixels.Distance(advertisement.PixelAt(10, advertisement.Height - 10), AdvertisementTop) < 0.08f, "the advertisement covers the window");
            var network = (SimulatedAdNetwork)LumenIsles.Services.AdsManager.Instance.adNetwork!;
            s.StepSeconds(network.adLengthSeconds + 0.1f);
            s.Click(ScreenPoints.Of(network.CloseButton!));
            // Half a second in, the step has played and holds its end; a little after 0.8 s the islands stand as before it.
            s.StepSeconds(0.55f);
            var moved = s.Capture();
            s.StepSeconds(0.35f);
            var before = s.Capture();

            Assert.Equal("Step 1 of 1", HintViews.Panel.stepsText!.Value);
            // Beside the line, on the slab's top: where m goes and where it was.
            Vector2 there = InPicture(LevelHarness.Cell(0, 1) + new Vector3(0f, 0.05f, 2.2f));
            Vector2 here = InPicture(LevelHarness.Cell(1, 1) + new Vector3(0f, 0.05f, 2.2f));
            Assert.True(Pixels.Brightness(At(moved, there)) > Pixels.Brightness(At(before, there)) + 0.05f,
                $"the island does not show in its new place ({At(moved, there)}, before the step {At(before, there)})");
            Assert.True(Pixels.Brightness(At(before, here)) > Pixels.Brightness(At(moved, here)) + 0.05f,
                $"the island does not leave its old place ({At(before, here)}, after the step {At(moved, here)})");
            // The gold arrow's shaft runs between the two places.
            Vector2 middle = InPicture(LevelHarness.Cell(0, 1) + new Vector3(BoardGrid.CellSize / 2f, Look.HintArrowLift + Look.HintArrowThickness, 0f));
            var arrow = At(moved, middle);
            Assert.True(Pixels.Distance(arrow, Palette.HintArrow) < 0.2f, $"the move's arrow is not gold where it runs ({arrow})");
        });
    }
}
