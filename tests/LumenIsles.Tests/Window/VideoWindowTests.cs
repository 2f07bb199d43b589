/*
 * Checks that decoded video frames reach the screen through a render texture that a UI image
 * displays. A four-by-four clip made in memory plays into the texture, and the test reads pixels
 * back from the real window after starting, after stepping time and after release. The scene
 * callback, passed second, runs first and hands the player to the test body through a captured
 * variable.
 */
using LumenIsles.Platform;

namespace LumenIsles.Tests.Window;

/// <summary>A video player's pictures as the window shows them in an image.</summary>
[Collection(WindowCollection.Name)]
public sealed class VideoWindowTests(WindowFixture window)
{
    /// <summary>4 × 4 frames at 4 a second: red over blue, then green over blue.</summary>
    private static VideoClip Clip()
    {
        byte[] Frame(byte r, byte g)
        {
            var rgba = new byte[4 * 4 * 4];
            for (int p = 0; p < 16; p++)
            {
                // Rows run from the top, so pixels 0 to 7 are the upper two rows of four.
                bool top = p < 8;
                rgba[p * 4] = top ? r : (byte)0;
                rgba[p * 4 + 1] = top ? g : (byte)0;
                rgba[p * 4 + 2] = top ? (byte)0 : (byte)255;
                rgba[p * 4 + 3] = 255;
            }
            return rgba;
        }
        return new VideoClip("two colours", 4, 4, 4f, [Frame(255, 0), Frame(0, 255)]);
    }

    [Fact]
    public void An_image_shows_the_players_frames_upright_as_they_change_and_nothing_once_stopped_and_released()
    {
        // Assigned by the scene callback, which the session's constructor runs before the body.
        VideoPlayer player = null!;
        window.Run(s =>
        {
            player.Play();
            var first = s.Capture();
            // Captures count y from the bottom: in the default 960-high window, 720 and 240 are
            // the middles of the upper and lower halves.
            Assert.True(first.PixelAt(270, 720).R > 0.9f && first.PixelAt(270, 720).G < 0.1f, $"the top of the first frame is red, not {first.PixelAt(270, 720)}");
            Assert.True(first.PixelAt(270, 240).B > 0.9f, $"its bottom is blue, not {first.PixelAt(270, 240)}");

            // Frames last 0.25 s; 18 steps plus the captures' own frames reach about 0.33 s,
            // inside the second frame.
            s.StepSeconds(0.3f);
            var second = s.Capture();
            Assert.Equal(1, player.FrameIndex);
            Assert.True(second.PixelAt(270, 720).G > 0.9f && second.PixelAt(270, 720).R < 0.1f, $"the second frame's top is green, not {second.PixelAt(270, 720)}");

            player.Stop();
            player.Release();
            var released = s.Capture();
            Assert.True(Pixels.Brightness(released.PixelAt(270, 720)) < 0.05f && Pixels.Brightness(released.PixelAt(270, 240)) < 0.05f,
                "a released picture shows nothing over the black window");
        }, () =>
        {
            var texture = new RenderTexture(64, 64);
            player = new GameObject("Video").AddComponent<VideoPlayer>(p =>
            {
                p.Clip = Clip();
                p.TargetTexture = texture;
            });
            var canvas = new GameObject("Canvas", isUi: true);
            canvas.AddComponent<Canvas>();
            var picture = new GameObject("Picture", canvas.Transform, isUi: true);
            picture.RectTransform.Stretch();
            picture.AddComponent<Image>(i => i.Texture = texture);
        });
    }
}
