using System.Numerics;
using LumenIsles.Tests.Onboarding;
using LumenIsles.UI;

namespace LumenIsles.Tests.Window;

/// <summary>The first start in the real window: the tutorial, its panels and its pointing hand as drawn.</summary>
[Collection(WindowCollection.Name)]
public sealed class TutorialWindowTests(WindowFixture window)
{
    [Fact]
    public void The_first_start_shows_the_tutorial_and_its_hand_pointing_at_the_island_to_turn()
    {
        window.Run(s =>
        {
            var player = TutorialPlayer.Start(s.Host);
            var tutorial = player.Tutorial;
            var frame = s.Capture();
            // The first panel stands over the start island: a point of it between its words and its caption.
            var panelPoint = player.PixelOfCanvasPoint(tutorial.steps[TutorialPlayer.ENERGY].InfoPanelContent.Transform!) + new Vector2(0f, 100f);
            Assert.True(Pixels.Distance(frame.PixelAt((int)panelPoint.X, (int)panelPoint.Y), Palette.PanelOpaque) < 0.08f, "the first panel is drawn");

            player.GoTo(TutorialPlayer.TURN);
            player.RunUntil(() => tutorial.hand!.Alpha == 1f);
            frame = s.Capture();
            // The hand hangs from its fingertip, at the island's top: 150 × 180 canvas units, 75 × 90 pixels here.
            Vector2 tip = player.PixelOfCanvasPoint(tutorial.hand!.Transform);
            Assert.True(Vector2.Distance(player.TopOf(TutorialPlayer.Island("a").Transform), tip) < 1f);
            int hand = 0;
            for (int y = (int)tip.Y - 90; y < (int)tip.Y; y++)
                for (int x = (int)tip.X - 30; x < (int)tip.X + 45; x++)
                    if (frame.PixelAt(x, y) is { R: > 0.85f, G: > 0.85f, B: > 0.85f }) hand++;
            Assert.True(hand > 1500, $"{hand} pixels of the hand's colour under its fingertip");
        });
    }
}
