/*
 * Checks how canvases scale, place and hit-test interface elements, with pointer input sent
 * through a headless host. A test builds its objects inside a scene callback, then reads geometry
 * directly or taps, drags and moves the pointer and looks at what the click handlers recorded. In
 * the 540 x 960 window the scale is 0.5, so 100 canvas units span 50 pixels. Canvas coordinates
 * start at the centre, pixels at the lower left corner, and Y points up in both.
 */
using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public class CanvasTests
{
    /// <summary>
    /// In these cases the scale is the smaller of width / 1080 and height / 1280, and the canvas
    /// size is the window divided by it. For 1920 x 1080 that is min(1.78, 0.84375), hence 2275.556
    /// x 1280; for 540 x 1920 it is min(0.5, 1.5), hence 1080 x 3840.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    // A wide window keeps the whole layout height (1280 units) and shows more width.
    [InlineData(1920, 1080, 0.84375f, 2275.556f, 1280f)]
    // A narrow window keeps the whole layout width and shows more height.
    [InlineData(540, 1920, 0.5f, 1080f, 3840f)]
    public void The_canvas_scales_the_layout_area_to_fit_the_window(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        Canvas canvas = null!;
        using var host = TestWorld.Create(() => canvas = TestWorld.Canvas().GetComponent<Canvas>()!);
        // The window changes after the canvas was built and no frame is stepped, so scale and size
        // have to follow it when they are read.
        host.Engine.Screen.Width = width;
        host.Engine.Screen.Height = height;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(canvasWidth, canvas.Size.X, 2);
        Assert.Equal(canvasHeight, canvas.Size.Y, 2);
    }

    [Fact]
    public void Presses_and_releases_that_share_a_frame_click_in_their_order_where_each_happened()
    {
        var clicks = new List<string>();
        using var host = TestWorld.Create(() =>
        {
            var canvas = TestWorld.Canvas();
            foreach (var (name, x) in new[] { ("left", -300f), ("right", 300f) })
            {
                var b = TestWorld.Ui(name, canvas, 300, 300);
                b.RectTransform.AnchoredPosition = new Vector2(x, 0f);
                b.AddComponent<Image>();
                // The loop makes a fresh name on each turn, so each handler records its own
                // button.
                b.AddComponent<Button>().Clicked += () => clicks.Add(name);
            }
        });
        host.Step();
        // 300 units off the centre are 150 pixels, and each button reaches 75 pixels either way,
        // so the two leave a gap between them.
        Vector2 left = new(270 - 150, 480), right = new(270 + 150, 480);

        // A tap on the left, a tap on the right, and a press on the left let go over the right: two clicks.
        host.Press(left);
        host.Release();
        host.Press(right);
        host.Release();
        host.Press(left);
        host.Move(right);
        host.Release();
        host.Step();

        Assert.Equal(["left", "right"], clicks);
    }

    [Fact]
    public void Canvas_points_and_window_pixels_convert_both_ways_from_the_centre()
    {
        Canvas canvas = null!;
        using var host = TestWorld.Create(() => canvas = TestWorld.Canvas().GetComponent<Canvas>()!);
        // A point maps to (270, 480) plus half its units: (540, 960) gives (270 + 270, 480 + 480).
        // The way back takes pixel (0, 0) to (-540, -960).
        Assert.Equal(new Vector2(270, 480), canvas.CanvasToScreen(Vector2.Zero));
        Assert.Equal(new Vector2(540, 960), canvas.CanvasToScreen(new Vector2(540, 960)));
        Assert.Equal(new Vector2(-540, -960), canvas.ScreenToCanvas(Vector2.Zero));
    }

    [Fact]
    public void A_click_reaches_the_top_most_button_under_the_pointer_unless_a_group_blocks_it()
    {
        int back = 0, front = 0;
        CanvasGroup group = null!;
        Button frontButton = null!;
        using var host = TestWorld.Create(() =>
        {
            var canvas = TestWorld.Canvas();
            // Siblings added later lie on top, so the order of building decides which is in front.
            // The back button reaches 100 pixels from the centre, the front one 50.
            var b = TestWorld.Ui("back", canvas, 400, 400);
            b.AddComponent<Image>();
            b.AddComponent<Button>().Clicked += () => back++;
            var f = TestWorld.Ui("front", canvas, 200, 200);
            f.AddComponent<Image>();
            group = f.AddComponent<CanvasGroup>();
            frontButton = f.AddComponent<Button>();
            frontButton.Clicked += () => front++;
        });
        host.Step();
        var centre = new Vector2(270, 480);

        host.Tap(centre);
        Assert.Equal((0, 1), (back, front));

        // The front panel no longer takes the pointer: the click falls through to what lies below.
        group.BlocksPointer = false;
        host.Tap(centre);
        Assert.Equal((1, 1), (back, front));

        group.BlocksPointer = true;
        // A group that blocks without being interactable swallows the click: the front button does
        // not act on it and the back one does not get it.
        group.Interactable = false;
        host.Tap(centre);
        Assert.Equal((1, 1), (back, front));

        // Outside the front panel but inside the back one (400 canvas units are 200 pixels here).
        host.Tap(centre + new Vector2(75, 0));
        Assert.Equal((2, 1), (back, front));
    }

    [Fact]
    public void A_button_takes_clicks_where_its_local_position_and_scale_put_it()
    {
        int clicks = 0;
        GameObject panel = null!;
        Canvas canvas = null!;
        using var host = TestWorld.Create(() =>
        {
            var root = TestWorld.Canvas();
            canvas = root.GetComponent<Canvas>()!;
            panel = TestWorld.Ui("panel", root, 400, 400);
            var button = TestWorld.Ui("button", panel, 200, 200);
            button.AddComponent<Image>();
            button.AddComponent<Button>().Clicked += () => clicks++;
        });
        host.Step();

        // The panel slides one canvas width to the left, off screen: nothing is left to click at the centre.
        panel.Transform.LocalPosition = new Vector3(-canvas.Size.X, 0, 0);
        host.Tap(new Vector2(270, 480));
        Assert.Equal(0, clicks);
        var button = panel.Transform.GetChild(0) as RectTransform;
        // Centred, the button's left edge is at -100; the panel's shift of 1080 units takes it to
        // -1180, so a child's rectangle includes its parent's local position.
        Assert.Equal(new Rect(-1180, -100, 200, 200), button!.CanvasRect(canvas.Rect));

        panel.Transform.LocalPosition = Vector3.Zero;
        // 40 pixels are 80 units, inside the 100 that the button reaches at full size.
        host.Tap(new Vector2(270 + 40, 480));
        Assert.Equal(1, clicks);

        // Shrunk to half its size about its centre, the button no longer reaches 40 pixels (80 units) out.
        button.LocalScale = new Vector3(0.5f, 0.5f, 0);
        host.Tap(new Vector2(270 + 40, 480));
        Assert.Equal(1, clicks);
        Assert.Equal(new Rect(-50, -50, 100, 100), button.CanvasRect(canvas.Rect));
    }

    [Fact]
    public void A_scaled_panel_takes_what_it_holds_with_it_about_its_own_pivot()
    {
        int clicks = 0;
        GameObject panel = null!, button = null!;
        Canvas canvas = null!;
        using var host = TestWorld.Create(() =>
        {
            var root = TestWorld.Canvas();
            canvas = root.GetComponent<Canvas>()!;
            panel = TestWorld.Ui("panel", root, 400, 400);
            // With the pivot at its bottom middle the panel spans y from 0 to 400, and scaling
            // holds that edge still.
            panel.RectTransform.Pivot = new Vector2(0.5f, 0f);
            button = TestWorld.Ui("button", panel, 200, 200);
            button.RectTransform.AnchoredPosition = new Vector2(100f, 0f);
            button.AddComponent<Image>();
            button.AddComponent<Button>().Clicked += () => clicks++;
        });
        host.Step();
        // The panel stands on its bottom edge at the centre; the button sits right of the panel's middle.
        Assert.Equal(new Rect(0, 100, 200, 200), button.RectTransform.CanvasRect(canvas.Rect));

        // Halved about its bottom edge's middle, the panel halves the button's size and its offset from there.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // The panel's pivot is at canvas (0, 0), so position and size simply halve: (0, 100, 200,
        // 200) becomes (0, 50, 100, 100).
        Assert.Equal(new Rect(0, 50, 100, 100), button.RectTransform.CanvasRect(canvas.Rect));
        // Where the button was (canvas (150, 250), pixels (345, 605)) nothing is hit any more; its new middle is.
        host.Tap(new Vector2(345, 605));
        Assert.Equal(0, clicks);
        host.Tap(canvas.CanvasToScreen(new Vector2(50, 100)));
        Assert.Equal(1, clicks);

        // Scaled in its own turn, the button shrinks about its own pivot inside the halved panel.
        button.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Both scales multiply: 200 x 0.5 x 0.5 = 50. The middle stays at (50, 100), so the corner
        // is 25 less on each axis.
        Assert.Equal(new Rect(25, 75, 50, 50), button.RectTransform.CanvasRect(canvas.Rect));
    }

    [Fact]
    public void The_canvas_with_the_higher_sort_order_takes_the_click_even_when_raised_later()
    {
        var clicks = new List<string>();
        using var host = TestWorld.Create(() =>
        {
            foreach (var name in (string[])["transition", "level"])
            {
                var canvas = TestWorld.Canvas();
                var cover = TestWorld.Ui(name, canvas, 1080, 1920);
                cover.AddComponent<Image>();
                cover.AddComponent<Button>().Clicked += () => clicks.Add(name);
            }
        });
        // Built first, the transition's canvas starts below the level's.
        var transition = host.Engine.Canvases.All[0];
        host.Step();
        host.Tap(new Vector2(270, 480));
        // Until here the canvas built later wins. The raised order has to count from the next tap
        // on, without building the canvas again.
        transition.SortOrder = 10;
        host.Tap(new Vector2(270, 480));
        Assert.Equal(["level", "transition"], clicks);
        // All runs from the bottom canvas to the top one, so the last entry is the first to be
        // offered the pointer.
        Assert.Same(transition, host.Engine.Canvases.All[^1]);
    }

    [Fact]
    public void Asking_what_is_under_a_pixel_while_walking_the_canvases_keeps_the_walk_going()
    {
        using var host = TestWorld.Create(() =>
        {
            for (int i = 0; i < 3; i++) TestWorld.Ui("cover", TestWorld.Canvas(), 1080, 1920).AddComponent<Image>();
        });
        int walked = 0;
        foreach (var canvas in host.Engine.Canvases.All)
        {
            // The lookup runs inside a walk over the same All. If it changed a list in place while
            // that list was being enumerated, the loop would end in an exception.
            Assert.NotNull(host.Engine.Canvases.TargetAt(new Vector2(270, 480)));
            walked++;
        }
        Assert.Equal(3, walked);
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_release_is_no_click()
    {
        int clicks = 0;
        using var host = TestWorld.Create(() =>
        {
            var b = TestWorld.Ui("button", TestWorld.Canvas());
            b.AddComponent<Image>();
            b.AddComponent<Button>().Clicked += () => clicks++;
        });
        host.Step();
        // The press lands on the button and the release at (10, 10), far outside it.
        host.Drag(new Vector2(270, 480), new Vector2(10, 10));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_button_is_hovered_under_the_pointer_and_pressed_while_held_over_it_if_it_takes_clicks()
    {
        Button button = null!;
        using var host = TestWorld.Create(() =>
        {
            var b = TestWorld.Ui("button", TestWorld.Canvas(), 200, 200);
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
        });
        var on = new Vector2(270, 480);
        var off = new Vector2(10, 10);
        var seen = new List<string>();
        void Frame(string step)
        {
            // The frame runs first, so each entry shows the state after the pointer events sent
            // before it.
            host.Step();
            seen.Add($"{step}: {(button.IsHovered ? "hovered" : "-")} {(button.IsPressed ? "pressed" : "-")}");
        }

        host.Move(on);
        Frame("over");
        host.Press(on);
        Frame("press");
        host.Move(off);
        Frame("drag off");
        host.Move(on);
        Frame("drag back");
        host.Release();
        Frame("release");
        // A press that began elsewhere does not become this button's when it is dragged over: the
        // button is then hovered but not pressed.
        host.Press(off);
        Frame("press elsewhere");
        host.Move(on);
        Frame("drag on");
        host.Release();
        // The lock falls in the same frame as the release, with the pointer still over the button,
        // so it takes the hover away as well.
        button.Interactable = false;
        Frame("locked");

        Assert.Equal([
            "over: hovered -", "press: hovered pressed", "drag off: - -", "drag back: hovered pressed",
            "release: hovered -", "press elsewhere: - -", "drag on: hovered -", "locked: - -",
        ], seen);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        Transform leaf = null!;
        using var host = TestWorld.Create(() =>
        {
            var canvas = TestWorld.Canvas();
            canvas.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
            var panel = TestWorld.Ui("panel", canvas);
            panel.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
            leaf = TestWorld.Ui("text", panel).Transform;
        });
        // The leaf has no group of its own; its alpha is the product of those above it, 0.5 x 0.5.
        Assert.Equal(0.25f, Canvases.AlphaOf(leaf));
    }

    [Fact]
    public void A_rect_is_placed_by_its_anchors_pivot_size_and_position()
    {
        RectTransform rect = null!;
        using var host = TestWorld.Create(() =>
        {
            rect = TestWorld.Ui("bar", TestWorld.Canvas()).RectTransform;
        });
        var parent = new Rect(-540, -960, 1080, 1920);

        // A bar across the top: anchored to the top edge, stretched in width, 200 tall, pivot at its top.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(-40, 200);
        rect.AnchoredPosition = new Vector2(0, -10);
        // Width is the anchored 1080 less 40, centred at x = 0, so it starts at -520. The top sits
        // 10 below the parent's 960, at 950, and 200 of height puts the lower edge at 750.
        Assert.Equal(new Rect(-520, 750, 1040, 200), rect.RectIn(parent));

        // Stretch also has to clear the size and offset set above, or the result would not equal
        // the parent.
        rect.Stretch();
        Assert.Equal(parent, rect.RectIn(parent));
    }

    [Fact]
    public void A_text_tells_the_glyph_atlases_its_size_and_each_value_once_it_exists_and_a_copy_keeps_its_words()
    {
        var told = new ToldSizes();
        using var host = HeadlessHost.Create();
        // The recorder goes in before the scene is built, so it also hears what the text asks for
        // while the scene comes into being.
        host.Engine.Canvases.TextSizes = told;
        Text text = null!;
        host.Engine.Scenes.Build("Test", _ =>
        {
            text = TestWorld.Ui("title", TestWorld.Canvas()).AddComponent<Text>(t =>
            {
                t.FontSize = 100f;
                t.Face = TextFace.Display;
                // Replaced before the scene is finished, so this value is not among those told.
                t.Value = "Isles";
            });
            // Configured before the scene exists: nothing is told twice.
            text.Value = "Lumen Isles";
        });
        text.Value = "Îles Lumen";
        // The copy asks for its words itself, which is why the same text appears a second time at
        // the end of the list.
        var copy = GameObject.Instantiate(text.GameObject).GetComponent<Text>()!;

        // 540 x 960: half a canvas unit a pixel.
        Assert.Equal([(50f, TextFace.Display, "Lumen Isles"), (50f, TextFace.Display, "Îles Lumen"), (50f, TextFace.Display, "Îles Lumen")], told.Asked);
        Assert.Equal("Îles Lumen", copy.Value);
    }

    /// <summary>
    /// Stands in for the glyph atlases and keeps each request in the order it came, so a repeated
    /// or missing one shows in the comparison.
    /// </summary>
    private sealed class ToldSizes : ITextSizes
    {
        public List<(float Size, TextFace Face, string Text)> Asked { get; } = [];

        public void Prepare(float pixelSize, TextFace face, string text) => Asked.Add((pixelSize, face, text));
    }
}
