/*
 * Feeds a tracker short scripts of window states and checks what each state raises: true for
 * pause, false for resume, null for nothing. One tracker serves a whole script, since the answer
 * depends on what came before.
 */
using LumenIsles.Platform.Raylib;

namespace LumenIsles.Tests.Window;

public sealed class AttentionTrackerTests
{
    // Each step: focused, minimised, and what the host raises ("pause", "resume" or "-" for nothing).
    [Theory]
    [InlineData("focused:-, blurred:pause, focused:resume")]
    [InlineData("focused:-, minimised:pause, blurred:-, focused:resume")]
    [InlineData("unfocused:-, unfocused:-, minimised:pause, unfocused:resume")]
    [InlineData("unfocused:-, focused:-, blurred:pause, blurred:-, minimised:-, focused:resume")]
    public void Focus_loss_and_minimising_pause_once_and_coming_back_resumes_once(string script)
    {
        var tracker = new AttentionTracker();
        foreach (var step in script.Split(", "))
        {
            var (state, expected) = (step.Split(':')[0], step.Split(':')[1]);
            // Blurred and unfocused are the same input. What differs is the past: losing a focus
            // once held pauses, while a window that starts unfocused raises nothing.
            bool? raised = state switch
            {
                "focused" => tracker.Update(focused: true, minimised: false),
                "blurred" or "unfocused" => tracker.Update(focused: false, minimised: false),
                _ => tracker.Update(focused: false, minimised: true),
            };
            Assert.Equal(expected, raised switch { true => "pause", false => "resume", null => "-" });
        }
    }
}
