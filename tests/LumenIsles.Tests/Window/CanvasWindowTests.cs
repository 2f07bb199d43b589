/*
 * Builds small scenes in a real window and checks the pixels that come out, for canvas images,
 * text, lines, camera backgrounds and render textures. Run takes the checks first and the scene
 * builder second, yet the builder runs first: the scaled panel test uses a variable that its
 * builder fills. The checks then step, resize and capture frames through the session. The fixed
 * pixel positions assume a 540 × 960 window, where a canvas unit is half a pixel, the centre is
 * (270, 480) and rows count up from the bottom.
 */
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
            // This pixel is the middle of the panel. Were only one of the two groups applied it
            // would read 0.5, far outside the 0.02 tolerance.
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
            // The panel spans x 70 to 470 and y 280 to 680, so both samples lie 2 pixels inside
            // its square outline. The corner circle's centre is 50 pixels in from the edges, which
            // puts a sample 48 × √2 ≈ 68 pixels from it, beyond the 50-pixel radius.
            Assert.True(frame.PixelAt(468, 678).R < 0.05f, "the top-right corner is cut round");
            // Row 675 is 5 pixels below the top edge and row 285 is 5 above the bottom one. An
            // even blend from 1 to 0.1 gives about 0.99 and 0.11 there, and 0.55 in the middle.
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

    [Theory]
    [InlineData(0f)]
    [InlineData(120f)]
    public void A_camera_drawing_into_a_texture_shows_upright_in_an_image_with_the_corners_it_asks_for(float cornerRadius)
    {
        window.Run(s =>
        {
            s.Step();
            var frame = s.Capture();
            // The image fills the window; the box sits in the upper half of what the texture camera sees.
            var (centre, count) = Pixels.Centroid(frame, c => c.R > 0.5f && c.G < 0.25f);
            // Checked before the centroid is used, since an average over a few stray pixels says
            // nothing about where the box is.
            Assert.True(count > 50, $"the box covers {count} pixels of the image");
            // If the texture were shown upside down, the box would land below row 480. The 100
            // extra rows keep a box near the middle from passing.
            Assert.True(centre.Y > 480f + 100f, $"the box shows at {centre}, not in the upper half");
            Assert.Equal(270f, centre.X, 3f);
            // The picture's own sky reaches into a square corner; a rounded one leaves the window's clear colour there.
            bool pictureInCorner = frame.PixelAt(3, 3).B > 0.5f && frame.PixelAt(536, 956).B > 0.5f;
            // A radius of 120 units is 60 pixels, so the bottom-left corner circle is centred at
            // (60, 60) and the sample at (3, 3) lies about 81 pixels from it, outside the curve.
            // With radius 0 both samples must show the picture.
            Assert.True(pictureInCorner == (cornerRadius == 0f), $"the picture {(pictureInCorner ? "fills" : "leaves")} the corners");
            Assert.True(frame.PixelAt(270, 200).B > 0.5f, "the picture's sky is missing from its middle");
        }, () =>
        {
            // The texture has the same 9:16 shape as the window, so stretching it over the window
            // doubles both sides and does not distort the box.
            var (camera, view) = BoxInAPicture(new RenderTexture(270, 480));
            camera.GetComponent<Camera>()!.BackgroundColor = new Color(0f, 0f, 1f);
            view.GetComponent<Image>()!.CornerRadius = cornerRadius;
        });
    }

    /// <summary>A camera off to the side drawing a red box, in the upper half of its view, into <paramref name="texture"/>, which an image shows over the whole window.</summary>
    internal static (GameObject Camera, GameObject View) BoxInAPicture(RenderTexture texture)
    {
        var camera = new GameObject("Texture camera");
        // At x = 500 the camera and its box stay clear of things placed near the origin. The box
        // sits 5 units above the camera's axis, so that up and down can be told apart in the
        // picture.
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
        return (camera, view);
    }

    [Fact]
    public void After_a_resize_the_camera_and_canvas_follow_the_new_window()
    {
        window.Run(s =>
        {
            // The window goes from tall to square, so its shape changes as well as its size. The
            // step lets the camera and the canvas take in the new size before the capture.
            s.Host.Resize(720, 720);
            s.Step();
            var frame = s.Capture();
            Assert.Equal(720, frame.Width);
            Assert.Equal(720, s.Engine.Screen.Height);
            var (centre, count) = Pixels.Centroid(frame, c => c.R > 0.5f && c.G < 0.25f);
            Assert.True(count > 50);
            // The expected point comes from the camera's own projection and not from fixed
            // numbers, so the drawn picture and the world-to-screen maths have to agree. Tests
            // that click on islands rely on the same agreement.
            Vector2 expected = s.ScreenOf(new Vector3(6f, 0f, 0f));
            Assert.True(Vector2.Distance(centre, expected) < 1.5f, $"drawn at {centre}, the camera maths says {expected}");
            // The canvas panel stays centred: 100 canvas units wide is 56 px at 720 × 720, whose 720 rows show 1280 units.
            Assert.True(frame.PixelAt(360, 360).G > 0.9f, "the centred panel is drawn at the new centre");
            // Half of 56 pixels is 28, so 25 to the right is still on the panel and 31 is past its
            // edge.
            Assert.True(frame.PixelAt(360 + 25, 360).G > 0.9f && frame.PixelAt(360 + 31, 360).G < 0.1f, "the panel keeps its canvas size");
        }, () =>
        {
            var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.LocalPosition = new Vector3(0f, 0f, -50f);
            camera.AddComponent<Camera>(c => c.OrthographicSize = 10f);
            var box = new GameObject("Box");
            // An off-centre box shows up a wrong aspect or scale, which one at the origin would
            // hide.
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
            // The half added to y below takes the middle of a row. In a 960-row frame, row 0
            // blends 0.9995 of the way to the bottom colour and row 959 only 0.0005 of it.
            for (int y = 0; y < frame.Height; y++)
            {
                // Pixel rows count from the bottom; the gradient runs from the top.
                Color sky = Color.Lerp(top, bottom, 1f - (y + 0.5f) / frame.Height);
                for (int x = 0; x < frame.Width; x++)
                {
                    float d = Pixels.Distance(frame.PixelAt(x, y), sky);
                    // A pixel further than 0.04 from its row's expected colour counts as a star.
                    // The margin absorbs colour rounding, so the starless case can demand exactly
                    // zero.
                    if (d > 0.04f) starPixels++;
                }
            }
            // The lower bound shows that there are stars at all. The upper one, 2000 of 518,400
            // pixels, keeps a wrong gradient from passing as stars, because that would shift whole
            // rows of 540 pixels.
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
            // 360 × 640 has the same shape as 540 × 960, so the text is only drawn smaller. That
            // takes another font size and leaves the first one unused.
            s.Host.Resize(360, 640);
            s.Step(700); // long past the time an unused size is kept
            Assert.True(LitPixels(s.Capture()) > 100, "the text draws at the new size");
            s.Host.Resize(540, 960);
            s.Step();
            // An equal count shows that the letters come out the same at the first size after the
            // round trip.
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

    [Fact]
    public void A_pointing_hand_fills_its_finger_and_palm_and_draws_its_edge_around_them()
    {
        window.Run(s =>
        {
            var frame = s.Capture();
            // The hand is 400 canvas units square about the centre: 200 pixels, from (170, 380) to (370, 580).
            static (int X, int Y) At(float across, float down) => ((int)(170 + across * 200), (int)(580 - down * 200));
            // At takes fractions of the hand's square from its top-left corner and flips the
            // second one, because rows count up. (0.40, 0.30) becomes x = 170 + 80 = 250 and y =
            // 580 − 60 = 520.
            var finger = At(0.40f, 0.30f);
            var palm = At(0.60f, 0.75f);
            var besideFinger = At(0.15f, 0.20f);
            Assert.True(frame.PixelAt(finger.X, finger.Y).G > 0.9f, "the finger is filled");
            Assert.True(frame.PixelAt(palm.X, palm.Y).G > 0.9f, "the palm is filled");
            Assert.True(Pixels.Brightness(frame.PixelAt(besideFinger.X, besideFinger.Y)) < 0.05f, "beside the finger is clear");
            // The edge: 10 units (5 pixels) outside the finger's left side, which runs at 30 % of the width.
            var edge = frame.PixelAt(227, finger.Y);
            // The finger's left side is at x = 170 + 60 = 230 and the outline covers the 5 pixels
            // outside it, so x = 227 falls in the red band and not on the white fill.
            Assert.True(edge.R > 0.9f && edge.G < 0.1f, $"the edge beside the finger is {edge}");
        }, () =>
        {
            var canvas = Ui("Canvas", null);
            canvas.AddComponent<Canvas>();
            var hand = Ui("Hand", canvas.Transform);
            hand.RectTransform.SizeDelta = new Vector2(400f, 400f);
            hand.AddComponent<Image>(i =>
            {
                i.Shape = ImageShape.Hand;
                i.Color = Color.White;
                i.Outline = new Color(1f, 0f, 0f);
                i.OutlineWidth = 10f;
            });
        });
    }

    [Fact]
    public void A_scaled_panel_draws_its_line_and_its_text_at_its_scale()
    {
        RectTransform panel = null!;
        window.Run(s =>
        {
            var whole = s.Capture();
            // The line runs 400 canvas units (200 pixels) through the centre.
            Assert.True(IsLine(whole.PixelAt(360, 480)), "the line reaches 90 pixels right of the centre");
            var (textWidth, _) = TextExtent(whole);

            // Only the parent's scale changes between the captures; the line and the label have to
            // take it over, the label's offset from the centre included.
            panel.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            var half = s.Capture();
            Assert.True(IsLine(half.PixelAt(310, 480)), "the halved line reaches 40 pixels right of the centre");
            // At full scale the line ran from column 170 to 370, so 340 was on it. Halved, it runs
            // from 220 to 320, and a line that ignored the scale is caught here.
            Assert.False(IsLine(half.PixelAt(340, 480)), "but no further");
            var (halfWidth, bottom) = TextExtent(half);
            Assert.InRange(halfWidth / (float)textWidth, 0.45f, 0.55f);
            // The text's middle stood 300 units (150 pixels) above the centre; halved, it stands 75 pixels above,
            // its letters reaching a little below that.
            Assert.InRange(bottom, 480 + 40, 480 + 75);
        }, () =>
        {
            var canvas = Ui("Canvas", null);
            canvas.AddComponent<Canvas>();
            var root = Ui("Panel", canvas.Transform);
            root.RectTransform.Stretch();
            panel = root.RectTransform;
            var line = Ui("Line", root.Transform);
            line.RectTransform.Stretch();
            line.AddComponent<CanvasLine>(l =>
            {
                l.Points = [new Vector2(-200f, 0f), new Vector2(200f, 0f)];
                l.Width = 20f;
                l.Color = new Color(0f, 1f, 0f);
            });
            var label = Ui("Label", root.Transform);
            label.RectTransform.SizeDelta = new Vector2(1000f, 200f);
            label.RectTransform.AnchoredPosition = new Vector2(0f, 300f);
            label.AddComponent<Text>(t =>
            {
                t.Value = "Lumen Isles";
                t.FontSize = 120f;
            });
        });
    }

    /// <summary>
    /// Full green with almost no red, which white text fails, so a letter is not taken for the
    /// line.
    /// </summary>
    private static bool IsLine(Color c) => c.G > 0.9f && c.R < 0.1f;

    /// <summary>The width of the white text's pixels, and the lowest row they reach.</summary>
    private static (int Width, int Bottom) TextExtent(WindowCapture frame)
    {
        // The starting values are reversed extremes, so the first text pixel replaces all three.
        // If no pixel matches, bottom stays at int.MaxValue and the range check on it fails.
        int left = int.MaxValue, right = int.MinValue, bottom = int.MaxValue;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                var c = frame.PixelAt(x, y);
                // Text needs both red and green, which leaves out the green line that shares the
                // frame.
                if (c.R < 0.5f || c.G < 0.5f) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                bottom = Math.Min(bottom, y);
            }
        // Both outermost columns count, hence the 1: columns 100 to 199 give a width of 100.
        return (right - left + 1, bottom);
    }

    /// <summary>
    /// Stands for the amount of text drawn. The whole frame is counted, so the scene needs a dark
    /// background and nothing else bright in it.
    /// </summary>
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
