using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Services;

using Localization = LumenIsles.Localization.Localization;

/// <summary>
/// The game's own offer to rate it: one button asks the store for its review dialog, the other declines; either
/// slides the offer away and destroys it. Its template opens it by itself.
/// </summary>
public sealed class ReviewRequestPanel : Component
{
    public const string THANKS_KEY = "review.thanks";

    public AnimatedPanel? animatedPanel;
    public AnimatedButton? rateButton;
    public AnimatedButton? laterButton;

    /// <summary>Asks the store, and the offer goes: it has been answered, and what the store shows stands on its own.</summary>
    public void RequestReview()
    {
        Reviews.RequestGooglePlayReview();
        ClosePanel();
    }

    public void ClosePanel() => animatedPanel!.Close(GameObject.Destroy);

    /// <summary>
    /// The desktop store's thank-you, as one of the game's dialogs; it stays over a change of screen until the
    /// player closes it, and <paramref name="closed"/> runs then. Returns its OK button.
    /// </summary>
    public static Button ShowThanks(Action closed)
    {
        string text = Localization.Instance.GetLocalizedValue(THANKS_KEY) ?? "";
        var dialog = OverlayPanels.CreateNewInformationPanel(text, closed, true);
        dialog.GameObject.MarkPersistent();
        return dialog.cancelButton!.GetComponent<Button>()!;
    }

    // The buttons are wired here rather than in the template, so that every copy answers for itself.
    protected override void OnCreate()
    {
        rateButton!.OnClick.Add(RequestReview);
        laterButton!.OnClick.Add(ClosePanel);
    }
}
