using System.Numerics;
using LumenIsles.Levels;

namespace LumenIsles.Board.Model;

/// <summary>The square grid the board stands on, in the horizontal X–Z plane: a cell's centre in the world and back.</summary>
public static class BoardGrid
{
    /// <summary>Distance between the centres of neighbouring cells.</summary>
    public const float CellSize = 6.5f;

    private const float DegreesPerRadian = 57.29578f;

    /// <summary>The centre of a cell, at height 0: (6.5·c, 0, 6.5·r).</summary>
    public static Vector3 CellToWorld(int column, int row) => new(CellSize * column, 0f, CellSize * row);

    /// <summary>A direction's unit vector in the world: (sin θ, 0, cos θ) of its yaw θ.</summary>
    public static Vector3 DirectionVector(Direction direction)
    {
        float theta = direction.ToDegrees() / DegreesPerRadian;
        return new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
    }

    /// <summary>The cell whose centre lies nearest to a world position (height ignored).</summary>
    public static (int Column, int Row) WorldToCell(Vector3 position) =>
        ((int)MathF.Round(position.X / CellSize), (int)MathF.Round(position.Z / CellSize));
}
