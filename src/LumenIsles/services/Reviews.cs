using LumenIsles.Platform;

namespace LumenIsles.Services;

/// <summary>Asks the app store to show its in-app review dialog; whether it did is not told back.</summary>
public sealed class Reviews : Component
{
    public IReviewClient? client;

    private static Reviews _instance => Engine.Current.Get<Reviews>()!;

    public static void RequestGooglePlayReview()
    {
        var self = _instance;
        self.StartRoutine(RequestGooglePlayReviewRoutine(self.client!));
    }

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<Reviews>() == this) Engine.Publish<Reviews>(null);
    }

    // A store that cannot be asked ends the request silently.
    private static IEnumerator<object?> RequestGooglePlayReviewRoutine(IReviewClient store)
    {
        var request = store.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewErrorCode.NoError) yield break;
        yield return store.LaunchReviewFlow(request.Info!);
    }
}
