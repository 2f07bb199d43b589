/*
 * Drives the game from its start scene to the menu in windows of three shapes, then works the
 * settings by clicks. Elements are located with ScreenPoints.Of, checked by the colour of their
 * face in a captured frame, and clicked at the same points. The order matters: the save and the
 * scenes are set up before loading, and the column's buttons are checked only after the click that
 * unfolds them.
 */
using System.Numerics;
using LumenIsles.Flow;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Levels;
using LumenIsles.UI;

namespace LumenIsles.Tests.Window;

/// <summary>The menu's settings in the real window, on windows of different shapes: in the corner, drawn, and working by clicks.</summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests(WindowFixture window)
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(360, 960)]
    public void The_settings_sit_in_the_top_right_corner_and_unfold_by_a_click_on_any_window(int width, int height)
    {
        window.Run(s =>
        {
            s.Engine.Storage.WriteAllText("data.sv", "{\"TutorialCompleted\":true}");
            GameScenes.Register(s.Engine, ShippedLevels.Catalog);
            MenuSettingsUI? ui = null;
            // This builder keeps the MenuSettingsUI that the test needs; ui stays null until the
            // menu scene has been built.
            s.Engine.Scenes.Register(GameScenes.MENU, scene =>
            {
                MenuScene.Build();
                ui = SettingsMenu.Build(scene.RootObjects.Single(o => o.GetComponent<Menu>() is not null).Transform);
            });
            s.Engine.Scenes.LoadAsync(GameScenes.START);
            // Waits for the menu to exist and the transition to end, for at most 600 frames, or 10
            // s of game time.
            for (int i = 0; i < 600 && (ui is null || ScenesTransition.Current is not null); i++) s.Step();
            s.StepSeconds(0.5f);

            var settings = ui!.settingsButton!.GameObject.GetComponent<AnimatedButton>()!;
            var frame = s.Capture();
            var corner = ScreenPoints.Of(settings);
            Assert.True(corner.X > width * 0.6f && corner.Y > height * 0.8f, $"the settings button is at {corner} in a {width}x{height} window");
            Assert.True(IsFace(frame, NearLeftEdge(s, settings)), "the settings button is drawn");

            s.Click(corner);
            s.StepSeconds(0.4f);
            // A new capture is needed, as the earlier frame shows the menu before the click.
            frame = s.Capture();
            foreach (var slot in ui.buttons)
            {
                var at = ScreenPoints.Of(slot);
                Assert.True(at.Y > 0f && at.X > 0f && at.X < width, $"a column button is at {at}, outside the {width}x{height} window");
                Assert.True(IsFace(frame, NearLeftEdge(s, slot)), "a column button is drawn");
            }

            s.Click(ScreenPoints.Of(ui.buttons[1]));
            s.Step();
            Assert.False(SaveSystem.Instance.Data.isSoundsEnabled);
        }, width: width, height: height);
    }

    /// <summary>A point inside an element, a little in from its left edge, clear of its texts.</summary>
    private static Vector2 NearLeftEdge(WindowSession s, Component element) =>
        ScreenPoints.Of(element) - new Vector2(0.45f * element.GameObject.RectTransform.SizeDelta.X * Canvas.ScaleFor(s.Engine.Screen.Size), 0f);

    /// <summary>
    /// The tolerance applies to each colour channel, so one channel off by 0.08 or more is enough
    /// to fail.
    /// </summary>
    private static bool IsFace(WindowCapture frame, Vector2 at) => Pixels.Distance(frame.PixelAt((int)at.X, (int)at.Y), Palette.ButtonFace) < 0.08f;
}
