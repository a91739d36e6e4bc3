using System.Numerics;

namespace Glenspire.Heroes;

/// <summary>Turns about the vertical axis: a positive angle turns the forward direction (0, 0, 1) toward +X, clockwise seen from above.</summary>
public static class Yaw
{
    /// <summary>The vector turned by the angle in degrees about the vertical axis (its height kept).</summary>
    public static Vector3 Turn(Vector3 v, double degrees)
    {
        double a = degrees * Math.PI / 180;
        float cos = (float)Math.Cos(a);
        float sin = (float)Math.Sin(a);
        return new Vector3(v.X * cos + v.Z * sin, v.Y, -v.X * sin + v.Z * cos);
    }

    /// <summary>The rotation that turns by the angle in degrees about the vertical axis, in the sense of <see cref="Turn"/>.</summary>
    public static Quaternion Rotation(double degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(degrees * Math.PI / 180));
}
