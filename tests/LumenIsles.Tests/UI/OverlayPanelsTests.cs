/*
 * Makes dialogs through the static calls of OverlayPanels and answers them with taps at window
 * pixels. World puts a screen-wide button behind the dialogs and steps once before handing over
 * the host, so a tap that gets past a dialog can be counted as a screen click. Dialogs open by
 * themselves; the tests that tap first step 0.3 s, longer than the opening, and step on after an
 * answer before they expect the dialog to be gone.
 */
using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.UI;
using static LumenIsles.Tests.UI.UiWorld;

namespace LumenIsles.Tests.UI;

/// <summary>Dialogs over the screen: made from their templates, opening by themselves, answered with the mouse.</summary>
public class OverlayPanelsTests
{
    /// <summary>A screen with a full-size button behind wherever a dialog will show, and the dialog factory.</summary>
    private static HeadlessHost World(out OverlayPanels overlays, Action onScreenClick)
    {
        var host = Create(out overlays, c =>
        {
            UiKit.Button(c, "Screen", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080f, 1920f), onScreenClick);
            return DialogTemplates.AddOverlayPanels(new GameObject("Managers"));
        });
        host.Step();
        return host;
    }

    /// <summary>
    /// Finds a button by the text on it. Single throws if no button, or more than one, has that
    /// label, so a test cannot tap the wrong one unnoticed.
    /// </summary>
    private static GameObject ButtonOf(ConfirmationPanel dialog, string label)
    {
        var buttons = new List<AnimatedButton>();
        dialog.GameObject.GetComponentsInChildren(buttons);
        return buttons.Single(b => b.GameObject.GetComponentInChildren<Text>()!.Value == label).GameObject;
    }

    [Fact]
    public void An_information_panel_without_its_button_shows_the_message_over_the_screen_until_it_is_cancelled()
    {
        int screenClicks = 0;
        using var host = World(out _, () => screenClicks++);
        var dialog = OverlayPanels.CreateNewInformationPanel("Loading", null, false);
        host.StepSeconds(0.3f);

        Assert.Null(dialog.Transform.Parent);
        Assert.Same(host.Engine.Scenes.Active, dialog.GameObject.Scene);
        Assert.Equal(1f, Alpha(dialog));
        Assert.Equal("Loading", dialog.messageText!.Value);
        Assert.False(dialog.cancelButton!.GameObject.ActiveInHierarchy);
        // The veil takes the pointer: nothing behind the dialog is clicked, and the dialog stays.
        host.Tap(new Vector2(270f, 480f));
        host.Tap(new Vector2(20f, 900f));
        host.StepSeconds(1f);
        Assert.Equal(0, screenClicks);
        Assert.True(dialog.IsAlive());

        // Made without callbacks, it closes and goes without fault once its fade has ended.
        dialog.Cancel();
        // The end of the fade lies between 0.2 s and 0.3 s after the cancel, so the dialog is
        // checked on both sides of it.
        host.StepSeconds(0.2f);
        Assert.True(dialog.IsAlive());
        host.StepSeconds(0.1f);
        Assert.False(dialog.IsAlive());
        // The same tap as before now lands on the screen button, which shows that the dialog
        // stopped the earlier one and that it was not a miss.
        host.Tap(new Vector2(270f, 480f));
        Assert.Equal(1, screenClicks);
    }

    [Fact]
    public void The_button_of_an_information_panel_cancels_it()
    {
        using var host = World(out _, () => { });
        int cancelled = 0;
        var dialog = OverlayPanels.CreateNewInformationPanel("The hint could not load", () => cancelled++, true);
        host.StepSeconds(0.3f);

        host.Tap(PixelOf(ButtonOf(dialog, "OK")));
        Assert.Equal(1, cancelled);
        host.StepSeconds(0.3f);
        Assert.False(dialog.IsAlive());
    }

    [Theory]
    [InlineData("OK", "confirmed while open")]
    [InlineData("Cancel", "cancelled while open")]
    public void A_confirmation_runs_the_answers_callback_alone_before_the_dialog_starts_to_close(string button, string expected)
    {
        using var host = World(out _, () => { });
        var log = new List<string>();
        // Assigned first because the callbacks below reach this variable through State, and C#
        // demands a value before they are made. State reads it when a button is tapped, by which
        // time it holds the dialog.
        ConfirmationPanel dialog = null!;
        dialog = OverlayPanels.CreateNewConfirmationPanel("Start again?",
            () => log.Add("cancelled while " + State()), () => log.Add("confirmed while " + State()));
        host.StepSeconds(0.3f);

        host.Tap(PixelOf(ButtonOf(dialog, button)));
        // One entry means the other callback did not run, and its wording records isOpened at the
        // moment of the call.
        Assert.Equal([expected], log);
        host.StepSeconds(0.3f);
        Assert.False(dialog.IsAlive());

        string State() => dialog.AnimatedPanel!.isOpened ? "open" : "closing";
    }

    [Fact]
    public void Every_dialog_has_its_background_in_the_factory_colour_whatever_its_template_had()
    {
        using var host = World(out var overlays, () => { });
        overlays.backgroundColor = Palette.Fence.WithAlpha(0.5f);

        var made = new[]
        {
            OverlayPanels.CreateNewConfirmationPanel("?", null, null),
            OverlayPanels.CreateNewInformationPanel("!", null, true),
        };

        Assert.All(made, d => Assert.Equal(Palette.Fence.WithAlpha(0.5f), d.background!.Color));
        // The templates still hold their own colour, so the factory colour went to the dialogs
        // made from them.
        Assert.All([overlays.confirmationPanelPrefab!, overlays.informationPanelPrefab!],
            t => Assert.Equal(Palette.Dim, t.GetComponent<ConfirmationPanel>()!.background!.Color));
    }
}
