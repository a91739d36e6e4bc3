using Glenspire.Engine.UI;
using Glenspire.Entity;

namespace Glenspire.Framework.Resources;

/// <summary>A data asset of sprites and their paths, in two parallel arrays; every path is unique.</summary>
public sealed class KVSpritesData
{
    private Dictionary<string, int>? _index;

    public Sprite[] sprites { get; set; } = [];

    public string[] pathes { get; set; } = [];

    /// <summary>The sprite of a path; an unknown path logs "Not Exist Sprite Path : " and gives null.</summary>
    public Sprite? GetSprite(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        _index ??= BuildIndex();
        if (_index.TryGetValue(path, out var index) && index < sprites.Length)
        {
            return sprites[index];
        }

        KVShared.Log.Warn("Not Exist Sprite Path : " + path);
        return null;
    }

    private Dictionary<string, int> BuildIndex()
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < pathes.Length; i++)
        {
            index.TryAdd(pathes[i], i);
        }

        return index;
    }
}
