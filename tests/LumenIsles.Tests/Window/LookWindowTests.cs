using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Play;
using LumenIsles.UI;

namespace LumenIsles.Tests.Window;

/// <summary>The look in the real window: smooth edges, marks clear of conduits, a float for the eye alone, the finish's flare.</summary>
[Collection(WindowCollection.Name)]
public sealed class LookWindowTests(WindowFixture window)
{
    private static readonly LevelFile Board = LevelWindowTests.Board;

    /// <summary>Opens a level and waits until its islands have grown in and its controls have faded in.</summary>
    private static void Open(WindowSession s, LevelFile level, int number = 1)
    {
        LevelHarness.Open(s.Engine, level, number);
        for (int i = 0; i < 600 && !LevelHarness.IsOpen; i++) s.Step();
        s.StepSeconds(BaseUI.MAIN_UI_FADE_IN_DELAY + BaseUI.MAIN_UI_FADE_IN_DURATION + 0.2f);
    }

    [Fact]
    public void The_edge_of_a_slab_and_of_a_panel_blend_into_what_lies_behind()
    {
        window.Run(s =>
        {
            Open(s, Board);
            var frame = s.Capture();
            // The start island's top edge that faces up-left: nothing stands beyond it. It runs from the slab's
            // leftmost corner on screen to its topmost.
            var start = LevelHarness.FindIsland("s").Transform.Position + new Vector3(0f, -Look.SlabBevel, 0f);
            Vector2 left = s.ScreenOf(start + new Vector3(Look.SlabHalf, 0f, -Look.SlabHalf));
            Vector2 top = s.ScreenOf(start + new Vector3(-Look.SlabHalf, 0f, -Look.SlabHalf));
            var (slabRows, slabSmooth) = SmoothRows(frame, left, top);
            Assert.True(slabRows >= 5, $"only {slabRows} rows cross the slab's edge from {left} to {top}");
            Assert.True(slabSmooth > 0.3f * slabRows, $"only {slabSmooth} of the {slabRows} rows across the slab's edge show a colour between the sky and the slab");

            // The buttons' top-left corners, where their rounded edges run on a slant.
            int rows = 0, smooth = 0;
            var buttons = new List<AnimatedButton>();
            BaseUI.Instance!.mainUI!.GameObject.GetComponentsInChildren(buttons);
            foreach (var button in buttons)
            {
                var (arcLeft, arcTop) = TopLeftArc(button.GetComponent<Image>()!);
                var (r, m) = SmoothRows(frame, arcLeft, arcTop);
                rows += r;
                smooth += m;
            }
            Assert.True(rows >= 12, $"only {rows} rows cross the buttons' corners");
            Assert.True(smooth > 0.3f * rows, $"only {smooth} of the {rows} rows across the buttons' rounded corners show a shade between the sky and their faces");
        });
    }

    /// <summary>
    /// The pixel rows between two points of an edge (the inside to the right) that cross it, and those where the
    /// pixel at the edge has a colour between the outside's and the inside's: what anti-aliasing gives, and a
    /// hard edge never does.
    /// </summary>
    private static (int Rows, int Smooth) SmoothRows(WindowCapture frame, Vector2 a, Vector2 b)
    {
        int y0 = (int)MathF.Ceiling(MathF.Min(a.Y, b.Y)) + 2, y1 = (int)MathF.Floor(MathF.Max(a.Y, b.Y)) - 2;
        int rows = 0, smooth = 0;
        for (int y = y0; y <= y1; y++)
        {
            float t = (y - a.Y) / (b.Y - a.Y);
            int x = (int)MathF.Round(a.X + (b.X - a.X) * t);
            // The step of the edge: the largest change between neighbours near where it should be.
            int step = x - 4;
            float largest = -1f;
            for (int k = x - 4; k <= x + 3; k++)
            {
                float d = Pixels.Distance(frame.PixelAt(k, y), frame.PixelAt(k + 1, y));
                if (d > largest) (largest, step) = (d, k);
            }
            Color outside = frame.PixelAt(step - 1, y), inside = frame.PixelAt(step + 2, y);
            float span = Pixels.Distance(outside, inside);
            if (span < 0.05f) continue;
            rows++;
            foreach (int k in (ReadOnlySpan<int>)[step, step + 1])
            {
                float f = Pixels.Distance(outside, frame.PixelAt(k, y)) / span;
                if (f is > 0.2f and < 0.8f)
                {
                    smooth++;
                    break;
                }
            }
        }
        return (rows, smooth);
    }

    /// <summary>Two pixels on the arc of a rounded image's top-left corner, near its left end and near its top end.</summary>
    private static (Vector2 Left, Vector2 Top) TopLeftArc(Image face)
    {
        Canvas? canvas = null;
        for (var t = face.Transform; t is not null && canvas is null; t = t.Parent) canvas = t.GameObject.GetComponent<Canvas>();
        var rect = face.GameObject.RectTransform.CanvasRect(canvas!.Rect);
        float r = face.CornerRadius;
        Vector2 centre = new(rect.Min.X + r, rect.Max.Y - r);
        Vector2 At(float degrees) => canvas.CanvasToScreen(centre + r * new Vector2(-MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f)));
        return (At(10f), At(80f));
    }

    [Fact]
    public void No_turn_or_slide_mark_covers_a_pixel_of_its_islands_conduit()
    {
        const int level = 29;
        window.Run(s =>
        {
            Open(s, ShippedLevels.Catalog.Level(level, out _)!, level);
            foreach (var canvas in s.Engine.Canvases.All.ToArray()) canvas.GameObject.SetActive(false);
            // Still: the clock stops (the float, the sparkles, the flowing dashes), so frames differ only in what the test hides.
            s.Host.FixedDelta = 0f;
            int checkedIslands = 0;
            foreach (var island in IslandsContainer.Instance!.Islands)
            {
                var marks = island.Transform.Find(LevelLook.MarksName)?.GameObject;
                var conduit = island.Transform.Find("Conduit")?.GameObject;
                if (marks is null || conduit is null) continue;
                marks.SetActive(false);
                conduit.SetActive(false);
                var bare = s.Capture();
                marks.SetActive(true);
                var withMarks = s.Capture();
                marks.SetActive(false);
                conduit.SetActive(true);
                var withConduit = s.Capture();
                marks.SetActive(true);

                int markPixels = 0, conduitPixels = 0, both = 0;
                for (int y = 0; y < bare.Height; y++)
                    for (int x = 0; x < bare.Width; x++)
                    {
                        bool mark = Pixels.Distance(bare.PixelAt(x, y), withMarks.PixelAt(x, y)) > 0.04f;
                        bool pipe = Pixels.Distance(bare.PixelAt(x, y), withConduit.PixelAt(x, y)) > 0.04f;
                        if (mark) markPixels++;
                        if (pipe) conduitPixels++;
                        if (mark && pipe) both++;
                    }
                Assert.True(markPixels > 20 && conduitPixels > 20, $"{island.GameObject.Name}: {markPixels} mark and {conduitPixels} conduit pixels drawn");
                Assert.True(both == 0, $"{island.GameObject.Name}: its marks cover {both} pixels of its conduit");
                checkedIslands++;
            }
            Assert.True(checkedIslands >= 4, $"only {checkedIslands} islands of level {level} carry both marks and a conduit");
        });
    }

    [Fact]
    public void The_idle_float_moves_the_picture_but_no_collider_or_ray_cast()
    {
        window.Run(s =>
        {
            Open(s, Board);
            var a = LevelHarness.FindIsland("a");
            var collider = a.GetComponent<BoxCollider>()!;
            var camera = Camera.Main!;
            Vector2 pixel = s.ScreenOf(a.Transform.Position);
            var slab = a.Transform.Find(LevelLook.SlabName)!.GameObject.GetComponent<MeshRenderer>()!;

            (Vector3 Position, Vector3 ColliderCentre, string? Hit, float Distance, bool Neighbour) Physical()
            {
                bool hit = s.Engine.Physics.Raycast(camera.ScreenPointToRay(pixel), out var h);
                bool neighbour = a.TryGetIslandInDirection(Direction.UpperLeft, out _, includingParentIslands: true);
                return (a.Transform.Position, collider.Transform.TransformPoint(collider.Center), hit ? h.GameObject.Name : null, hit ? h.Distance : 0f, neighbour);
            }

            // At the crest of the float and half a period later, the picture stands at opposite heights.
            for (int i = 0; i < 600 && slab.VisualOffset.Y < Look.FloatAmplitude * 0.95f; i++) s.Step();
            var before = Physical();
            float lifted = slab.VisualOffset.Y;
            var first = s.Capture();
            s.StepSeconds(Look.FloatPeriod / 2f);
            var after = Physical();
            var second = s.Capture();

            Assert.True(lifted - slab.VisualOffset.Y > Look.FloatAmplitude * 1.5f, $"the float went from {lifted} to {slab.VisualOffset.Y}");
            int moved = 0;
            for (int y = 0; y < first.Height; y += 2)
                for (int x = 0; x < first.Width; x += 2)
                    if (Pixels.Distance(first.PixelAt(x, y), second.PixelAt(x, y)) > 0.08f) moved++;
            Assert.True(moved > 30, $"the float changed only {moved} sampled pixels of the picture");
            Assert.Equal(before, after);
            Assert.Equal("Island a", before.Hit);
        });
    }

    [Fact]
    public void The_finish_flares_when_the_energy_arrives()
    {
        window.Run(s =>
        {
            Open(s, Board);
            var finish = LevelHarness.FindIsland("f");
            var flare = finish.GetComponent<FinishFlare>()!;
            // Over the ring, on the slab's flat beside it, wherever the camera shows it now (a win zooms it out).
            float Seen(WindowCapture f)
            {
                Vector2 p = s.ScreenOf(finish.Transform.Position + new Vector3(1.9f, 0f, 1.9f));
                return Pixels.Brightness(f.PixelAt((int)p.X, (int)p.Y));
            }
            float dark = Seen(s.Capture());
            Assert.False(flare.IsFlaring);

            s.Click(s.ScreenOf(LevelHarness.FindIsland("a").Transform.Position + new Vector3(0f, 0.4f, 0f)));
            s.StepSeconds(RotatableIsland.ROTATION_DURATION + 0.05f);
            Assert.True(flare.IsFlaring, "the finish does not flare once the energy reached it");
            s.StepSeconds(Look.FlareSeconds * 0.2f);
            float flaring = Seen(s.Capture());
            s.StepSeconds(Look.FlareSeconds);
            float after = Seen(s.Capture());

            Assert.True(flaring > dark + 0.2f, $"the slab by the ring shows {flaring} in the flare, against {dark} before");
            Assert.False(flare.IsFlaring);
            Assert.True(after < flaring - 0.15f, $"the flare did not die down ({flaring} then {after})");
        });
    }
}
