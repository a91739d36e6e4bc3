using Glenspire.Entity;

namespace Glenspire.Framework.Resources;

public sealed partial class KVAssetBundleManager
{
    /// <summary>
    /// One frame of loading: finished requests are added (and reported loaded one frame later),
    /// failed ones record their error, running ones report progress; once nothing is in flight the
    /// end is reported to the listener, once.
    /// </summary>
    public static void Step(int frame)
    {
        var finished = new List<string>();
        foreach (var (name, request) in InFlight.ToArray())
        {
            if (request.Error is not null)
            {
                RecordError(name, $"Failed downloading bundle {name} from {request.Address}: {request.Error}");
                finished.Add(name);
            }
            else if (request.IsDone)
            {
                if (request.AssetBundle is null)
                {
                    RecordError(name, $"{name} is not a valid asset bundle.");
                    finished.Add(name);
                }
                else if (!AddBundle(name, request.AssetBundle))
                {
                    _listener?.LoadingEndAssetBundleProgress(name, frame);
                    finished.Add(name);
                }
            }
            else
            {
                _listener?.LoadingAssetBundleProgress(name, request.Progress);
            }
        }

        foreach (var name in finished)
        {
            if (InFlight.Remove(name, out var request))
            {
                request.Dispose();
            }
        }

        if (InFlight.Count == 0 && AssetBundleManifestObject is not null && _listener is not null)
        {
            var listener = _listener;
            _listener = null;
            listener.EndLoadAssetBundles();
        }
    }

    /// <summary>Loads or references one bundle; true when a new request started, whose dependencies must load.</summary>
    private static bool LoadOne(string name)
    {
        if (Loaded.TryGetValue(name, out var loaded))
        {
            loaded.ReferencedCount++;
            return false;
        }

        var path = Combine(BaseDownloadingURL, name);
        if (!AsyncLoad)
        {
            var bundle = Provider.Open(path);
            if (bundle is null)
            {
                RecordError(name, $"{name} is not a valid asset bundle.");
            }
            else
            {
                AddBundle(name, bundle);
            }

            return false;
        }

        if (InFlight.ContainsKey(name))
        {
            return false;
        }

        var hash = AssetBundleManifestObject?.GetAssetBundleHash(name) ?? string.Empty;
        InFlight[name] = Provider.Request(CombineLocalFileProtocol(path), hash);
        return true;
    }

    private static void LoadDependencies(string name)
    {
        if (AssetBundleManifestObject is null)
        {
            LogNoManifest();
            return;
        }

        var dependencies = AssetBundleManifestObject.GetAllDependencies(name);
        if (dependencies.Count == 0)
        {
            return;
        }

        var remapped = dependencies.Select(RemapVariantName).ToArray();
        Dependencies[name] = remapped;
        foreach (var dependency in remapped)
        {
            // The manifest's list already holds the indirect dependencies.
            LoadOne(dependency);
        }
    }

    private static bool AddBundle(string name, IKVAssetBundle bundle)
    {
        if (Loaded.ContainsKey(name))
        {
            return false;
        }

        var loaded = new KVLoadedAssetBundle(bundle);
        Loaded[name] = loaded;
        foreach (var assetName in bundle.GetAllAssetNames())
        {
            var key = AssetKey(assetName);
            if (key is not null)
            {
                AssetIndex.TryAdd(key, new Tuple<KVLoadedAssetBundle, string>(loaded, assetName));
            }
        }

        return true;
    }

    private static void Release(string name)
    {
        var bundle = GetLoadedAssetBundle(name, out _);
        if (bundle is null)
        {
            return;
        }

        if (--bundle.ReferencedCount > 0)
        {
            return;
        }

        bundle.AssetBundle.Unload(false);
        Loaded.Remove(name);
        // The index must not lead to a bundle that is gone.
        foreach (var key in AssetIndex.Where(pair => pair.Value.First == bundle).Select(pair => pair.Key).ToArray())
        {
            AssetIndex.Remove(key);
        }

        KVShared.Log.Info(name + " has been unloaded successfully");
    }

    private static void RecordError(string name, string error)
    {
        Errors[name] = error;
        KVShared.Log.Error("{0}", error);
    }

    private static void LogNoManifest() =>
        KVShared.Log.Error("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()");

    private static string Combine(string folder, string name) =>
        string.IsNullOrEmpty(folder) ? name : folder.TrimEnd('/') + "/" + name;

    private sealed class EmptyManifest : IKVAssetBundleManifest
    {
        public static readonly EmptyManifest Instance = new();

        public IReadOnlyList<string> GetAllAssetBundles() => [];

        public IReadOnlyList<string> GetAllAssetBundlesWithVariant() => [];

        public IReadOnlyList<string> GetAllDependencies(string bundleName) => [];

        public string GetAssetBundleHash(string bundleName) => string.Empty;
    }
}
