using Glenspire.Engine;
using Glenspire.Engine.Animation;
using Glenspire.Engine.Rendering;

namespace Glenspire.Framework.Resources;

/// <summary>
/// The built-in resources of the running engine: object templates of its template registry, text
/// resources of its text source, animation controllers made from its voxel models
/// (<see cref="VisualResources.Controllers"/>), and assets that code registers by name (sprite
/// atlases, animation controllers, fonts); a registered asset comes before the others of its name.
/// Each name gives the same asset object every time.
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

        // Quietly: a miss here is not final while the bundles may still hold the name.
        if (typeof(T).IsAssignableFrom(typeof(RuntimeAnimatorController))
            && VisualResources.For(runtime).Controllers.TryGet(name, out var controller))
        {
            return controller as T;
        }

        return null;
    }

    /// <summary>
    /// Every registered asset of the kind whose name lies under the folder, in registration order,
    /// then the runtime's model controllers there that no registered name covers.
    /// </summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = folder.TrimEnd('/') + "/";
        var assets = _registered.Where(pair => pair.Key.StartsWith(prefix, StringComparison.Ordinal))
            .Select(pair => pair.Value).OfType<T>().ToList();
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime is null || !typeof(T).IsAssignableFrom(typeof(RuntimeAnimatorController)))
        {
            return assets;
        }

        var controllers = VisualResources.For(runtime).Controllers;
        foreach (var name in controllers.Names.Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && !_registered.ContainsKey(n)).Order(StringComparer.Ordinal))
        {
            if (controllers.TryGet(name, out var controller) && controller is T asset)
            {
                assets.Add(asset);
            }
        }

        return assets;
    }
}
