/*
 * Checks how an orthographic camera maps between world points, window pixels and rays, how the
 * main camera is chosen and how cameras are ordered. World builds a scene with one tagged camera
 * at (13, 50, 13) and hands it out together with the host, which the test disposes. Pixels count
 * from the lower left of a 540 x 960 window.
 */
using System.Numerics;
using LumenIsles.Levels;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public class CameraTests
{
    private static HeadlessHost World(out Camera camera, Vector3 euler, float size = 20f)
    {
        // A lambda cannot assign an out parameter, so the scene callback fills this local and the
        // method copies it out afterwards.
        Camera made = null!;
        var host = TestWorld.Create(() =>
        {
            var o = new GameObject("camera") { Tag = Camera.MainCameraTag };
            o.Transform.LocalPosition = new Vector3(13f, 50f, 13f);
            o.Transform.LocalEulerAngles = euler;
            made = o.AddComponent<Camera>(c => c.OrthographicSize = size);
        });
        camera = made;
        return host;
    }

    [Fact]
    public void The_board_camera_shows_the_grid_axes_along_the_screen_diagonals()
    {
        using var host = World(out var camera, new Vector3(90, 225, 0));
        var centre = new Vector3(13f, 0, 13f);
        Vector2 Screen(Vector3 offset)
        {
            // Subtracting the mapped centre leaves just the direction. Rounding before taking the
            // sign turns a tiny float error into 0, so an axis lying along a window edge would not
            // pass as a diagonal.
            var p = camera.WorldToScreenPoint(centre + offset * 6.5f) - camera.WorldToScreenPoint(centre);
            return new Vector2(MathF.Sign(MathF.Round(p.X, 3)), MathF.Sign(MathF.Round(p.Y, 3)));
        }

        Assert.Equal(new Vector2(-1, 1), Screen(-Vector3.UnitZ));
        Assert.Equal(new Vector2(1, 1), Screen(-Vector3.UnitX));
        Assert.Equal(new Vector2(-1, -1), Screen(Vector3.UnitX));
        Assert.Equal(new Vector2(1, -1), Screen(Vector3.UnitZ));
        Assert.Equal(new Vector2(270, 480), new Vector2(camera.WorldToScreenPoint(centre).X, camera.WorldToScreenPoint(centre).Y));
    }

    [Theory]
    [InlineData(90f, 225f, 0f)]
    [InlineData(60f, 45f, 0f)]
    [InlineData(30f, 10f, 20f)]
    public void A_screen_ray_and_the_world_to_screen_mapping_undo_each_other(float x, float y, float z)
    {
        using var host = World(out var camera, new Vector3(x, y, z));
        foreach (var pixel in (Vector2[])[new(0, 0), new(270, 480), new(540, 960), new(100.5f, 900.25f)])
        {
            var ray = camera.ScreenPointToRay(pixel);
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // Moving along the ray must not shift the pixel. As the direction has length 1, the
            // mapped Z reads back the distance itself, 0 or 40.
            foreach (float along in (float[])[0f, 40f])
            {
                var back = camera.WorldToScreenPoint(ray.GetPoint(along));
                Assert.Equal(pixel.X, back.X, 2);
                Assert.Equal(pixel.Y, back.Y, 2);
                Assert.Equal(along, back.Z, 2);
            }
        }
    }

    [Fact]
    public void The_orthographic_size_is_half_the_visible_height_and_the_aspect_follows_the_window()
    {
        using var host = World(out var camera, Vector3.Zero, size: 10f);
        Assert.Equal(540f / 960f, camera.Aspect, 5);
        // Unrotated, the camera has world X and Y as its window axes: 10 units up is the top edge,
        // 10 x 0.5625 = 5.625 units right is the right edge.
        var top = camera.WorldToScreenPoint(camera.Transform.Position + Vector3.UnitY * 10f);
        var right = camera.WorldToScreenPoint(camera.Transform.Position + Vector3.UnitX * 10f * camera.Aspect);
        Assert.Equal((960f, 540f), (top.Y, right.X));

        camera.TargetTexture = new RenderTexture(200, 100);
        Assert.Equal(2f, camera.Aspect);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_main_camera()
    {
        using var host = World(out var camera, Vector3.Zero);
        // It carries no main camera tag, so Main passes it over. All is ordered by rising depth,
        // and a later change of Depth moves the camera in it.
        var hint = new GameObject("hint camera").AddComponent<Camera>(c => c.Depth = -1);
        Assert.Same(camera, Camera.Main);
        Assert.Equal([hint, camera], host.Engine.Cameras.All);
        hint.Depth = 5;
        Assert.Equal([camera, hint], host.Engine.Cameras.All);
        // With the tagged camera disabled the other one does not step in: Main is null.
        camera.Enabled = false;
        Assert.Null(Camera.Main);
    }
}
