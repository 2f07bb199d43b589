using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

/// <summary>Clips read from animated GIFs that another program wrote (see Gifs/README.md), frame by frame against what was drawn.</summary>
public class GifClipTests
{
    private static readonly Color Night = Color.FromHex("#0E1330");
    private static readonly Color Cyan = Color.FromHex("#5FF3FF");
    private static readonly Color Gold = Color.FromHex("#FFD86B");
    private static readonly Color Coral = Color.FromHex("#FF7A90");

    private static string Gif(string name) => Path.Combine(AppContext.BaseDirectory, "Platform", "Gifs", name + ".gif");

    /// <summary>Frame k of moving.gif: the night, a cyan square from x = 2 + 4k, y = 3, and on frame 2 a gold stripe.</summary>
    private static Color? Moving(int k, int x, int y)
    {
        if (x >= 2 + 4 * k && x <= 5 + 4 * k && y is >= 3 and <= 6) return Cyan;
        if (k == 2 && y is 10 or 11) return Gold;
        return Night;
    }

    /// <summary>Frame k of cleared.gif: a coral square from x = 2 + 6k, y = 5, and nothing (null) elsewhere.</summary>
    private static Color? Sprite(int k, int x, int y) => x >= 2 + 6 * k && x <= 6 + 6 * k && y is >= 5 and <= 9 ? Coral : null;

    private static void AssertFrame(ReadOnlySpan<byte> rgba, int width, int height, Func<int, int, Color?> expected, string what)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                var want = expected(x, y);
                var got = new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
                bool same = want is { } c ? got == c : rgba[i + 3] == 0;
                Assert.True(same, $"{what}: pixel ({x}, {y}) is {got}, expected {want?.ToString() ?? "see-through"}");
            }
    }

    [Theory]
    [InlineData("moving", 5, 20f)] // partial frames, see-through pixels and a frame put back as it was before it
    [InlineData("interlaced", 2, 20f)] // rows in four passes
    [InlineData("cleared", 3, 10f)] // each frame cleared to nothing after it
    public void Every_frame_of_a_file_reads_as_it_was_drawn_also_when_going_back(string name, int frames, float frameRate)
    {
        var clip = VideoClip.FromGifFile(Gif(name));
        Assert.Equal((24, 16, frames, frameRate), (clip.Width, clip.Height, clip.FrameCount, clip.FrameRate));
        Func<int, int, int, Color?> drawn = name switch
        {
            "moving" => Moving,
            "interlaced" => (k, x, y) => Moving(k == 0 ? 0 : 3, x, y),
            _ => Sprite,
        };
        // Forwards, then backwards, which decodes again from the first frame.
        int[] order = [.. Enumerable.Range(0, frames), .. Enumerable.Range(0, frames).Reverse()];
        foreach (int k in order) AssertFrame(clip.Frame(k), 24, 16, (x, y) => drawn(k, x, y), $"{name} frame {k}");
    }

    [Fact]
    public void A_player_shows_at_a_chosen_time_the_files_frame_for_that_time()
    {
        VideoPlayer player = null!;
        using var host = TestWorld.Create(() => player = new GameObject("guide video").AddComponent<VideoPlayer>(p =>
        {
            p.Clip = VideoClip.FromGifFile(Gif("moving"));
            p.IsLooping = true;
        }), delta: 0.01f);
        host.Step();
        player.Play();
        // 0.17 s into a 20-frames-a-second clip is its fourth frame (index 3); 0.27 s, a quarter of a second long, loops round to index 0.
        host.Step(17);
        Assert.Equal(3, player.FrameIndex);
        AssertFrame(player.CurrentFrame, 24, 16, (x, y) => Moving(3, x, y), "at 0.17 s");
        host.Step(10);
        Assert.Equal(0, player.FrameIndex);
        AssertFrame(player.CurrentFrame, 24, 16, (x, y) => Moving(0, x, y), "at 0.27 s");
    }

    [Fact]
    public void A_file_that_is_no_gif_or_cut_short_is_refused_with_the_clips_name()
    {
        byte[] whole = File.ReadAllBytes(Gif("moving"));
        var notGif = Assert.Throws<InvalidDataException>(() => VideoClip.FromGif("slide", "PNG not a gif at all"u8.ToArray()));
        Assert.Contains("'slide'", notGif.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidDataException>(() => VideoClip.FromGif("slide", whole[..(whole.Length / 2)]));
        // A file named in a scene is read when first asked about, and a missing one fails there.
        var missing = VideoClip.FromGifFile(Gif("no-such-clip"));
        Assert.Throws<FileNotFoundException>(() => missing.FrameCount);
    }
}
