using System.Numerics;

namespace Glenspire.Engine.Physics;

/// <summary>
/// Ray tests against simple shapes, in one coordinate space. Each returns the distance along the
/// direction (in units of the direction's length) to the first point at or after the origin, and the
/// surface normal there; a ray that starts inside a box or sphere hits at distance 0.
/// </summary>
public static class Intersections
{
    /// <summary>Ray against the axis-aligned box [min, max] (slab test); a zero-thickness box works as a rectangle.</summary>
    public static bool RayBox(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        var nearAxis = -1;
        var nearSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var lo = min[axis];
            var hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tNear)
            {
                tNear = t1;
                nearAxis = axis;
                nearSign = sign;
            }
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar || tFar < 0f)
            {
                return false;
            }
        }
        if (nearAxis < 0 || tNear < 0f)
        {
            // The origin lies inside the box (or the direction is zero while inside).
            distance = 0f;
            normal = -SafeNormal(direction);
            return true;
        }
        distance = tNear;
        normal = Vector3.Zero;
        normal[nearAxis] = nearSign;
        return true;
    }

    /// <summary>Ray against the sphere of <paramref name="center"/> and <paramref name="radius"/>.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var m = origin - center;
        var c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f)
        {
            normal = -SafeNormal(direction);
            return true;
        }
        var a = Vector3.Dot(direction, direction);
        if (a < 1e-12f)
        {
            return false;
        }
        var b = Vector3.Dot(m, direction);
        if (b > 0f)
        {
            return false;
        }
        var disc = b * b - a * c;
        if (disc < 0f)
        {
            return false;
        }
        distance = (-b - MathF.Sqrt(disc)) / a;
        normal = Vector3.Normalize(origin + direction * distance - center);
        return true;
    }

    /// <summary>
    /// Ray against the plane through <paramref name="point"/> with <paramref name="planeNormal"/>, from
    /// either side; the normal returned faces the ray. A ray along the plane misses.
    /// </summary>
    public static bool RayPlane(Vector3 origin, Vector3 direction, Vector3 point, Vector3 planeNormal, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var denom = Vector3.Dot(planeNormal, direction);
        if (MathF.Abs(denom) < 1e-9f)
        {
            return false;
        }
        var t = Vector3.Dot(point - origin, planeNormal) / denom;
        if (t < 0f)
        {
            return false;
        }
        distance = t;
        normal = SafeNormal(denom < 0f ? planeNormal : -planeNormal);
        return true;
    }

    private static Vector3 SafeNormal(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-12f ? v / l : Vector3.Zero;
    }
}
