using LumenIsles.Board;
using LumenIsles.Platform;
using LumenIsles.Play;

namespace LumenIsles.Hints;

/// <summary>
/// The hint view: its own object, placed far from the board, holds a copy of the level's walls, the parent of
/// the island copies, the arrow of the move and the hint camera that draws them into the picture the hint panel shows.
/// The hint camera frames the copies as the level camera frames the board. The view is switched on only while
/// the hint panel is open.
/// </summary>
public class HintsRenderer : Component
{
    /// <summary>Draws the hint view into its render texture while the hint panel is open.</summary>
    public Camera? HintCamera;
    /// <summary>The mark of the move to make, placed in the space of <see cref="HintIslandsParent"/>.</summary>
    public HintMoveArrow? HintMoveArrow;
    /// <summary>Parent of the island copies; it carries no rotation, so the copies' world angles are their local ones.</summary>
    public Transform? HintIslandsParent;
    /// <summary>The look of every wall in the hint view.</summary>
    public Mesh? wallMesh;
    /// <summary>The level camera: where the level places no camera, the hint camera stands where the framing put this one.</summary>
    public Transform? levelCamera;

    public static HintsRenderer? Instance => Engine.Current.Get<HintsRenderer>();

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<HintsRenderer>() == this) Engine.Publish<HintsRenderer>(null);
    }

    /// <summary>Opened again, the view takes the level's size as it stands: a board past winning may have zoomed the level camera out.</summary>
    protected override void OnEnable()
    {
        if (HintCamera is not null && LevelSettings.Instance is { } settings) HintCamera.OrthographicSize = settings.CameraSize;
    }

    // After the level camera's framing has placed it and sized the level (both in their start steps).
    protected override void OnStart()
    {
        var walls = GameObject.Instantiate(IslandsContainer.Instance!.WallsParent!.GameObject, Transform).Transform;
        for (int i = 0; i < walls.ChildCount; i++)
        {
            // A wall without a look keeps none.
            if (walls.GetChild(i).GameObject.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } look) look.Mesh = wallMesh;
        }
        var settings = LevelSettings.Instance!;
        var camera = HintCamera!;
        camera.OrthographicSize = settings.CameraSize;
        // The hint view lies at this object's origin as the board lies at the world's, so the level camera's place frames it.
        camera.Transform.LocalPosition = settings.CustomCameraPosition ? settings.CameraPosition : levelCamera!.Position;
        camera.GameObject.SetActive(false);
        // Until the hint panel opens, the level camera spends nothing on the view.
        GameObject.SetActive(false);
    }
}
