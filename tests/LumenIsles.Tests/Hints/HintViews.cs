using System.Diagnostics;
using LumenIsles.Board;
using LumenIsles.Flow;
using LumenIsles.Hints;
using LumenIsles.Levels;
using LumenIsles.Platform;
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

    /// <summary>Opens a level as <see cref="LevelHarness.Start"/> does, under <paramref name="services"/>, once the hint has heard from the network.</summary>
    public static LevelHarness Start(ServiceSettings services, LevelFile level, int number = 1, string? save = null)
    {
        var play = LevelHarness.Start(level, number, save: save, setUp: engine => engine.Publish(services));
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
}
