using LumenIsles.Board;
using LumenIsles.Hints;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Hints;

/// <summary>The copies of the hint view against the board.</summary>
internal static class HintViews
{
    public static HintSystem Hints => HintSystem.Instance!;

    /// <summary>The board's object (a free island or a group) that a copy in the hint view was made from.</summary>
    public static Transform BoardObjectOf(Transform copy)
    {
        int index = -1;
        var copies = Hints.HintIslands;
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
}
