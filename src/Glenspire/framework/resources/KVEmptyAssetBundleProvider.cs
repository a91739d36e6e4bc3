namespace Glenspire.Framework.Resources;

/// <summary>
/// The bundle provider of a machine that ships no bundles: every manifest it opens lists nothing,
/// so bundle loading ends on the first frame after it starts and every asset comes from the
/// built-in resources.
/// </summary>
public sealed class KVEmptyAssetBundleProvider : IKVAssetBundleProvider
{
    public IKVAssetBundle? Open(string path) => EmptyManifestBundle.Instance;

    public IKVAssetBundleRequest Request(string address, string versionHash) => new FailedRequest(address);

    private sealed class EmptyManifestBundle : IKVAssetBundle, IKVAssetBundleManifest
    {
        public static readonly EmptyManifestBundle Instance = new();

        public IReadOnlyList<string> GetAllAssetNames() => [];

        public T? LoadAsset<T>(string fullName) where T : class =>
            fullName == KVAssetBundleManager.ManifestAssetName ? this as T : null;

        public void Unload(bool unloadAllLoadedObjects)
        {
        }

        public IReadOnlyList<string> GetAllAssetBundles() => [];

        public IReadOnlyList<string> GetAllAssetBundlesWithVariant() => [];

        public IReadOnlyList<string> GetAllDependencies(string bundleName) => [];

        public string GetAssetBundleHash(string bundleName) => string.Empty;
    }

    private sealed class FailedRequest(string address) : IKVAssetBundleRequest
    {
        public string Address { get; } = address;

        public bool IsDone => true;

        public string? Error => "no asset bundles on this machine";

        public float Progress => 1f;

        public IKVAssetBundle? AssetBundle => null;

        public void Dispose()
        {
        }
    }
}
