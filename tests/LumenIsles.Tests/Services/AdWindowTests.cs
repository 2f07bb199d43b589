/*
 * Opens level 12 in a real window with saved progress that has reached level 13, and follows the
 * advertisement shown after loading until it is closed. Captured pixels prove what is on screen,
 * while the label and overlay prove the state behind it. The save data and service settings are
 * put in place before the scenes open, so that the game starts with them.
 */
using LumenIsles.Flow;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Services;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Window;

namespace LumenIsles.Tests.Services;

/// <summary>The simulated advertisement in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class AdWindowTests(WindowFixture window)
{
    private static readonly Color AdvertisementTop = Color.FromHex("#FF9F43");

    [Fact]
    public void After_level_12_loads_an_advertisement_covers_the_window_counts_down_and_goes_when_closed()
    {
        window.Run(s =>
        {
            s.Engine.Storage.WriteAllText("data.sv", "{\"CurrentLevel\":13,\"TutorialCompleted\":true}");
            s.Engine.Publish(new ServiceSettings());
            GameScenes.Open(s.Engine, ShippedLevels.Catalog, levelOnStart: 12);
            s.Step();
            // Waits for the scene transition to go, for at most 600 frames, so that it does not
            // hide the advertisement in the capture.
            for (int i = 0; i < 600 && ScenesTransition.Current is not null; i++) s.Step();
            var network = (SimulatedAdNetwork)AdsManager.Instance.adNetwork!;
            var close = network.CloseButton!;
            var label = close.GameObject.GetComponentInChildren<Text>()!;

            var frame = s.Capture();
            Assert.True(Pixels.Distance(frame.PixelAt(10, frame.Height - 10), AdvertisementTop) < 0.08f, "the advertisement covers the window");
            Assert.Equal(ServicesGame.Text("ad.skip"), label.Value);
            var button = ScreenPoints.Of(close);
            // Sampled 100 pixels to the side of the click point.
            Assert.True(Pixels.Brightness(frame.PixelAt((int)button.X - 100, (int)button.Y)) > 0.9f, "its button is drawn");

            // By 5.2 s the countdown has run out and the label has changed from skip to close.
            s.StepSeconds(5.2f);
            Assert.Equal(ServicesGame.Text("ad.close"), label.Value);
            s.Click(button);
            s.Step();
            Assert.Null(network.Overlay);
            frame = s.Capture();
            // The same pixel as before must now be far from the advertisement's colour; the gap
            // between 0.08 and 0.3 keeps the two results apart.
            Assert.True(Pixels.Distance(frame.PixelAt(10, frame.Height - 10), AdvertisementTop) > 0.3f, "the level shows again");
            Assert.Equal("Level 12", s.Engine.Scenes.Active.Name);
        });
    }
}
