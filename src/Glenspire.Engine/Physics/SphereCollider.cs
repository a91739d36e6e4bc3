/*
 * Places the sphere in world space anew on each cast, from the object's current transform, and
 * leaves the ray test to Intersections.RaySphere.
 */
using System.Numerics;
using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Physics;

/// <summary>A sphere around a local centre; its radius grows with the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // Mirrored axes count by magnitude: scale (1, -3, 2) with Radius 0.5 gives a world radius
        // of 1.5.
        var scale = Vector3.Abs(Transform.LossyScale);
        var radius = Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var center = Transform.TransformPoint(Center);
        // A ray starting inside gets t = 0 and a normal facing back along it.
        if (!Intersections.RaySphere(ray.Origin, ray.Direction, center, radius, out var t, out var n) || t > maxDistance)
        {
            return false;
        }
        hit = new RaycastHit(ray.GetPoint(t), n, t, this);
        return true;
    }
}
