/*
 * Keeps file texts in a dictionary keyed by full path, so data code can read and write without a
 * disk, and lists written paths in order.
 */
using Glenspire.Entity;

namespace Glenspire.Tests.Entity;

/// <summary>An in-memory data folder: full path to text.</summary>
public sealed class MemoryDataFolder(string root) : IDataFolder
{
    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    public List<string> Writes { get; } = [];

    public string CurrentDirectory => "/cwd";

    public bool DirectoryExists(string path) => path.StartsWith(root, StringComparison.Ordinal);

    /// <summary>
    /// The match is by path prefix and .json ending, whatever the pattern; keys come back reversed,
    /// so a caller needing sorted files must sort them.
    /// </summary>
    public IEnumerable<string> FindFiles(string path, string pattern) =>
        Files.Keys.Where(k => k.StartsWith(path, StringComparison.Ordinal) && k.EndsWith(".json", StringComparison.Ordinal)).Reverse();

    public string ReadAllText(string path) => Files[path];

    public void WriteAllText(string path, string text)
    {
        Writes.Add(path);
        Files[path] = text;
    }
}
