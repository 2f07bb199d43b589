/*
 * Renders a scene of three red boxes under a starry gradient sky and compares two captures taken
 * one after the other, pixel by pixel. The scene comes from the second delegate given to Run,
 * which has to be built before the first delegate can check it. Equality is exact, so one pixel
 * that differs in the slightest fails the test.
 */
using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;

namespace LumenIsles.Tests.Window;

/// <summary>The second frame of a window also sets up the graphics driver; what it draws stays what the frame after it draws.</summary>
[Collection(WindowCollection.Name)]
public sealed class DriverWarmUpTests(WindowFixture window)
{
    [Fact]
    public void The_frame_that_warms_the_driver_up_draws_what_the_next_frame_draws()
    {
        window.Run(s =>
        {
            // Uses up the window's first frame, so that the first capture is the second one, where
            // the warm-up happens. One more step here would compare two ordinary frames and prove
            // nothing.
            s.Step();
            var warmedIn = s.Capture();
            var after = s.Capture();
            Assert.Equal((after.Width, after.Height), (warmedIn.Width, warmedIn.Height));
            int differing = 0, lit = 0;
            for (int y = 0; y < after.Height; y++)
            {
                for (int x = 0; x < after.Width; x++)
                {
                    var a = after.PixelAt(x, y);
                    if (a != warmedIn.PixelAt(x, y)) differing++;
                    // Counts the boxes' red in the later frame; the sky's own red is at most 0.1.
                    // Without this count, two pictures that both lack the boxes would be equal and
                    // pass.
                    if (a.R > 0.5f && a.G < 0.3f) lit++;
                }
            }
            Assert.True(lit > 500, $"the boxes cover {lit} pixels");
            Assert.Equal(0, differing);
        }, () =>
        {
            var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.LocalRotation = MathX.FromEuler(60f, 225f, 0f);
            camera.Transform.LocalPosition = -camera.Transform.Forward * 50f;
            camera.AddComponent<Camera>(c =>
            {
                c.OrthographicSize = 12f;
                c.BackgroundColor = new Color(0.05f, 0.07f, 0.2f);
                c.BackgroundBottomColor = new Color(0.1f, 0.1f, 0.3f);
                c.BackgroundStars = true;
            });
            Box("Solid", new Vector3(-3f, 0f, 0f), SurfacePattern.Solid);
            Box("Glow", new Vector3(3f, 0f, 0f), SurfacePattern.Glow);
            Box("Glow behind", new Vector3(0f, 0f, 3f), SurfacePattern.GlowBehind);
        });
    }

    private static void Box(string name, Vector3 position, SurfacePattern pattern)
    {
        var box = new GameObject(name);
        box.Transform.LocalPosition = position;
        box.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = Mesh.Box(new Vector3(2.5f, 2.5f, 2.5f));
            m.SharedMaterial = new Material(name, new Color(1f, 0.1f, 0.1f), new Color(0.6f, 0.1f, 0.1f)) { Pattern = pattern };
        });
    }
}
