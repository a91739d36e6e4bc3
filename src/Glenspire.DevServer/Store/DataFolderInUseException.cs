namespace Glenspire.DevServer.Store;

/// <summary>
/// Another account store (another local game server, in this process or another) holds the data folder: two servers
/// writing one database would each decide grants from a record the other changes, so the second one does not start.
/// </summary>
public sealed class DataFolderInUseException(string folder, Exception inner)
    : IOException($"another local game server uses the data folder {folder}", inner)
{
    /// <summary>The folder held.</summary>
    public string Folder { get; } = folder;
}
