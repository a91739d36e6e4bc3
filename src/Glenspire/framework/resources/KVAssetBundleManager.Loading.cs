/*
 * Carries bundles from request to loaded state and back, over the BundleState of the current
 * runtime. LoadOne opens a bundle at once or puts a request in InFlight, which Step polls each
 * frame; both ways end in AddBundle, which fills Loaded and AssetIndex, or in RecordError.
 * LoadDependencies runs after LoadOne has started a new request, and Release takes a bundle out
 * again when its count runs out.
 */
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
        // Nothing in flight (every frame once loading is over): nothing to walk, so no list is made.
        if (S.InFlight.Count > 0)
            StepInFlight(frame);

        if (S.InFlight.Count == 0 && AssetBundleManifestObject is not null && S.Listener is not null)
        {
            // The listener is cleared before the call, so a Step made from inside
            // EndLoadAssetBundles cannot report the end again.
            var listener = S.Listener;
            S.Listener = null;
            listener.EndLoadAssetBundles();
        }
    }

    private static void StepInFlight(int frame)
    {
        var finished = new List<string>();
        // Walks a copy, so a listener callback that starts another load does not break the loop;
        // finished requests are removed afterwards.
        foreach (var (name, request) in S.InFlight.ToArray())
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
                    // Reached on the second poll of a finished request: the first AddBundle
                    // returned true and left it in InFlight, this one finds the name in Loaded and
                    // returns false.
                    S.Listener?.LoadingEndAssetBundleProgress(name, frame);
                    finished.Add(name);
                }
            }
            else
            {
                S.Listener?.LoadingAssetBundleProgress(name, request.Progress);
            }
        }

        foreach (var name in finished)
        {
            if (S.InFlight.Remove(name, out var request))
            {
                request.Dispose();
            }
        }
    }

    /// <summary>Loads or references one bundle; true when a new request started, whose dependencies must load.</summary>
    private static bool LoadOne(string name)
    {
        if (S.Loaded.TryGetValue(name, out var loaded))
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

        // A second request under the same name would replace the running one in InFlight, which
        // would then never be polled or disposed here.
        if (S.InFlight.ContainsKey(name))
        {
            return false;
        }

        var hash = AssetBundleManifestObject?.GetAssetBundleHash(name) ?? string.Empty;
        S.InFlight[name] = Provider.Request(CombineLocalFileProtocol(path), hash);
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

        // Recorded under the remapped names because Loaded and Errors are keyed by them: with "hd"
        // first in ActiveVariants, "ui.sd" becomes "ui.hd" if the manifest lists that variant.
        var remapped = dependencies.Select(RemapVariantName).ToArray();
        S.Dependencies[name] = remapped;
        foreach (var dependency in remapped)
        {
            // The manifest's list already holds the indirect dependencies.
            LoadOne(dependency);
        }
    }

    private static bool AddBundle(string name, IKVAssetBundle bundle)
    {
        if (S.Loaded.ContainsKey(name))
        {
            return false;
        }

        var loaded = new KVLoadedAssetBundle(bundle);
        S.Loaded[name] = loaded;
        foreach (var assetName in bundle.GetAllAssetNames())
        {
            // "assets/resources/ui/icon.png" is indexed as "ui/icon"; a name without an extension
            // is skipped. When two bundles give the same key, TryAdd keeps the first one.
            var key = AssetKey(assetName);
            if (key is not null)
            {
                S.AssetIndex.TryAdd(key, new Tuple<KVLoadedAssetBundle, string>(loaded, assetName));
            }
        }

        return true;
    }

    private static void Release(string name)
    {
        // Null also when the bundle has a recorded error or one of its dependencies is not loaded;
        // the count then stays as it is.
        var bundle = GetLoadedAssetBundle(name, out _);
        if (bundle is null)
        {
            return;
        }

        // A count of 2 drops to 1 and the bundle stays; a count of 1 drops to 0 and it is
        // unloaded.
        if (--bundle.ReferencedCount > 0)
        {
            return;
        }

        bundle.AssetBundle.Unload(false);
        S.Loaded.Remove(name);
        // The index must not lead to a bundle that is gone.
        foreach (var key in S.AssetIndex.Where(pair => pair.Value.First == bundle).Select(pair => pair.Key).ToArray())
        {
            S.AssetIndex.Remove(key);
        }

        KVShared.Log.Info(name + " has been unloaded successfully");
    }

    private static void RecordError(string name, string error)
    {
        // Keeps the latest error per name; GetLoadedAssetBundle checks Errors first, so the name
        // gives null from then on.
        S.Errors[name] = error;
        KVShared.Log.Error("{0}", error);
    }

    private static void LogNoManifest() =>
        KVShared.Log.Error("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()");

    /// <summary>
    /// "bundles/" and "ui" give "bundles/ui"; an empty folder gives the bare name, without a
    /// leading slash.
    /// </summary>
    private static string Combine(string folder, string name) =>
        string.IsNullOrEmpty(folder) ? name : folder.TrimEnd('/') + "/" + name;

    /// <summary>
    /// Stands in for a missing manifest: being non-null, it lets Step report the end, and listing
    /// no bundles, it starts no loads.
    /// </summary>
    private sealed class EmptyManifest : IKVAssetBundleManifest
    {
        public static readonly EmptyManifest Instance = new();

        public IReadOnlyList<string> GetAllAssetBundles() => [];

        public IReadOnlyList<string> GetAllAssetBundlesWithVariant() => [];

        public IReadOnlyList<string> GetAllDependencies(string bundleName) => [];

        public string GetAssetBundleHash(string bundleName) => string.Empty;
    }
}
