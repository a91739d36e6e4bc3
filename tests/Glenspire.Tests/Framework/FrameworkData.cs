using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

/// <summary>Small data roots for framework tests: in-memory text assets behind the manifest loader.</summary>
public static class FrameworkData
{
    /// <summary>Opens the current game's data access over one data file given as JSON text.</summary>
    public static void Open(string json) => _ = new KVSystem(Loader(json));

    /// <summary>The manifest loader over one data file given as JSON text.</summary>
    public static KVEntityLoader Loader(string json)
    {
        var assets = new MemoryTextAssets { ["Data/manifest"] = "Data/test", ["Data/test"] = json };
        return new KVMobileEnvEntityLoader("Data/manifest", KVSystemHost.ReadAsset(assets));
    }
}
