/*
 * Reads text assets by name from a temporary content tree and checks which file a name reaches.
 * The constructor writes the tree and then opens the source over it; xUnit builds a new instance
 * per test case, so cases share no files. Names under "Data/" resolve into the data folder and
 * others into resources, with or without an extension. The remaining tests cover refused names and
 * finding the two folders from a directory below them.
 */
using Glenspire.Engine.Assets;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Assets;

public class FolderTextAssetSourceTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly FolderTextAssetSource _source;

    public FolderTextAssetSourceTests()
    {
        _folder.Write("data/manifest.txt", "Data/Heroes");
        _folder.Write("data/Heroes.json", "{}");
        _folder.Write("resources/Screens/Title.json", "title");
        _folder.Write("resources/Notes/readme", "plain");
        // Lies beside data and resources, so a name that climbed out of either folder would find a
        // real file and fail the tests.
        _folder.Write("secret.txt", "outside");
        _source = new FolderTextAssetSource(ContentFolders.At(_folder.Path));
    }

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("Data/manifest", "Data/Heroes")]
    [InlineData("Data/Heroes", "{}")]
    [InlineData("Data/Heroes.json", "{}")]
    [InlineData("Screens/Title", "title")]
    [InlineData("Notes/readme", "plain")]
    public void Names_map_to_the_data_or_resources_folder(string name, string expected)
    {
        Assert.True(_source.TryRead(name, out var text));
        Assert.Equal(expected, text);
    }

    [Theory]
    [InlineData("Data/manifest", "Data/Heroes")]
    [InlineData("Screens/Title", "title")]
    public void Folders_given_with_a_closing_separator_read_the_same(string name, string expected)
    {
        var sep = Path.DirectorySeparatorChar;
        var source = new FolderTextAssetSource(Path.Combine(_folder.Path, "data") + sep, Path.Combine(_folder.Path, "resources") + sep);

        Assert.True(source.TryRead(name, out var text));
        Assert.Equal(expected, text);
        // The file exists one level above resources, so a false result here comes from refusing
        // the name and not from a missing file.
        Assert.False(source.TryRead("../secret", out _));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("Screens//Title")]
    [InlineData("Screens\\..\\..\\secret")]
    [InlineData("")]
    [InlineData("Data/Missing")]
    public void Unsafe_or_missing_names_read_nothing(string name)
    {
        Assert.False(_source.TryRead(name, out var text));
        Assert.Null(text);
    }

    [Fact]
    public void Content_folders_are_found_upwards_from_a_nested_folder()
    {
        // The search has to climb four levels, from Release through bin, Game and src, before it
        // reaches the folder holding data and resources.
        var nested = Path.Combine(_folder.Path, "src", "Game", "bin", "Release");
        Directory.CreateDirectory(nested);

        var found = ContentFolders.Locate(nested);

        Assert.Equal(Path.Combine(_folder.Path, "data"), found?.Data);
        Assert.Equal(Path.Combine(_folder.Path, "resources"), found?.Resources);
    }
}
