/*
 * Creates account stores in a temporary folder and reads back the Unix permissions of the folder
 * and its files. The store narrows a folder that is new or holds just its own database to its
 * owner, but leaves the mode of a folder with other contents alone; the database is owner-only in
 * both cases. On Windows the tests return early, as these modes do not exist there.
 */
using Glenspire.DevServer.Store;

namespace Glenspire.Tests.DevServer;

/// <summary>The account database is for the user who runs the server alone.</summary>
public sealed class StoreFilesTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per instance keeps test cases apart; the folder itself is created later by the
    /// test or the store.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "glenspire-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // On Windows the folder was not created, and the DirectoryNotFoundException that follows
        // is an IOException, so it is swallowed here.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_database_files_are_owner_only_in_an_owner_only_folder(bool folderExistedOpen)
    {
        if (OperatingSystem.IsWindows())
            return;
        var folder = Path.Combine(_root, "DevServer");
        if (folderExistedOpen)
        {
            // A folder an earlier version made open to everyone, holding only this store's files.
            Directory.CreateDirectory(folder);
            // Modes are written as octal text and parsed with base 8, since C# has no octal
            // literals.
            File.SetUnixFileMode(folder, (UnixFileMode)Convert.ToInt32("755", 8));
            File.WriteAllText(Path.Combine(folder, "accounts.db"), "");
            File.SetUnixFileMode(Path.Combine(folder, "accounts.db"), (UnixFileMode)Convert.ToInt32("644", 8));
        }

        var store = new AccountStore(folder, TimeSpan.FromDays(1));
        // Makes the store write an account before it closes, so the files checked come from real
        // use.
        store.SignInGuest(null, DateTimeOffset.UtcNow);
        store.Close();

        Assert.Equal("700", Mode(folder));
        foreach (var file in Directory.GetFiles(folder))
            Assert.True(Mode(file) == "600", $"{Path.GetFileName(file)}: {Mode(file)}");
    }

    [Fact]
    public void A_folder_that_holds_other_things_keeps_its_own_mode()
    {
        if (OperatingSystem.IsWindows())
            return;
        Directory.CreateDirectory(_root);
        File.SetUnixFileMode(_root, (UnixFileMode)Convert.ToInt32("755", 8));
        File.WriteAllText(Path.Combine(_root, "notes.txt"), "mine");

        new AccountStore(_root, TimeSpan.FromDays(1)).Close();

        Assert.Equal("755", Mode(_root));
        Assert.Equal("600", Mode(Path.Combine(_root, "accounts.db")));
    }

    /// <summary>
    /// Keeps the nine permission bits (0x1FF is octal 777) and prints them in octal, so the result
    /// compares directly with "700" or "600".
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string Mode(string path) => Convert.ToString((int)File.GetUnixFileMode(path) & 0x1FF, 8);
}
