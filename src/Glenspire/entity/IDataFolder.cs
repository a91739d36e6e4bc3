namespace Glenspire.Entity;

/// <summary>The few file operations the folder data loader needs.</summary>
public interface IDataFolder
{
    string CurrentDirectory { get; }

    bool DirectoryExists(string path);

    /// <summary>Full paths of the files matching the pattern in the folder and all its subfolders.</summary>
    IEnumerable<string> FindFiles(string path, string pattern);

    string ReadAllText(string path);

    void WriteAllText(string path, string text);
}
