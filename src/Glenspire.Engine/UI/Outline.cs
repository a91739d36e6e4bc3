using System.Numerics;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Objects;

namespace Glenspire.Engine.UI;

/// <summary>
/// Draws the graphic on the same object once more behind itself, in <see cref="EffectColor"/>, shifted by
/// <see cref="EffectDistance"/> in each of the four diagonal directions, which outlines texts and images.
/// </summary>
public sealed class Outline : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The shift in canvas units.</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);
}
