using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Glenspire.Engine.Logging;

namespace Glenspire.DevServer.Rules;

/// <summary>
/// The server's data patch, read from a JSON file each time a client asks, so a developer can change it while the
/// server runs (playing clients then go back to their title at the next data check):
/// <c>{"DataVersion": 2, "Patch": {"GlobalVariable.SaveTimeInterval": 30, "Stages.7": "__Remove"}}</c>.
/// Each key of "Patch" is a dotted data path; its value is set there, or the text "__Remove" deletes the path.
/// </summary>
/// <param name="Version">The data version the patch brings a client to.</param>
/// <param name="Patch">The entries, in file order.</param>
public sealed record DataPatchFile(int Version, JsonObject Patch)
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "datapatch.json";

    /// <summary>
    /// The patch in <paramref name="path"/>, or null when there is no such file. A file that is not of the form above
    /// (not JSON, a "DataVersion" that is no whole number of 0 or more, a "Patch" that is no object, a key with an empty
    /// segment) throws <see cref="InvalidDataException"/> naming what is wrong: a broken patch is never half sent.
    /// </summary>
    public static DataPatchFile? Read(string path) => ReadText(path) is { } text ? Parse(text, path) : null;

    /// <summary>The text of the file in <paramref name="path"/>, or null when there is no such file.</summary>
    public static string? ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The patch the text of the file <paramref name="path"/> holds; see <see cref="Read"/> for what throws.</summary>
    public static DataPatchFile Parse(string text, string path)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new InvalidDataException($"data patch {path} is not JSON: {e.Message}", e);
        }
        if (root is not JsonObject file)
            throw new InvalidDataException($"data patch {path} is not a JSON object");
        if (file["DataVersion"] is not JsonValue versionValue || !versionValue.TryGetValue(out int version) || version < 0)
            throw new InvalidDataException($"data patch {path}: \"DataVersion\" must be a whole number of 0 or more");
        if (file["Patch"] is not JsonObject patch)
            throw new InvalidDataException($"data patch {path}: \"Patch\" must be an object");
        foreach (var (key, _) in patch)
        {
            if (key.Length == 0 || key.Split('.').Any(segment => segment.Length == 0))
                throw new InvalidDataException($"data patch {path}: the path [{LogEscape.Escape(key)}] has an empty segment");
        }
        return new DataPatchFile(version, (JsonObject)patch.DeepClone());
    }

    /// <summary>The patch reply: "DataVersion" and "Patch" packed as the client reads it (Base64 of gzip of UTF-8 JSON).</summary>
    public JsonObject Reply() => new() { ["DataVersion"] = Version, ["Patch"] = Pack(Patch.ToJsonString()) };

    private static string Pack(string json)
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes(json));
        return Convert.ToBase64String(packed.ToArray());
    }
}
