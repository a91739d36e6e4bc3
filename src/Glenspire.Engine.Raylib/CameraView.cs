using System.Numerics;

namespace Glenspire.Engine.Raylib;

/// <summary>
/// Where the world is seen from, in engine coordinates (+X right, +Y up, +Z forward). <see cref="Size"/> is the
/// visible height in world units for an orthographic view, or the vertical field of view in degrees otherwise.
/// </summary>
public readonly record struct CameraView(Vector3 Position, Vector3 Target, Vector3 Up, float Size, bool Orthographic = true)
{
    /// <summary>An orthographic view from the front-left, above, looking at the origin.</summary>
    public static CameraView Default { get; } = new(new Vector3(-12f, 14f, -12f), Vector3.Zero, Vector3.UnitY, 14f);
}
