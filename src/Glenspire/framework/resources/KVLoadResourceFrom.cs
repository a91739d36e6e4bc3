namespace Glenspire.Framework.Resources;

/// <summary>Where <see cref="ResourceManager"/> looks for an asset, and in which order.</summary>
public enum KVLoadResourceFrom
{
    ResourceOnly = 0,
    AssetBundleOnly = 1,
    ResourceFirst = 2,
    AssetBundleFirst = 3,
}
