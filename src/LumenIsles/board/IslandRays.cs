/*
 * Holds no state, so callers pass `default(IslandRays)` to `BoardRules`, and each answer is read
 * from the live island at the moment of the call.
 */
using System.Diagnostics.CodeAnalysis;
using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.Board;

/// <summary>The game's answer to the rules' question: each island's own one-cell physics rays, sides and kind.</summary>
internal readonly struct IslandRays : IBoardQuestion<Island>
{
    public bool TryGetIslandInDirection(Island island, Direction direction, [MaybeNullWhen(false)] out Island found, bool includingParentIslands)
    {
        bool counts = island.TryGetIslandInDirection(direction, out var hit, includingParentIslands);
        // May be non-null beside a false answer: a fellow group member is still reported when
        // `includingParentIslands` is false.
        found = hit!;
        return counts;
    }

    public bool TryGetWallInDirection(Island island, Direction direction) => island.TryGetWallInDirection(direction, out _);

    public MoveRefusal OwnRefusal(Island island, Direction direction) => island.AdditionalUpdatingRefusal(direction);

    public bool TryGetTurnOffset(Island member, out int offset)
    {
        // Assigned first because the `&&` below skips `TryGetOffset` for an island outside a
        // turning group.
        offset = 0;
        return member.Parent is { rotatableIsland: true } group && group.TryGetOffset(member, out offset);
    }

    public IslandTypes Kind(Island island) => island.IslandType;

    /// <summary>
    /// Passing true adds the island's current yaw to its authored side.
    /// </summary>
    public Direction WorldOutput(Island island) => island.GetOutputDirection(true);

    public Direction WorldInput(Island island) => island.GetInputDirection(true);
}
