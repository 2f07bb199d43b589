using LumenIsles.Board;
using LumenIsles.Flow;
using LumenIsles.Hints;
using LumenIsles.Platform;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Hints;

/// <summary>The hint as a player reaches it on the level screen, and the copies of its view against the board.</summary>
internal static class HintViews
{
    public static HintUI Panel => BaseUI.Instance!.HintUI!;

    public static HintSystem Hint => HintSystem.Instance!;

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

    /// <summary>Unlocks the hint with the advertisement, as a player does, which opens the panel.</summary>
    public static void Unlock(LevelHarness level) => Click(level, Panel.viewAdButton!.GetComponent<LumenIsles.UI.AnimatedButton>()!);
}
