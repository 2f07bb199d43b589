using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Onboarding;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>The level camera of the base scene: the night sky, the board framed between the level screen's panels, the zoom.</summary>
public static class LevelCameraRig
{
    /// <summary>Canvas units of the reference canvas that the level screen's top panel covers; the board stays below.</summary>
    public const float TOP_RESERVED_CANVAS_UNITS = LevelScreen.TOP_RESERVED_HEIGHT;
    /// <summary>Canvas units of the reference canvas that the level screen's buttons cover; the board stays above.</summary>
    public const float BOTTOM_RESERVED_CANVAS_UNITS = LevelScreen.BOTTOM_RESERVED_HEIGHT;
    /// <summary>Canvas units kept free between the board and the window's edges or the panels.</summary>
    public const float BOARD_MARGIN_CANVAS_UNITS = 40f;

    /// <summary>Builds the level camera into the scene being built and returns its object.</summary>
    public static GameObject Build() => Build(TOP_RESERVED_CANVAS_UNITS, BOTTOM_RESERVED_CANVAS_UNITS);

    /// <summary>
    /// The level camera for a screen whose panels cover <paramref name="topReserved"/> and
    /// <paramref name="bottomReserved"/> canvas units (none: the board in the middle of the window).
    /// </summary>
    public static GameObject Build(float topReserved, float bottomReserved)
    {
        var sky = MenuScene.Sky("Level Camera");
        sky.LightDirection = Look.LightDirection;
        // The screen's panels hold small texts: no star beside them.
        sky.StarFreeTop = (topReserved + BOARD_MARGIN_CANVAS_UNITS) / Canvas.ReferenceResolution.Y;
        sky.StarFreeBottom = (bottomReserved + BOARD_MARGIN_CANVAS_UNITS) / Canvas.ReferenceResolution.Y;
        var cameraObject = Zooming(sky);
        cameraObject.AddComponent<LevelCameraFraming>(f =>
        {
            f.topReserved = topReserved;
            f.bottomReserved = bottomReserved;
            f.margin = BOARD_MARGIN_CANVAS_UNITS;
        });
        cameraObject.AddComponent<BaseCamera>(c => c.zoomWaits = WaitsForGuide);
        return cameraObject;
    }

    /// <summary>The level zooms in after the video guide, when one shows.</summary>
    private static bool WaitsForGuide(Action zoomIn)
    {
        if (GuideSystem.Instance is not { isGuideShowing: true } guides) return false;
        guides.OnGuideFinished += zoomIn;
        return true;
    }

    /// <summary>
    /// Makes a sky camera one that zooms between its resting size and a larger one, sized for the window's shape
    /// and refitted when it changes; <paramref name="animator"/> may configure the zoom. Returns the camera's object.
    /// </summary>
    public static GameObject Zooming(Camera camera, Action<CameraAnimator>? animator = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var cameraObject = camera.GameObject;
        // The width is kept on narrower windows and the height on wider ones, as the canvas does: the reference
        // view always shows whole, and the screen's panels cover the same part of it.
        cameraObject.AddComponent<CameraConstantWidth>(c =>
        {
            c.defaultResolution = Canvas.ReferenceResolution;
            c.widthOrHeight = 0f;
            c.keepDesignedHeight = true;
        });
        cameraObject.AddComponent<CameraAnimator>(a => animator?.Invoke(a));
        cameraObject.AddComponent<CameraRefit>();
        return cameraObject;
    }
}
