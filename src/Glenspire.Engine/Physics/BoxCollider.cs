using System.Numerics;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.Physics;

/// <summary>A box in its object's local space (centre and full size), turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!TransformMatrices.TryWorldToLocal(Transform, out var toLocal))
        {
            // A box scaled to nothing on an axis has no inside to hit.
            return false;
        }
        // The ray keeps its parameter in local space, so a local distance is the world distance.
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Vector3.Abs(Size) * 0.5f;
        if (!Intersections.RayBox(origin, direction, Center - half, Center + half, out var t, out var n) || t > maxDistance)
        {
            return false;
        }
        Vector3 normal;
        if (t == 0f && IsInside(origin - Center, half))
        {
            // From inside there is no face: the hit faces back along the ray, as with the other shapes.
            normal = -ray.Direction;
        }
        else
        {
            // Face normals go to world space by the inverse transpose of the placement.
            normal = Vector3.TransformNormal(n, Matrix4x4.Transpose(toLocal));
            normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : -ray.Direction;
        }
        hit = new RaycastHit(ray.GetPoint(t), normal, t, this);
        return true;
    }

    private static bool IsInside(Vector3 offset, Vector3 half) =>
        MathF.Abs(offset.X) < half.X && MathF.Abs(offset.Y) < half.Y && MathF.Abs(offset.Z) < half.Z;
}
