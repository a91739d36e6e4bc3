/*
 * Asks KVAssetBundleManager alone, with no fallback to the built-in resources, so LoadObjectSync
 * gives null for a name missing from the index.
 */
namespace Glenspire.Framework.Resources;

/// <summary>Loads from the asset bundles only.</summary>
public sealed class KVAssetBundleOnlyLoader : IKVResourceLoader
{
    public List<T> LoadAllObjectSync<T>(string name) where T : class => KVResourceFirstLoader.Merge<T>([], KVAssetBundleManager.LoadAllObjectSync<T>(name));

    public T? LoadObjectSync<T>(string name) where T : class => KVAssetBundleManager.LoadObjectSync<T>(name);
}
