using Glenspire.Engine.Assets;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Tests.Framework;

/// <summary>Small data roots for framework tests: in-memory text assets behind the manifest loader.</summary>
public static class FrameworkData
{
    /// <summary>Opens the data access over one data file given as JSON text.</summary>
    public static void Open(string json)
    {
        var assets = new MemoryTextAssets { ["Data/manifest"] = "Data/test", ["Data/test"] = json };
        _ = new KVSystem(new KVMobileEnvEntityLoader("Data/manifest", KVSystemHost.ReadAsset(assets)));
    }
}

/// <summary>Text assets held in memory.</summary>
public sealed class MemoryTextAssets : Dictionary<string, string>, ITextAssetSource
{
    public bool TryRead(string name, out string? text)
    {
        var found = TryGetValue(name, out var value);
        text = value;
        return found;
    }
}
