namespace Glenspire.Framework.Resources;

/// <summary>The manifest of the bundle folder: every bundle, its variants, dependencies and hashes.</summary>
public interface IKVAssetBundleManifest
{
    /// <summary>Every bundle in the manifest's order.</summary>
    IReadOnlyList<string> GetAllAssetBundles();

    /// <summary>The bundles named base "." variant, in the manifest's order.</summary>
    IReadOnlyList<string> GetAllAssetBundlesWithVariant();

    /// <summary>Every direct and indirect dependency of a bundle.</summary>
    IReadOnlyList<string> GetAllDependencies(string bundleName);

    /// <summary>The version hash of a bundle, used as the version of its request.</summary>
    string GetAssetBundleHash(string bundleName);
}
