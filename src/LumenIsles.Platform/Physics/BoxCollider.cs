using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>A box in its object's local space (centre and size), oriented and scaled by the object's world transform.</summary>
public sealed class BoxCollider : Component, IWithoutFrameStep
{
    public Vector3 Center = Vector3.Zero;
    public Vector3 Size = Vector3.One;

    protected internal override void OnEnable() => Engine.Physics.Add(this);

    protected internal override void OnDisable() => Engine.Physics.Remove(this);
}

/// <summary>What a ray hit: the collider, its object, the point and the distance along the ray.</summary>
public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, float Distance)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}

/// <summary>A ray: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
