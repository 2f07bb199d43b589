/*
 * Checks a headless host's input and stepping calls from the game's side: a watcher component
 * writes one line per frame with the pointer, mouse, key and touch state it sees, and the tests
 * compare those lines with what they told the host to do. World builds the watcher, runs one frame
 * and empties the list, so the first entry belongs to the first frame a test steps itself. The
 * last test checks the data folder of a host that is created without a watcher.
 */
using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public class HeadlessHostTests
{
    /// <summary>Writes down what the game sees of the input in each frame step.</summary>
    private sealed class InputWatcher : Component
    {
        public List<string> frames = [];

        protected internal override void OnUpdate()
        {
            var input = Engine.Input;
            string touches = "";
            for (int i = 0; i < input.TouchCount; i++) touches += $" touch{input.GetTouch(i).FingerId}:{input.GetTouch(i).Phase}";
            // Parts that do not apply add no text, so an idle frame with the pointer at the origin
            // reads just "0,0".
            frames.Add($"{(input.MouseDown ? "down " : "")}{(input.MouseHeld ? "held " : "")}{(input.MouseUp ? "up " : "")}" +
                $"{input.MousePosition.X},{input.MousePosition.Y}{(input.KeyDown(Key.Z) ? " Z" : "")}{touches}");
        }
    }

    private static HeadlessHost World(out List<string> frames)
    {
        InputWatcher watcher = null!;
        var host = TestWorld.Create(() => watcher = new GameObject("watcher").AddComponent<InputWatcher>());
        host.Step();
        // The caller gets the watcher's own list, not a copy, so entries from later frames show up
        // in it.
        frames = watcher.frames;
        frames.Clear();
        return host;
    }

    [Fact]
    public void A_drag_is_a_press_moves_while_held_and_a_release_each_seen_for_one_frame()
    {
        using var host = World(out var frames);
        host.Drag(new Vector2(100, 100), new Vector2(140, 60), steps: 2);
        // Two steps cover (40, -40), so each moves (20, -20). With the press before and the
        // release after them the drag takes four frames; the press frame counts as held too, the
        // release frame does not.
        Assert.Equal(["down held 100,100", "held 120,80", "held 140,60", "up 140,60"], frames);
    }

    [Fact]
    public void A_key_press_is_seen_in_exactly_one_frame()
    {
        using var host = World(out var frames);
        host.PressKey(Key.Z);
        host.Step(2);
        Assert.Equal(["0,0 Z", "0,0"], frames);
    }

    [Fact]
    public void A_touch_that_began_is_stationary_next_frame_and_gone_after_it_ends()
    {
        using var host = World(out var frames);
        host.SetTouches(new Touch(3, new Vector2(10, 20), TouchPhase.Began));
        host.Step(2);
        host.SetTouches(new Touch(3, new Vector2(10, 20), TouchPhase.Ended));
        host.Step(2);
        Assert.Equal(["0,0 touch3:Began", "0,0 touch3:Stationary", "0,0 touch3:Ended", "0,0"], frames);
    }

    [Fact]
    public void Stepping_by_seconds_runs_whole_frames_and_waiting_for_a_condition_gives_up()
    {
        using var host = World(out var frames);
        host.StepSeconds(0.25f);
        // A quarter of a second is 15 frames here, which makes a frame 1/60 s.
        Assert.Equal(15, frames.Count);
        Assert.Throws<TimeoutException>(() => host.StepUntil(() => false, maxFrames: 5));
        // The wait that gave up ran exactly its five allowed frames: 15 + 5 = 20.
        Assert.Equal(20, frames.Count);
    }

    [Fact]
    public void A_throw_away_host_removes_its_data_folder_when_done()
    {
        string folder;
        using (var host = HeadlessHost.Create())
        {
            host.Engine.Storage.WriteAllText("data.sv", "{}");
            folder = host.Engine.Storage.DataFolder;
            Assert.True(Directory.Exists(folder));
        }
        Assert.False(Directory.Exists(folder));
    }
}
