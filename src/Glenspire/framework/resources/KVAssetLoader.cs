namespace Glenspire.Framework.Resources;

/// <summary>Holds the active loader of a mode; setting a new mode replaces it, setting the same mode again does nothing.</summary>
public sealed class KVAssetLoader
{
    private KVLoadResourceFrom _mode = KVLoadResourceFrom.ResourceFirst;

    public IKVResourceLoader Loader { get; private set; } = new KVResourceFirstLoader();

    public KVLoadResourceFrom Mode
    {
        get => _mode;
        set
        {
            if (_mode == value)
            {
                return;
            }

            _mode = value;
            Loader = value switch
            {
                KVLoadResourceFrom.ResourceOnly => new KVResourceOnlyLoader(),
                KVLoadResourceFrom.AssetBundleOnly => new KVAssetBundleOnlyLoader(),
                KVLoadResourceFrom.AssetBundleFirst => new KVAssetBundleFirstLoader(),
                _ => new KVResourceFirstLoader(),
            };
        }
    }
}
