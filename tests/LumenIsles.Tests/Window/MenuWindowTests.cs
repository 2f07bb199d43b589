/*
 * Plays one trip through the app with simulated clicks: menu, levels panel, level 2, pause panel
 * and back to the menu. The steps depend on their order, since each click aims at a button that
 * the step before brought up. After every scene change the test waits for the transition to end,
 * and it reads the save file last to see that the progress outlived the trip.
 */
using LumenIsles.Flow;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Levels;
using LumenIsles.UI;

namespace LumenIsles.Tests.Window;

/// <summary>The app in the real window: from the menu into a level by clicks, and back, with progress kept.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests(WindowFixture window)
{
    [Fact]
    public void A_player_goes_from_the_menu_into_a_level_by_clicks_and_back()
    {
        window.Run(s =>
        {
            // Written before the scenes open, so that they start from a save with level 2 reached
            // and the tutorial done.
            s.Engine.Storage.WriteAllText("data.sv", "{\"CurrentLevel\":2,\"TutorialCompleted\":true}");
            GameScenes.Open(s.Engine, ShippedLevels.Catalog);
            void Settle()
            {
                // The cap of 600 frames turns a transition that never ends into a failed assert
                // instead of an endless loop.
                for (int i = 0; i < 600 && ScenesTransition.Current is not null; i++) s.Step();
                s.StepSeconds(0.8f);
            }
            s.Step();
            Settle();
            Assert.Equal(GameScenes.MENU, s.Engine.Scenes.Active.Name);

            var menu = Menu.Instance!;
            s.Click(ScreenPoints.Of(ButtonLabelled(menu, "Levels")));
            s.StepSeconds(1.5f);
            Assert.True(menu.levelsPanel!.isOpened);
            var frame = s.Capture();
            var second = menu.LevelButtons[1];
            var face = ScreenPoints.Of(second.button!);
            Assert.True(Pixels.Distance(frame.PixelAt((int)face.X, (int)face.Y), Palette.SkyTop) > 0.05f, "the level button is drawn");

            s.Click(face);
            Settle();
            Assert.Equal("Level 2", s.Engine.Scenes.Active.Name);

            var screen = BaseUI.Instance!;
            s.Click(ScreenPoints.Of(screen.pauseButton!));
            s.StepSeconds(0.6f);
            s.Click(ScreenPoints.Of(LevelScreenTests.ButtonOf(screen.pausePanel!, 2)));
            Settle();
            Assert.Equal(GameScenes.MENU, s.Engine.Scenes.Active.Name);
            Assert.Contains("\"CurrentLevel\":2", s.Engine.Storage.ReadAllText("data.sv"), StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// Single throws when no button or more than one carries the label, so a click cannot go to the
    /// wrong one.
    /// </summary>
    private static AnimatedButton ButtonLabelled(Menu menu, string label)
    {
        var buttons = new List<AnimatedButton>();
        menu.GameObject.GetComponentsInChildren(buttons);
        return buttons.Single(b => UiKit.LabelOf(b).Value == label);
    }
}
