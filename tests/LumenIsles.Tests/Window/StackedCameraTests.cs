using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;

namespace LumenIsles.Tests.Window;

/// <summary>A camera that paints no background draws its 3D straight over the camera before it, against depth of this frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class StackedCameraTests(WindowFixture window)
{
    [Fact]
    public void A_box_drawn_over_another_cameras_sky_shows_when_it_moves_away_from_the_camera()
    {
        GameObject? box = null;
        window.Run(s =>
        {
            s.Step();
            Assert.True(Red(s.Capture()) > 2000, "the box shows");
            // Farther away, on the same pixels: a depth left from the frame before would hide it.
            box!.Transform.LocalPosition = new Vector3(0f, 0f, 30f);
            s.Step();
            Assert.True(Red(s.Capture()) > 2000, "the box shows where it went");
        }, () =>
        {
            // The sky, looking at nothing.
            var sky = new GameObject("Sky camera") { Tag = Camera.MainCameraTag };
            sky.Transform.LocalPosition = new Vector3(500f, 0f, -50f);
            sky.AddComponent<Camera>(c =>
            {
                c.OrthographicSize = 10f;
                c.BackgroundColor = new Color(0.05f, 0.07f, 0.2f);
            });
            var over = new GameObject("Camera over it");
            over.Transform.LocalPosition = new Vector3(0f, 0f, -50f);
            over.AddComponent<Camera>(c =>
            {
                c.OrthographicSize = 10f;
                c.Depth = 1f;
                c.ClearBackground = false;
            });
            box = new GameObject("Box");
            box.Transform.LocalPosition = new Vector3(0f, 0f, -20f);
            box.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = Mesh.Box(new Vector3(4f, 4f, 4f));
                m.SharedMaterial = new Material("Red", new Color(1f, 0.1f, 0.1f), new Color(0.3f, 0f, 0f));
            });
        });
    }

    private static int Red(WindowCapture frame)
    {
        int n = 0;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
                if (frame.PixelAt(x, y) is var c && c.R > 0.5f && c.G < 0.3f) n++;
        return n;
    }
}
