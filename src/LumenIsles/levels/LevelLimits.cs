namespace LumenIsles.Levels;

/// <summary>
/// The bounds every level is read within, wherever it comes from: far above what the game ships (14 islands on
/// 8 × 8 cells, 17 steps, 2.5 KB) and the benchmark's boards (256 islands on 16 × 16 cells, 99 steps), low enough
/// that no level can make the game run out of memory, overflow a cell's arithmetic, or take long to load or prove.
/// </summary>
public static class LevelLimits
{
    /// <summary>Bytes of a level file (or characters of a level's text).</summary>
    public const int FileBytes = 1 << 20;

    /// <summary>Every column and row lies within ±this: cells, pivots and walls, so sums and differences of cells stay small.</summary>
    public const int Coordinate = 1024;

    /// <summary>Cells the board spans each way, from its first to its last column (or row) of islands, pivots and walls.</summary>
    public const int Extent = 64;

    public const int Islands = 512;

    public const int Groups = 128;

    public const int Walls = 1024;

    /// <summary>The step budget; the stored solution is at most as long.</summary>
    public const int Steps = 999;

    /// <summary>Characters of an island's or a group's id.</summary>
    public const int IdLength = 64;

    /// <summary>A yaw or a group's offset lies within ±this many degrees.</summary>
    public const int Turn = 3600;

    /// <summary>The camera's size, in world units: the board shows at every size in this range.</summary>
    public const float CameraSizeMin = 1f, CameraSizeMax = 1000f;

    /// <summary>Each of the camera's world coordinates lies within ±this (the farthest cell is about 7,100 units out).</summary>
    public const float CameraPosition = 10_000f;

    /// <summary>Boards a proof or a depth measure looks at before it calls the level too large to prove (four times what the largest shipped level needs).</summary>
    public const int ProofBoards = 4_000_000;

    /// <summary>
    /// Island visits a proof or a depth measure may make (a board costs its moves times its islands): on the shipped
    /// boards the cap on boards comes first; on a board of hundreds of islands this one, after some seconds.
    /// </summary>
    public const long ProofWork = 1L << 32;
}
