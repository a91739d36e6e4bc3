using System.Numerics;

namespace Glenspire.Engine.Geometry;

/// <summary>A half line from <see cref="Origin"/> along <see cref="Direction"/>, which is kept at length 1 (zero stays zero).</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var length = direction.Length();
        Direction = length > 1e-12f ? direction / length : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
