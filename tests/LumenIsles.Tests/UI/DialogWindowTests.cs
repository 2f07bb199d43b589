/*
 * Shows a confirmation dialog in a real window and judges it by the brightness of captured pixels.
 * The second function given to Run builds the scene, with the canvas and the dialog factory, and
 * the first drives it: it takes the bare screen's brightness as a reference, opens the dialog,
 * hovers, clicks Cancel and compares again.
 */
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Tests.Window;
using LumenIsles.UI;

namespace LumenIsles.Tests.UI;

/// <summary>A dialog as the window shows it: over a darkened screen, its buttons lighting up under the mouse.</summary>
[Collection(WindowCollection.Name)]
public sealed class DialogWindowTests(WindowFixture window)
{
    [Fact]
    public void A_dialog_darkens_the_screen_lights_the_button_under_the_mouse_and_goes_when_answered()
    {
        window.Run(s =>
        {
            s.Step(2);
            var screen = Pixels.Brightness(s.Capture().PixelAt(270, 150));

            var dialog = OverlayPanels.CreateNewConfirmationPanel("Start this level again?", null, null);
            var cancel = UiWorld.PixelOf(dialog.cancelButton!.GameObject);
            var ok = UiWorld.PixelOf(dialog.confirmButton!.GameObject);
            s.Host.Move(ok);
            // Outlasts the dialog's opening, so the veil is at full strength when the frame is
            // captured.
            s.StepSeconds(0.5f);
            var frame = s.Capture();

            Assert.True(Pixels.Brightness(frame.PixelAt(270, 150)) < screen * 0.5f, "the veil darkens the screen");
            Assert.True(Pixels.Brightness(frame.PixelAt(60, 480)) > Pixels.Brightness(frame.PixelAt(270, 150)), "the window stands out from the veil");
            // On the buttons' faces, left of their labels.
            Assert.True(Pixels.Brightness(frame.PixelAt((int)ok.X - 75, (int)ok.Y)) > Pixels.Brightness(frame.PixelAt((int)cancel.X - 75, (int)cancel.Y)) + 0.05f,
                "the button under the mouse is lighter");

            s.Click(cancel);
            s.StepSeconds(0.5f);
            Assert.False(dialog.IsAlive());
            // The same pixel as at the start must be back within 0.01, which fails if some of the
            // veil is left behind.
            Assert.Equal(screen, Pixels.Brightness(s.Capture().PixelAt(270, 150)), 0.01f);
        }, () =>
        {
            var canvas = UiKit.Canvas("Canvas");
            canvas.AddComponent<CanvasSize>();
            canvas.AddComponent<Image>(i => i.Color = Palette.SkyBottom);
            DialogTemplates.AddOverlayPanels(new GameObject("Managers"));
        });
    }
}
