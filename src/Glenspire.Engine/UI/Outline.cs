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

    /// <summary>
    /// The object's outline (<c>GetComponent&lt;Outline&gt;()</c>), found by its exact type without the generic component
    /// search: asked for every graphic drawn each frame.
    /// </summary>
    public static Outline? Of(GameObject element)
    {
        foreach (var c in element.ComponentList)
        {
            if (c is Outline outline && !c.IsDestroyed)
            {
                return outline;
            }
        }
        return null;
    }
}
