using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>Ray casts against the enabled box colliders of active objects.</summary>
public sealed class Physics
{
    private readonly List<BoxCollider> _colliders = [];

    internal void Add(BoxCollider c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    internal void Remove(BoxCollider c) => _colliders.Remove(c);

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>. A collider that contains the
    /// ray's origin is not reported. Only objects with <paramref name="tag"/> are considered when it is given.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, string? tag = null)
    {
        hit = default;
        float len = direction.Length();
        if (len <= 0f) return false;
        Vector3 dir = direction / len;
        float best = maxDistance;
        BoxCollider? bestCollider = null;
        foreach (var c in _colliders)
        {
            if (tag is not null && c.GameObject.Tag != tag) continue;
            if (!Matrix4x4.Invert(c.Transform.LocalToWorld, out var toLocal)) continue;
            // Local-space parameters equal world distances because the direction is transformed unnormalised.
            Vector3 o = Vector3.Transform(origin, toLocal) - c.Center;
            Vector3 d = Vector3.TransformNormal(dir, toLocal);
            Vector3 half = c.Size * 0.5f;
            if (!Slab(o, d, half, out float tNear)) continue;
            if (tNear <= 0f) continue; // origin inside (or box behind): ignored
            if (tNear <= best)
            {
                best = tNear;
                bestCollider = c;
            }
        }
        if (bestCollider is null) return false;
        hit = new RaycastHit(bestCollider, origin + dir * best, best);
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, string? tag = null) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, tag);

    private static bool Slab(Vector3 o, Vector3 d, Vector3 half, out float tNear)
    {
        tNear = float.NegativeInfinity;
        float tFar = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], h = half[axis];
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tNear) tNear = t1;
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        return tFar >= 0f;
    }
}
