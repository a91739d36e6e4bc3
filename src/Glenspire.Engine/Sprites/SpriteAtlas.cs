using Glenspire.Engine.UI;

namespace Glenspire.Engine.Sprites;

/// <summary>A named set of sprites, looked up by sprite name.</summary>
public sealed class SpriteAtlas(string name)
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public int SpriteCount => _sprites.Count;

    /// <summary>Adds a sprite under its name; a later sprite of the same name replaces the earlier.</summary>
    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);
}
