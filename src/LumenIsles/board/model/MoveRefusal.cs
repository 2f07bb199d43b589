namespace LumenIsles.Board.Model;

/// <summary>Why an island does not take a tap or a swipe; <see cref="None"/> when it takes it.</summary>
public enum MoveRefusal
{
    None,
    /// <summary>The island does not do that at all: a tap on what slides, a swipe on what turns, a fixed island.</summary>
    NotItsMove,
    /// <summary>A wall stands on the edge of the cell in the way.</summary>
    Wall,
    /// <summary>An island that is not of the group stands on the next cell.</summary>
    IslandInTheWay,
    /// <summary>The island's track does not run in that direction.</summary>
    Track,
}
