using System.Numerics;
using Glenspire.Engine.Rendering;

namespace Glenspire.Engine.Raylib;

/// <summary>
/// Where the world is seen from, in engine coordinates (+X right, +Y up, +Z forward). <see cref="Size"/> is the
/// visible height in world units for an orthographic view, or the vertical field of view in degrees otherwise.
/// <see cref="DesignAspect"/> is the window shape the view is framed for (0 for none): see <see cref="FittedTo"/>.
/// </summary>
public readonly record struct CameraView(
    Vector3 Position, Vector3 Target, Vector3 Up, float Size, bool Orthographic = true, float DesignAspect = 0f)
{
    /// <summary>An orthographic view from the front-left, above, looking at the origin, framed for 16:9.</summary>
    public static CameraView Default { get; } = new(new Vector3(-12f, 14f, -12f), Vector3.Zero, Vector3.UnitY, 14f, DesignAspect: 16f / 9f);

    /// <summary>The view in a window of <paramref name="aspect"/> (width over height): taller where the window is narrower than its design shape, so the width stays in view.</summary>
    public CameraView FittedTo(float aspect) => this with
    {
        Size = Orthographic ? CameraFit.OrthographicSize(Size, aspect, DesignAspect) : CameraFit.FieldOfView(Size, aspect, DesignAspect),
    };
}
