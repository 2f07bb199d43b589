using System.Diagnostics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Window;

/// <summary>What the window host makes of sizes it is handed and of the frame rate a fixed-step run keeps to.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSizeAndPacingTests(WindowFixture window)
{
    [Fact]
    public void A_size_the_window_system_cannot_make_is_held_to_the_largest_side_instead_of_ending_the_game()
    {
        window.Run(s =>
        {
            // Handed to the window library as it is, this ends the process (a segmentation fault, stack smashing).
            s.Host.Resize(int.MaxValue, 600);
            s.Step();
            Assert.Equal((Screen.MaxSide, 600), (s.Engine.Screen.Width, s.Engine.Screen.Height));
            s.Host.Resize(540, 960);
            s.Step();
            Assert.Equal((540, 960), (s.Engine.Screen.Width, s.Engine.Screen.Height));
        });
    }

    [Fact]
    public void A_fixed_step_run_with_a_frame_cap_keeps_to_it_as_a_recording_does()
    {
        window.Run(s =>
        {
            s.Host.SetTargetFps(60);
            s.Step();
            var clock = Stopwatch.StartNew();
            s.Step(30);
            // A frame rate the machine's load can only lower: 30 frames at 60 a second take at least half a second.
            Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.45), $"30 frames took {clock.Elapsed.TotalMilliseconds:F0} ms");
        });
    }
}
