using System.Numerics;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>A collider's shape in world space for one step: an axis-aligned box or a sphere.</summary>
internal struct Shape
{
    public Vector3 Center;

    /// <summary>Half the size of the bounding box on each axis.</summary>
    public Vector3 Extent;

    /// <summary>Sphere radius; unused for boxes.</summary>
    public float Radius;

    public bool IsSphere;

    public bool IsTrigger;

    public int Slot;

    public GameObject Owner;

    public readonly Vector3 Min => Center - Extent;

    public readonly Vector3 Max => Center + Extent;

    /// <summary>
    /// The collider's world shape: the centre offset goes through the object's cached world transform, a
    /// sphere's radius scales by the largest scale axis, a box by the scale per axis (rotation ignored).
    /// False when the result is not finite (such a collider touches nothing).
    /// </summary>
    public static bool TryCompute(Collider collider, GameObject owner, out Shape shape)
    {
        Vector3 p = owner.TransformPoint(collider.Center);
        Vector3 scale = Vector3.Abs(owner.LossyScale);

        shape = default;
        shape.Center = p;
        shape.IsTrigger = collider.IsTrigger;
        shape.Slot = collider.Slot;
        shape.Owner = owner;
        if (collider is SphereCollider sphere)
        {
            float r = MathF.Abs(sphere.Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            shape.IsSphere = true;
            shape.Radius = r;
            shape.Extent = new Vector3(r);
        }
        else if (collider is BoxCollider box)
        {
            shape.Extent = Vector3.Abs(box.Size) * scale * 0.5f;
        }
        return float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
            && float.IsFinite(shape.Extent.X) && float.IsFinite(shape.Extent.Y) && float.IsFinite(shape.Extent.Z);
    }

    /// <summary>Bounding boxes overlap or touch.</summary>
    public static bool BoundsOverlap(in Shape a, in Shape b)
    {
        Vector3 d = Vector3.Abs(a.Center - b.Center);
        Vector3 e = a.Extent + b.Extent;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>Exact overlap (touching counts) of two shapes whose bounds already overlap.</summary>
    public static bool Overlap(in Shape a, in Shape b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere) return SphereBox(a, b);
        if (b.IsSphere) return SphereBox(b, a);
        return true; // two boxes: the bounds are the shapes
    }

    private static bool SphereBox(in Shape sphere, in Shape box)
    {
        Vector3 closest = Vector3.Clamp(sphere.Center, box.Min, box.Max);
        return Vector3.DistanceSquared(sphere.Center, closest) <= sphere.Radius * sphere.Radius;
    }

    /// <summary>
    /// Distance along a ray (unit direction) to where it enters the shape. A shape that contains the
    /// origin is not hit: there is no surface facing the ray.
    /// </summary>
    public static bool Raycast(in Shape shape, Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0f;
        if (shape.IsSphere)
        {
            Vector3 m = origin - shape.Center;
            float b = Vector3.Dot(m, direction);
            float c = Vector3.Dot(m, m) - shape.Radius * shape.Radius;
            if (c <= 0f || b > 0f) return false;
            float disc = b * b - c;
            if (disc < 0f) return false;
            distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
            return true;
        }

        Vector3 min = shape.Min, max = shape.Max;
        if (origin.X >= min.X && origin.X <= max.X && origin.Y >= min.Y && origin.Y <= max.Y
            && origin.Z >= min.Z && origin.Z <= max.Z)
            return false;
        float tNear = 0f, tFar = float.PositiveInfinity;
        if (!Slab(origin.X, direction.X, min.X, max.X, ref tNear, ref tFar)) return false;
        if (!Slab(origin.Y, direction.Y, min.Y, max.Y, ref tNear, ref tFar)) return false;
        if (!Slab(origin.Z, direction.Z, min.Z, max.Z, ref tNear, ref tFar)) return false;
        distance = tNear;
        return true;
    }

    private static bool Slab(float o, float d, float min, float max, ref float tNear, ref float tFar)
    {
        if (d == 0f) return o >= min && o <= max;
        float inv = 1f / d;
        float t1 = (min - o) * inv, t2 = (max - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tNear) tNear = t1;
        if (t2 < tFar) tFar = t2;
        return tNear <= tFar;
    }
}
