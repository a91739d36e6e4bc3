namespace Glenspire.Entity;

/// <summary>
/// Loads the data files listed, one resource path a line, by a manifest text asset ("Data/manifest" in
/// the game), merging them in manifest order. Lines naming no asset are skipped.
/// </summary>
public sealed class KVMobileEnvEntityLoader(string manifestFile, TextAssetReader readAsset) : KVEntityLoader
{
    public string manifestFile { get; } = manifestFile;

    public override KVEntity? Load()
    {
        var root = KVEntity.Empty;
        var manifest = readAsset(manifestFile);
        if (manifest is null)
        {
            KVShared.Log.Error("Cant Find Manifest {0}", manifestFile);
            return root;
        }
        foreach (var range in manifest.AsSpan().SplitAny('\r', '\n'))
        {
            var line = manifest[range];
            if (line.Length == 0 || readAsset(line) is not { } text)
            {
                continue;
            }
            var fileName = line.Replace("Data/", string.Empty, StringComparison.Ordinal);
            MergeToRoot(fileName, root, ParseFile(fileName, text));
        }
        return CheckNotEmpty(root, manifestFile);
    }
}
