using System.Numerics;
using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// The projection of one camera at one moment, as plain numbers. The camera looks along its local +Z
/// with +Y up and +X to the right. Screen points are in pixels from the bottom-left corner of the
/// screen (x right, y up); a screen point's z is the distance in front of the camera.
/// </summary>
public readonly record struct CameraProjection(
    Vector3 Position,
    Quaternion Rotation,
    bool Orthographic,
    float OrthographicSize,
    float FieldOfView,
    float NearClip,
    float FarClip,
    float PixelWidth,
    float PixelHeight)
{
    public float Aspect => PixelHeight > 0f ? PixelWidth / PixelHeight : 1f;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var local = LocalAt(screen, 1f);
        if (Orthographic)
        {
            var origin = Position + Vector3.Transform(new Vector3(local.X, local.Y, NearClip), Rotation);
            return new Ray(origin, Forward);
        }
        var dir = Vector3.Transform(local, Rotation);
        return new Ray(Position + dir * NearClip, dir);
    }

    /// <summary>The world point at a screen point, <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var local = LocalAt(new Vector2(screen.X, screen.Y), screen.Z);
        return Position + Vector3.Transform(local, Rotation);
    }

    /// <summary>The screen point of a world point; z is its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var l = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        float nx, ny;
        if (Orthographic)
        {
            nx = l.X / (OrthographicSize * Aspect);
            ny = l.Y / OrthographicSize;
        }
        else
        {
            var depth = MathF.Abs(l.Z) < 1e-6f ? 1e-6f : l.Z;
            var tan = TanHalfFov;
            nx = l.X / (depth * tan * Aspect);
            ny = l.Y / (depth * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, l.Z);
    }

    private float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);

    // Camera-space point under a screen point: at depth z (perspective) or at depth z on the view box (orthographic).
    private Vector3 LocalAt(Vector2 screen, float z)
    {
        var nx = PixelWidth > 0f ? screen.X / PixelWidth * 2f - 1f : 0f;
        var ny = PixelHeight > 0f ? screen.Y / PixelHeight * 2f - 1f : 0f;
        if (Orthographic)
        {
            return new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, z);
        }
        var tan = TanHalfFov;
        return new Vector3(nx * tan * Aspect * z, ny * tan * z, z);
    }
}
