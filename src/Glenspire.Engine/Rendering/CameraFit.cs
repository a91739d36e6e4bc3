namespace Glenspire.Engine.Rendering;

/// <summary>
/// Keeps a view's framing across window shapes: a view framed for a design aspect (width over height) shows the
/// same width in a window narrower than that, by growing its height; a wider window keeps the height and shows
/// more at the sides. Sizes that are not positive and finite are left as they are.
/// </summary>
public static class CameraFit
{
    /// <summary>The factor the view's height grows by at <paramref name="aspect"/>: design / aspect when narrower, else 1.</summary>
    public static float Widening(float aspect, float designAspect) =>
        designAspect > 0f && float.IsFinite(designAspect) && aspect > 0f && float.IsFinite(aspect) && aspect < designAspect
            ? designAspect / aspect
            : 1f;

    /// <summary>The vertical field of view (degrees) that keeps the horizontal one <paramref name="fieldOfView"/> has at the design aspect.</summary>
    public static float FieldOfView(float fieldOfView, float aspect, float designAspect)
    {
        var widen = Widening(aspect, designAspect);
        if (widen == 1f || !(fieldOfView > 0f && fieldOfView < 180f))
        {
            return fieldOfView;
        }
        var half = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f) * widen;
        return 2f * MathF.Atan(half) * 180f / MathF.PI;
    }

    /// <summary>The orthographic size (half or whole visible height) that keeps the width <paramref name="size"/> has at the design aspect.</summary>
    public static float OrthographicSize(float size, float aspect, float designAspect) =>
        size > 0f && float.IsFinite(size) ? size * Widening(aspect, designAspect) : size;
}
