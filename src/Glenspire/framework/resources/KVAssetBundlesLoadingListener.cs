namespace Glenspire.Framework.Resources;

/// <summary>
/// Receives the progress of asset-bundle loading: the start with the number of bundles, each
/// bundle's progress and end, and the end of all loading. Each report calls its callbacks in the
/// order they were added.
/// </summary>
public sealed class KVAssetBundlesLoadingListener
{
    /// <summary>Called with the total number of bundles.</summary>
    public List<Action<int>> StartLoadCallbacks { get; } = [];

    /// <summary>Called with a bundle name and its progress from 0 to 1.</summary>
    public List<Action<string, float>> ProgressCallbacks { get; } = [];

    /// <summary>Called with a bundle name and the frame number when that bundle has loaded.</summary>
    public List<Action<string, int>> LoadingEndCallbacks { get; } = [];

    /// <summary>Called once when loading has ended.</summary>
    public List<Action> EndCallbacks { get; } = [];

    public void StartLoadAssetBundles(int total)
    {
        foreach (var callback in StartLoadCallbacks.ToArray())
        {
            callback(total);
        }
    }

    public void LoadingAssetBundleProgress(string bundleName, float progress)
    {
        foreach (var callback in ProgressCallbacks.ToArray())
        {
            callback(bundleName, progress);
        }
    }

    public void LoadingEndAssetBundleProgress(string bundleName, int frame)
    {
        foreach (var callback in LoadingEndCallbacks.ToArray())
        {
            callback(bundleName, frame);
        }
    }

    public void EndLoadAssetBundles()
    {
        foreach (var callback in EndCallbacks.ToArray())
        {
            callback();
        }
    }
}
