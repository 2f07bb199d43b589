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
/// The desktop's stand-in for a store: a request for a review is noted in the log and answered with a thank-you,
/// which the game shows as one of its own dialogs and the player closes. No address is opened and no program is
/// started.
/// </summary>
public sealed class DesktopReviewStore : Component, IReviewClient
{
    /// <summary>
    /// Shows the thank-you; it runs the action given once the player has closed it, and returns the button that
    /// closes it. Without it the store thanks no one and the flow is through at once.
    /// </summary>
    public Func<Action, Button>? present;

    private ServiceOperation? _launch;
    private Button? _closeButton;

    /// <summary>The thank-you's OK button, or null when none is on screen.</summary>
    public Button? CloseButton => _closeButton is { IsDestroyed: false } ? _closeButton : null;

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
        if (CloseButton is not null || present is null)
        {
            launch.Finish();
            return launch;
        }
        _launch = launch;
        _closeButton = present(Closed);
        return launch;
    }

    protected internal override void OnDestroy() => Closed();

    private void Closed()
    {
        _closeButton = null;
        _launch?.Finish();
        _launch = null;
    }
}
