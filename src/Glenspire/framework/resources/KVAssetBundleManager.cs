using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Entity;

namespace Glenspire.Framework.Resources;

/// <summary>
/// Opens the bundle manifest, loads every bundle it lists (at once, or through requests polled
/// every frame), counts references, records download errors and indexes assets by their
/// lower-case resource name. All state belongs to the current runtime; the per-frame step runs on the game
/// thread.
/// </summary>
public sealed partial class KVAssetBundleManager
{
    /// <summary>The name of the manifest asset inside the manifest bundle.</summary>
    public const string ManifestAssetName = "AssetBundleManifest";

    private const string ResourcesPrefix = "assets/resources/";

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public static bool InitStarted
    {
        get => S.InitStarted;
        private set => S.InitStarted = value;
    }

    /// <summary>The folder of the bundle files.</summary>
    public static string BaseDownloadingURL
    {
        get => S.BaseDownloadingURL;
        set => S.BaseDownloadingURL = value;
    }

    /// <summary>Variant names in order of preference.</summary>
    public static List<string> ActiveVariants
    {
        get => S.ActiveVariants;
        set => S.ActiveVariants = value;
    }

    public static IKVAssetBundleManifest? AssetBundleManifestObject
    {
        get => S.Manifest;
        private set => S.Manifest = value;
    }

    /// <summary>When set, bundles load through requests polled every frame instead of at once.</summary>
    public static bool AsyncLoad
    {
        get => S.AsyncLoad;
        set => S.AsyncLoad = value;
    }

    /// <summary>Opens bundle files; the game's default has no bundles at all.</summary>
    public static IKVAssetBundleProvider Provider
    {
        get => ResourceSettings.Of(GameRuntime.Current).Bundles;
        set => ResourceSettings.Of(GameRuntime.Current).Bundles = value;
    }

    /// <summary>Forgets every bundle, request, error and setting, for a new run of the loading scene in tests.</summary>
    public static void Reset(IKVAssetBundleProvider provider)
    {
        foreach (var request in S.InFlight.Values)
        {
            request.Dispose();
        }

        S.Loaded.Clear();
        S.InFlight.Clear();
        S.Errors.Clear();
        S.Dependencies.Clear();
        S.AssetIndex.Clear();
        S.Listener = null;
        InitStarted = false;
        BaseDownloadingURL = string.Empty;
        ActiveVariants = [];
        AssetBundleManifestObject = null;
        AsyncLoad = false;
        Provider = provider;
        ResetRunner();
    }

    /// <summary>
    /// Opens the manifest bundle and starts loading every bundle it lists; later calls do nothing.
    /// A missing manifest is logged and treated as an empty one, so loading still ends.
    /// </summary>
    public static void Initialize(KVAssetBundlesLoadingListener? listener, string? manifestAssetBundleName) =>
        Initialize(GameRuntime.Current, listener, manifestAssetBundleName);

    /// <summary>The same for the game of <paramref name="runtime"/>.</summary>
    public static void Initialize(GameRuntime runtime, KVAssetBundlesLoadingListener? listener, string? manifestAssetBundleName)
    {
        var state = runtime.State<BundleState>();
        if (state.InitStarted)
        {
            return;
        }

        state.InitStarted = true;
        CreateRunner(runtime);
        state.Listener = listener;
        var manifestBundle = string.IsNullOrEmpty(manifestAssetBundleName) ? null : Provider.Open(Combine(BaseDownloadingURL, manifestAssetBundleName));
        AssetBundleManifestObject = manifestBundle?.LoadAsset<IKVAssetBundleManifest>(ManifestAssetName);
        if (AssetBundleManifestObject is null)
        {
            KVShared.Log.Error("Asset bundle manifest [{0}] not found in [{1}]; no bundles are loaded", manifestAssetBundleName ?? string.Empty, BaseDownloadingURL);
            AssetBundleManifestObject = EmptyManifest.Instance;
        }

        var bundles = AssetBundleManifestObject.GetAllAssetBundles();
        S.Listener?.StartLoadAssetBundles(bundles.Count);
        foreach (var bundle in bundles)
        {
            LoadAssetBundle(bundle);
        }
    }

    /// <summary>Loads one bundle, or adds a reference to a loaded one; a new request also loads its dependencies.</summary>
    public static void LoadAssetBundle(string name)
    {
        if (AssetBundleManifestObject is null)
        {
            LogNoManifest();
            return;
        }

        if (LoadOne(name))
        {
            LoadDependencies(name);
        }
    }

    /// <summary>Releases one reference of the bundle and of each of its recorded dependencies.</summary>
    public static void UnloadAssetBundle(string name)
    {
        Release(name);
        if (S.Dependencies.Remove(name, out var dependencies))
        {
            foreach (var dependency in dependencies)
            {
                Release(dependency);
            }
        }
    }

    /// <summary>
    /// The loaded bundle of that name, or null when it is not loaded, has failed (the error is
    /// given) or a dependency is not loaded yet. A failed dependency gives its error and the bundle.
    /// </summary>
    public static KVLoadedAssetBundle? GetLoadedAssetBundle(string name, out string? error)
    {
        if (S.Errors.TryGetValue(name, out error))
        {
            return null;
        }

        if (!S.Loaded.TryGetValue(name, out var bundle))
        {
            return null;
        }

        if (!S.Dependencies.TryGetValue(name, out var dependencies))
        {
            return bundle;
        }

        foreach (var dependency in dependencies)
        {
            if (S.Errors.TryGetValue(dependency, out error))
            {
                return bundle;
            }

            if (!S.Loaded.ContainsKey(dependency))
            {
                return null;
            }
        }

        return bundle;
    }

    /// <summary>The asset indexed under the lower-case name, when it is of the requested kind.</summary>
    public static T? LoadObjectSync<T>(string name) where T : class =>
        // Without a bundle's asset there is no name to look for: a miss of the built-in resources (an action without an
        // animation controller of its own, asked at each change of action) makes no lower-case copy of its name.
        S.AssetIndex.Count > 0 && S.AssetIndex.TryGetValue(name.ToLowerInvariant(), out var entry) ? entry.First.AssetBundle.LoadAsset<T>(entry.Second) : null;

    /// <summary>
    /// Every asset of every loaded bundle whose full name contains the lower-case folder name and
    /// "/"; an asset of another kind is listed as null.
    /// </summary>
    public static List<T?> LoadAllObjectSync<T>(string name) where T : class
    {
        var folder = name.ToLowerInvariant() + "/";
        var result = new List<T?>();
        foreach (var loaded in S.Loaded.Values)
        {
            foreach (var assetName in loaded.AssetBundle.GetAllAssetNames())
            {
                if (assetName.Contains(folder, StringComparison.Ordinal))
                {
                    result.Add(loaded.AssetBundle.LoadAsset<T>(assetName));
                }
            }
        }

        return result;
    }

    /// <summary>The bundle of the best active variant of the name's base, or the name when no variant matches.</summary>
    public static string RemapVariantName(string name)
    {
        var manifest = AssetBundleManifestObject;
        if (manifest is null)
        {
            return name;
        }

        var baseName = name.Split('.')[0];
        string? best = null;
        var bestRank = int.MaxValue;
        foreach (var candidate in manifest.GetAllAssetBundlesWithVariant())
        {
            var parts = candidate.Split('.');
            if (parts[0] != baseName)
            {
                continue;
            }

            var active = parts.Length > 1 ? ActiveVariants.IndexOf(parts[1]) : -1;
            var rank = active >= 0 ? active : int.MaxValue - 1;
            if (rank < bestRank)
            {
                best = candidate;
                bestRank = rank;
            }
        }

        if (best is null)
        {
            return name;
        }

        if (bestRank == int.MaxValue - 1)
        {
            KVShared.Log.Warn("Ambigious asset bundle variant chosen because there was no matching active variant: " + best);
        }

        return best;
    }

    /// <summary>The address of a local bundle file for the running platform.</summary>
    public static string CombineLocalFileProtocol(string path) => KVAssetBundleUtility.CurrentPlatform switch
    {
        KVPlatform.IPhone => "file://" + path,
        KVPlatform.Android => path,
        _ => "file:///" + path,
    };

    /// <summary>The asset-name key of a full name: lower case, without "assets/resources/" and the extension; null without extension.</summary>
    public static string? AssetKey(string fullName)
    {
        var extension = Path.GetExtension(fullName);
        if (string.IsNullOrEmpty(extension))
        {
            return null;
        }

        return fullName.ToLowerInvariant().Replace(ResourcesPrefix, string.Empty, StringComparison.Ordinal)
            .Replace(extension.ToLowerInvariant(), string.Empty, StringComparison.Ordinal);
    }

    private static BundleState S => GameRuntime.Current.State<BundleState>();

    /// <summary>What the asset bundles of a game hold; one per runtime.</summary>
    private sealed class BundleState
    {
        public Dictionary<string, KVLoadedAssetBundle> Loaded { get; } = [];

        public Dictionary<string, IKVAssetBundleRequest> InFlight { get; } = [];

        public Dictionary<string, string> Errors { get; } = [];

        public Dictionary<string, string[]> Dependencies { get; } = [];

        public Dictionary<string, Tuple<KVLoadedAssetBundle, string>> AssetIndex { get; } = [];

        public KVAssetBundlesLoadingListener? Listener { get; set; }

        public bool InitStarted { get; set; }

        public string BaseDownloadingURL { get; set; } = string.Empty;

        public List<string> ActiveVariants { get; set; } = [];

        public IKVAssetBundleManifest? Manifest { get; set; }

        public bool AsyncLoad { get; set; }

        public GameObject? Runner { get; set; }
    }
}
