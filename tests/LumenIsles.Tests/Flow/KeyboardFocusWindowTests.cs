/*
 * Checks in captured window frames that the focus ring is drawn at the right button, moves with an
 * arrow key and goes at a click. The second lambda given to Run builds the scene and fills left
 * and right; the first drives the input and samples one pixel beside each button's left edge.
 */
using System.Numerics;
using LumenIsles.Flow;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.Play;
using LumenIsles.Tests.UI;
using LumenIsles.Tests.Window;
using LumenIsles.UI;

namespace LumenIsles.Tests.Flow;

/// <summary>The keyboard's focus as the window shows it: a ring in the accent colour just outside the focused button.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardFocusWindowTests(WindowFixture window)
{
    private static readonly Vector2 ButtonSize = new(400f, 160f);

    [Fact]
    public void Tab_rings_the_focused_button_in_the_accent_colour_and_the_pointer_takes_the_ring_away()
    {
        AnimatedButton left = null!, right = null!;
        window.Run(s =>
        {
            s.Step(2);
            // Half a canvas unit to the pixel: the ring's band lies 6 to 9.5 pixels outside the button's edge.
            float band = (KeyboardFocus.RING_MARGIN + KeyboardFocus.RING_WIDTH / 2f) * 0.5f;
            // At half a pixel to the unit, 400 * 0.25 = 100 pixels lead from the button's centre
            // to its left edge, and 7.75 more to the middle of the band.
            Vector2 At(AnimatedButton b) => UiWorld.PixelOf(b.GameObject) - new Vector2(ButtonSize.X * 0.25f + band, 0f);
            bool Ringed(WindowCapture frame, AnimatedButton b)
            {
                var p = At(b);
                return Pixels.Distance(frame.PixelAt((int)p.X, (int)p.Y), Palette.Accent) < 0.25f;
            }

            var before = s.Capture();
            // This also shows that the background at both points is not itself near the accent
            // colour, which would make the later checks meaningless.
            Assert.False(Ringed(before, left) || Ringed(before, right), "no ring before a key");
            s.Host.PressKey(Key.Tab);
            s.Step(2);
            var first = s.Capture();
            Assert.True(Ringed(first, left), "the first button is ringed");
            Assert.False(Ringed(first, right));
            s.Host.PressKey(Key.Right);
            s.Step(2);
            var second = s.Capture();
            Assert.False(Ringed(second, left));
            Assert.True(Ringed(second, right), "the arrow moves the ring");
            // A corner away from both buttons: the ring must go because the pointer was used, not
            // because a button was pressed.
            s.Click(new Vector2(10f, 10f));
            s.Step(2);
            Assert.False(Ringed(s.Capture(), right), "a click takes the ring away");
        }, () =>
        {
            var canvas = UiKit.Canvas("Canvas");
            canvas.AddComponent<CanvasSize>();
            canvas.AddComponent<Image>(i => i.Color = Palette.SkyBottom);
            // The buttons' facing edges are 120 units, or 60 pixels, apart, so the left one's ring
            // cannot reach the right one's sample point.
            left = UiKit.Button(canvas.Transform, "Left", new Vector2(0.5f, 0.5f), new Vector2(-260f, 0f), ButtonSize, null);
            right = UiKit.Button(canvas.Transform, "Right", new Vector2(0.5f, 0.5f), new Vector2(260f, 0f), ButtonSize, null);
            new GameObject("Keyboard Focus").AddComponent<KeyboardFocus>();
        });
    }
}
