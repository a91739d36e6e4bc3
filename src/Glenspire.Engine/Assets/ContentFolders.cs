namespace Glenspire.Engine.Assets;

/// <summary>
/// Where the game's data/ and resources/ folders are. <see cref="Locate"/> walks up from a start folder (the
/// program's base folder) to the first folder that has either, so a run from the repository or from any bin folder
/// inside it finds the repository's folders, and a published copy finds the folders beside the program.
/// </summary>
public sealed record ContentFolders(string Data, string Resources)
{
    /// <summary>Folders under <paramref name="root"/>.</summary>
    public static ContentFolders At(string root) =>
        new(Path.Combine(root, "data"), Path.Combine(root, "resources"));

    /// <summary>The nearest folder at or above <paramref name="start"/> holding data/ or resources/, or null.</summary>
    public static ContentFolders? Locate(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            var folders = At(dir.FullName);
            if (Directory.Exists(folders.Data) || Directory.Exists(folders.Resources))
            {
                return folders;
            }
        }
        return null;
    }
}
