/*
 * Opens the guided level in the real window, steps until a guide card is up, and compares two
 * captures one second apart inside the card's picture. One count shows that the picture holds the
 * board's glowing colours, the other that it moves. PictureRect turns the image's canvas rectangle
 * into window pixels, the same space PixelAt is read in.
 */
using System.Numerics;
using LumenIsles.Flow;
using LumenIsles.Onboarding;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Onboarding;
using LumenIsles.UI;

namespace LumenIsles.Tests.Window;

/// <summary>A guide in the real window: its clip plays in the card's picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class GuideWindowTests(WindowFixture window)
{
    [Fact]
    public void A_guides_clip_shows_in_its_picture_and_moves_between_two_screenshots()
    {
        window.Run(s =>
        {
            GameScenes.Open(s.Engine, ShippedLevels.Catalog, Guides.GUIDED_LEVEL);
            s.Step();
            // Steps until the scene transition is over and a guide shows, but gives up after 600
            // steps, so a guide that never comes fails the test instead of hanging it.
            for (int i = 0; i < 600 && !(ScenesTransition.Current is null && GuideSystem.Instance is { isGuideShowing: true }); i++) s.Step();
            s.StepSeconds(0.5f);
            var picture = PictureRect(GuideSystem.Instance!);

            var before = s.Capture();
            s.StepSeconds(1f);
            var after = s.Capture();
            int changed = 0, lit = 0, total = 0;
            // Samples every second pixel both ways, and the thresholds below scale with the
            // samples. A picture of 400 by 300 gives 30000 samples, so more than 75 must be lit
            // and more than 300 changed.
            for (int y = (int)picture.Y; y < picture.Y + picture.Height; y += 2)
                for (int x = (int)picture.X; x < picture.X + picture.Width; x += 2)
                {
                    total++;
                    var a = before.PixelAt(x, y);
                    if (Pixels.Distance(a, after.PixelAt(x, y)) > 0.1f) changed++;
                    if (Pixels.Distance(a, Palette.ConduitLit) < 0.2f || Pixels.Distance(a, Palette.Crystal) < 0.2f) lit++;
                }
            Assert.True(lit > total / 400, $"the picture shows the board's glow in only {lit} of {total} pixels");
            Assert.True(changed > total / 100, $"only {changed} of {total} pixels of the picture changed in a second");
        });
    }

    /// <summary>Where the shown card's picture is in the window, in pixels from the bottom-left.</summary>
    private static Rect PictureRect(GuideSystem guides)
    {
        var images = new List<Image>();
        guides.guidesParent!.GetComponentsInChildren(images);
        // Single throws unless exactly one active image has a texture, so a second one on the card
        // would break this lookup.
        var image = images.Single(i => i.Texture is not null && i.GameObject.ActiveInHierarchy);
        var canvas = guides.guidesParent.Transform.Parent!.GameObject.GetComponent<Canvas>()!;
        var rect = image.GameObject.RectTransform.CanvasRect(canvas.Rect);
        Vector2 min = canvas.CanvasToScreen(rect.Min), max = canvas.CanvasToScreen(rect.Max);
        // Trims two pixels from each side, hence four from each size, to keep the picture's border
        // out of the samples.
        return new Rect(min.X + 2f, min.Y + 2f, max.X - min.X - 4f, max.Y - min.Y - 4f);
    }
}
