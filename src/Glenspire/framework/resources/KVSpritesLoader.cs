using Glenspire.Engine;
using Glenspire.Engine.Sprites;
using Glenspire.Engine.UI;

namespace Glenspire.Framework.Resources;

/// <summary>
/// Resolves sprite paths through sprite atlases: "Sprites/Hero/Icon/Knight" is the sprite "Knight"
/// of the atlas "Sprites/Hero_Icon". The atlas of each resolved path is remembered. A path no atlas holds is the
/// picture file of its own name when the game has one (<see cref="SpriteFiles"/>).
/// </summary>
public static class KVSpritesLoader
{
    private const string Prefix = "Sprites/";

    /// <summary>The sprite of a path, or null when neither an atlas nor a picture file of its own holds it.</summary>
    public static Sprite? GetSprite(string path)
    {
        var slash = path.LastIndexOf('/');
        if (S.AtlasOfPath.TryGetValue(path, out var known))
        {
            return ResourceManager.Get<SpriteAtlas>(known)?.GetSprite(path[(slash + 1)..]);
        }

        if (slash <= Prefix.Length)
        {
            return SpriteFiles.Of(GameRuntime.Current).Find(path);
        }

        var atlasName = Prefix + path[Prefix.Length..slash].Replace('/', '_');
        var atlas = ResourceManager.Get<SpriteAtlas>(atlasName);
        if (atlas is null)
        {
            return SpriteFiles.Of(GameRuntime.Current).Find(path);
        }

        S.AtlasOfPath[path] = atlasName;
        return atlas.GetSprite(path[(slash + 1)..]);
    }

    internal static void Reset() => S.AtlasOfPath.Clear();

    private static AtlasIndex S => GameRuntime.Current.State<AtlasIndex>();

    /// <summary>The atlas of each resolved path; one per runtime.</summary>
    private sealed class AtlasIndex
    {
        public Dictionary<string, string> AtlasOfPath { get; } = new(StringComparer.Ordinal);
    }
}
