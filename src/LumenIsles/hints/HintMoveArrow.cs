using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Hints;

/// <summary>
/// The mark of the shown move in the hint view, floating over the copies: for a slide an arrow from where the
/// island stands towards the cell it goes to, for a turn a curved arrow round the turned island (or group), which
/// stays while the step shows. Their shapes are made with the view; showing a step only places them.
/// </summary>
public sealed class HintMoveArrow : Component
{
    public GameObject? slide;
    public GameObject? turn;

    /// <summary>Where the way starts, under the hint islands' parent; set even while the arrow is hidden.</summary>
    public Vector3 From { get; private set; }

    /// <summary>Where the way ends.</summary>
    public Vector3 To { get; private set; }

    /// <summary>Places the arrow on the way from <paramref name="from"/> to <paramref name="to"/>, and shows it or not; no turn is marked.</summary>
    public void Place(Vector3 from, Vector3 to, bool shown)
    {
        turn!.SetActive(false);
        (From, To) = (from, to);
        Vector3 way = to - from;
        var t = slide!.Transform;
        t.LocalPosition = from + new Vector3(0f, Look.HintArrowLift, 0f);
        t.LocalEulerAngles = new Vector3(0f, MathF.Atan2(way.X, way.Z) * MathX.Rad2Deg, 0f);
        // The shape is one cell long, as every slide of the game is.
        t.LocalScale = new Vector3(1f, 1f, way.Length() / BoardGrid.CellSize);
        slide.SetActive(shown);
    }

    /// <summary>Marks a turn of the object standing at <paramref name="centre"/>; no slide is marked.</summary>
    public void PlaceTurn(Vector3 centre)
    {
        (From, To) = (centre, centre);
        slide!.SetActive(false);
        turn!.Transform.LocalPosition = centre + new Vector3(0f, Look.HintArrowLift, 0f);
        turn.SetActive(true);
    }

    /// <summary>No move to mark: the view shows none.</summary>
    public void Hide()
    {
        slide!.SetActive(false);
        turn!.SetActive(false);
    }
}
