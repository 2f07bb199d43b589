using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Hints;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Screens;
using LumenIsles.Services;
using LumenIsles.Tests.Hints;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Services;

namespace LumenIsles.Tests.Play;

/// <summary>A level played with a gamepad alone, as a player with a pad in hand plays it, recorded and replayed.</summary>
public sealed class PadPlayTests
{
    /// <summary>The d-pad's button for each board direction (up is the upper right, as the screen shows the board).</summary>
    private static PadButton DpadFor(Direction d) => d switch
    {
        Direction.UpperRight => PadButton.LeftFaceUp,
        Direction.DownRight => PadButton.LeftFaceRight,
        Direction.DownLeft => PadButton.LeftFaceDown,
        _ => PadButton.LeftFaceLeft,
    };

    /// <summary>The left stick pushed the same way.</summary>
    private static PadButton StickFor(Direction d) => d switch
    {
        Direction.UpperRight => PadButton.StickUp,
        Direction.DownRight => PadButton.StickRight,
        Direction.DownLeft => PadButton.StickDown,
        _ => PadButton.StickLeft,
    };

    private static void Press(HeadlessHost host, PadButton button, PadButton with = PadButton.None)
    {
        if (with != PadButton.None) host.HoldPad(with);
        host.HoldPad(button);
        host.Step();
        host.ReleasePad(button);
        if (with != PadButton.None) host.ReleasePad(with);
        // A frame with the button up, so that it can go down again.
        host.Step();
    }

    /// <summary>Moves the outline to an island with the stick, one push at a time, each the way that leads most towards it.</summary>
    private static void Outline(LevelHarness level, Island target)
    {
        var focus = BoardFocus.Instance!;
        for (int push = 0; push < 12 && focus.Current != target; push++)
        {
            var way = Direction.UpperRight;
            if (focus.Current is { } from)
            {
                var offset = target.Transform.Position - from.Transform.Position;
                float best = float.MinValue;
                foreach (var d in Enum.GetValues<Direction>())
                {
                    float along = System.Numerics.Vector3.Dot(offset, BoardGrid.DirectionVector(d));
                    if (along > best) (best, way) = (along, d);
                }
            }
            Press(level.Host, StickFor(way));
        }
        Assert.Equal(target, focus.Current);
    }

    [Fact]
    public void A_level_played_with_the_pad_alone_is_completed_and_its_recording_replays_it_to_the_same_save()
    {
        var level5 = ShippedLevels.Catalog.Level(5, out _)!;
        var text = new StringWriter();
        string saved;
        using (var level = LevelHarness.Start(level5, number: 5, warmUpSeconds: 0f))
        {
            using (var recorder = new InputRecorder(text))
            {
                level.Host.Recorder = recorder;
                level.Host.StepSeconds(LevelHarness.ENTRANCE_SECONDS);
                foreach (var move in level5.Solution)
                {
                    Outline(level, level.Island(move.Tap ?? move.Swipe!));
                    // The lower face button turns; a shoulder held with the d-pad slides.
                    if (move.Tap is not null) Press(level.Host, PadButton.RightFaceDown);
                    else Press(level.Host, DpadFor(move.Direction!.Value), with: PadButton.RightTrigger1);
                    level.Settle();
                }
                Assert.True(BaseUI.Instance!.isLevelCompleted);
                // On the completed panel the d-pad brings the ring to a button and the lower face button presses it.
                level.Host.StepSeconds(1.5f);
                Press(level.Host, PadButton.LeftFaceDown);
                Assert.NotNull(KeyboardFocus.Instance!.Focused);
                Press(level.Host, PadButton.RightFaceDown);
                level.Host.StepSeconds(2f);
            }
            saved = level.Engine.Storage.ReadAllText("data.sv");
        }
        Assert.Contains("\"CompletedLevelsWithBonus\":[5]", saved, StringComparison.Ordinal);
        string recorded = text.ToString();
        Assert.Contains(" pad RightTrigger1 down", recorded, StringComparison.Ordinal);
        // No key, no press of the pointer: the pad alone.
        Assert.DoesNotMatch(@"(?m)^\d+ (key|down|up) ", recorded);

        using var replay = LevelHarness.Start(level5, number: 5, warmUpSeconds: 0f);
        replay.Host.Play(InputRecordReader.Read(new StringReader(recorded)));
        Assert.Equal(saved, replay.Engine.Storage.ReadAllText("data.sv"));
    }

    [Fact]
    public void The_pad_unlocks_the_hint_steps_through_it_and_closes_it()
    {
        using var server = new LoopbackServer(200);
        using var level = HintViews.Start(HintViews.Online(server), ShippedLevels.Catalog.Level(5, out _)!, number: 5);
        // The upper face button asks for the hint: its advertisement, watched to the end, closed with the back button.
        Press(level.Host, PadButton.RightFaceUp);
        var network = (SimulatedAdNetwork)AdsManager.Instance.adNetwork!;
        Assert.NotNull(network.Overlay);
        level.Host.StepSeconds(network.adLengthSeconds + 0.1f);
        Press(level.Host, PadButton.RightFaceRight);
        level.Host.StepSeconds(0.5f);
        var panel = HintViews.Panel;
        Assert.True(panel.HintOpened);

        // The d-pad and the stick step through it, at both ends no further.
        (PadButton Button, int Step)[] presses =
            [(PadButton.LeftFaceRight, 2), (PadButton.StickRight, 3), (PadButton.LeftFaceLeft, 2), (PadButton.StickLeft, 1), (PadButton.LeftFaceLeft, 1)];
        foreach (var (button, step) in presses)
        {
            Press(level.Host, button);
            level.Host.StepSeconds(0.5f);
            Assert.Equal(step, HintViews.Hint.CurrentStepIndex);
        }
        Press(level.Host, PadButton.RightFaceRight);
        level.Host.StepSeconds(0.5f);
        Assert.False(panel.HintOpened);
        Assert.False(BaseUI.Instance!.isGamePaused);
    }
}
