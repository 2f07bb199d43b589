/*
 * Checks that GPU resources follow use: NativeHandle is set while something draws the resource,
 * null after 400 frames without a draw, and set again at the next one. In each test the last
 * lambda given to window.Run builds the scene and fills the captured locals, which the first
 * lambda then steps and checks.
 */
using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Window;

/// <summary>Levels are left and restarted, hints and guides opened and closed all game long; their meshes and pictures must not pile up on the GPU.</summary>
[Collection(WindowCollection.Name)]
public sealed class MeshReleaseTests(WindowFixture window)
{
    [Fact]
    public void A_mesh_nothing_draws_any_more_is_freed_and_uploaded_again_when_drawn()
    {
        // The test holds the mesh throughout, so the handle can only go because nothing draws it,
        // not because the mesh itself was dropped.
        var mesh = Mesh.Box(new Vector3(2f, 2f, 2f), "Short-lived");
        GameObject? box = null;
        window.Run(s =>
        {
            s.Step();
            Assert.NotNull(mesh.NativeHandle);

            // Hidden, not destroyed, so the same mesh can come back; the 400 frames have to
            // outlast the delay before a release.
            box!.SetActive(false);
            s.Step(400);
            Assert.Null(mesh.NativeHandle);

            box.SetActive(true);
            s.Step();
            Assert.NotNull(mesh.NativeHandle);
            // A handle alone does not prove a picture, so the strongly red pixels are counted too.
            var (_, count) = Pixels.Centroid(s.Capture(), c => c.R > 0.5f && c.G < 0.25f);
            Assert.True(count > 50, "the box draws again after its upload was freed");
        }, () =>
        {
            var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.LocalPosition = new Vector3(0f, 0f, -50f);
            camera.AddComponent<Camera>(c => c.OrthographicSize = 10f);
            box = new GameObject("Box");
            box.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = mesh;
                m.SharedMaterial = new Material("Box", new Color(1f, 0f, 0f), new Color(0.5f, 0f, 0f));
            });
        });
    }

    [Fact]
    public void A_picture_a_camera_drew_into_and_nothing_shows_any_more_is_freed_and_made_again_when_drawn()
    {
        var texture = new RenderTexture(270, 480);
        GameObject? camera = null, view = null;
        window.Run(s =>
        {
            s.Step();
            Assert.NotNull(texture.NativeHandle);

            // Closed as a hint's panel closes: its camera and the image that shows its picture both go.
            camera!.SetActive(false);
            view!.SetActive(false);
            s.Step(400);
            Assert.Null(texture.NativeHandle);

            camera.SetActive(true);
            view.SetActive(true);
            s.Step();
            Assert.NotNull(texture.NativeHandle);
            // Red pixels in the window mean that the whole chain works again: the camera fills the
            // new texture and the image shows it.
            var (_, count) = Pixels.Centroid(s.Capture(), c => c.R > 0.5f && c.G < 0.25f);
            Assert.True(count > 50, "the picture shows again after it was freed");
        }, () => (camera, view) = CanvasWindowTests.BoxInAPicture(texture));
    }
}
