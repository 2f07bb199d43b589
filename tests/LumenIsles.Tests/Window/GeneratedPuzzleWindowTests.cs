/*
 * Plays generated puzzles through the real screens: a daily one, then an endless one, each solved
 * by replaying the solution stored in its level file. Settle waits out scene changes, Labelled and
 * Pixel turn buttons and islands into places to click, and PlayStoredSolution makes the moves. The
 * stages share one session and build on one another, so the streak, the solved count and the save
 * are checked after the play that should change them or leave them alone.
 */
using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Generation;
using LumenIsles.Levels;
using LumenIsles.Persistence;
using LumenIsles.Play;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Play;
using LumenIsles.UI;

namespace LumenIsles.Tests.Window;

/// <summary>Daily and Endless from the menu in the real window: a generated puzzle played to its end by clicks and drags.</summary>
[Collection(WindowCollection.Name)]
public sealed class GeneratedPuzzleWindowTests(WindowFixture window)
{
    /// <summary>
    /// Progress that the generated puzzles must not touch: level 4 and the bonus on level 1 are
    /// checked again after the daily puzzle and at the end.
    /// </summary>
    private const string Save = "{\"CurrentLevel\":4,\"CompletedLevelsWithBonus\":[1],\"TutorialCompleted\":true}";

    [Fact]
    public void Daily_and_endless_open_from_the_menu_and_a_generated_puzzle_is_played_to_its_end()
    {
        var cancel = TestContext.Current.CancellationToken;
        window.Run(s =>
        {
            s.Engine.Storage.WriteAllText("data.sv", Save);
            GameScenes.Open(s.Engine, ShippedLevels.Catalog);
            s.Step();
            Settle(s);
            Assert.Equal(GameScenes.MENU, s.Engine.Scenes.Active.Name);

            s.Click(ScreenPoints.Of(Labelled(Menu.Instance!, "Daily")));
            Settle(s);
            Assert.Equal(GameScenes.DAILY, s.Engine.Scenes.Active.Name);
            var daily = DailyScreen.Instance!;
            Assert.Equal(DailyPlay.Today(TimeProvider.System), daily.Today);
            Assert.StartsWith("Streak 0", daily.streakText!.Value, StringComparison.Ordinal);

            // Today's puzzle, made behind the transition, plays in the level screen under its date.
            s.Click(ScreenPoints.Of(Labelled(daily, "Play today")));
            Settle(s);
            Assert.Equal(GameScenes.OUTSIDE_LEVEL, s.Engine.Scenes.Active.Name);
            var level = ScenesLoader.Instance.LastLoadedOutsideLevel!.Level;
            // Makes the day's puzzle a second time and compares the solution lengths, so
            // generation has to give the same length for the same date.
            Assert.Equal(DailyPuzzle.For(daily.Today, cancel: cancel).Level.Solution.Count, level.Solution.Count);
            Assert.Equal(DailyPlay.Title(DailyPlay.Today(TimeProvider.System)), BaseUI.Instance!.levelNumberText!.Value);
            PlayStoredSolution(s, level);
            var screen = BaseUI.Instance!;
            Assert.True(screen.isLevelCompleted);
            Assert.True(screen.levelCompletedPanel!.GameObject.ActiveSelf);
            var record = DailyRecordStore.Of(s.Engine).Record;
            // Replaying the stored solution uses one step per move, so the recorded steps equal
            // its length.
            Assert.Equal(level.Solution.Count, record.Result(daily.Today)!.StepsUsed);
            Assert.Contains(daily.Today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture),
                s.Engine.Storage.ReadAllText(DailyRecordStore.FILE_NAME), StringComparison.Ordinal);

            // Its Menu goes back to the daily screen, where the streak has begun; the save kept its progress.
            s.Click(ScreenPoints.Of(LevelScreenTests.ButtonOf(screen.levelCompletedPanel, 2)));
            Settle(s);
            Assert.Equal(GameScenes.DAILY, s.Engine.Scenes.Active.Name);
            Assert.StartsWith("Streak 1", DailyScreen.Instance!.streakText!.Value, StringComparison.Ordinal);
            string saved = s.Engine.Storage.ReadAllText("data.sv");
            // Compares raw text, so the two properties have to be written side by side, in this
            // order and without spaces.
            Assert.Contains("\"CurrentLevel\":4,\"CompletedLevelsWithBonus\":[1]", saved, StringComparison.Ordinal);

            // Endless, from the menu: a difficulty, a puzzle played to its end, and Next brings the one made meanwhile.
            s.Click(ScreenPoints.Of(Labelled(DailyScreen.Instance, "Back")));
            Settle(s);
            s.Click(ScreenPoints.Of(Labelled(Menu.Instance!, "Endless")));
            Settle(s);
            Assert.Equal(GameScenes.ENDLESS, s.Engine.Scenes.Active.Name);
            s.Click(ScreenPoints.Of(Labelled(EndlessScreen.Instance!, "Easy")));
            Settle(s);
            var first = ScenesLoader.Instance.LastLoadedOutsideLevel!;
            Assert.Equal("Easy · 1", BaseUI.Instance!.levelNumberText!.Value);
            PlayStoredSolution(s, first.Level);
            Assert.True(BaseUI.Instance!.isLevelCompleted);
            // The record was fetched during the daily part, so the store has to keep updating that
            // same object.
            Assert.Equal(1, record.EndlessSolved(PuzzleDifficulty.Easy));
            s.Click(ScreenPoints.Of(LevelScreenTests.ButtonOf(BaseUI.Instance.levelCompletedPanel!, 0)));
            Settle(s);
            Assert.NotSame(first, ScenesLoader.Instance.LastLoadedOutsideLevel);
            Assert.Equal("Easy · 2", BaseUI.Instance!.levelNumberText!.Value);
            s.Click(ScreenPoints.Of(BaseUI.Instance.pauseButton!));
            // Gives the pause panel time to open before one of its buttons is clicked.
            s.StepSeconds(0.6f);
            s.Click(ScreenPoints.Of(LevelScreenTests.ButtonOf(BaseUI.Instance.pausePanel!, 2)));
            Settle(s);
            Assert.Equal(GameScenes.ENDLESS, s.Engine.Scenes.Active.Name);
            Assert.Equal("1 solved", EndlessScreen.Instance!.solvedTexts[0].Value);
            Assert.Equal(4, SaveSystem.Instance.Data.CurrentLevel);
            Assert.Equal([1], SaveSystem.Instance.Data.CompletedLevelsWithBonus);
        }, patience: TimeSpan.FromMinutes(4));
    }

    /// <summary>Runs until no transition covers the screen (a puzzle being made may keep it a few seconds) and the scene has settled.</summary>
    private static void Settle(WindowSession s)
    {
        // One step comes first, so that a click just made can start its transition before the loop
        // looks for one. The loop allows 3600 steps, and the assertion after it fails the test if
        // the screen is still covered.
        s.Step();
        for (int i = 0; i < 60 * 60 && ScenesTransition.Current is not null; i++) s.Step();
        Assert.Null(ScenesTransition.Current);
        s.StepSeconds(1.2f);
    }

    /// <summary>The level's stored solution as a player makes it: a click on each island to turn, a drag from its back half to slide.</summary>
    private static void PlayStoredSolution(WindowSession s, LevelFile level)
    {
        var input = PlayerInput.Instance!;
        foreach (var move in level.Solution)
        {
            // A move names its island in Tap or in Swipe. Without a Tap it has to carry both a
            // Swipe and a Direction.
            var island = LevelHarness.FindIsland(move.Tap ?? move.Swipe!);
            if (move.Tap is not null)
            {
                s.Click(Pixel(island.Transform.Position));
            }
            else
            {
                var direction = move.Direction!.Value;
                // Starts 0.3 of a cell behind the island's centre: for a slide towards +x that is
                // 0.3 of a cell towards −x. From there the pointer is dragged by the offset for
                // that direction, in a single step.
                var from = Pixel(island.Transform.Position - 0.3f * BoardGrid.CellSize * Island.ConvertDirectionToVector(direction));
                s.Drag(from, from + LevelHarness.SwipeOffset(direction, 36f), steps: 1);
            }
            // The next move depends on where this one leaves the islands, so it waits until the
            // island has stopped updating, for at most 240 steps.
            for (int wait = 0; wait < 240 && input.isIslandUpdating; wait++) s.Step();
            s.StepSeconds(0.3f);
        }
        s.StepSeconds(2f);
    }

    private static Vector2 Pixel(Vector3 world)
    {
        // Aims 0.4 above the given position and uses the camera's current view, so a point is only
        // good until the view changes.
        var p = BaseCamera.Instance!.Camera.WorldToScreenPoint(world + new Vector3(0f, 0.4f, 0f));
        return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }

    private static AnimatedButton Labelled(LumenIsles.Platform.Component screen, string label)
    {
        var buttons = new List<AnimatedButton>();
        screen.GameObject.GetComponentsInChildren(buttons);
        // Single throws when no button or more than one has the label, so an ambiguous label fails
        // here and does not end in a click on the wrong button.
        return buttons.Single(b => UiKit.LabelOf(b).Value == label);
    }
}
