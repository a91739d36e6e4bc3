namespace Glenspire.Framework.Resources;

/// <summary>A loaded asset bundle and its reference count (1 when loaded).</summary>
public sealed class KVLoadedAssetBundle(IKVAssetBundle assetBundle)
{
    public IKVAssetBundle AssetBundle { get; } = assetBundle;

    public int ReferencedCount { get; set; } = 1;
}
