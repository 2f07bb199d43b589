using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;

namespace LumenIsles.Tests.Window;

/// <summary>What the window draws for the UI canvas and for cameras that draw into textures.</summary>
[Collection(WindowCollection.Name)]
public sealed class CanvasWindowTests(WindowFixture window)
{
    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree()
    {
        window.Run(s =>
        {
            var frame = s.Capture();
            // White at 0.5 × 0.5 over black.
            Assert.Equal(0.25f, frame.PixelAt(270, 480).R, 0.02f);
        }, () =>
        {
            var canvas = Ui("Canvas", null);
            canvas.AddComponent<Canvas>();
            var outer = Ui("Outer", canvas.Transform);
            outer.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
            var inner = Ui("Inner", outer.Transform);
            inner.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
            var panel = Ui("Panel", inner.Transform);
            panel.RectTransform.SizeDelta = new Vector2(400f, 400f);
            panel.AddComponent<Image>(i => i.Color = Color.White);
        });
    }

    [Fact]
    public void A_rounded_gradient_panel_keeps_its_corners_clear_and_runs_top_to_bottom()
    {
        window.Run(s =>
        {
            var frame = s.Capture();
            // The panel is 800 × 800 canvas units (400 px) about the centre, radius 100 units (50 px).
            Assert.True(frame.PixelAt(72, 282).R < 0.05f, "the bottom-left corner is cut round");
            Assert.True(frame.PixelAt(468, 678).R < 0.05f, "the top-right corner is cut round");
            float top = frame.PixelAt(270, 675).R, bottom = frame.PixelAt(270, 285).R;
            Assert.True(top > 0.9f && bottom < 0.25f, $"top {top}, bottom {bottom}");
            Assert.Equal((top + bottom) / 2f, frame.PixelAt(270, 480).R, 0.05f);
        }, () =>
        {
            var canvas = Ui("Canvas", null);
            canvas.AddComponent<Canvas>();
            var panel = Ui("Panel", canvas.Transform);
            panel.RectTransform.SizeDelta = new Vector2(800f, 800f);
            panel.AddComponent<Image>(i =>
            {
                i.Color = new Color(1f, 0f, 0f);
                i.BottomColor = new Color(0.1f, 0f, 0f);
                i.CornerRadius = 100f;
            });
        });
    }

    [Fact]
    public void A_camera_drawing_into_a_texture_shows_upright_in_an_image()
    {
        window.Run(s =>
        {
            s.Step();
            var frame = s.Capture();
            // The image fills the window; the box sits in the upper half of what the texture camera sees.
            var (centre, count) = Pixels.Centroid(frame, c => c.R > 0.5f && c.G < 0.25f);
            Assert.True(count > 50, $"the box covers {count} pixels of the image");
            Assert.True(centre.Y > 480f + 100f, $"the box shows at {centre}, not in the upper half");
            Assert.Equal(270f, centre.X, 3f);
        }, () =>
        {
            var texture = new RenderTexture(270, 480);
            var camera = new GameObject("Texture camera");
            camera.Transform.LocalPosition = new Vector3(500f, 0f, -50f);
            camera.AddComponent<Camera>(c =>
            {
                c.OrthographicSize = 10f;
                c.TargetTexture = texture;
            });
            var box = new GameObject("Box");
            box.Transform.LocalPosition = new Vector3(500f, 5f, 0f);
            box.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = Mesh.Box(new Vector3(3f, 3f, 3f));
                m.SharedMaterial = new Material("Box", new Color(1f, 0f, 0f), new Color(0.5f, 0f, 0f));
            });
            var canvas = Ui("Canvas", null);
            canvas.AddComponent<Canvas>();
            var view = Ui("View", canvas.Transform);
            view.RectTransform.Stretch();
            view.AddComponent<Image>(i => i.Texture = texture);
        });
    }

    [Fact]
    public void After_a_resize_the_camera_and_canvas_follow_the_new_window()
    {
        window.Run(s =>
        {
            s.Host.Resize(720, 720);
            s.Step();
            var frame = s.Capture();
            Assert.Equal(720, frame.Width);
            Assert.Equal(720, s.Engine.Screen.Height);
            var (centre, count) = Pixels.Centroid(frame, c => c.R > 0.5f && c.G < 0.25f);
            Assert.True(count > 50);
            Vector2 expected = s.ScreenOf(new Vector3(6f, 0f, 0f));
            Assert.True(Vector2.Distance(centre, expected) < 1.5f, $"drawn at {centre}, the camera maths says {expected}");
            // The canvas panel stays centred: 100 canvas units wide is 37.5 px at 720 × 720.
            Assert.True(frame.PixelAt(360, 360).G > 0.9f, "the centred panel is drawn at the new centre");
            Assert.True(frame.PixelAt(360 + 25, 360).G < 0.1f, "the panel keeps its canvas size");
        }, () =>
        {
            var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.LocalPosition = new Vector3(0f, 0f, -50f);
            camera.AddComponent<Camera>(c => c.OrthographicSize = 10f);
            var box = new GameObject("Box");
            box.Transform.LocalPosition = new Vector3(6f, 0f, 0f);
            box.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = Mesh.Box(new Vector3(2f, 2f, 2f));
                m.SharedMaterial = new Material("Box", new Color(1f, 0f, 0f), new Color(0.5f, 0f, 0f));
            });
            var canvas = Ui("Canvas", null);
            canvas.AddComponent<Canvas>();
            var panel = Ui("Panel", canvas.Transform);
            panel.RectTransform.SizeDelta = new Vector2(100f, 100f);
            panel.AddComponent<Image>(i => i.Color = new Color(0f, 1f, 0f));
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sky_runs_from_its_top_colour_to_its_bottom_one_with_stars_only_when_asked(bool stars)
    {
        var top = Color.FromHex("#0E1330");
        var bottom = Color.FromHex("#1F2A5A");
        window.Run(s =>
        {
            var frame = s.Capture();
            int starPixels = 0;
            for (int y = 0; y < frame.Height; y++)
            {
                // Pixel rows count from the bottom; the gradient runs from the top.
                Color sky = Color.Lerp(top, bottom, 1f - (y + 0.5f) / frame.Height);
                for (int x = 0; x < frame.Width; x++)
                {
                    float d = Pixels.Distance(frame.PixelAt(x, y), sky);
                    if (d > 0.04f) starPixels++;
                }
            }
            if (stars) Assert.InRange(starPixels, 40, 2000);
            else Assert.Equal(0, starPixels);
        }, () =>
        {
            var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>(c =>
            {
                c.BackgroundColor = top;
                c.BackgroundBottomColor = bottom;
                c.BackgroundStars = stars;
            });
        });
    }

    [Fact]
    public void Text_keeps_drawing_while_font_sizes_nobody_uses_any_more_are_freed()
    {
        window.Run(s =>
        {
            int before = LitPixels(s.Capture());
            Assert.True(before > 200, $"the text lit {before} pixels");
            s.Host.Resize(360, 640);
            s.Step(700); // long past the time an unused size is kept
            Assert.True(LitPixels(s.Capture()) > 100, "the text draws at the new size");
            s.Host.Resize(540, 960);
            s.Step();
            Assert.Equal(before, LitPixels(s.Capture()));
        }, () =>
        {
            var canvas = Ui("Canvas", null);
            canvas.AddComponent<Canvas>();
            var label = Ui("Label", canvas.Transform);
            label.RectTransform.SizeDelta = new Vector2(1000f, 300f);
            label.AddComponent<Text>(t =>
            {
                t.Value = "Lumen Isles";
                t.FontSize = 120f;
            });
        });
    }

    private static int LitPixels(WindowCapture frame)
    {
        int n = 0;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
                if (Pixels.Brightness(frame.PixelAt(x, y)) > 0.5f) n++;
        return n;
    }

    private static GameObject Ui(string name, Transform? parent) => new(name, parent, isUi: true);
}
