using Glenspire.Engine;

namespace Glenspire.Framework;

/// <summary>
/// The built-in resources of the running engine: object templates of its template registry, text
/// resources of its text source, and assets that code registers by name (sprite atlases,
/// animation controllers, fonts). Each name gives the same asset object every time.
/// </summary>
public sealed class KVEngineResources : IKVResourceSource
{
    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, KVPrefab> _prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, KVTextAsset> _texts = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) an asset under a name such as "Sprites/Hero_Icon".</summary>
    public void Register(string name, object asset) => _registered[name] = asset;

    public T? Load<T>(string name) where T : class
    {
        if (_registered.TryGetValue(name, out var asset) && asset is T registered)
        {
            return registered;
        }

        var runtime = GameRuntime.CurrentOrNull;
        if (runtime is null)
        {
            return null;
        }

        if (typeof(T).IsAssignableFrom(typeof(KVPrefab)) && runtime.Templates.Exists(name))
        {
            if (!_prefabs.TryGetValue(name, out var prefab))
            {
                prefab = new KVPrefab(name);
                _prefabs[name] = prefab;
            }

            return prefab as T;
        }

        if (typeof(T).IsAssignableFrom(typeof(KVTextAsset)) && runtime.Assets.TryRead(name, out var text) && text is not null)
        {
            if (!_texts.TryGetValue(name, out var textAsset) || textAsset.Text != text)
            {
                textAsset = new KVTextAsset(name, text);
                _texts[name] = textAsset;
            }

            return textAsset as T;
        }

        return null;
    }

    /// <summary>Every registered asset of the kind whose name lies under the folder, in registration order.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = folder.TrimEnd('/') + "/";
        return _registered.Where(pair => pair.Key.StartsWith(prefix, StringComparison.Ordinal))
            .Select(pair => pair.Value).OfType<T>().ToList();
    }
}
