using System.Text.Json;
using System.Text.Json.Nodes;
using Glenspire.Engine.Assets;

namespace Glenspire.DevServer.Rules;

/// <summary>The game's data files as the server's rules read them: every space merged, the first definition of an id winning.</summary>
public static class GameDataFolder
{
    /// <summary>The data folder found from the program's folder, or null.</summary>
    public static string? Shipped => ContentFolders.Locate(AppContext.BaseDirectory)?.Data;

    /// <summary>
    /// The spaces of every JSON file in the folder (and below it), read in ordinal order of their paths; a file that is
    /// not a JSON object is skipped. A missing folder gives no spaces.
    /// </summary>
    public static JsonObject Merge(string? dataFolder)
    {
        var merged = new JsonObject();
        if (dataFolder is null || !Directory.Exists(dataFolder))
            return merged;
        foreach (var file in Directory.GetFiles(dataFolder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            JsonNode? root;
            try
            {
                root = JsonNode.Parse(File.ReadAllText(file));
            }
            catch (JsonException)
            {
                continue;
            }
            if (root is not JsonObject spaces)
                continue;
            foreach (var (space, rows) in spaces)
            {
                if (rows is not JsonObject ids)
                    continue;
                if (merged[space] is not JsonObject target)
                    merged[space] = target = new JsonObject();
                foreach (var (id, row) in ids)
                {
                    if (!target.ContainsKey(id))
                        target[id] = row?.DeepClone();
                }
            }
        }
        return merged;
    }
}
