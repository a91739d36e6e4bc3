using System.Numerics;

namespace Glenspire.Engine.Raylib.Rendering;

/// <summary>
/// Whether a box lies wholly outside what a view draws: all eight corners beyond one of the six planes of its clip
/// space (the box being convex, so is everything in it, and the card would clip all of it away). Boxes that merely
/// touch a plane, or lie across it, are kept.
/// </summary>
public static class ViewVolume
{
    /// <summary>
    /// Whether the box <paramref name="min"/>..<paramref name="max"/> (its own space) is outside the view, with
    /// <paramref name="toClip"/> taking that space to clip space (row vectors, as <see cref="Vector4.Transform(Vector4, Matrix4x4)"/>).
    /// </summary>
    public static bool Outside(in Matrix4x4 toClip, Vector3 min, Vector3 max)
    {
        // Each corner's distances to the planes -w <= x, y, z <= w, as bits of the planes it lies beyond.
        var all = 0b111111;
        for (var i = 0; i < 8 && all != 0; i++)
        {
            var corner = new Vector4((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z, 1f);
            var c = Vector4.Transform(corner, toClip);
            // A margin keeps what lies on a plane, whatever the rounding.
            var w = c.W + 1e-5f * (MathF.Abs(c.W) + 1f);
            var beyond = (c.X < -w ? 1 : 0) | (c.X > w ? 2 : 0) | (c.Y < -w ? 4 : 0) | (c.Y > w ? 8 : 0) | (c.Z < -w ? 16 : 0) | (c.Z > w ? 32 : 0);
            all &= beyond;
        }
        return all != 0;
    }
}
