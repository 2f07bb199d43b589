using LumenIsles.Flow;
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
    public static GameObject Build()
    {
        var cameraObject = new GameObject("Level Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalEulerAngles = LevelCameraFraming.CameraAngles;
        cameraObject.AddComponent<Camera>(c =>
        {
            c.BackgroundColor = Palette.SkyTop;
            c.BackgroundBottomColor = Palette.SkyBottom;
            c.BackgroundStars = true;
            c.LightDirection = Look.LightDirection;
            // The screen's panels hold small texts: no star beside them.
            c.StarFreeTop = (TOP_RESERVED_CANVAS_UNITS + BOARD_MARGIN_CANVAS_UNITS) / Canvas.ReferenceResolution.Y;
            c.StarFreeBottom = (BOTTOM_RESERVED_CANVAS_UNITS + BOARD_MARGIN_CANVAS_UNITS) / Canvas.ReferenceResolution.Y;
        });
        // The width is kept on narrower windows and the height on wider ones, as the canvas does: the framing's
        // reference view always shows whole, and the screen's panels cover the same part of it.
        cameraObject.AddComponent<CameraConstantWidth>(c =>
        {
            c.defaultResolution = Canvas.ReferenceResolution;
            c.widthOrHeight = 0f;
            c.keepDesignedHeight = true;
        });
        cameraObject.AddComponent<CameraAnimator>();
        cameraObject.AddComponent<LevelCameraFraming>(f =>
        {
            f.topReserved = TOP_RESERVED_CANVAS_UNITS;
            f.bottomReserved = BOTTOM_RESERVED_CANVAS_UNITS;
            f.margin = BOARD_MARGIN_CANVAS_UNITS;
        });
        cameraObject.AddComponent<BaseCamera>();
        return cameraObject;
    }
}
