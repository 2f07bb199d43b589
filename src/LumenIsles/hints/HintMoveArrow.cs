using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Hints;

/// <summary>What the hint's arrow shows.</summary>
public enum HintMoveKind { None, Slide, Turn }

/// <summary>
/// The mark of the move the hint shows, floating over the hint view's copies: for a slide an arrow from where the
/// island stands towards the cell it goes to, for a turn an arc round the island (a group's pivot) whose head
/// points the way it turns. Its three shapes are made with the view; showing a step only places one of them.
/// </summary>
public sealed class HintMoveArrow : Component
{
    public GameObject? slide;
    public GameObject? clockwise;
    public GameObject? counterClockwise;

    public HintMoveKind Kind { get; private set; }

    /// <summary>Where the slide starts, or the centre of the turn; under the hint islands' parent.</summary>
    public Vector3 From { get; private set; }

    /// <summary>Where the slide ends; the centre of the turn again.</summary>
    public Vector3 To { get; private set; }

    /// <summary>The turn's yaw grows (clockwise, seen from above).</summary>
    public bool Clockwise { get; private set; }

    public void ShowSlide(Vector3 from, Vector3 to)
    {
        (Kind, From, To) = (HintMoveKind.Slide, from, to);
        Vector3 way = to - from;
        var t = slide!.Transform;
        t.LocalPosition = Lifted(from);
        t.LocalEulerAngles = new Vector3(0f, MathF.Atan2(way.X, way.Z) * MathX.Rad2Deg, 0f);
        // The shape is one cell long, as every slide of the game is.
        t.LocalScale = new Vector3(1f, 1f, way.Length() / Island.CELL_SIZE);
        Show(slide);
    }

    /// <summary>A turn round <paramref name="centre"/> by <paramref name="degrees"/> of yaw, the shortest way as the copies play it.</summary>
    public void ShowTurn(Vector3 centre, float degrees)
    {
        (Kind, From, To, Clockwise) = (HintMoveKind.Turn, centre, centre, degrees >= 0f);
        var part = Clockwise ? clockwise! : counterClockwise!;
        part.Transform.LocalPosition = Lifted(centre);
        Show(part);
    }

    private static Vector3 Lifted(Vector3 p) => p + new Vector3(0f, Look.HintArrowLift, 0f);

    private void Show(GameObject part)
    {
        slide!.SetActive(part == slide);
        clockwise!.SetActive(part == clockwise);
        counterClockwise!.SetActive(part == counterClockwise);
    }
}
