namespace Glenspire.Framework.Resources;

/// <summary>Opens the bundle files of a folder, at once or through requests polled every frame.</summary>
public interface IKVAssetBundleProvider
{
    /// <summary>Opens a bundle file synchronously; null when it is missing or not a bundle.</summary>
    IKVAssetBundle? Open(string path);

    /// <summary>Starts an asynchronous load of the bundle at an address, with a version hash.</summary>
    IKVAssetBundleRequest Request(string address, string versionHash);
}
