using Glenspire.Engine.Objects;

namespace Glenspire.Framework.Resources;

/// <summary>
/// Where a game's resources come from, one per runtime: the boot writes it from its options, and the resource
/// manager, the asset-bundle manager and the loading scene read it.
/// </summary>
public sealed class ResourceSettings
{
    /// <summary>The settings of the runtime's game.</summary>
    public static ResourceSettings Of(ObjectRuntime runtime) => runtime.State<ResourceSettings>();

    /// <summary>The mode of the loader that the resource manager creates; built-in resources first by default.</summary>
    public KVLoadResourceFrom Mode { get; set; } = KVLoadResourceFrom.ResourceFirst;

    /// <summary>The folder of the asset-bundle files; bundle loading starts only when it is set.</summary>
    public string? BundleFolder { get; set; }

    /// <summary>The file name of the manifest bundle in that folder.</summary>
    public string? ManifestName { get; set; }

    /// <summary>The built-in resources; the engine's templates and texts unless a test sets its own.</summary>
    public IKVResourceSource BuiltIn { get; set; } = new KVEngineResources();

    /// <summary>Opens bundle files; the game's default has no bundles at all.</summary>
    public IKVAssetBundleProvider Bundles { get; set; } = new KVEmptyAssetBundleProvider();
}
