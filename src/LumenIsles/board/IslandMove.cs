using LumenIsles.Levels;

namespace LumenIsles.Board;

/// <summary>
/// One move as the player gives it: a tap on an island (it turns) or a slide of it one way. The pointer, the keys
/// and the pad each make one, and the island takes it; a tap's direction means nothing.
/// </summary>
public readonly record struct IslandMove(Island Island, bool Tap, Direction Direction)
{
    public static IslandMove TapOn(Island island) => new(island, true, Direction.UpperLeft);

    public static IslandMove Slide(Island island, Direction direction) => new(island, false, direction);
}
