using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Play;
using LumenIsles.Tests.Services;
using static LumenIsles.Tests.Hints.HintViews;

namespace LumenIsles.Tests.Hints;

/// <summary>Every shipped level's hint, watched in the hint view and copied onto the board by hand.</summary>
public class ShippedHintTests
{
    /// <summary>How long a step may take to show its new pose: one loop of the hint view and a little.</summary>
    private const int WATCH_FRAMES = 70;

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
            var (board, position, yaw) = WatchStep(play, where);

            Click(play, panel.closeButton!);
            if (yaw != Yaw(board)) play.Tap(board.GameObject.GetComponentInChildren<RotatableIsland>()!);
            else play.Swipe(board.GameObject.GetComponentInChildren<MovableIsland>()!, DirectionOf(position - board.LocalPosition));
            Assert.True(Vector3.Distance(position, board.LocalPosition) < 1e-3f && yaw == Yaw(board),
                $"{where}: the board's {board.GameObject.Name} stands at {board.LocalPosition}, turned {Yaw(board)}, not as the hint showed it");
            if (k == steps) break;

            Click(play, panel.hintButton!.GetComponent<LumenIsles.UI.AnimatedButton>()!);
            Click(play, panel.nextStepButton!);
        }
        Assert.True(BaseUI.Instance!.isLevelCompleted, $"{file}: the hint's last step does not complete the level");
    }

    /// <summary>
    /// Watches the hint view until exactly one copy has left its board object's pose by a whole move, while every
    /// other copy stands as its board object does. Returns that board object and the pose shown.
    /// </summary>
    private static (Transform Board, Vector3 Position, float Yaw) WatchStep(LevelHarness play, string where)
    {
        for (int frame = 0; frame < WATCH_FRAMES; frame++)
        {
            play.Host.Step();
            Transform? moved = null;
            int apart = 0;
            foreach (var copy in Hint.HintIslands)
            {
                var board = BoardObjectOf(copy);
                if (Alike(copy, board)) continue;
                apart++;
                if (WholeMove(copy, board)) moved = copy;
            }
            if (apart == 1 && moved is not null) return (BoardObjectOf(moved), moved.LocalPosition, Yaw(moved));
        }
        Assert.Fail($"{where}: the hint view never showed one island a whole move away from the board");
        return default;
    }

    private static float Yaw(Transform t) => MathF.Round(t.LocalEulerAngles.Y) % 360f;

    private static bool Alike(Transform a, Transform b) =>
        Vector3.Distance(a.LocalPosition, b.LocalPosition) < 1e-3f && Yaw(a) == Yaw(b);

    /// <summary>A quarter turn (or more) in place, or a slide of one cell along a board axis.</summary>
    private static bool WholeMove(Transform copy, Transform board)
    {
        float yawDelta = MathF.Abs(copy.LocalEulerAngles.Y - board.LocalEulerAngles.Y) % 90f;
        bool square = MathF.Min(yawDelta, 90f - yawDelta) < 0.01f;
        Vector3 d = copy.LocalPosition - board.LocalPosition;
        bool still = d.Length() < 1e-3f;
        bool oneCell = MathF.Abs(d.Length() - Island.CELL_SIZE) < 1e-3f && (MathF.Abs(d.X) < 1e-3f || MathF.Abs(d.Z) < 1e-3f);
        return square && (still ? Yaw(copy) != Yaw(board) : oneCell && Yaw(copy) == Yaw(board));
    }

    private static Direction DirectionOf(Vector3 offset) => MathF.Abs(offset.X) > MathF.Abs(offset.Z)
        ? offset.X < 0f ? Direction.UpperRight : Direction.DownLeft
        : offset.Z < 0f ? Direction.UpperLeft : Direction.DownRight;
}
