using System.Numerics;
using Glenspire.Entity;

namespace Glenspire.Framework.Numbers;

/// <summary>
/// Vectors in entity keys ("X", "Y", "Z" as doubles) and distances, in single precision. Y is height; the
/// ground plane is X and Z.
/// </summary>
public static class KVVectorMath
{
    /// <summary>Square of the distance in space.</summary>
    public static float Distance3DSq(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    /// <summary>The distance in space.</summary>
    public static float Distance3D(Vector3 a, Vector3 b) => MathF.Sqrt(Distance3DSq(a, b));

    /// <summary>Square of the distance on the ground plane (height ignored).</summary>
    public static float Distance2DSq(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>The same as <see cref="Distance2DSq"/>.</summary>
    public static float Distance2DSqIgnoreY(Vector3 a, Vector3 b) => Distance2DSq(a, b);

    /// <summary>The distance on the ground plane (height ignored).</summary>
    public static float Distance2D(Vector3 a, Vector3 b) => MathF.Sqrt(Distance2DSq(a, b));

    /// <summary>The vector of "X", "Y", "Z"; missing keys read 0. Numbers are read in place, without placeholders.</summary>
    public static Vector3 ExtractEntityXYZ(KVEntity entity) =>
        new((float)KVInPlace.Number(entity, "X"), (float)KVInPlace.Number(entity, "Y"), (float)KVInPlace.Number(entity, "Z"));

    /// <summary>Writes "X", "Y", "Z" as doubles (kept in place where the entity is a container or an overlay).</summary>
    public static void MakeXYZToEntity(KVEntity entity, Vector3 v)
    {
        KVInPlace.SetNumber(entity, "X", v.X);
        KVInPlace.SetNumber(entity, "Y", v.Y);
        KVInPlace.SetNumber(entity, "Z", v.Z);
    }

    /// <summary>The 2D vector of "X", "Y"; missing keys read 0.</summary>
    public static Vector2 ExtractEntityXY(KVEntity entity) =>
        new((float)entity["X"].GetDouble(), (float)entity["Y"].GetDouble());

    /// <summary>Writes "X", "Y" as doubles.</summary>
    public static void MakeXYToEntity(KVEntity entity, Vector2 v)
    {
        entity["X"] = (double)v.X;
        entity["Y"] = (double)v.Y;
    }

    /// <summary>Whether two vectors hold the same bits in every component (so -0 and 0 differ, and a NaN equals itself).</summary>
    public static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>As <see cref="SameBits(Vector3, Vector3)"/>, for rotations.</summary>
    public static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
