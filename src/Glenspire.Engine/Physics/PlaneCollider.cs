using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Physics;

/// <summary>
/// An endless flat plane through its object's position, across the object's up axis: the ground.
/// Rays hit it from either side; a ray along it misses.
/// </summary>
public sealed class PlaneCollider : Collider
{
    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!Intersections.RayPlane(ray.Origin, ray.Direction, Transform.Position, Transform.Up, out var t, out var n) || t > maxDistance)
        {
            return false;
        }
        hit = new RaycastHit(ray.GetPoint(t), n, t, this);
        return true;
    }
}
