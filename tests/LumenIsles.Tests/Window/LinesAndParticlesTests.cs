/*
 * Draws a line and a burst of particles in the real window and checks the pixels they leave. The
 * line is probed at points computed from its world ends through ScreenOf, while the particles,
 * whose paths are not predicted, are only counted by brightness. Both scenes use the same
 * unrotated camera from AddCamera.
 */
using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;

namespace LumenIsles.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class LinesAndParticlesTests(WindowFixture window)
{
    [Fact]
    public void A_line_is_drawn_as_a_band_of_its_width_between_its_points()
    {
        window.Run(s =>
        {
            s.Step();
            var frame = s.Capture();
            // 20 world units span the window's 960 pixels of height: 48 px a unit, so the band is 48 px thick.
            Vector2 a = s.ScreenOf(new Vector3(-4f, 0f, 0f)), b = s.ScreenOf(new Vector3(4f, 0f, 0f));
            // Probes five points, at 0.1, 0.3, 0.5, 0.7 and 0.9 of the length, staying clear of
            // both ends. Half the band is 24 px, so 20 px above the middle must still be line and
            // 30 px must not.
            for (float t = 0.1f; t < 1f; t += 0.2f)
            {
                Vector2 p = Vector2.Lerp(a, b, t);
                Assert.True(IsLine(frame.PixelAt((int)p.X, (int)p.Y)), $"the line is missing at {p}");
                Assert.True(IsLine(frame.PixelAt((int)p.X, (int)p.Y + 20)), "the band is as wide as the line");
                Assert.False(IsLine(frame.PixelAt((int)p.X, (int)p.Y + 30)), "the band is no wider than the line");
            }
            Assert.False(IsLine(frame.PixelAt((int)b.X + 10, (int)b.Y)), "the line stops at its last point");
        }, () =>
        {
            AddCamera();
            new GameObject("Line").AddComponent<LineRenderer>(l =>
            {
                l.Width = 1f;
                l.Color = new Color(0f, 1f, 0f);
                l.SetPositions([new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f)]);
            });
        });
    }

    [Fact]
    public void Emitted_particles_glow_where_they_fly()
    {
        ParticleSystem? particles = null;
        window.Run(s =>
        {
            s.Step();
            // Nothing may pass the brightness test before the burst, otherwise the count after it
            // would not speak for the particles.
            Assert.Equal(0, Glowing(s.Capture()));
            particles!.Emit(40);
            s.Step(3);
            Assert.True(Glowing(s.Capture()) > 200, "the particles show");
        }, () =>
        {
            AddCamera();
            particles = new GameObject("Sparks").AddComponent<ParticleSystem>(p =>
            {
                p.StartColor = new Color(1f, 0.85f, 0.4f);
                p.StartSize = 0.6f;
                p.StartSpeed = 2f;
                // Has to outlast the three steps between the burst and the capture, or no particle
                // would be left to count.
                p.Lifetime = 5f;
            });
        });
    }

    private static bool IsLine(Color c) => c.G > 0.8f && c.R < 0.2f;

    /// <summary>
    /// Looks at one pixel in four, so the 200 asked for above stand for roughly 800 bright pixels
    /// on screen.
    /// </summary>
    private static int Glowing(WindowCapture frame)
    {
        int n = 0;
        for (int y = 0; y < frame.Height; y += 2)
            for (int x = 0; x < frame.Width; x += 2)
                if (frame.PixelAt(x, y).R > 0.5f) n++;
        return n;
    }

    private static void AddCamera()
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -50f);
        // The size is half the visible height: 10 gives the 20 world units on which the line
        // test's pixel distances rest.
        camera.AddComponent<Camera>(c => c.OrthographicSize = 10f);
    }
}
