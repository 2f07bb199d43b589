/*
 * Checks how pad buttons mapped to keys merge with the keyboard into one key state, and how the
 * last device used is tracked. The test changes what is held, steps the headless host, and a
 * watcher component adds one line per frame; the ten lines are compared in order at the end.
 */
using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public sealed class PadInputTests
{
    /// <summary>Writes down, each frame, what the game reads of Tab, Shift and the last device used.</summary>
    private sealed class TabWatcher : Component
    {
        public List<string> frames = [];

        protected internal override void OnUpdate()
        {
            var input = Engine.Input;
            frames.Add((input.KeyDown(Key.Tab) ? "down " : "") + (input.KeyHeld(Key.Tab) ? "held" : "up")
                + (input.ShiftHeld ? " shift" : "") + (input.PadUsedLast ? " pad" : ""));
        }
    }

    [Fact]
    public void A_pad_button_reads_as_the_keys_it_stands_for_beside_the_keyboard_and_the_last_device_used_is_known()
    {
        TabWatcher watcher = null!;
        using var host = TestWorld.Create(() => watcher = new GameObject("watcher").AddComponent<TabWatcher>());
        // Tab has two buttons and LeftTrigger2 has two keys, so both kinds of sharing are covered.
        host.Engine.Input.PadKeys =
            [new PadKey(PadButton.LeftTrigger2, Key.Tab), new PadKey(PadButton.LeftTrigger2, Key.LeftShift), new PadKey(PadButton.RightTrigger2, Key.Tab)];
        host.Step();
        // Drops the frame that ran before any input.
        watcher.frames.Clear();

        host.HoldPad(PadButton.LeftTrigger2);
        // Two frames, as only the first may read as down.
        host.Step(2);
        // A second button, or the keyboard, holding the same key is no new press; letting go of one keeps it held.
        host.HoldPad(PadButton.RightTrigger2);
        host.Step();
        // Shift goes with this button, while Tab stays held by the other.
        host.ReleasePad(PadButton.LeftTrigger2);
        host.Step();
        host.HoldKey(Key.Tab);
        host.Step();
        // Letting go of a button is no use of the pad: the frame reads "held", without "pad".
        host.ReleasePad(PadButton.RightTrigger2);
        host.Step();
        host.ReleaseKey(Key.Tab);
        host.Step();
        host.HoldKey(Key.Tab);
        host.Step();
        // Tab passes from keyboard to pad between two frames, so no frame sees it up and there is
        // no new press.
        host.ReleaseKey(Key.Tab);
        host.HoldPad(PadButton.RightTrigger2);
        host.Step();
        host.ReleasePad(PadButton.RightTrigger2);
        host.Press(new Vector2(10, 10));
        host.Step();

        Assert.Equal(
            ["down held shift pad", "held shift pad", "held shift pad", "held pad", "held", "held", "up", "down held", "held pad", "up"],
            watcher.frames);
    }
}
