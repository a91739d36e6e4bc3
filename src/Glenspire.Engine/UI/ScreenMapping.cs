using System.Numerics;
using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.UI;

/// <summary>Maps an element's own layout space to screen pixels: screen = offset + scale * local, per axis.</summary>
public readonly record struct ScreenMapping(Vector2 Offset, Vector2 Scale)
{
    public static ScreenMapping Identity => new(Vector2.Zero, Vector2.One);

    public Vector2 Apply(Vector2 local) => Offset + (Scale * local);

    /// <summary>
    /// A rectangle in screen pixels; a negative scale (a mirrored element) still gives a positive size, while a
    /// rectangle of negative size (margins wider than its parent) stays empty instead of turning inside out.
    /// </summary>
    public Rect2 Apply(Rect2 local)
    {
        var a = Apply(local.Min);
        var b = Apply(local.Min + Vector2.Max(local.Size, Vector2.Zero));
        return Rect2.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>A screen point in local space; an axis of scale 0 maps everything to 0.</summary>
    public Vector2 Inverse(Vector2 screen)
    {
        var d = screen - Offset;
        return new Vector2(Scale.X == 0f ? 0f : d.X / Scale.X, Scale.Y == 0f ? 0f : d.Y / Scale.Y);
    }

    /// <summary>This mapping after a child scaling of <paramref name="scale"/> about <paramref name="center"/> (local units).</summary>
    public ScreenMapping ScaledAbout(Vector2 center, Vector2 scale) =>
        new(Apply(center - (scale * center)), Scale * scale);
}
