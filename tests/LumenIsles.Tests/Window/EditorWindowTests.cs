/*
 * Drives the whole path of a player-made level in one window session: the menu, the editor, a test
 * play, the editor again, then the list of own levels. Clicks go to screen points worked out from
 * live buttons, board cells and island positions, with frames run in between so that transitions
 * and animations can finish. The stages build on one another, so their order matters: the proof
 * needs the three placed islands, and the list at the end shows the results of the proof and the
 * test play.
 */
using System.Numerics;
using LumenIsles.Cameras;
using LumenIsles.Editor;
using LumenIsles.Flow;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Tests.Editor;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Play;
using LumenIsles.UI;

namespace LumenIsles.Tests.Window;

/// <summary>The editor in the real window, by clicks alone: a level of three islands built, proven, played and found under My levels.</summary>
[Collection(WindowCollection.Name)]
public sealed class EditorWindowTests(WindowFixture window)
{
    [Fact]
    public void A_level_of_three_islands_built_by_clicks_is_proven_test_played_and_found_under_my_levels()
    {
        window.Run(s =>
        {
            // Written before the scenes open, so that the game starts from this save, with the
            // tutorial already done.
            s.Engine.Storage.WriteAllText("data.sv", "{\"CurrentLevel\":2,\"TutorialCompleted\":true}");
            GameScenes.Open(s.Engine, ShippedLevels.Catalog);
            void Settle()
            {
                // One step comes first, so that a click just made can start its transition before
                // the loop looks for one. The loop gives up after 600 steps, and the extra 0.8
                // seconds let the new scene come to rest.
                s.Step();
                for (int i = 0; i < 600 && ScenesTransition.Current is not null; i++) s.Step();
                s.StepSeconds(0.8f);
            }
            Settle();
            s.Click(ScreenPoints.Of(Labelled(Menu.Instance!.GameObject, "Create")));
            Settle();
            Assert.Equal(GameScenes.EDITOR, s.Engine.Scenes.Active.Name);

            var screen = EditorScreen.Instance!;
            var board = screen.board!;
            var canvas = board.Transform.Parent!.GameObject.GetComponent<Canvas>()!;
            Vector2 Cell(int c, int r) => Round(canvas.CanvasToScreen(board.CellCentre(c, r)));
            // Relies on the tool buttons standing in the same order as EditorTools.All.
            void Tool(EditorTool tool) => s.Click(ScreenPoints.Of(screen.toolButtons[Array.IndexOf(EditorTools.All, tool)]));

            Tool(EditorTool.Start);
            s.Click(Cell(0, 0));
            Tool(EditorTool.Turning);
            s.Click(Cell(0, 1));
            s.Click(ScreenPoints.Of(Labelled(screen.GameObject, "Turn")));
            Tool(EditorTool.Finish);
            s.Click(Cell(0, 2));
            s.Step();

            // The window's step is handed over so that frames can run while the proof is awaited.
            var answer = EditorScreenTests.Proven(() => s.Step());
            Assert.True(answer.Proven);
            // The optimum of 3 is matched by the three clicks on the turning island that complete
            // the test play below.
            Assert.Equal(3, answer.Optimum);
            // The crystal is drawn on the start's cell, gold over the grid.
            var frame = s.Capture();
            var start = Cell(0, 0);
            var (_, gold) = Pixels.Centroid(frame, c => Pixels.Distance(c, Palette.Crystal) < 0.12f);
            Assert.True(gold > 20, "the start's crystal shows");
            Assert.True(Pixels.Distance(frame.PixelAt((int)start.X, (int)start.Y), Palette.SkyTop) > 0.1f, "the start is drawn");

            s.Click(ScreenPoints.Of(screen.testButton!));
            Settle();
            Assert.NotNull(ScenesLoader.Instance.LastLoadedOutsideLevel);
            var turning = LevelHarness.FindIsland("i1");
            for (int i = 0; i < 3; i++)
            {
                var p = BaseCamera.Instance!.Camera.WorldToScreenPoint(turning.Transform.Position + new Vector3(0f, 0.4f, 0f));
                s.Click(Round(new Vector2(p.X, p.Y)));
                s.StepSeconds(0.6f);
            }
            s.StepSeconds(2f);
            var completed = BaseUI.Instance!.levelCompletedPanel!;
            Assert.True(completed.GameObject.ActiveSelf);
            s.Click(ScreenPoints.Of(Labelled(completed.GameObject, "Menu")));
            Settle();

            // Back in the editor where it was: the same level, the same tool, its undo at hand.
            Assert.Equal(GameScenes.EDITOR, s.Engine.Scenes.Active.Name);
            // The screen is read from Instance again, because the editor scene was left and loaded
            // anew. The tool and the undo have to survive that.
            Assert.Equal(EditorTool.Finish, EditorScreen.Instance!.Session.Tool);
            Assert.True(EditorScreen.Instance.Session.Draft.CanUndo);

            s.Click(ScreenPoints.Of(Labelled(EditorScreen.Instance.GameObject, "Back")));
            Settle();
            s.Click(ScreenPoints.Of(Labelled(Menu.Instance!.GameObject, "My levels")));
            s.StepSeconds(1.5f);
            var mine = Assert.Single(OwnLevelsPage.Instance!.Levels);
            Assert.True(mine.State.Proven);
            Assert.True(mine.State.Solved);
            Assert.Equal(3, mine.State.Optimum);
        });
    }

    private static Vector2 Round(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    private static AnimatedButton Labelled(GameObject root, string label)
    {
        var buttons = new List<AnimatedButton>();
        root.GetComponentsInChildren(buttons);
        // Matches the text on the button, so a changed wording breaks the clicks. First throws if
        // nothing matches and takes the first of several.
        return buttons.First(b => UiKit.LabelOf(b).Value == label);
    }
}
