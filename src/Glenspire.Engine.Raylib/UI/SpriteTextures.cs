/*
 * Looks up sprite textures by name, keeping each outcome in a dictionary so that the disk and
 * raylib are asked only on a name's first use. Loading and unloading both go through the draw
 * list's Invoke, and Dispose releases what Get has loaded.
 */
using Glenspire.Engine.Assets;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Raylib.Drawing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib.UI;

/// <summary>
/// Textures of sprites, loaded once by resource name from the resources folder (the name plus ".png"). A name
/// that is refused or has no file is logged once and draws as a plain rectangle.
/// </summary>
public sealed class SpriteTextures(string? resourcesFolder, DrawList? gl = null) : IDisposable
{
    /// <summary>
    /// A null value records a failed lookup, so that name is neither tried nor logged again, even
    /// if its file appears later.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly DrawList _gl = gl ?? new DrawList();

    public Texture2D? Get(string name)
    {
        if (_textures.TryGetValue(name, out var cached))
        {
            return cached;
        }
        Texture2D? texture = null;
        var segments = AssetNames.Split(name);
        // Without a resources folder every name ends here, and the null result is cached like any
        // other.
        if (resourcesFolder is null || segments is null)
        {
            EngineLog.Warn($"Sprite texture '{name}' cannot be looked up; drawn as a plain rectangle.");
        }
        else
        {
            var path = Path.Combine([resourcesFolder, .. segments]) + ".png";
            if (File.Exists(path))
            {
                // Set inside the callback and read right after Invoke, so the load must have
                // finished when Invoke returns.
                Texture2D? made = null;
                _gl.Invoke(() =>
                {
                    var loaded = Rl.LoadTexture(path);
                    if (Rl.IsTextureValid(loaded))
                    {
                        Rl.SetTextureFilter(loaded, TextureFilter.Bilinear);
                        made = loaded;
                    }
                });
                texture = made;
            }
            if (texture is null)
            {
                EngineLog.Warn($"Sprite texture '{name}' ({path}) could not be loaded; drawn as a plain rectangle.");
            }
        }
        _textures[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        _gl.Invoke(() =>
        {
            foreach (var t in _textures.Values)
            {
                if (t is { } texture)
                {
                    Rl.UnloadTexture(texture);
                }
            }
        });
        // Forgets the unloaded handles, so a second Dispose finds nothing to unload.
        _textures.Clear();
    }
}
