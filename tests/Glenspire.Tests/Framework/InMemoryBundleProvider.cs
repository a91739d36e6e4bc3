/*
 * Serves as the bundle source behind KVAssetBundleManager, so that loading can be tested without
 * files or a network. Open answers at once from Files, while Request only queues a FakeRequest,
 * which stays unfinished until the test calls Finish or Fail on it. Opened and Requests keep the
 * calls in order, so tests can count them or pick a request by its index.
 */
using Glenspire.Framework.Resources;

namespace Glenspire.Tests.Framework;

/// <summary>Bundles held in memory under "folder/name" paths, with requests that a test finishes by hand.</summary>
internal sealed class InMemoryBundleProvider : IKVAssetBundleProvider
{
    public Dictionary<string, Bundle> Files { get; } = [];

    public List<string> Opened { get; } = [];

    public List<FakeRequest> Requests { get; } = [];

    /// <summary>Puts a manifest bundle listing the bundles with their dependencies under the path.</summary>
    public Manifest AddManifest(string path, params (string Name, string[] Dependencies)[] bundles)
    {
        var manifest = new Manifest(bundles);
        // The manifest is itself an asset in a bundle, stored under the one name that
        // GetAllAssetNames leaves out but LoadAsset still finds.
        Files[path] = new Bundle(new Dictionary<string, object> { [KVAssetBundleManager.ManifestAssetName] = manifest });
        return manifest;
    }

    public Bundle Add(string path, params (string FullName, object Asset)[] assets)
    {
        // Two assets with the same full name make ToDictionary throw, whereas adding to a path
        // already in use replaces its bundle.
        var bundle = new Bundle(assets.ToDictionary(a => a.FullName, a => a.Asset));
        Files[path] = bundle;
        return bundle;
    }

    public IKVAssetBundle? Open(string path)
    {
        // Recorded before the lookup, so a path without a bundle counts as opened too.
        Opened.Add(path);
        return Files.GetValueOrDefault(path);
    }

    public IKVAssetBundleRequest Request(string address, string versionHash)
    {
        var request = new FakeRequest(address, versionHash);
        Requests.Add(request);
        return request;
    }

    internal sealed class Bundle(Dictionary<string, object> assets) : IKVAssetBundle
    {
        public bool Unloaded { get; private set; }

        public IReadOnlyList<string> GetAllAssetNames() => [.. assets.Keys.Where(k => k != KVAssetBundleManager.ManifestAssetName)];

        /// <summary>
        /// Gives null both for an unknown name and for an asset of another type.
        /// </summary>
        public T? LoadAsset<T>(string fullName) where T : class => assets.GetValueOrDefault(fullName) as T;

        public void Unload(bool unloadAllLoadedObjects) => Unloaded = true;
    }

    internal sealed class Manifest((string Name, string[] Dependencies)[] bundles) : IKVAssetBundleManifest
    {
        public IReadOnlyList<string> GetAllAssetBundles() => [.. bundles.Select(b => b.Name)];

        /// <summary>
        /// A dot marks a variant: base.hd is listed, other is not.
        /// </summary>
        public IReadOnlyList<string> GetAllAssetBundlesWithVariant() => [.. bundles.Select(b => b.Name).Where(n => n.Contains('.'))];

        /// <summary>
        /// For an unlisted name FirstOrDefault gives a default tuple whose Dependencies is null,
        /// hence the fallback to an empty list.
        /// </summary>
        public IReadOnlyList<string> GetAllDependencies(string bundleName) =>
            bundles.FirstOrDefault(b => b.Name == bundleName).Dependencies ?? [];

        public string GetAssetBundleHash(string bundleName) => "hash-" + bundleName;
    }

    internal sealed class FakeRequest(string address, string versionHash) : IKVAssetBundleRequest
    {
        public string Address { get; } = address;

        public string VersionHash { get; } = versionHash;

        public bool IsDone { get; private set; }

        public string? Error { get; private set; }

        public float Progress { get; set; }

        public IKVAssetBundle? AssetBundle { get; private set; }

        public bool Disposed { get; private set; }

        /// <summary>
        /// A null bundle also finishes the request and sets no error, which lets a test play a
        /// download that yields no valid bundle.
        /// </summary>
        public void Finish(IKVAssetBundle? bundle)
        {
            AssetBundle = bundle;
            IsDone = true;
            Progress = 1f;
        }

        public void Fail(string error)
        {
            Error = error;
            IsDone = true;
        }

        public void Dispose() => Disposed = true;
    }
}
