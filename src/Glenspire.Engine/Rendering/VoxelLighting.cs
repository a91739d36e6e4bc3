using System.Numerics;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// The fixed light of voxel figures (from above, front and left), so boxes read as solid shapes without a light
/// model: each face is shaded by how much its normal in world space faces the light. The window's mesh shader
/// computes the same shade on the graphics card.
/// </summary>
public static class VoxelLighting
{
    /// <summary>The direction toward the light in world space (unit length).</summary>
    public static Vector3 Light { get; } = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.6f));

    /// <summary>The darkest shade, of a face turned at right angles to the light.</summary>
    public const float Ambient = 0.62f;

    /// <summary>What facing the light adds (a face toward it has shade <see cref="Ambient"/> + this).</summary>
    public const float Lit = 0.38f;

    /// <summary>What facing away takes off at most.</summary>
    public const float Back = 0.08f;

    /// <summary>
    /// The colour factor of a face whose normal in world space is <paramref name="worldNormal"/> (any length; a
    /// zero normal, as a zero scale gives, is shaded as if at right angles to the light). A two-sided face is
    /// shaded as if turned toward the light.
    /// </summary>
    public static float Shade(Vector3 worldNormal, bool twoSided)
    {
        var len = worldNormal.Length();
        var lit = len > 1e-6f ? Vector3.Dot(worldNormal / len, Light) : 0f;
        if (twoSided)
        {
            lit = MathF.Abs(lit);
        }
        return Ambient + Lit * MathF.Max(lit, 0f) + Back * MathF.Min(lit, 0f);
    }
}
