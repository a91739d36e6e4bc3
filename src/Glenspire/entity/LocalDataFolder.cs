namespace Glenspire.Entity;

/// <summary>The machine's own file system: the one place where the game library touches files.</summary>
public sealed class LocalDataFolder : IDataFolder
{
    public static readonly LocalDataFolder Instance = new();

    public string CurrentDirectory => Directory.GetCurrentDirectory();

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public IEnumerable<string> FindFiles(string path, string pattern) =>
        Directory.EnumerateFiles(path, pattern, SearchOption.AllDirectories);

    public string ReadAllText(string path) => File.ReadAllText(path);

    public void WriteAllText(string path, string text) => File.WriteAllText(path, text);
}
