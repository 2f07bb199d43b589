namespace LumenIsles.Levels;

/// <summary>What an island is on the board; the values are stored in scene data.</summary>
public enum IslandTypes
{
    Default = 0,
    Corner = 1,
    Start = 2,
    Finish = 3,
    Empty = 4,
}

/// <summary>The directions a movable island's track allows, in the island's own frame.</summary>
public enum MoveDirections
{
    Default = 0,
    UpperLeftToDownRight = 1,
    DownLeftToUpperRight = 2,
}
