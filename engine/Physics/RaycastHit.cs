using System.Numerics;

namespace Mergefall.Engine.Physics;

/// <summary>
/// The nearest shape a ray met: the collider, the body it belongs to (none for a collider without a body), the
/// world point, the surface normal there (zero when the ray started inside the shape) and the distance along the ray.
/// </summary>
public readonly record struct RaycastHit(Collider Collider, RigidBody? RigidBody, Vector3 Point, Vector3 Normal, float Distance);
