using Glenspire.Engine.Logging;

namespace Glenspire.Engine.Assets;

/// <summary>
/// Text resources from the content folders. A name whose first segment is "Data" is read from the data folder
/// with that segment removed ("Data/manifest" is data/manifest); any other name is read from the resources folder
/// ("Templates/Box" is resources/Templates/Box). The file is the name plus ".json", else plus ".txt", else the name
/// as given. Names that break <see cref="AssetNames"/> are refused with a warning.
/// </summary>
public sealed class FolderTextAssetSource : ITextAssetSource
{
    private static readonly string[] Extensions = [".json", ".txt", ""];

    public FolderTextAssetSource(string dataFolder, string resourcesFolder)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        ResourcesFolder = Path.GetFullPath(resourcesFolder);
    }

    public FolderTextAssetSource(ContentFolders folders)
        : this(folders.Data, folders.Resources)
    {
    }

    public string DataFolder { get; }

    public string ResourcesFolder { get; }

    public bool TryRead(string name, out string? text)
    {
        text = null;
        var path = Resolve(name);
        if (path is null)
        {
            return false;
        }
        try
        {
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Resource '{name}' could not be read: {e.Message}");
            return false;
        }
    }

    /// <summary>The file a name maps to, or null when the name is refused or no such file exists.</summary>
    public string? Resolve(string name)
    {
        var segments = AssetNames.Split(name);
        if (segments is null)
        {
            EngineLog.Warn($"Resource name '{name}' is refused: it must be a relative name without '..', '.' or a drive.");
            return null;
        }
        var (root, rest) = segments.Length > 1 && segments[0] == "Data"
            ? (DataFolder, segments[1..])
            : (ResourcesFolder, segments);
        var basePath = Path.Combine([root, .. rest]);
        foreach (var extension in Extensions)
        {
            var candidate = Path.GetFullPath(basePath + extension);
            // Belt and braces: the name rule already keeps paths inside the root.
            if (candidate.StartsWith(Inside(root), StringComparison.Ordinal) && File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    // A folder given with a closing separator ("resources/") keeps it, and adding another would match nothing.
    private static string Inside(string folder) =>
        Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
}
