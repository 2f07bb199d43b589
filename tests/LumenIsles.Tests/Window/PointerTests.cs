using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Window;

/// <summary>The pointer as the game reads it in the real window: through the OS, bottom-left origin, y up.</summary>
[Collection(WindowCollection.Name)]
public sealed class PointerTests(WindowFixture window)
{
    [Fact]
    public void A_drag_reaches_the_game_as_a_press_a_held_path_and_a_release()
    {
        PointerLog? log = null;
        window.Run(s =>
        {
            s.Step();
            s.Drag(new Vector2(100f, 200f), new Vector2(300f, 700f));

            Assert.Equal(["down (100, 200)", "held (150, 325)", "held (200, 450)", "held (250, 575)", "held (300, 700)", "up (300, 700)"], log!.Events);
        }, () => log = new GameObject("Pointer").AddComponent<PointerLog>());
    }

    [Fact]
    public void A_click_the_OS_delivers_between_two_frames_reaches_the_game_whole_and_clicks_a_button()
    {
        PointerEvents? log = null;
        int clicks = 0;
        window.Run(s =>
        {
            s.Step(2);
            Assert.DoesNotContain(s.Engine.Log.Lines, l => l.Contains("the pointer is read once a frame", StringComparison.Ordinal));
            // The window may still be moving back onto the screen from where the test before left it, and xdotool
            // aims at where the X server last said it was: the click waits until a pointer sent there lands there.
            for (int i = 0; i < 50 && s.Engine.Input.MousePosition != new Vector2(270f, 480f); i++)
            {
                Xdotool("search", "--sync", "--name", "^Lumen Isles$", "mousemove", "--window", "%1", "270", "480");
                s.Step();
            }
            // The window loop stands still while the OS queues a move, a press and a release: the next frame
            // finds all three at once, as after a touchpad tap or a fast click.
            Xdotool("search", "--sync", "--name", "^Lumen Isles$", "mousemove", "--window", "%1", "270", "480", "click", "1");
            s.Step(3);

            var frame = Assert.Single(log!.Frames, f => f.Contains("down", StringComparison.Ordinal));
            Assert.EndsWith("down (270, 480) up (270, 480)", frame, StringComparison.Ordinal);
            Assert.Equal(1, clicks);
        }, () =>
        {
            log = new GameObject("Pointer").AddComponent<PointerEvents>();
            var button = Tests.Platform.TestWorld.Ui("button", Tests.Platform.TestWorld.Canvas(), 300, 300);
            button.AddComponent<Image>();
            button.AddComponent<Button>().Clicked += () => clicks++;
        });
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_seen_going_down()
    {
        var downs = new List<long>();
        window.Run(s =>
        {
            s.Step(2);
            Xdotool("search", "--sync", "--name", "^Lumen Isles$", "windowfocus", "--sync", "%1", "key", "z");
            s.Step(3);
            Assert.Single(downs);
        }, () => new GameObject("Keys").AddComponent<KeyWatch>().downs = downs);
    }

    private sealed class KeyWatch : Component
    {
        public List<long> downs = [];

        protected internal override void OnUpdate()
        {
            if (Engine.Input.KeyDown(Key.Z)) downs.Add(Engine.Time.FrameCount);
        }
    }

    /// <summary>Runs xdotool, which speaks to the X server as a mouse or a keyboard would.</summary>
    private static void Xdotool(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        System.Diagnostics.Process? tool = null;
        try
        {
            tool = System.Diagnostics.Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            WindowFixture.Unavailable("xdotool is not installed (apt-get install xdotool)");
        }
        using (tool)
        {
            string error = tool!.StandardError.ReadToEnd();
            Assert.True(tool.WaitForExit(10_000), "xdotool did not finish");
            Assert.True(tool.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {error}");
        }
    }

    /// <summary>Each frame's pointer events as "down (x, y) up (x, y)".</summary>
    private sealed class PointerEvents : Component
    {
        public List<string> Frames { get; } = [];

        protected internal override void OnUpdate()
        {
            var input = Engine.Input;
            var text = new System.Text.StringBuilder();
            for (int i = 0; i < input.PointerEventCount; i++)
            {
                var e = input.GetPointerEvent(i);
                if (text.Length > 0) text.Append(' ');
                text.Append($"{e.Kind.ToString().ToLowerInvariant()} ({e.Position.X:0}, {e.Position.Y:0})");
            }
            if (text.Length > 0) Frames.Add(text.ToString());
        }
    }

    private sealed class PointerLog : Component
    {
        public List<string> Events { get; } = [];

        protected internal override void OnUpdate()
        {
            var input = Engine.Input;
            var p = input.MousePosition;
            string at = $"({p.X:0}, {p.Y:0})";
            if (input.MouseDown) Events.Add("down " + at);
            else if (input.MouseUp) Events.Add("up " + at);
            else if (input.MouseHeld) Events.Add("held " + at);
        }
    }
}
