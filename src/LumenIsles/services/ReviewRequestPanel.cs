using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Services;

/// <summary>
/// The game's own offer to rate it: one button asks the store for its review dialog and leaves the offer up,
/// the other slides the offer away and destroys it. Its template opens it by itself.
/// </summary>
public sealed class ReviewRequestPanel : Component
{
    public AnimatedPanel? animatedPanel;
    public AnimatedButton? rateButton;
    public AnimatedButton? laterButton;

    public void RequestReview() => Reviews.RequestGooglePlayReview();

    public void ClosePanel() => animatedPanel!.Close(GameObject.Destroy);

    // The buttons are wired here rather than in the template, so that every copy answers for itself.
    protected override void OnCreate()
    {
        rateButton!.OnClick.Add(RequestReview);
        laterButton!.OnClick.Add(ClosePanel);
    }
}
