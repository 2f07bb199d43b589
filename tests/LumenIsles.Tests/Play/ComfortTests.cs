/*
 * Tests the two comfort preferences by their effect on a headless level, and by how unusable
 * stored values are read. Comfort is static, and its values are found in the storage of the
 * running engine, so a host or level has to be created before it is called.
 */
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Persistence;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Play;

/// <summary>The speed of the board's moves, kept in the preferences, and reduced motion.</summary>
public class ComfortTests
{
    /// <summary>
    /// r lies off the line that s feeds, so turning it costs a step without completing the path.
    /// </summary>
    private const string Board = """
        {
          "steps": 5,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "r", "cell": [2, 2], "kind": "Corner", "input": "UpperLeft", "output": "DownLeft", "action": "rotate" },
            { "id": "f", "cell": [5, 5], "kind": "Finish", "input": "UpperLeft" }
          ]
        }
        """;

    [Theory]
    [InlineData(AnimationSpeed.Normal, RotatableIsland.ROTATION_DURATION)]
    [InlineData(AnimationSpeed.Fast, RotatableIsland.ROTATION_DURATION / 2f)]
    [InlineData(AnimationSpeed.Instant, 0f)]
    public void A_turn_takes_the_chosen_speed_and_the_choice_is_kept(AnimationSpeed speed, float seconds)
    {
        using var level = LevelHarness.FromJson(Board);
        Comfort.SetSpeed(speed);
        Assert.Equal(speed, Comfort.Speed);
        // The preference is stored as the enum's name, such as "Fast", not as its number.
        Assert.Equal(speed.ToString(), level.Engine.Storage.GetPreference(Comfort.ANIMATION_SPEED_PREFERENCE_KEY));
        // The host's own Tap is used because the harness's Tap also waits half a second, which
        // would hide how long the turn takes.
        level.Host.Tap(level.PixelOf("r"));
        // The tween starts in the frame after the tap; then it needs its duration, and the check one frame more.
        level.Host.StepSeconds(seconds + 3f / 60f);
        // For Instant only the three extra frames, 0.05 seconds, have run by now.
        Assert.False(level.Input.isIslandUpdating);
        Assert.Equal(90f, level.Island("r").Transform.EulerAngles.Y, 0.01f);
        Assert.Equal(4, level.StepsLeft);
    }

    [Fact]
    public void Reduced_motion_keeps_a_refused_island_still_but_not_silent()
    {
        using var level = LevelHarness.FromJson("""
            {
              "steps": 5,
              "islands": [
                { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
                { "id": "m", "cell": [2, 2], "kind": "Default", "action": "move", "track": "UpperLeftToDownRight" },
                { "id": "f", "cell": [5, 5], "kind": "Finish", "input": "UpperLeft" }
              ]
            }
            """);
        Comfort.SetReducedMotion(true);
        var m = level.Island("m");
        // m's track runs from UpperLeft to DownRight, so a swipe to DownLeft is refused.
        m.OnSwipe(Direction.DownLeft);
        // A third of the way in, a shake would still be under way; after its end the island is at
        // rest with or without reduced motion.
        level.Host.StepSeconds(Island.SHAKE_DURATION / 3f);
        Assert.Equal(System.Numerics.Vector3.Zero, m.Transform.GetChild(0).LocalPosition);
        Assert.Contains(((SilentAudioDevice)level.Engine.Audio).Played, p => p.Clip.Name == "refused");
    }

    /// <summary>
    /// Several of these would get through a plain Enum.TryParse, which takes numbers, even
    /// undefined ones like -7, as well as comma lists and surrounding spaces. Only the exact names
    /// may count.
    /// </summary>
    [Theory]
    [InlineData(Comfort.ANIMATION_SPEED_PREFERENCE_KEY, "1")]
    [InlineData(Comfort.ANIMATION_SPEED_PREFERENCE_KEY, "-7")]
    [InlineData(Comfort.ANIMATION_SPEED_PREFERENCE_KEY, "Normal, Fast")]
    [InlineData(Comfort.ANIMATION_SPEED_PREFERENCE_KEY, "fast")]
    [InlineData(Comfort.ANIMATION_SPEED_PREFERENCE_KEY, "Instant ")]
    [InlineData(Comfort.REDUCED_MOTION_PREFERENCE_KEY, "yes")]
    [InlineData(Comfort.REDUCED_MOTION_PREFERENCE_KEY, "1")]
    public void A_stored_comfort_value_outside_its_choices_keeps_the_default_with_one_line(string key, string value)
    {
        using var host = HeadlessHost.Create();
        host.Engine.Storage.SetPreference(key, value);

        // Both preferences are read three times, so the single log line below also proves that the
        // error is not repeated on every read.
        for (int read = 0; read < 3; read++)
        {
            Assert.Equal(AnimationSpeed.Normal, Comfort.Speed);
            Assert.False(Comfort.ReducedMotion);
        }

        string line = Assert.Single(host.Engine.Log.Lines);
        Assert.StartsWith($"error: preferences.json: \"{key}\" must be ", line, StringComparison.Ordinal);
        Assert.EndsWith("its default is used", line, StringComparison.Ordinal);
    }
}
