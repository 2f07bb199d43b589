/*
 * Plays a tiny four-frame clip in a VideoPlayer and checks which picture is shown as game time
 * advances, in single play, looping, stopped, released and paused. The game steps at 1/16 s, so
 * each clip frame lasts two steps.
 */
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public class VideoTests
{
    // Four 1×1 frames at 8 frames a second: a half-second clip whose frames are told apart by their red value.
    private static VideoClip Clip() => new("guide", 1, 1, 8f, [[0, 0, 0, 255], [1, 0, 0, 255], [2, 0, 0, 255], [3, 0, 0, 255]]);

    /// <summary>
    /// Steps once before handing the player over, so each test starts with a player that has been
    /// through a frame but was not told to play.
    /// </summary>
    private static HeadlessHost World(out VideoPlayer player, bool loop)
    {
        VideoPlayer made = null!;
        var host = TestWorld.Create(() =>
            made = new GameObject("guide video").AddComponent<VideoPlayer>(p => { p.Clip = Clip(); p.IsLooping = loop; }), delta: 0.0625f);
        host.Step();
        player = made;
        return host;
    }

    [Fact]
    public void Frames_follow_game_time_at_the_clips_rate_and_a_single_play_holds_its_last_frame()
    {
        using var host = World(out var player, loop: false);
        Assert.Equal(-1, player.FrameIndex);
        player.Play();
        var shown = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            shown.Add(player.CurrentFrame[0]);
        }
        // After step n the index is n / 2 rounded down and capped at 3, which is why frame 0 shows
        // only once.
        Assert.Equal([0, 1, 1, 2, 2, 3, 3, 3, 3, 3], shown);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_starts_over()
    {
        using var host = World(out var player, loop: true);
        player.Play();
        // Nine steps are 0.5625 s, just past the half-second clip, so the second round is still on
        // frame 0.
        host.Step(9);
        Assert.Equal(0, player.FrameIndex);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Stopping_keeps_the_picture_releasing_empties_it_and_each_change_is_counted()
    {
        using var host = World(out var player, loop: false);
        player.Play();
        host.Step(2);
        int version = player.FrameVersion;
        player.Stop();
        host.Step(4);
        // With the same index and version, four more steps changed nothing.
        Assert.Equal((1, version), (player.FrameIndex, player.FrameVersion));

        player.Release();
        Assert.True(player.CurrentFrame.IsEmpty);
        Assert.Equal(version + 1, player.FrameVersion);
    }

    [Fact]
    public void Game_time_stopped_holds_the_video()
    {
        using var host = World(out var player, loop: false);
        player.Play();
        host.Engine.Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(0, player.FrameIndex);
    }

    /// <summary>
    /// A 2×2 frame needs 16 bytes at four per pixel, and only 4 are given.
    /// </summary>
    [Fact]
    public void A_frame_of_the_wrong_size_is_refused() =>
        Assert.Throws<ArgumentException>(() => new VideoClip("bad", 2, 2, 8f, [new byte[4]]));
}
