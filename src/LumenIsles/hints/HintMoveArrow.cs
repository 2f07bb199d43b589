using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Hints;

/// <summary>
/// The mark of a moved island's way in the hint view, floating over the copies: an arrow from where the island
/// stands towards the cell it goes to. Its shape is made with the view; showing a step only places it.
/// </summary>
public sealed class HintMoveArrow : Component
{
    public GameObject? slide;

    /// <summary>Where the way starts, under the hint islands' parent; set even while the arrow is hidden.</summary>
    public Vector3 From { get; private set; }

    /// <summary>Where the way ends.</summary>
    public Vector3 To { get; private set; }

    /// <summary>Places the arrow on the way from <paramref name="from"/> to <paramref name="to"/>, and shows it or not.</summary>
    public void Place(Vector3 from, Vector3 to, bool shown)
    {
        (From, To) = (from, to);
        Vector3 way = to - from;
        var t = slide!.Transform;
        t.LocalPosition = from + new Vector3(0f, Look.HintArrowLift, 0f);
        t.LocalEulerAngles = new Vector3(0f, MathF.Atan2(way.X, way.Z) * MathX.Rad2Deg, 0f);
        // The shape is one cell long, as every slide of the game is.
        t.LocalScale = new Vector3(1f, 1f, way.Length() / BoardGrid.CellSize);
        slide.SetActive(shown);
    }

    /// <summary>No way to mark: the view shows no move.</summary>
    public void Hide() => slide!.SetActive(false);
}
