using System.Runtime.InteropServices;
using LumenIsles.Board.Model;
using LumenIsles.Core;
using LumenIsles.Levels;
using LumenIsles.Platform;

namespace LumenIsles.Board;

/// <summary>A turning group's per-member offset, added to the group's test direction for that member.</summary>
public struct RotatableIslandUpdatingDirection
{
    public RotatableIsland? Island;
    public int DirectionOffsetInDegrees;
}

/// <summary>A group of islands that move and turn together: the group object moves, its members ride along.</summary>
public class ComplexIsland : Component
{
    public bool rotatableIsland;
    public List<RotatableIslandUpdatingDirection> rotatableIslandsUpdatingDirections = [];
    private List<Island> _childIslands = [];

    public IReadOnlyList<Island> ChildIslands => _childIslands;

    /// <summary>Why the group may not follow, from the first member that stops it; <see cref="MoveRefusal.None"/> when all may.</summary>
    public MoveRefusal UpdatingRefusal(Direction direction)
    {
        return BoardRules.GroupRefusal(default(IslandRays), Members, direction);
    }

    /// <summary>The members, for the rules; none for a group not created yet.</summary>
    internal ReadOnlySpan<Island> Members => CollectionsMarshal.AsSpan(_childIslands);

    internal bool HasMember(Island island)
    {
        foreach (var m in _childIslands)
            if (m == island) return true;
        return false;
    }

    protected override void OnCreate()
    {
        _childIslands = Extensions.GetAllChildrenWithComponent<Island>(Transform, false);
        foreach (var m in _childIslands) m.Parent = this;
    }

    /// <summary>The first entry for the member counts.</summary>
    internal bool TryGetOffset(Island member, out int offset)
    {
        foreach (var entry in rotatableIslandsUpdatingDirections)
        {
            if (entry.Island != member) continue;
            offset = entry.DirectionOffsetInDegrees;
            return true;
        }
        offset = 0;
        return false;
    }
}
