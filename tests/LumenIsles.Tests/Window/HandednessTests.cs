/*
 * Pins down which way the world's axes and a positive yaw appear on screen, by drawing one red box
 * on black and finding the centre of its pixels. The camera looks at Target with a yaw of 225
 * degrees, straight down or at a pitch of 60. Each test places the camera and box in its setup
 * delegate, then measures from a capture relative to the window's centre.
 */
using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Window;

/// <summary>The world as the player sees it: where the board's directions land on screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class HandednessTests(WindowFixture window)
{
    private static readonly Vector3 Target = new(13f, 0f, 13f);

    /// <summary>
    /// Expected screen signs for each direction, right and up being positive. A yaw of 225 points
    /// the camera's ground heading between -X and -Z, so both of those go up the screen, -X to the
    /// right and -Z to the left. The lower pitch only shortens the vertical part, so the signs hold
    /// for both.
    /// </summary>
    public static TheoryData<float, string, int, int> Directions()
    {
        var data = new TheoryData<float, string, int, int>();
        foreach (float pitch in (float[])[90f, 60f])
        {
            data.Add(pitch, "-Z", -1, +1);
            data.Add(pitch, "-X", +1, +1);
            data.Add(pitch, "+X", -1, -1);
            data.Add(pitch, "+Z", +1, -1);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_box_off_the_camera_target_shows_where_the_camera_maths_puts_it(float pitch, string direction, int right, int up)
    {
        // The switch binds tighter than the multiplication, so whichever unit vector is chosen
        // becomes 9 long. "+X" has no arm of its own and takes the default.
        Vector3 offset = direction switch
        {
            "-Z" => -Vector3.UnitZ,
            "+Z" => Vector3.UnitZ,
            "-X" => -Vector3.UnitX,
            _ => Vector3.UnitX,
        } * 9f;
        window.Run(s =>
        {
            s.Step();
            var (centre, count) = Pixels.Centroid(s.Capture(), IsMarker);
            Assert.True(count > 100, $"the box covers {count} pixels");
            Vector2 expected = s.ScreenOf(Target + offset);
            Assert.True(Vector2.Distance(centre, expected) < 1.5f, $"drawn at {centre}, the camera maths says {expected}");
            Vector2 fromCentre = centre - s.Centre;
            Assert.Equal(right, Math.Sign(fromCentre.X));
            Assert.Equal(up, Math.Sign(fromCentre.Y));
        }, () =>
        {
            TopDownCamera(pitch);
            Marker(null, Target + offset);
        });
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(60f)]
    public void A_positive_yaw_turns_clockwise_on_screen(float pitch)
    {
        // Assigned by the setup delegate and read by the test delegate, so the setup has to run
        // first.
        GameObject? pivot = null;
        window.Run(s =>
        {
            s.Step();
            float before = AngleOnScreen(s);
            pivot!.Transform.LocalEulerAngles = new Vector3(0f, 60f, 0f);
            float after = AngleOnScreen(s);
            // Screen angles grow counter-clockwise, so a clockwise turn is negative and wraps to
            // above 180. Seen from straight above, the marker goes from -45° to -105°, and the
            // difference of -60 becomes 300.
            float turn = MathX.Wrap360(after - before);
            Assert.True(turn > 180f, $"the marker turned {turn}° counter-clockwise on screen; a positive yaw must turn it clockwise");
        }, () =>
        {
            TopDownCamera(pitch);
            pivot = new GameObject("Pivot");
            pivot.Transform.LocalPosition = Target;
            Marker(pivot.Transform, new Vector3(0f, 0f, 9f));
        });
    }

    private static float AngleOnScreen(WindowSession s)
    {
        var (centre, count) = Pixels.Centroid(s.Capture(), IsMarker);
        Assert.True(count > 100);
        Vector2 d = centre - s.Centre;
        return MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
    }

    /// <summary>
    /// Must accept both of the marker material's reds, 1 and 0.55, whichever a face shows. Lowering
    /// the darker one to 0.5 or less would drop those pixels and shift the centroid.
    /// </summary>
    private static bool IsMarker(Color c) => c.R > 0.5f && c.G < 0.25f && c.B < 0.25f;

    private static void TopDownCamera(float pitch)
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.LocalRotation = MathX.FromEuler(pitch, 225f, 0f);
        // Backs away along the camera's own forward axis, so Target stays in the middle of the
        // view at either pitch.
        camera.Transform.LocalPosition = Target - camera.Transform.Forward * 50f;
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 20f;
            c.BackgroundColor = Color.Black;
        });
    }

    private static void Marker(Transform? parent, Vector3 localPosition)
    {
        var box = new GameObject("Marker", parent);
        box.Transform.LocalPosition = localPosition;
        box.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = Mesh.Box(new Vector3(2.5f, 2.5f, 2.5f));
            m.SharedMaterial = new Material("Marker", new Color(1f, 0f, 0f), new Color(0.55f, 0f, 0f));
        });
    }
}
