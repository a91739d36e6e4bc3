namespace Glenspire.Framework.Resources;

/// <summary>Loads from the built-in resources, then from the asset bundles what they lack.</summary>
public sealed class KVResourceFirstLoader : IKVResourceLoader
{
    public List<T> LoadAllObjectSync<T>(string name) where T : class =>
        Merge(ResourceManager.BuiltIn.LoadAll<T>(name), KVAssetBundleManager.LoadAllObjectSync<T>(name));

    public T? LoadObjectSync<T>(string name) where T : class =>
        ResourceManager.BuiltIn.Load<T>(name) ?? KVAssetBundleManager.LoadObjectSync<T>(name);

    /// <summary>
    /// The first list followed by every asset of the second that is not the same object as one
    /// already listed. Assets of another kind (null) are left out, so callers never meet a null.
    /// </summary>
    internal static List<T> Merge<T>(List<T> first, IEnumerable<T?> second) where T : class
    {
        var result = new List<T>(first.Where(asset => asset is not null));
        foreach (var asset in second)
        {
            if (asset is not null && !result.Any(listed => ReferenceEquals(listed, asset)))
            {
                result.Add(asset);
            }
        }

        return result;
    }
}
