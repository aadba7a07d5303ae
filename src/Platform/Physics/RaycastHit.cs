using System.Numerics;

namespace Platform.Physics;

/// <summary>A ray: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>The nearest collider a ray meets and where.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);
