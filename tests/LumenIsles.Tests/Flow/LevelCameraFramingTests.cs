/*
 * Loads one level file, gives the window four different shapes and checks that the camera keeps
 * each island's slab corners inside it. The size changes after the level has started, and the
 * single step afterwards is all the camera gets to adapt.
 */
using LumenIsles.Flow;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Flow;

public class LevelCameraFramingTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 480)]
    [InlineData(360, 1000)]
    [InlineData(800, 800)]
    public void The_whole_board_shows_at_any_window_shape(int width, int height)
    {
        var file = Path.Combine(ShippedLevels.Folder, "level-06.json");
        using var level = LevelHarness.Start(LumenIsles.Levels.LevelFileReader.Parse("level-06.json", File.ReadAllText(file)));
        level.Engine.Screen.Width = width;
        level.Engine.Screen.Height = height;
        level.Host.Step();
        foreach (var island in LumenIsles.Board.IslandsContainer.Instance!.Islands)
        {
            // Each slab's corners, not only its centre, fall inside the window.
            for (int corner = 0; corner < 4; corner++)
            {
                // Parity picks the x side and the upper half the z side: corners 0 to 3 give
                // (-,-), (+,-), (-,+) and (+,+).
                var offset = new System.Numerics.Vector3(corner % 2 == 0 ? -2.8f : 2.8f, 0f, corner < 2 ? -2.8f : 2.8f);
                var p = level.Camera.WorldToScreenPoint(island.Transform.Position + offset);
                Assert.InRange(p.X, 0f, width);
                Assert.InRange(p.Y, 0f, height);
            }
        }
    }
}
