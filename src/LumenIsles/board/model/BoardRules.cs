using System.Diagnostics.CodeAnalysis;
using LumenIsles.Levels;

namespace LumenIsles.Board.Model;

/// <summary>
/// What a board answers about one island, the question every rule below asks: what a one-cell look from the
/// island's centre meets first (an island, a wall, nothing), and the island's own sides and kind. The game's
/// islands answer with their physics rays, the model from its cell grid; the rules are the same for both.
/// </summary>
public interface IBoardQuestion<TIsland>
{
    /// <summary>
    /// The island within one cell in <paramref name="direction"/>; a fellow member of the island's group is
    /// reported but, unless <paramref name="includingParentIslands"/>, the answer is false: it is no obstacle.
    /// </summary>
    bool TryGetIslandInDirection(TIsland island, Direction direction, [MaybeNullWhen(false)] out TIsland found, bool includingParentIslands);

    /// <summary>A wall stands first within one cell in <paramref name="direction"/>.</summary>
    bool TryGetWallInDirection(TIsland island, Direction direction);

    /// <summary>The island's own reason to stop its group following in <paramref name="direction"/> (a slider's way).</summary>
    MoveRefusal OwnRefusal(TIsland island, Direction direction);

    /// <summary>The island's group turns and gives this member an offset to its test direction.</summary>
    bool TryGetTurnOffset(TIsland member, out int offset);

    IslandTypes Kind(TIsland island);

    /// <summary>The island's output side, turned into the world by its world yaw.</summary>
    Direction WorldOutput(TIsland island);

    /// <summary>The island's input side, turned into the world by its world yaw.</summary>
    Direction WorldInput(TIsland island);
}

/// <summary>
/// The rules of the board, each written once: which way a track runs, when an island or its group refuses a
/// move, where the energy goes next and what glows after the walk. The game, the model, the solver and the
/// level tool all ask these.
/// </summary>
public static class BoardRules
{
    /// <summary>A track allows a direction given in the island's own frame.</summary>
    public static bool TrackAllows(MoveDirections track, Direction ownDirection) => track switch
    {
        MoveDirections.UpperLeftToDownRight => ownDirection is Direction.UpperLeft or Direction.DownRight,
        MoveDirections.DownLeftToUpperRight => ownDirection is Direction.DownLeft or Direction.UpperRight,
        _ => true,
    };

    /// <summary>
    /// A track allows a board direction: the track turns with the island, so the direction is taken into the
    /// island's frame by its world yaw. Each track holds a direction and its opposite, so the sign of the turn
    /// does not matter.
    /// </summary>
    public static bool TrackAllows(MoveDirections track, Direction direction, float worldYaw) =>
        TrackAllows(track, DirectionExtensions.GetDirectionFromAngle(direction.ToDegrees() + worldYaw));

    /// <summary>A slider's own way: its track allows the direction, and neither a foreign island nor a wall stands in it.</summary>
    public static MoveRefusal SlideRefusal<TIsland, TBoard>(TBoard board, TIsland island, bool trackAllows, Direction direction)
        where TBoard : IBoardQuestion<TIsland> =>
        !trackAllows ? MoveRefusal.Track
        : board.TryGetIslandInDirection(island, direction, out _, includingParentIslands: false) ? MoveRefusal.IslandInTheWay
        : board.TryGetWallInDirection(island, direction) ? MoveRefusal.Wall
        : MoveRefusal.None;

    /// <summary>
    /// Whether a group may follow a turn (to facing <paramref name="direction"/>) or a slide: every member, in
    /// turn, tests its direction (with its offset in a turning group): no foreign island, no wall, its own
    /// condition. The first member that stops the group gives the reason; no members, no refusal.
    /// </summary>
    public static MoveRefusal GroupRefusal<TIsland, TBoard>(TBoard board, ReadOnlySpan<TIsland> members, Direction direction)
        where TBoard : IBoardQuestion<TIsland>
    {
        foreach (var member in members)
        {
            var test = direction;
            if (board.TryGetTurnOffset(member, out int offset)) test = DirectionExtensions.GetDirectionFromAngle(direction.ToDegrees() + offset);
            if (board.TryGetIslandInDirection(member, test, out _, includingParentIslands: false)) return MoveRefusal.IslandInTheWay;
            if (board.TryGetWallInDirection(member, test)) return MoveRefusal.Wall;
            var own = board.OwnRefusal(member, test);
            if (own != MoveRefusal.None) return own;
        }
        return MoveRefusal.None;
    }

    /// <summary>
    /// Why a tap would be refused: only a turning island turns; a lone one always, a group's member when the
    /// group finds the way of its turn free (the group's facing after the turn, its yaw plus a quarter).
    /// </summary>
    public static MoveRefusal TapRefusal<TIsland, TBoard>(TBoard board, bool turns, ReadOnlySpan<TIsland> group, float groupYaw)
        where TBoard : IBoardQuestion<TIsland> =>
        !turns ? MoveRefusal.NotItsMove
        : group.IsEmpty ? MoveRefusal.None
        : GroupRefusal(board, group, DirectionExtensions.GetDirectionFromAngle(groupYaw + 90f));

    /// <summary>Why a swipe would be refused: only a slider slides; its group's answer first, then its own way.</summary>
    public static MoveRefusal SwipeRefusal<TIsland, TBoard>(TBoard board, TIsland island, bool slides, ReadOnlySpan<TIsland> group, Direction direction)
        where TBoard : IBoardQuestion<TIsland>
    {
        if (!slides) return MoveRefusal.NotItsMove;
        var refusal = GroupRefusal(board, group, direction);
        return refusal != MoveRefusal.None ? refusal : board.OwnRefusal(island, direction);
    }

    /// <summary>
    /// Two sides lie opposite: an island's output opposite its input runs straight, and a neighbour whose input
    /// lies opposite the side the energy leaves by takes it in.
    /// </summary>
    public static bool Opposite(Direction a, Direction b) => b == a.GetMirroredDirection();

    /// <summary>
    /// One step of the energy path: the island on the output side (a member of the own group included), which
    /// takes the energy when its input side faces back. <paramref name="next"/> holds the island met even when it
    /// does not take it; an island without a conduit (Empty) is no next island.
    /// </summary>
    public static bool TryGetNextIsland<TIsland, TBoard>(TBoard board, TIsland island, [MaybeNullWhen(false)] out TIsland next)
        where TBoard : IBoardQuestion<TIsland>
    {
        var d = board.WorldOutput(island);
        if (!board.TryGetIslandInDirection(island, d, out next, includingParentIslands: true) || board.Kind(next) == IslandTypes.Empty)
        {
            next = default;
            return false;
        }
        return Opposite(board.WorldInput(next), d);
    }

    /// <summary>
    /// The glow an island has after the walk from the start: lit where the energy reached; on a break the start
    /// stays lit and the rest go dark; on arriving at a finish the rest keep theirs (null). An Empty island has no glow.
    /// </summary>
    public static bool? GlowAfterWalk(IslandTypes kind, bool reached, bool arrived) =>
        kind == IslandTypes.Empty ? null
        : reached ? true
        : arrived ? null
        : kind == IslandTypes.Start;
}
