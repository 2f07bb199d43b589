using LumenIsles.Flow;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>The level camera of the base scene: the night sky, and the framing that keeps the board in view.</summary>
public static class LevelCameraRig
{
    /// <summary>Builds the level camera into the scene being built and returns its object.</summary>
    public static GameObject Build()
    {
        var cameraObject = new GameObject("Level Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalEulerAngles = LevelCameraFraming.CameraAngles;
        cameraObject.AddComponent<Camera>(c =>
        {
            c.BackgroundColor = Palette.SkyTop;
            c.BackgroundBottomColor = Palette.SkyBottom;
            c.BackgroundStars = true;
        });
        cameraObject.AddComponent<BaseCamera>();
        cameraObject.AddComponent<LevelCameraFraming>();
        return cameraObject;
    }
}
