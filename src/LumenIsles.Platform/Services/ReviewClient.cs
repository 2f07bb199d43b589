using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>An app store's in-app review: first ask for a review flow, then launch it with what the request gave.</summary>
public interface IReviewClient
{
    ReviewFlowRequest RequestReviewFlow();

    /// <summary>Shows the store's review dialog; done when the store is through with it, whatever the player did.</summary>
    IAsyncOperation LaunchReviewFlow(ReviewInfo info);
}

/// <summary>What a store hands back for one review flow.</summary>
public sealed class ReviewInfo;

public enum ReviewErrorCode
{
    NoError,
    /// <summary>No store is there to ask.</summary>
    NoStore,
    /// <summary>The store declined, for its own reasons.</summary>
    Declined,
}

/// <summary>An operation that its client finishes in some later frame.</summary>
public class ServiceOperation : IAsyncOperation
{
    public bool IsDone { get; private set; }

    public void Finish() => IsDone = true;
}

/// <summary>The request for a review flow: done with a <see cref="ReviewInfo"/> or with an error.</summary>
public sealed class ReviewFlowRequest : ServiceOperation
{
    public ReviewInfo? Info { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    public void Succeed(ReviewInfo info)
    {
        Info = info;
        Finish();
    }

    public void Fail(ReviewErrorCode error)
    {
        Error = error;
        Finish();
    }
}

/// <summary>
/// The desktop's stand-in for a store: a request for a review is noted in the log and answered with a thank-you
/// on a screen of its own, which the player closes. No address is opened and no program is started.
/// </summary>
public sealed class DesktopReviewStore : Component, IReviewClient
{
    public const string THANKS_KEY = "review.thanks";
    public const string OK_KEY = "dialog.ok";

    private static readonly Color Veil = Color.Black.WithAlpha(0.6f);
    private static readonly Color Ink = Color.FromHex("#202124");
    private static readonly Color Action = Color.FromHex("#1A73E8");

    /// <summary>The thank-you's place among the canvases: above the game's screens.</summary>
    public int sortOrder = 2000;
    /// <summary>The text of one of the keys above in the player's language, or null for the English one.</summary>
    public Func<string, string?>? localize;

    private ServiceOperation? _launch;

    /// <summary>The thank-you on screen, or null.</summary>
    public GameObject? Overlay { get; private set; }

    /// <summary>The thank-you's OK button, or null when none is on screen.</summary>
    public Button? CloseButton { get; private set; }

    public ReviewFlowRequest RequestReviewFlow()
    {
        var request = new ReviewFlowRequest();
        request.Succeed(new ReviewInfo());
        return request;
    }

    public IAsyncOperation LaunchReviewFlow(ReviewInfo info)
    {
        var launch = new ServiceOperation();
        Engine.Log.Info("review: the player asked to rate the game; there is no store on the desktop, so it is only noted here");
        // One thank-you at a time: a second launch is through at once.
        if (Overlay is not null)
        {
            launch.Finish();
            return launch;
        }
        _launch = launch;
        Overlay = ServiceOverlay.Screen("Review Thanks", sortOrder, Veil, Veil);
        var card = ServiceOverlay.Panel(Overlay.Transform, "Card", Vector2.Zero, new Vector2(860f, 560f), Color.White);
        var text = ServiceOverlay.Text(card.Transform, "Thanks", new Vector2(0f, 90f), new Vector2(780f, 300f), 56f, Ink);
        text.Value = Localized(THANKS_KEY);
        CloseButton = ServiceOverlay.Button(card.Transform, "OK", new Vector2(0f, -170f), new Vector2(380f, 140f), Action, Color.White, out var label);
        label.Value = Localized(OK_KEY);
        CloseButton.Clicked += Close;
        return launch;
    }

    protected internal override void OnDestroy() => Close();

    private void Close()
    {
        Overlay?.Destroy();
        Overlay = null;
        CloseButton = null;
        _launch?.Finish();
        _launch = null;
    }

    private string Localized(string key) => localize?.Invoke(key) ?? (key == THANKS_KEY
        ? "Thank you! There is no app store on the desktop, so your wish to rate the game is only noted."
        : "OK");
}
