using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Hints;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>
/// The hint view of the base scene: a place far from every board where the hint system sets down its copies of
/// the board, the line of a moved island, and the hint camera, which frames the copies as the level camera
/// frames the board, under the same night sky, into the picture the hint panel shows.
/// </summary>
public static class HintView
{
    /// <summary>
    /// So far from the board that neither camera ever shows the other's islands: further on the level camera's plane
    /// than any board is wide plus the widest window shows.
    /// </summary>
    public static readonly Vector3 Position = new(2000f, 0f, 0f);
    /// <summary>The picture's first size in pixels, until the panel fits it to the window.</summary>
    private const int PICTURE_WIDTH = 450;
    private const int PICTURE_HEIGHT = 740;
    /// <summary>Behind the hint camera, further than it sees, so that its backdrop camera shows the sky alone.</summary>
    private const float BACKDROP_DISTANCE = 5000f;

    /// <summary>Builds the view into the scene being built; <paramref name="levelCamera"/> is the camera it takes its framing from.</summary>
    public static HintsRenderer Build(GameObject levelCamera)
    {
        ArgumentNullException.ThrowIfNull(levelCamera);
        var view = new GameObject("Hint View");
        view.Transform.LocalPosition = Position;
        var islands = new GameObject("Hint Islands", view.Transform);
        var arrow = MoveArrow(islands.Transform);

        var cameraObject = new GameObject("Hint Camera", view.Transform);
        cameraObject.Transform.LocalEulerAngles = LevelCameraFraming.CameraAngles;
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            Sky(c);
            c.TargetTexture = new RenderTexture(PICTURE_WIDTH, PICTURE_HEIGHT);
        });
        // The level camera is off while the hint shows: the window keeps its sky behind the panel.
        var backdrop = new GameObject("Hint Backdrop Camera", cameraObject.Transform);
        backdrop.Transform.LocalPosition = new Vector3(0f, 0f, -BACKDROP_DISTANCE);
        backdrop.AddComponent<Camera>(c =>
        {
            Sky(c);
            c.Depth = -1f;
        });

        return view.AddComponent<HintsRenderer>(h =>
        {
            h.HintCamera = camera;
            h.HintMoveArrow = arrow;
            h.HintIslandsParent = islands.Transform;
            h.wallMesh = WallMesh();
            h.levelCamera = levelCamera.Transform;
        });
    }

    /// <summary>The arrows of a moved island's way and of a turn, hidden until a step is shown.</summary>
    private static HintMoveArrow MoveArrow(Transform islands)
    {
        var o = new GameObject("Hint Move Arrow", islands);
        var material = new Material("Hint arrow", Palette.HintArrow, Palette.HintArrow * Look.HintArrowGlow);
        var slide = new GameObject("Slide", o.Transform);
        slide.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = LevelLook.ShapesMesh(BoardShapes.SlideArrow(BoardGrid.CellSize), "hint slide");
            r.SharedMaterial = material;
        });
        slide.SetActive(false);
        var turn = new GameObject("Turn", o.Transform);
        turn.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = LevelLook.ShapesMesh(BoardShapes.TurnArrow(), "hint turn");
            r.SharedMaterial = material;
        });
        turn.SetActive(false);
        return o.AddComponent<HintMoveArrow>(a =>
        {
            a.slide = slide;
            a.turn = turn;
        });
    }

    private static void Sky(Camera camera)
    {
        camera.BackgroundColor = Palette.SkyTop;
        camera.BackgroundBottomColor = Palette.SkyBottom;
        camera.BackgroundStars = true;
    }

    /// <summary>A plain low wall along Z on the cell edge: at the picture's size a solid bar reads better than a fence.</summary>
    private static Mesh WallMesh() =>
        new MeshBuilder().AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 1.8f, 5.8f), Color.White).Build("hint wall");
}
