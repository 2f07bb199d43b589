/*
 * Plays each shipped level to completion by following its hint alone. After one advertisement
 * unlocks the panel, every pass reads a step from the hint view, closes the panel, repeats the
 * move on the board and compares poses, then reopens the panel for the next step.
 */
using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Screens;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Play;
using LumenIsles.Tests.Services;
using static LumenIsles.Tests.Hints.HintViews;

namespace LumenIsles.Tests.Hints;

/// <summary>Every shipped level's hint, watched in the hint view and copied onto the board by hand.</summary>
public class ShippedHintTests
{
    [Theory]
    [MemberData(nameof(ShippedLevels.Files), MemberType = typeof(ShippedLevels))]
    public void The_hint_played_step_by_step_on_the_board_completes_the_level(string file)
    {
        var level = LevelFileReader.Parse(file, File.ReadAllText(Path.Combine(ShippedLevels.Folder, file)));
        using var server = new LoopbackServer(200);
        using var play = Start(Online(server), level);
        var panel = Panel;
        Unlock(play);
        int steps = Hint.StepsCount;
        Assert.Equal(level.Solution.Count, steps);

        for (int k = 1; k <= steps; k++)
        {
            string where = $"{file}, step {k} of {steps}";
            Assert.Equal(k, Hint.CurrentStepIndex);
            // The board object is live while position and yaw are values taken now, so after the
            // move the same three show whether the board caught up with the hint.
            var (board, position, yaw) = WatchStep(play, where);

            Click(play, panel.closeButton!);
            // WatchStep accepts a turn in place or a one-cell slide, never both, so yaw alone
            // picks the gesture; a slide towards negative X becomes an UpperRight swipe.
            if (yaw != Yaw(board)) play.Tap(board.GameObject.GetComponentInChildren<RotatableIsland>()!);
            else play.Swipe(board.GameObject.GetComponentInChildren<MovableIsland>()!, DirectionOf(position - board.LocalPosition));
            Assert.True(Vector3.Distance(position, board.LocalPosition) < 1e-3f && yaw == Yaw(board),
                $"{where}: the board's {board.GameObject.Name} stands at {board.LocalPosition}, turned {Yaw(board)}, not as the hint showed it");
            if (k == steps) break;

            // Reopening comes first, then next; the assertion opening the following pass expects
            // index k + 1.
            Click(play, panel.hintButton!.GetComponent<LumenIsles.UI.AnimatedButton>()!);
            Click(play, panel.nextStepButton!);
        }
        Assert.True(BaseUI.Instance!.isLevelCompleted, $"{file}: the hint's last step does not complete the level");
    }
}
