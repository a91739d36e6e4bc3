using System.Numerics;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI;

/// <summary>
/// Sets the scale factor of the canvas on the same object from the window size. With
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the canvas is laid out at a size whose aspect follows the window
/// and which is never smaller than <see cref="ReferenceResolution"/> on either axis; with
/// <see cref="CanvasScaleMode.MatchShorterSide"/> the same, against the reference turned upright in a portrait window.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode Mode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The design size of the screens, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    public float ConstantScale { get; set; } = 1f;

    /// <summary>The scale factor for a window of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen) => Mode switch
    {
        CanvasScaleMode.ConstantPixelSize => ConstantScale > 0f ? ConstantScale : 1f,
        CanvasScaleMode.MatchShorterSide => FitScale(screen, Upright(ReferenceResolution, screen.Y > screen.X)),
        _ => FitScale(screen, ReferenceResolution),
    };

    /// <summary>The reference turned so that its longer side is the height (portrait) or the width (landscape).</summary>
    private static Vector2 Upright(Vector2 reference, bool portrait) =>
        (reference.Y > reference.X) == portrait ? reference : new Vector2(reference.Y, reference.X);

    /// <summary>
    /// min(screen width / reference width, screen height / reference height). A reference or screen that is empty
    /// or not finite gives 1, so a minimised window never makes every size infinite or zero.
    /// </summary>
    public static float FitScale(Vector2 screen, Vector2 reference)
    {
        if (!(reference.X > 0f && reference.Y > 0f && screen.X > 0f && screen.Y > 0f)
            || !float.IsFinite(reference.X) || !float.IsFinite(reference.Y) || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
        {
            return 1f;
        }
        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
    }
}
