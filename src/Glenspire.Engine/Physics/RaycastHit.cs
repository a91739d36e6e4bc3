using System.Numerics;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.Physics;

/// <summary>Where a ray met a collider: the world point, the surface normal there and the distance along the ray.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public GameObject GameObject => Collider.GameObject;
}
