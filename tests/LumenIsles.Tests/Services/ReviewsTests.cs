using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Services;
using LumenIsles.Tests.Platform;
using LumenIsles.UI;

namespace LumenIsles.Tests.Services;

/// <summary>The offer to rate the game, and the store behind it.</summary>
public sealed class ReviewsTests
{
    [Theory]
    [InlineData("Rate")]
    [InlineData("Later")]
    public void Either_answer_slides_the_offer_away_and_destroys_it_and_Rate_thanks_in_one_of_the_game_s_dialogs(string answer)
    {
        using var game = ServicesGame.Start(new ServiceSettings());
        var store = (DesktopReviewStore)game.Engine.Get<Reviews>()!.client!;
        var template = ReviewRequestPanelTemplate.Build(null);
        var offer = GameObject.Instantiate(template);
        offer.SetActive(true);
        var panel = offer.GetComponent<ReviewRequestPanel>()!;
        var sheet = panel.animatedPanel!;
        game.Host.StepSeconds(0.5f);
        Assert.Equal(1f, sheet.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0f, sheet.Transform.LocalPosition.Y);
        Assert.Contains(ServicesGame.Text("review.message"), Texts(offer));

        game.Press(answer == "Rate" ? panel.rateButton! : panel.laterButton!);
        game.Host.StepSeconds(0.15f);
        Assert.True(offer.IsAlive());
        Assert.InRange(sheet.Transform.LocalPosition.Y, -239f, -1f);
        game.Host.StepSeconds(0.4f);
        Assert.False(offer.IsAlive());
        Assert.False(template.ActiveSelf);
        if (answer == "Later")
        {
            Assert.Null(store.CloseButton);
            Assert.Empty(game.Dialogs());
            return;
        }

        Assert.Single(game.Engine.Log.Lines, l => l.StartsWith("info: review: the player asked to rate the game", StringComparison.Ordinal));
        // The thank-you is the game's information dialog, in its look, and its OK leaves nothing behind.
        var thanks = DialogOf(store.CloseButton!);
        Assert.Equal(ServicesGame.Text("review.thanks"), thanks.messageText!.Value);
        Assert.Same(thanks.cancelButton!.GetComponent<Button>(), store.CloseButton);
        Assert.Equal(Palette.Dim, thanks.background!.Color);
        game.Press(store.CloseButton!);
        game.Host.StepSeconds(0.5f);
        Assert.Null(store.CloseButton);
        Assert.False(thanks.GameObject.IsAlive());
        Assert.Empty(game.Dialogs());
    }

    [Theory]
    [InlineData(ReviewErrorCode.NoError, 1)]
    [InlineData(ReviewErrorCode.NoStore, 0)]
    [InlineData(ReviewErrorCode.Declined, 0)]
    public void The_review_flow_is_launched_only_when_the_store_granted_the_request(ReviewErrorCode answer, int launches)
    {
        var store = new Store(answer);
        using var host = TestWorld.Create(() => new GameObject("Reviews").AddComponent<Reviews>(r => r.client = store));
        Reviews.RequestGooglePlayReview();
        host.Step(3);
        Assert.Equal((1, launches), (store.Requests, store.Launches));
    }

    private static ConfirmationPanel DialogOf(Component button)
    {
        for (var t = button.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ConfirmationPanel>() is { } dialog) return dialog;
        throw new InvalidOperationException("the button is in no dialog");
    }

    private static List<string> Texts(GameObject root)
    {
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts);
        return [.. texts.Select(t => t.Value)];
    }

    /// <summary>A store that answers every request for a review flow in the next frame, as told.</summary>
    private sealed class Store(ReviewErrorCode answer) : IReviewClient
    {
        private readonly ReviewInfo _info = new();

        public int Requests { get; private set; }

        public int Launches { get; private set; }

        public ReviewFlowRequest RequestReviewFlow()
        {
            Requests++;
            var request = new ReviewFlowRequest();
            if (answer == ReviewErrorCode.NoError) request.Succeed(_info);
            else request.Fail(answer);
            return request;
        }

        public IAsyncOperation LaunchReviewFlow(ReviewInfo info)
        {
            Assert.Same(_info, info);
            Launches++;
            var launch = new ServiceOperation();
            launch.Finish();
            return launch;
        }
    }
}
