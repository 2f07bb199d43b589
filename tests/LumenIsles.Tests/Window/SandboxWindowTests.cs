/*
 * Checks the sandbox scene by the pixels it leaves in a real window. Each test hands two callbacks
 * to WindowFixture.Run: the build callback sets up the scene first, then the body steps frames,
 * clicks and reads captures, both on the window thread. World points become pixels through
 * ScreenOf, with y counted from the bottom, and colours are compared with a tolerance. A capture
 * runs a frame of its own, so it also moves animations on, which matters wherever two captures are
 * compared.
 */
using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Tests.Fixtures;

namespace LumenIsles.Tests.Window;

/// <summary>The sandbox in the real window: what it draws, and clicks through the OS pointer.</summary>
[Collection(WindowCollection.Name)]
public sealed class SandboxWindowTests(WindowFixture window)
{
    /// <summary>The slab top's colour under a camera's default light, as the renderer's shader lights an upward face.</summary>
    private static readonly Color LitSlabTop = Color.FromHex("#3A4A6B") * (0.55f + 0.5f / new Vector3(-0.45f, -1f, -0.15f).Length());

    [Fact]
    public void The_slabs_show_their_tops_on_the_night_sky()
    {
        window.Run(s =>
        {
            s.Step(2);
            var frame = s.Capture();
            for (int c = 0; c < SandboxScene.BoardCells; c++)
                for (int r = 0; r < SandboxScene.BoardCells; r++)
                {
                    // The middle cell is left out: the line and the conduit tests look at the slab
                    // there.
                    if (c == 1 && r == 1) continue;
                    // Off the slab's centre, where the path line does not run.
                    Vector2 p = s.ScreenOf(SandboxScene.CellCentre(c, r) + new Vector3(1.8f, 0f, -1.8f));
                    var seen = frame.PixelAt((int)p.X, (int)p.Y);
                    Assert.True(Pixels.Distance(seen, LitSlabTop) < 0.04f, $"cell {c},{r} at {p} shows {seen}, not the slab top {LitSlabTop}");
                }
            Assert.True(Pixels.Distance(frame.PixelAt(2, 2), SandboxScene.SkyBottom) < 0.03f, "the bottom corner shows the sky");
            // Rows count up from the bottom, so Height - 3 is the third row from the top: 957 in a
            // window 960 high, the mirror of row 2.
            Assert.True(Pixels.Distance(frame.PixelAt(2, frame.Height - 3), SandboxScene.SkyTop) < 0.03f, "the top corner shows the sky");
        }, SandboxScene.Build);
    }

    [Fact]
    public void Clicking_the_middle_slab_turns_it_a_quarter()
    {
        window.Run(s =>
        {
            s.Step(2);
            var turner = FindComponent<TurnOnClick>(s.Engine);
            // The offset is added along the world's axes, not the slab's, so this pixel stays put
            // while the slab turns. The conduit runs along local Z, so a quarter turn takes its
            // end away from here and leaves bare slab top.
            Vector2 conduitEnd = s.ScreenOf(turner.Transform.Position + new Vector3(0f, 0.3f, 2.2f));
            var before = s.Capture().PixelAt((int)conduitEnd.X, (int)conduitEnd.Y);

            s.Click(s.ScreenOf(turner.Transform.Position));
            // The extra tenth of a second lets the turn finish, so the angle and the pixel are
            // read at rest and not halfway.
            s.StepSeconds(TurnOnClick.TURN_DURATION + 0.1f);

            Assert.Equal(1, turner.Turns);
            Assert.Equal(90f, turner.Transform.LocalEulerAngles.Y, 0.01f);
            var after = s.Capture().PixelAt((int)conduitEnd.X, (int)conduitEnd.Y);
            Assert.True(Pixels.Distance(after, LitSlabTop) < 0.04f, $"after the turn the conduit's old end shows {after}, not the slab top");
            // The check above would also pass if the conduit had never been visible at this pixel;
            // this one proves that something else was there before the turn.
            Assert.True(Pixels.Distance(before, after) > 0.05f, $"the conduit's end looks the same before and after the turn ({before})");
        }, SandboxScene.Build);
    }

    [Fact]
    public void The_button_lights_the_conduit_with_travelling_dashes()
    {
        window.Run(s =>
        {
            s.Step(2);
            var light = FindComponent<LightSwitch>(s.Engine);
            var turner = FindComponent<TurnOnClick>(s.Engine);
            // Measured before the click, since the profile is taken from a live frame and the dark
            // state is gone afterwards.
            float darkSpread = Spread(ConduitProfile(s, turner.Transform));

            s.Click(ButtonCentre(s, light));

            Assert.True(light.IsLit);
            Assert.Equal(LightSwitch.DimLabel, light.label!.Value);
            // The click on the button must not reach the slab as well and turn it.
            Assert.Equal(0, turner.Turns);
            var lit = ConduitProfile(s, turner.Transform);
            // Five steps and the frame run by the next capture make six frames, 0.1 s at 1/60 s
            // each. Keep the gap short: the dashes repeat, so after a longer move a shift the
            // other way could match just as well.
            s.Step(5);
            var litLater = ConduitProfile(s, turner.Transform);
            Assert.True(darkSpread < 0.05f, $"the dark conduit varies by {darkSpread} along its length; it should be solid");
            Assert.True(Spread(lit) > 0.15f, $"the lit conduit varies by only {Spread(lit)} along its length; it should show dashes");
            int shift = Shift(lit, litLater);
            Assert.True(shift > 0, $"the dashes moved {shift} samples along the conduit's +Z in 0.1 s; they should travel towards +Z");
        }, SandboxScene.Build);
    }

    [Fact]
    public void Cyrillic_text_draws_its_own_glyphs()
    {
        // Assigned by the build callback, which runs before the body, so the body can rely on it
        // being set.
        Text? text = null;
        window.Run(s =>
        {
            text!.Value = "ЖЩЯ";
            var cyrillic = s.Capture();
            // Three question marks against three letters: if the font drew a question mark for
            // each letter it lacks, the two captures would match.
            text.Value = "???";
            var missing = s.Capture();
            int lit = 0, differing = 0;
            for (int y = 0; y < cyrillic.Height; y += 2)
                for (int x = 0; x < cyrillic.Width; x += 2)
                {
                    if (Pixels.Brightness(cyrillic.PixelAt(x, y)) > 0.5f) lit++;
                    if (Pixels.Distance(cyrillic.PixelAt(x, y), missing.PixelAt(x, y)) > 0.3f) differing++;
                }
            // Needed beside the next check, because a blank first capture would also differ from
            // the question marks.
            Assert.True(lit > 50, $"the text lit {lit} sampled pixels");
            Assert.True(differing > 50, $"Cyrillic letters drew like question marks ({differing} sampled pixels differ)");
        }, () =>
        {
            var canvas = new GameObject("Canvas", isUi: true);
            canvas.AddComponent<Canvas>();
            var label = new GameObject("Label", canvas.Transform, isUi: true);
            label.RectTransform.SizeDelta = new Vector2(1000f, 300f);
            text = label.AddComponent<Text>(t => t.FontSize = 200f);
        });
    }

    [Theory]
    [InlineData(TextAlign.Left)]
    [InlineData(TextAlign.Center)]
    [InlineData(TextAlign.Right)]
    public void A_long_text_wraps_inside_its_rect_on_the_side_it_is_aligned_to(TextAlign align)
    {
        window.Run(s =>
        {
            var frame = s.Capture();
            // The rect is 600 × 600 canvas units about the centre: pixels 120..420 across, 330..630 up.
            int left = int.MaxValue, right = int.MinValue, lines = 0;
            // Lines are counted as runs of lit rows from the top down: lit, lit, dark, lit gives
            // 2. Columns are scanned over the whole frame, so text that spills out sideways still
            // moves left or right.
            bool inLine = false;
            for (int y = 630; y >= 330; y--)
            {
                bool lit = false;
                for (int x = 0; x < frame.Width; x++)
                {
                    if (Pixels.Brightness(frame.PixelAt(x, y)) < 0.5f) continue;
                    lit = true;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
                if (lit && !inLine) lines++;
                inLine = lit;
            }
            Assert.InRange(lines, 3, 8);
            // Two pixels of slack on each side of 120..420. With nothing lit, left and right would
            // keep their extreme start values, but the line count of 0 has already failed above.
            Assert.True(left >= 118 && right <= 422, $"the text spans pixels {left}..{right}, outside its rect");
            // The widest line decides: its edge must come within 6 pixels of the rect's aligned
            // side, or the middle of the span within 8 pixels of the centre, 270.
            switch (align)
            {
                case TextAlign.Left: Assert.InRange(left, 118, 126); break;
                case TextAlign.Right: Assert.InRange(right, 414, 422); break;
                default: Assert.InRange((left + right) / 2f, 262f, 278f); break;
            }
        }, () =>
        {
            var canvas = new GameObject("Canvas", isUi: true);
            canvas.AddComponent<Canvas>();
            var label = new GameObject("Label", canvas.Transform, isUi: true);
            label.RectTransform.SizeDelta = new Vector2(600f, 600f);
            label.AddComponent<Text>(t =>
            {
                t.Value = "Energy flows from the start island along every conduit until it reaches the finish ring.";
                t.FontSize = 56f;
                t.Align = align;
            });
        });
    }

    /// <summary>
    /// Returns the first match, scene by scene and root by root, and throws instead of returning
    /// null so that a failed test names the missing type.
    /// </summary>
    private static T FindComponent<T>(Engine engine) where T : class
    {
        foreach (var scene in engine.Scenes.Loaded)
            foreach (var root in scene.RootObjects)
                if (root.GetComponentInChildren<T>() is { } found) return found;
        throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    }

    /// <summary>
    /// Takes the first canvas found, so the button has to belong to that one for the conversion
    /// from canvas units to pixels to hold.
    /// </summary>
    private static Vector2 ButtonCentre(WindowSession s, LightSwitch light)
    {
        var canvas = FindComponent<Canvas>(s.Engine);
        return canvas.CanvasToScreen(light.GameObject.RectTransform.CanvasRect(canvas.Rect).Center);
    }

    private const float ProfileStep = 0.05f;

    /// <summary>Brightness along the middle of the conduit, from its local −Z end to its +Z end, in one frame.</summary>
    private static float[] ConduitProfile(WindowSession s, Transform slab)
    {
        var frame = s.Capture();
        // 4.4 / 0.05 gives 88 steps, so 89 samples with both ends included.
        var profile = new float[(int)(4.4f / ProfileStep) + 1];
        for (int i = 0; i < profile.Length; i++)
        {
            // TransformPoint follows the slab's own rotation, so the samples stay on the conduit
            // even when the slab is turned.
            Vector2 p = s.ScreenOf(slab.TransformPoint(new Vector3(0f, 0.3f, -2.2f + i * ProfileStep)));
            profile[i] = Pixels.Brightness(frame.PixelAt((int)p.X, (int)p.Y));
        }
        return profile;
    }

    private static float Spread(float[] profile) => profile.Max() - profile.Min();

    /// <summary>How many samples <paramref name="later"/> is <paramref name="earlier"/> moved towards +Z (best match).</summary>
    private static int Shift(float[] earlier, float[] later)
    {
        int best = 0;
        float bestError = float.MaxValue;
        for (int shift = -12; shift <= 12; shift++)
        {
            float error = 0f;
            int n = 0;
            // Leaving 12 samples off each end keeps i - shift inside the array for every shift
            // tried. With 89 samples, each shift is judged on the same 65, from 12 to 76.
            for (int i = 12; i < later.Length - 12; i++)
            {
                // A dash at sample 30 that is later at 33 lines up when shift is 3, so a positive
                // result means travel towards +Z.
                error += MathF.Abs(later[i] - earlier[i - shift]);
                n++;
            }
            // Strictly less, so a tie keeps the lower shift: two equal flat profiles give -12,
            // which cannot pass for forward movement.
            if (error / n < bestError)
            {
                bestError = error / n;
                best = shift;
            }
        }
        return best;
    }
}
