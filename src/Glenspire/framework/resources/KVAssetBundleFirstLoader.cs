namespace Glenspire.Framework.Resources;

/// <summary>Loads from the asset bundles, then from the built-in resources what they lack.</summary>
public sealed class KVAssetBundleFirstLoader : IKVResourceLoader
{
    public List<T> LoadAllObjectSync<T>(string name) where T : class =>
        KVResourceFirstLoader.Merge(KVResourceFirstLoader.Merge<T>([], KVAssetBundleManager.LoadAllObjectSync<T>(name)), ResourceManager.BuiltIn.LoadAll<T>(name));

    public T? LoadObjectSync<T>(string name) where T : class =>
        KVAssetBundleManager.LoadObjectSync<T>(name) ?? ResourceManager.BuiltIn.Load<T>(name);
}
