using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>One contact of a 2D collision: the unit normal and the impulses along the normal and the tangent.</summary>
public readonly record struct ContactPoint2D(Vector2 Normal, float NormalImpulse, float TangentImpulse);

/// <summary>A 2D collision as its contact points, in the order the solver reported them.</summary>
public sealed class Collision2D(IReadOnlyList<ContactPoint2D> contacts)
{
    public IReadOnlyList<ContactPoint2D> Contacts { get; } = contacts;
}
