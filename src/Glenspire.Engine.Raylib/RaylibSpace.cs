using System.Numerics;
using Raylib_cs;

namespace Glenspire.Engine.Raylib;

/// <summary>
/// Conversions between the engine's axes and raylib's. The engine is left-handed (+Z forward, +X right) while
/// raylib is right-handed, so points and rotations are mirrored in Z on the way in; without it every scene
/// would be drawn mirrored.
/// </summary>
public static class RaylibSpace
{
    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Quaternion ToRaylib(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// The matrix raylib draws a mesh with whose vertices are in engine space, placed by <paramref name="localToWorld"/>
    /// (engine space, row vectors): the placement, then the mirror into raylib's axes, in raylib's layout, which
    /// multiplies column vectors.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    public static Camera3D ToRaylib(CameraView view) => new()
    {
        Position = ToRaylib(view.Position),
        Target = ToRaylib(view.Target),
        Up = ToRaylib(view.Up),
        FovY = view.Size,
        Projection = view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
    };

    /// <summary>A colour from RGBA components in [0, 1] (clamped).</summary>
    public static Color ToColor(Vector4 rgba) => new(
        (byte)Math.Clamp(MathF.Round(rgba.X * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(rgba.Y * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(rgba.Z * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(rgba.W * 255f), 0f, 255f));
}
