using System.Numerics;
using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// What <see cref="MaterialLook.Resolve"/> does to any base colour, in a form a shader can apply to every box of a
/// mesh at once: the colour is multiplied by <see cref="Multiply"/>, its red, green and blue then scaled by
/// <see cref="Scale"/> and moved by <see cref="Offset"/>, turned grey when <see cref="Grey"/> is set, and clamped to
/// 0..1. Every step of a material's look (multipliers, glow, alpha, the keyword tints and greys) has that shape.
/// </summary>
public readonly record struct LookTransform(Vector4 Multiply, float Scale, Vector3 Offset, bool Grey)
{
    /// <summary>Leaves every colour as it is.</summary>
    public static LookTransform Identity => new(Vector4.One, 1f, Vector3.Zero, false);

    /// <summary>How much of its luminance a greyed colour keeps.</summary>
    public const float GreyLevel = 0.85f;

    /// <summary>The transform of the material (none: <see cref="Identity"/>); it gives what <see cref="MaterialLook.Resolve"/> gives.</summary>
    public static LookTransform Of(Material? material) => material is null ? Identity : material.KeptLook(Make);

    // Worked out again only after a value or keyword of the material changed (see Material.KeptLook).
    private static LookTransform Make(Material material)
    {
        var multiply = material.Color.ToVector4();
        if (material.HasVector(MaterialLook.Color2x))
        {
            multiply *= material.GetVector(MaterialLook.Color2x) * new Vector4(2f, 2f, 2f, 1f);
        }
        if (material.HasVector(MaterialLook.TintColor))
        {
            multiply *= material.GetVector(MaterialLook.TintColor) * new Vector4(2f, 2f, 2f, 1f);
        }
        var scale = 1f;
        var offset = Vector3.Zero;
        if (material.HasFloat(MaterialLook.Emit))
        {
            var emit = material.GetFloat(MaterialLook.Emit);
            if (emit <= 1f)
            {
                scale = MathF.Max(emit, 0f);
            }
            else
            {
                scale = 1f / emit;
                offset = new Vector3(1f - scale);
            }
        }
        if (material.HasFloat(MaterialLook.Alpha))
        {
            multiply.W *= material.GetFloat(MaterialLook.Alpha);
        }
        foreach (var (keyword, tint, amount) in MaterialLook.Tints)
        {
            if (material.IsKeywordEnabled(keyword))
            {
                var t = Math.Clamp(amount, 0f, 1f);
                scale *= 1f - t;
                offset = offset * (1f - t) + new Vector3(tint.R, tint.G, tint.B) * t;
            }
        }
        var grey = material.IsKeywordEnabled(MaterialLook.Weak) || material.IsKeywordEnabled(MaterialLook.Ghost);
        if (material.IsKeywordEnabled(MaterialLook.Ghost))
        {
            multiply.W *= 0.5f;
        }
        return new LookTransform(multiply, scale, offset, grey);
    }

    /// <summary>The colour this transform makes of <paramref name="baseColor"/>, clamped to 0..1.</summary>
    public Color Apply(Color baseColor)
    {
        var rgb = new Vector3(baseColor.R * Multiply.X, baseColor.G * Multiply.Y, baseColor.B * Multiply.Z) * Scale + Offset;
        if (Grey)
        {
            var g = (0.299f * rgb.X + 0.587f * rgb.Y + 0.114f * rgb.Z) * GreyLevel;
            rgb = new Vector3(g);
        }
        return new Color(rgb.X, rgb.Y, rgb.Z, baseColor.A * Multiply.W).Clamped();
    }
}
