using System.Numerics;
using System.Text.Json;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Hints;
using LumenIsles.Levels;
using LumenIsles.Onboarding;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Scenes;
using LumenIsles.Tests.Fixtures;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Onboarding;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Flow;

/// <summary>The level camera: its sizes for the window's shape, its zoom in and out, and the whole board in view, with every cell its islands can reach.</summary>
public class LevelCameraTests
{
    /// <summary>A short line of islands that the level's designed size shows with room to spare.</summary>
    private const string Board = """
        {
          "steps": 3,
          "camera": { "size": 33 },
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "a", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "yaw": 270, "action": "rotate" },
            { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
          ]
        }
        """;

    /// <summary>Window shapes from small to large, portrait, square and landscape.</summary>
    private static readonly (int Width, int Height)[] Shapes =
        [(480, 480), (540, 960), (480, 2160), (1080, 1920), (2160, 3840), (800, 480), (1920, 1080), (2160, 480), (3840, 2160)];

    private static LevelHarness Open(string json = Board, int width = 540, int height = 960, int number = 1)
    {
        var level = LevelHarness.Start(JsonSerializer.Deserialize(json, LevelFileJson.Default.LevelFile)!, number, warmUpSeconds: 0f, width: width, height: height);
        level.Host.StepUntil(() => BaseCamera.Instance is not null);
        return level;
    }

    private static CameraAnimator Animator => BaseCamera.Instance!.GetComponent<CameraAnimator>()!;

    private static float Size => BaseCamera.Instance!.Camera.OrthographicSize;

    [Theory]
    [InlineData(450, 1000, 47.5f, 41.25f, 46.25f)] // aspect 0.45: narrower than designed, the width is kept
    [InlineData(540, 960, 38f, 33f, 38f)] // the designed aspect 0.5625
    public void A_level_opens_zoomed_out_zooms_in_and_zooms_out_when_completed(int width, int height, float opens, float rests, float zoomedOut)
    {
        using var level = Open(width: width, height: height);
        Assert.Equal(opens, Size, 0.001f);

        level.Host.StepSeconds(0.25f);
        Assert.Equal(opens, Size, 0.001f);
        // Half the zoom's time after its 0.3 s delay, an OutCubic zoom has gone seven eighths of the way.
        level.Host.StepSeconds(0.3f);
        Assert.InRange((opens - Size) / (opens - rests), 0.83f, 0.9f);
        level.Host.StepSeconds(0.3f);
        Assert.Equal(rests, Size, 0.001f);
        Assert.Equal(rests, Animator.OriginalSize, 0.001f);

        // What the level screen does when the path is complete.
        Animator.PlayOutAnimation(0f);
        level.Host.StepSeconds(Animator.Duration + 0.05f);
        Assert.Equal(zoomedOut, Size, 0.001f);
    }

    [Theory]
    [InlineData(450, 0f, false, 33f, 41.25f)] // narrower: the designed width is kept
    [InlineData(750, 0f, false, 40f, 30f)] // aspect 0.75: three quarters of the designed size
    [InlineData(750, 0f, true, 40f, 40f)] // ... unless the designed height is kept on wider windows
    [InlineData(450, 0f, true, 33f, 41.25f)] // which changes nothing on narrower ones
    [InlineData(450, 1f, false, 33f, 33f)] // the designed size, whatever the shape
    [InlineData(750, 1f, false, 33f, 33f)]
    [InlineData(450, 0.5f, false, 33f, 37.125f)] // half way between the two
    [InlineData(450, 2f, false, 33f, 33f)] // the blend is clamped to 0..1
    public void A_designed_size_is_corrected_for_the_window_shape(int width, float widthOrHeight, bool keepDesignedHeight, float designed, float expected)
    {
        using var host = HeadlessHost.Create();
        host.Resize(width, 1000);
        CameraConstantWidth constantWidth = null!;
        Camera camera = null!;
        host.Engine.Scenes.Build("Test", _ =>
        {
            var o = new GameObject("camera");
            camera = o.AddComponent<Camera>(c => c.OrthographicSize = designed);
            constantWidth = o.AddComponent<CameraConstantWidth>(c =>
            {
                c.setSizeOnStart = true;
                c.widthOrHeight = widthOrHeight;
                c.keepDesignedHeight = keepDesignedHeight;
            });
        });
        Assert.Equal(expected, constantWidth.GetConstSize(designed), 0.001f);
        Assert.Equal(expected, camera.OrthographicSize, 0.001f);
    }

    [Fact]
    public void While_a_guide_shows_the_camera_stays_zoomed_out_and_the_first_tap_after_it_works_during_the_zoom()
    {
        using var level = Open(number: Guides.GUIDED_LEVEL);
        level.Host.StepSeconds(3f);
        Assert.Equal(38f, Size, 0.001f);

        Guides.ReadThrough(GuideSystem.Instance!);
        level.Host.StepSeconds(0.25f);
        Assert.Equal(38f, Size, 0.001f);
        level.Host.StepSeconds(0.2f);
        Assert.InRange(Size, 33.5f, 37.5f);
        level.Tap("a");
        Assert.Equal(2, level.StepsLeft);
        Assert.True(level.Island("a").IsEnergyGoing);
        // The tap completed the level, and a completed level zooms back out.
        Assert.True(Size > 33f, $"the completed level stays at {Size}");
    }

    [Fact]
    public void A_resized_window_gets_the_sizes_of_its_new_shape_also_in_the_middle_of_a_zoom()
    {
        using var level = Open();
        level.Host.StepSeconds(0.5f);
        level.Host.Resize(450, 1000);
        level.Host.StepSeconds(0.5f);
        Assert.Equal(41.25f, Size, 0.001f);

        Animator.PlayOutAnimation(0f);
        level.Host.StepSeconds(0.25f);
        level.Host.Resize(540, 960);
        level.Host.StepSeconds(0.4f);
        Assert.Equal(38f, Size, 0.001f);
        // Zoomed out, the offset stays 5 over the new shape's resting size.
        level.Host.Resize(450, 1000);
        level.Host.Step();
        Assert.Equal(46.25f, Size, 0.001f);

        // Zoomed out on a wide window, whose canvas is 1280 units high: the board as large as the room between the bands
        // allows there, five over its resting size scaled alike; the board still answers the pointer.
        level.Host.Resize(1920, 1080);
        level.Host.Step();
        Assert.Equal(27f, Size, 0.01f);
        BoardFit.AssertFits(BaseCamera.Instance!.Camera, "the zoomed-out board");
        level.Tap("a");
        Assert.True(level.Island("a").IsEnergyGoing);
    }

    [Fact]
    public void The_camera_stands_over_the_board_unless_the_level_places_it_and_either_way_the_board_shows_whole()
    {
        using (var level = Open())
        {
            level.Host.StepSeconds(1f);
            var camera = BaseCamera.Instance!.Camera;
            var (min, _) = BoardFit.ScreenRect(camera, level.Island("s"));
            var (_, max) = BoardFit.ScreenRect(camera, level.Island("f"));
            Assert.Equal(540f - max.X, min.X, 1f);
        }
        var placed = new Vector3(20f, 150f, 30f);
        using (var level = Open(Board.Replace("\"size\": 33", "\"size\": 33, \"position\": [20, 150, 30]", StringComparison.Ordinal)))
        {
            level.Host.StepSeconds(1f);
            Assert.Equal(placed, BaseCamera.Instance!.Transform.Position);
            foreach (var (width, height) in Shapes)
            {
                level.Host.Resize(width, height);
                level.Host.Step();
                BoardFit.AssertFits(BaseCamera.Instance.Camera, "a board seen from where its level places the camera");
            }
        }
    }

    /// <summary>
    /// The long walk is won by sliding its lone bottom island five cells up-left and four up-right: on its way it stays
    /// in the window at every shape, where a framing of the starting board lost it past the left edge.
    /// </summary>
    [Fact]
    public void An_island_slid_far_on_the_way_to_a_win_stays_in_view_at_every_window_shape()
    {
        using var level = LevelHarness.Start(LevelFileReader.Parse("level-55.json", LongWalkLevel.Json));
        for (int slide = 1; slide <= 5; slide++)
        {
            level.Swipe("p2", Direction.UpperLeft);
            Assert.Equal(15 - slide, level.StepsLeft);
        }
        LevelHarness.AssertAt(LevelHarness.Cell(5, -1), level.Island("p2").Transform);
        foreach (var (width, height) in Shapes)
        {
            level.Host.Resize(width, height);
            level.Host.Step();
            BoardFit.AssertFits(level.Camera, "the long walk after five slides up-left");
        }
        // Still within reach of the pointer: the next slide of the solution takes.
        level.Host.Resize(540, 960);
        level.Host.Step();
        level.Swipe("p2", Direction.UpperRight);
        Assert.Equal(9, level.StepsLeft);
    }

    /// <summary>
    /// Slid down-right four times, the long walk's bottom island has left every board the level can be won from:
    /// the camera zooms out after each slide that takes it beyond the framed cells, and undo leaves it so.
    /// </summary>
    [Fact]
    public void An_island_slid_past_winning_zooms_the_camera_out_until_it_shows()
    {
        using var level = LevelHarness.Start(LevelFileReader.Parse("level-55.json", LongWalkLevel.Json));
        float framed = Size;
        for (int slide = 1; slide <= 4; slide++)
        {
            level.Swipe("p2", Direction.DownRight);
            level.Host.StepSeconds(Animator.Duration);
            Assert.Equal(15 - slide, level.StepsLeft);
            BoardFit.AssertFits(level.Camera, $"the long walk after {slide} slides down-right");
        }
        Assert.True(Size > framed, $"the camera stayed at {Size}");
        float zoomedOut = Size;
        level.Undo();
        level.Host.StepSeconds(Animator.Duration);
        Assert.Equal(zoomedOut, Size, 0.001f);
        foreach (var (width, height) in Shapes)
        {
            level.Host.Resize(width, height);
            level.Host.Step();
            BoardFit.AssertFits(level.Camera, "the long walk slid past winning");
        }
        // The hint view, opened now, frames its copies as the level camera frames the board.
        HintSystem.Instance!.OnHintPanelOpened();
        level.Host.Step();
        Assert.Equal(LevelSettings.Instance!.CameraSize, HintsRenderer.Instance!.HintCamera!.OrthographicSize);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Files), MemberType = typeof(ShippedLevels))]
    public void Every_shipped_board_shows_whole_between_the_panels_at_every_window_shape(string file)
    {
        int number = int.Parse(file.AsSpan(6, 2), System.Globalization.CultureInfo.InvariantCulture);
        using var level = LevelHarness.Start(ShippedLevels.Catalog.Level(number, out _)!, number);
        foreach (var (width, height) in Shapes)
        {
            level.Host.Resize(width, height);
            level.Host.Step();
            BoardFit.AssertFits(level.Camera, file);
        }
    }
}
