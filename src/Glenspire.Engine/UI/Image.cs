namespace Glenspire.Engine.UI;

/// <summary>
/// A rectangle filled with a sprite tinted by the colour, or with the plain colour when there is no sprite.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Keep the sprite's aspect ratio inside the rectangle (centred) instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}
