using System.Numerics;
using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.Rendering;

/// <summary>
/// How a material changes what is drawn with it: the final colour of a surface, whether it is
/// clipped to a screen rectangle, and whether it blends additively. The drawing back end asks this
/// for every draw, so the rules live here, headless and tested.
/// </summary>
/// <remarks>
/// Values read: "_Color" (multiplier, white), "_Color2x" (multiplier times two, neutral 0.5, 0.5, 0.5, 1),
/// "_TintColor" (multiplier times two, for additive ribbons), "_Emit" (glow: 1 is neutral, above 1 moves
/// the colour toward white, below 1 darkens), "_Alpha" (alpha multiplier when set).
/// Keywords: "WEAK_ON" grey, "GHOST_ON" grey and half transparent, "SELECT_ON" a warm highlight,
/// "CURSE_ON" purple, "FREEZE_ON" ice blue, "BURN_ON" orange, "POISON_ON" green, "MASK_ON" clips to
/// "_MaskRect" (xMax, xMin, yMax, yMin in normalised device coordinates, -1..1 with y up).
/// "UI_ON" changes no colour: it marks a unit drawn inside a screen.
/// </remarks>
public readonly record struct MaterialLook(Color Color, bool Additive, bool Clipped, Vector4 ClipRect)
{
    public const string Color2x = "_Color2x";
    public const string TintColor = "_TintColor";
    public const string Emit = "_Emit";
    public const string Alpha = "_Alpha";
    public const string MaskRect = "_MaskRect";

    /// <summary>The keyword that greys a surface.</summary>
    public const string Weak = "WEAK_ON";

    /// <summary>The keyword that greys a surface and halves its alpha.</summary>
    public const string Ghost = "GHOST_ON";

    // The keyword tints, applied in this order (see LookTransform, which applies them to every colour at once).
    internal static readonly (string Keyword, Color Tint, float Amount)[] Tints =
    [
        ("SELECT_ON", new Color(1f, 0.92f, 0.45f), 0.35f),
        ("CURSE_ON", new Color(0.45f, 0.1f, 0.6f), 0.5f),
        ("FREEZE_ON", new Color(0.55f, 0.8f, 1f), 0.5f),
        ("BURN_ON", new Color(1f, 0.45f, 0.1f), 0.45f),
        ("POISON_ON", new Color(0.35f, 0.85f, 0.25f), 0.45f),
    ];

    /// <summary>The look of a surface of <paramref name="baseColor"/> drawn with <paramref name="material"/> (none: as is).</summary>
    public static MaterialLook Resolve(Material? material, Color baseColor)
    {
        if (material is null)
        {
            return new MaterialLook(baseColor, false, false, default);
        }
        var c = baseColor * material.Color;
        if (material.HasVector(Color2x))
        {
            var m = material.GetVector(Color2x);
            c = new Color(c.R * m.X * 2f, c.G * m.Y * 2f, c.B * m.Z * 2f, c.A * m.W);
        }
        if (material.HasVector(TintColor))
        {
            var t = material.GetVector(TintColor);
            c = new Color(c.R * t.X * 2f, c.G * t.Y * 2f, c.B * t.Z * 2f, c.A * t.W);
        }
        if (material.HasFloat(Emit))
        {
            c = Glow(c, material.GetFloat(Emit));
        }
        if (material.HasFloat(Alpha))
        {
            c = c with { A = c.A * material.GetFloat(Alpha) };
        }
        foreach (var (keyword, tint, amount) in Tints)
        {
            if (material.IsKeywordEnabled(keyword))
            {
                c = Color.Lerp(c, tint.WithAlpha(c.A), amount);
            }
        }
        if (material.IsKeywordEnabled(Weak) || material.IsKeywordEnabled(Ghost))
        {
            var grey = c.Luminance * LookTransform.GreyLevel;
            c = new Color(grey, grey, grey, material.IsKeywordEnabled(Ghost) ? c.A * 0.5f : c.A);
        }
        var clipped = IsClipped(material);
        return new MaterialLook(c.Clamped(), IsAdditive(material), clipped,
            clipped ? material.GetVector(MaskRect) : default);
    }

    /// <summary>Whether the look of the material clips to its rectangle (<see cref="Clipped"/>), without working out its colour.</summary>
    public static bool IsClipped(Material? material) => material is not null && material.KeptClipped(ClippedNow);

    private static bool ClippedNow(Material material) => material.IsKeywordEnabled("MASK_ON") && material.HasVector(MaskRect);

    /// <summary>Whether the look of the material adds its colour to what is below (<see cref="Additive"/>), without working out its colour.</summary>
    public static bool IsAdditive(Material? material) => material is not null && material.Shader == Material.AdditiveShader;

    /// <summary>
    /// Glow by an emission factor: 1 leaves the colour, above 1 closes the gap to white by 1 - 1/emit
    /// (5 closes 80% of it), below 1 scales the colour down.
    /// </summary>
    public static Color Glow(Color c, float emit)
    {
        if (emit <= 1f)
        {
            var k = Math.Max(emit, 0f);
            return new Color(c.R * k, c.G * k, c.B * k, c.A);
        }
        var keep = 1f / emit;
        return new Color(1f - (1f - c.R) * keep, 1f - (1f - c.G) * keep, 1f - (1f - c.B) * keep, c.A);
    }

    /// <summary>
    /// The clip rectangle in screen pixels (x, y of the top-left corner, width, height, y down) of a
    /// screen of the given size.
    /// </summary>
    public (int X, int Y, int Width, int Height) ClipPixels(int screenWidth, int screenHeight)
    {
        var xMax = (ClipRect.X + 1f) * 0.5f * screenWidth;
        var xMin = (ClipRect.Y + 1f) * 0.5f * screenWidth;
        var yMax = (1f - (ClipRect.Z + 1f) * 0.5f) * screenHeight;
        var yMin = (1f - (ClipRect.W + 1f) * 0.5f) * screenHeight;
        var x = (int)MathF.Floor(Math.Min(xMin, xMax));
        var y = (int)MathF.Floor(Math.Min(yMin, yMax));
        return (x, y, (int)MathF.Ceiling(Math.Abs(xMax - xMin)), (int)MathF.Ceiling(Math.Abs(yMin - yMax)));
    }
}
