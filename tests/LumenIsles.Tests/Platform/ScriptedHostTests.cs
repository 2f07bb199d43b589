using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

/// <summary>
/// One short session scripted with the verbs every host offers, and what the game must see of it frame by
/// frame; the window tests run the same script in the real window.
/// </summary>
internal static class InputScript
{
    public static readonly string[] Seen =
    [
        "50,60",
        "down held 100,200", "up 100,200",
        "down held 100,200", "held 200,450", "held 300,700", "up 300,700",
        "300,700 Z", "300,700",
        "300,700 ctrl", "300,700 ctrl Z", "300,700",
        "down held 20,30", "held 20,30", "up 40,50",
    ];

    public static InputLog Build() => new GameObject("Input log").AddComponent<InputLog>();

    public static void Run(IScriptedHost host)
    {
        host.Move(new Vector2(50, 60));
        host.Step();
        host.Tap(new Vector2(100, 200));
        host.Drag(new Vector2(100, 200), new Vector2(300, 700), steps: 2);
        host.PressKey(Key.Z);
        host.Step(2);
        host.HoldKey(Key.LeftControl);
        host.Step();
        host.PressKey(Key.Z);
        host.Step();
        host.ReleaseKey(Key.LeftControl);
        host.Step();
        // What a verb sets before a frame is what that frame sees: the press lands where the pointer ends.
        host.Press(new Vector2(10, 10));
        host.Move(new Vector2(20, 30));
        host.Step(2);
        host.Move(new Vector2(40, 50));
        host.Release();
        host.Step();
    }

    /// <summary>Writes down what the game sees of the pointer and keys in each frame step.</summary>
    internal sealed class InputLog : Component
    {
        public List<string> Frames { get; } = [];

        protected internal override void OnUpdate()
        {
            var input = Engine.Input;
            var p = input.MousePosition;
            Frames.Add($"{(input.MouseDown ? "down " : "")}{(input.MouseHeld ? "held " : "")}{(input.MouseUp ? "up " : "")}" +
                $"{p.X:0},{p.Y:0}{(input.ControlHeld ? " ctrl" : "")}{(input.KeyDown(Key.Z) ? " Z" : "")}");
        }
    }
}

public sealed class ScriptedHostTests
{
    [Fact]
    public void The_headless_host_shows_the_game_the_script_frame_by_frame()
    {
        InputScript.InputLog log = null!;
        using var host = TestWorld.Create(() => log = InputScript.Build());
        InputScript.Run(host);
        Assert.Equal(InputScript.Seen, log.Frames);
    }

    [Fact]
    public void A_recording_of_the_script_replays_the_same_frames()
    {
        var text = new StringWriter();
        using (var host = TestWorld.Create(() => InputScript.Build()))
        using (var recorder = new InputRecorder(text))
        {
            host.Recorder = recorder;
            InputScript.Run(host);
        }

        InputScript.InputLog log = null!;
        using var replay = TestWorld.Create(() => log = InputScript.Build());
        replay.Play(InputRecordReader.Read(new StringReader(text.ToString())));
        Assert.Equal(InputScript.Seen, log.Frames);
    }
}
