using Glenspire.Engine;
using Glenspire.Engine.UI;

namespace Glenspire.Framework.Resources;

/// <summary>
/// The sprites that stand as picture files of their own under resources/Sprites rather than in an atlas (our icons are
/// one PNG each): "Sprites/Icons/Emblems/League_Gold" is the whole picture of that file. The program lists the folder
/// once at start; without a listing (headless tests) no path is a file.
/// </summary>
public sealed class SpriteFiles
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    /// <summary>The runtime's listing.</summary>
    public static SpriteFiles Of(GameRuntime runtime) => runtime.State<SpriteFiles>();

    /// <summary>Lists every PNG below resources/Sprites by its resource name ("Sprites/…" without the extension).</summary>
    public void AddFolder(string resourcesFolder)
    {
        var sprites = Path.Combine(resourcesFolder, "Sprites");
        if (!Directory.Exists(sprites))
            return;
        foreach (var file in Directory.EnumerateFiles(sprites, "*.png", SearchOption.AllDirectories))
        {
            var name = Path.ChangeExtension(Path.GetRelativePath(resourcesFolder, file), null).Replace('\\', '/');
            _sprites.TryAdd(name, Sprite.FromTexture(name));
        }
    }

    /// <summary>The sprite of the picture file of that resource name, or null when there is no such file.</summary>
    public Sprite? Find(string path) => _sprites.GetValueOrDefault(path);
}
