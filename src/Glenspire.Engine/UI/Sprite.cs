using Glenspire.Engine.Transforms;

namespace Glenspire.Engine.UI;

/// <summary>
/// A picture for an image: a region of a texture. <see cref="Texture"/> is the resource name of an image file
/// under resources/ without its extension ("Sprites/Icons"); <see cref="Region"/> is in texture pixels from the
/// texture's top-left corner, null for the whole texture.
/// </summary>
public sealed record Sprite(string Name, string Texture, Rect2? Region = null)
{
    /// <summary>A sprite that is a whole texture, named like it.</summary>
    public static Sprite FromTexture(string texture) => new(texture, texture);
}
