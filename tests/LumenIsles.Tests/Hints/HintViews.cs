using System.Diagnostics;
using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Flow;
using LumenIsles.Hints;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Screens;
using LumenIsles.Services;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Play;
using LumenIsles.Tests.Services;
using LumenIsles.UI;

namespace LumenIsles.Tests.Hints;

/// <summary>The hint as a player reaches it on the level screen, and the copies of its view against the board.</summary>
internal static class HintViews
{
    /// <summary>How long the reachability probe may take to answer, in real time.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static HintUI Panel => BaseUI.Instance!.HintUI!;

    public static HintSystem Hint => HintSystem.Instance!;

    /// <summary>The services of a machine that reaches the network (through <paramref name="server"/>) and shows one-second advertisements.</summary>
    public static ServiceSettings Online(LoopbackServer server, SimulatedAdBehaviour ads = SimulatedAdBehaviour.Fill) =>
        new() { ProbeAddress = server.Address, Ads = ads, AdLengthSeconds = 1f };

    /// <summary>Opens a level as <see cref="LevelHarness.Start"/> does, under <paramref name="services"/> (or what <paramref name="setUp"/> publishes), once the hint has heard from the network.</summary>
    public static LevelHarness Start(ServiceSettings? services, LevelFile level, int number = 1, string? save = null, Action<Engine>? setUp = null)
    {
        var play = LevelHarness.Start(level, number, save: save, setUp: engine =>
        {
            if (services is not null) engine.Publish(services);
            setUp?.Invoke(engine);
        });
        AwaitOffer(play);
        return play;
    }

    /// <summary>Runs the level, in real time too, until the hint panel offers its button or the advertisement's.</summary>
    public static void AwaitOffer(LevelHarness play)
    {
        var clock = Stopwatch.StartNew();
        while (!Panel.hintButton!.ActiveSelf && !Panel.viewAdButton!.ActiveSelf && clock.Elapsed < Patience)
        {
            play.Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>The board's object (a free island or a group) that a copy in the hint view was made from.</summary>
    public static Transform BoardObjectOf(Transform copy)
    {
        int index = -1;
        var copies = Hint.HintIslands;
        for (int i = 0; i < copies.Count; i++)
            if (copies[i] == copy) index = i;
        Assert.True(index >= 0, $"'{copy.GameObject.Name}' is no copy of the hint view");
        var parent = IslandsContainer.Instance!.IslandsParent!;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            if (index-- == 0) return child;
        }
        throw new InvalidOperationException("the hint view has more copies than the board has objects");
    }

    /// <summary>Clicks a button where it shows, then runs until the click has played out.</summary>
    public static void Click(LevelHarness level, Component button, float seconds = 0.5f)
    {
        level.Host.Tap(ScreenPoints.Of(button));
        level.Host.StepSeconds(seconds);
    }

    /// <summary>Unlocks the hint as a player does: the advertisement's button, the advertisement to its end, Close. The panel opens.</summary>
    public static void Unlock(LevelHarness level)
    {
        Click(level, Panel.viewAdButton!.GetComponent<AnimatedButton>()!, 0.1f);
        var network = (SimulatedAdNetwork)AdsManager.Instance.adNetwork!;
        Assert.NotNull(network.Overlay);
        level.Host.StepSeconds(network.adLengthSeconds + 0.1f);
        Click(level, network.CloseButton!);
    }

    /// <summary>How long a step may take to show its new pose: one loop of the hint view and a little.</summary>
    private const int WATCH_FRAMES = 70;

    /// <summary>
    /// Watches the hint view until exactly one copy has left its board object's pose by a whole move, while every
    /// other copy stands as its board object does. Returns that board object and the pose shown.
    /// </summary>
    public static (Transform Board, Vector3 Position, float Yaw) WatchStep(LevelHarness play, string where)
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

    public static float Yaw(Transform t) => MathF.Round(t.LocalEulerAngles.Y) % 360f;

    public static bool Alike(Transform a, Transform b) =>
        Vector3.Distance(a.LocalPosition, b.LocalPosition) < 1e-3f && Yaw(a) == Yaw(b);

    /// <summary>A quarter turn (or more) in place, or a slide of one cell along a board axis.</summary>
    public static bool WholeMove(Transform copy, Transform board)
    {
        float yawDelta = MathF.Abs(copy.LocalEulerAngles.Y - board.LocalEulerAngles.Y) % 90f;
        bool square = MathF.Min(yawDelta, 90f - yawDelta) < 0.01f;
        Vector3 d = copy.LocalPosition - board.LocalPosition;
        bool still = d.Length() < 1e-3f;
        bool oneCell = MathF.Abs(d.Length() - BoardGrid.CellSize) < 1e-3f && (MathF.Abs(d.X) < 1e-3f || MathF.Abs(d.Z) < 1e-3f);
        return square && (still ? Yaw(copy) != Yaw(board) : oneCell && Yaw(copy) == Yaw(board));
    }

    public static Direction DirectionOf(Vector3 offset) => MathF.Abs(offset.X) > MathF.Abs(offset.Z)
        ? offset.X < 0f ? Direction.UpperRight : Direction.DownLeft
        : offset.Z < 0f ? Direction.UpperLeft : Direction.DownRight;
}
