using Glenspire.Engine.Assets;
using Glenspire.Entity;
using Glenspire.Shell;

namespace Glenspire.Testing;

/// <summary>The repository's own content folders and a boot that opens their data, for the whole-data tests.</summary>
public static class ShippedData
{
    private static readonly Lazy<ContentFolders> Located = new(() =>
        ContentFolders.Locate(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no data/ or resources/ above the tests"));

    /// <summary>The folders holding data/ and resources/.</summary>
    public static ContentFolders Folders => Located.Value;

    /// <summary>A boot that opens the shipped data/ with the desktop loader (and registers every format tag).</summary>
    public static GameBootOptions Boot => new() { Data = new KVWindowsEntityLoader(Folders.Data) };
}
