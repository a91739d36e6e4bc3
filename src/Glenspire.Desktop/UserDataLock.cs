namespace Glenspire.Desktop;

/// <summary>
/// The hold of one copy of the game on its user-data folder: the file <see cref="FileName"/> there, open for this copy
/// alone until disposed. A second copy on the same folder cannot take it, so two copies never write one save.
/// </summary>
public sealed class UserDataLock : IDisposable
{
    /// <summary>The lock file in the user-data folder.</summary>
    public const string FileName = "glenspire.lock";

    private readonly FileStream _file;

    private UserDataLock(FileStream file) => _file = file;

    /// <summary>Takes the folder (made when missing); null, with the reason, when another copy holds it or it cannot be made.</summary>
    public static UserDataLock? TryTake(string folder, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            var file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new UserDataLock(file);
        }
        catch (IOException)
        {
            problem = $"another copy of the game is using the user-data folder {Path.GetFullPath(folder)}; this copy exits";
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"the user-data folder {Path.GetFullPath(folder)} cannot be used: {e.Message}";
        }
        return null;
    }

    public void Dispose() => _file.Dispose();
}
