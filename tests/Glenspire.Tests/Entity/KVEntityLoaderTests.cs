/*
 * Checks how game data becomes one root of spaces, each holding entities by id, and how edits go
 * back to disk. One loader follows a manifest through a path-to-text delegate, the other walks a
 * folder. KVEntitySpace sits on top of a loader and saves through the maps that loader filled.
 * Most tests run on in-memory text, with LogCapture opened ahead of the load whose messages they
 * inspect; one reads the repository's real data folder. The preload tests rely on state tied to
 * the current GameRuntime, so a new runtime comes first there.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Entity;

public class KVEntityLoaderTests
{
    private static readonly string Sep = Path.DirectorySeparatorChar.ToString();

    /// <summary>
    /// The manifest mixes \r\n, a blank line and a lone \r, so splitting has to cope with all of
    /// them. Data/Missing has no entry here, and the files listed after it must still load.
    /// </summary>
    private static Dictionary<string, string> Assets() => new()
    {
        ["Data/manifest"] = "Data/Monsters\r\nData/Missing\n\nData/MoreMonsters\rData/Heroes",
        ["Data/Monsters"] = """{"Monsters":{"Slime":{"HP":30},"Goblin":{"HP":55}}}""",
        ["Data/MoreMonsters"] = """{"Monsters":{"Slime":{"HP":999,"Extra":1},"Bat":{"HP":12}}}""",
        ["Data/Heroes"] = """{"Heroes":{"Archer":{"ATK":12}},"Version":3,"Strings":{"STR_A":{"EN":"A"}}}""",
    };

    /// <summary>
    /// An unknown path gives null, which is how the delegate reports a missing file or manifest.
    /// </summary>
    private static KVMobileEnvEntityLoader Manifest(Dictionary<string, string> assets) =>
        new("Data/manifest", path => assets.TryGetValue(path, out var text) ? text : null);

    [Fact]
    public void ManifestFilesMergeBySpaceAndIdAndTheFirstFileWins()
    {
        using var log = new LogCapture();
        var root = Manifest(Assets()).Load()!;
        Assert.Equal(["Slime", "Goblin", "Bat"], root["Monsters"].Select(m => m.ID));
        Assert.Equal(30, (int)root["Monsters"]["Slime"]["HP"]);
        // A duplicate is dropped whole, not merged field by field: Slime keeps HP 30 and gains no
        // Extra, while Bat from the same later file is still added.
        Assert.False(root["Monsters"]["Slime"].IsExistChild("Extra"));
        var dup = Assert.Single(log.Messages, m => m.Format == "ID duplicated. ID[{0}], {1} is skipped");
        Assert.Equal(["Slime", "MoreMonsters"], dup.Args);
        Assert.Equal(["Monsters", "Heroes", "Strings"], root.Select(s => s.ID));
        // Version holds the number 3, not a container, so it is logged and gets no space, yet
        // Strings after it in the same file loads.
        var notASpace = Assert.Single(log.Messages, m => m.Format == "Can't get Enumerator in Value : {0}, ID:{1}");
        Assert.Equal([3, "Version"], notASpace.Args);
    }

    [Fact]
    public void AMissingManifestOrAnEmptyRootIsAVisibleError()
    {
        using var log = new LogCapture();
        var root = Manifest([]).Load()!;
        // Failure shows as a root that converts to false, not as an exception.
        Assert.False((bool)root);
        Assert.True(log.Has("Error", "Cant Find Manifest {0}"));

        var empty = Manifest(new() { ["Data/manifest"] = "Data/Nothing" }).Load()!;
        Assert.False((bool)empty);
        Assert.True(log.Has("Error", "Data root is empty: nothing was loaded from {0}"));
    }

    [Fact]
    public void ABrokenDataFileFailsNamingTheFile()
    {
        var assets = Assets();
        // The third closing brace is one too many; the parse error must leave Load with the file's
        // name in front.
        assets["Data/Heroes"] = """{"Heroes":{"A":1}}}""";
        var e = Assert.Throws<FormatException>(() => Manifest(assets).Load());
        Assert.StartsWith("Data file Heroes: JSON Parse: Too many closing brackets", e.Message);
    }

    private static (MemoryDataFolder Files, KVWindowsEntityLoader Loader) Folder()
    {
        var files = new MemoryDataFolder("/data");
        // b.json is added before a.json on purpose: reading in insertion order would leave Slime
        // at 999 instead of 30.
        files.Files[$"/data{Sep}b.json"] = """{"Monsters":{"Slime":{"HP":999}, "Bat":{"HP":12}}}""";
        files.Files[$"/data{Sep}a.json"] = """{"Monsters":{"Slime":{"HP":30},"Goblin":{"HP":55}},"Heroes":{"Archer":{"ATK":12}}}""";
        files.Files[$"/data{Sep}sub{Sep}c.json"] = """{"Heroes":{"Knight":{"ATK":9}}}""";
        files.Files[$"/data{Sep}notes.txt"] = "ignored";
        return (files, new KVWindowsEntityLoader("/data", files));
    }

    [Fact]
    public void FolderLoaderReadsInOrdinalOrderWithThePlatformSeparator()
    {
        var (_, loader) = Folder();
        Assert.Equal("/data" + Sep, loader.dataPath);
        Assert.Equal("/data/", new KVWindowsEntityLoader("/data/").dataPath);
        using var log = new LogCapture();
        var root = loader.Load()!;
        Assert.Equal(30, (int)root["Monsters"]["Slime"]["HP"]);
        Assert.Equal(["Archer", "Knight"], root["Heroes"].Select(h => h.ID));
        var dup = Assert.Single(log.Messages, m => m.Format == "ID duplicated. ID[{0}], {1} is skipped");
        Assert.Equal(["Slime", "b.json"], dup.Args);
        Assert.Equal($"sub{Sep}c.json", loader.entityToFile["Heroes.Knight"]);
        Assert.Equal(["Monsters.Slime", "Monsters.Goblin", "Heroes.Archer"], loader.fileToEntity["a.json"]);
        // The skipped Slime is not listed under b.json; it belongs to a.json alone, and that
        // decides which file a later save rewrites.
        Assert.Equal(["Monsters.Bat"], loader.fileToEntity["b.json"]);
    }

    [Fact]
    public void AMissingFolderIsAnError()
    {
        using var log = new LogCapture();
        var root = new KVWindowsEntityLoader("/nowhere", new MemoryDataFolder("/data")).Load()!;
        Assert.False((bool)root);
        var error = Assert.Single(log.Messages, m => m.Format == "Cant Find Data Path {0}");
        Assert.Equal("Error", error.Level);
        Assert.Equal("/nowhere" + Sep, error.Args[0]);
        Assert.Throws<ArgumentException>(() => new KVWindowsEntityLoader(""));
    }

    [Fact]
    public void SavingAnEntityRewritesItsFileWithTheOthersFromTheRoot()
    {
        var (files, loader) = Folder();
        var space = new KVEntitySpace(loader);
        // Goblin is changed in the live root and never saved itself. Finding 60 in a.json, not the
        // 55 on disk, proves the neighbours are written from the root.
        space.GetEntity("Monsters", "Goblin")["HP"] = 60;
        var slime = KVEntity.Empty;
        slime["HP"] = 31;
        // Slime already maps to a.json, so the file name passed here has no effect; it counts for
        // an entity with no file yet, such as Rat below.
        space.SaveEntity(slime, "Monsters", "Slime", "ignored.json", false);

        Assert.Equal([$"/data{Sep}a.json"], files.Writes);
        var written = JsonLoader.Parse(files.Files[$"/data{Sep}a.json"])!;
        Assert.Equal(31, (int)written["Monsters"]["Slime"]["HP"]);
        Assert.Equal(60, (int)written["Monsters"]["Goblin"]["HP"]);
        Assert.Equal(12, (int)written["Heroes"]["Archer"]["ATK"]);
        Assert.Equal(31, (int)space.GetEntity("Monsters", "Slime")["HP"]);

        var fresh = KVEntity.Empty;
        fresh["HP"] = 1;
        space.SaveEntity(fresh, "Monsters", "Rat", "new.json", false);
        Assert.Equal(1, (int)JsonLoader.Parse(files.Files[$"/data{Sep}new.json"])!["Monsters"]["Rat"]["HP"]);
        space.SaveEntity(fresh, "Monsters", "Mouse", "new.txt", false);
        Assert.DoesNotContain($"/data{Sep}new.txt", files.Writes);
    }

    [Fact]
    public void SavingAFileOrASpace()
    {
        var (files, loader) = Folder();
        var space = new KVEntitySpace(loader);
        using var log = new LogCapture();
        space.SaveFile("unknown.json", false);
        Assert.True(log.Has("Error", "unknown.json is not in fileToEntity Dic"));
        Assert.Empty(files.Writes);

        space.GetEntity("Heroes", "Knight")["ATK"] = 10;
        // Saving a space writes each file that holds one of its entities: a.json for Archer and
        // c.json for Knight, but not b.json, which has only Monsters.
        space.SaveRoot("Heroes", false);
        Assert.Equal([$"/data{Sep}a.json", $"/data{Sep}sub{Sep}c.json"], files.Writes);
        Assert.Equal("{\n  \"Heroes\": {\n    \"Knight\": {\n      \"ATK\": 10\n    }\n  }\n}", files.Files[$"/data{Sep}sub{Sep}c.json"]);
    }

    [Fact]
    public void OurDataFolderAndOurManifestGiveTheSameRoot()
    {
        var data = FindDataFolder();
        using var log = new LogCapture();
        var fromFolder = new KVWindowsEntityLoader(data).Load()!;
        var fromManifest = new KVMobileEnvEntityLoader("Data/manifest", path =>
        {
            // Manifest paths carry a Data/ prefix and no extension, so Data/Monsters becomes
            // Monsters.json under the data folder.
            var file = Path.Combine(data, path["Data/".Length..] + ".json");
            return File.Exists(file) ? File.ReadAllText(file) : null;
        }).Load()!;
        Assert.DoesNotContain(log.Messages, m => m.Level == "Error");
        Assert.True((bool)fromFolder["Configuration"]);
        Assert.True((bool)fromFolder["GlobalVariable"]);
        Assert.Equal(JsonLoader.SaveToJson(fromFolder, true), JsonLoader.SaveToJson(fromManifest, true));

        var listed = File.ReadAllLines(Path.Combine(data, "manifest.json")).Where(l => l.Length > 0).Select(l => l[5..] + ".json");
        var present = Directory.EnumerateFiles(data, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(data, f)).Where(f => f != "manifest.json");
        // Both sides are sorted, so manifest order is free, but an unlisted file, a stale line or
        // a doubled line fails.
        Assert.Equal(present.Order(), listed.Order());
    }

    internal static string FindDataFolder()
    {
        // Climbs from the test binaries until a folder holds the solution file; Parent is null at
        // the top, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Glenspire.slnx")))
            {
                return Path.Combine(dir.FullName, "data");
            }
        }
        throw new DirectoryNotFoundException("repository root");
    }
}

public class KVEntityLoaderPreloadTests
{
    [Fact]
    public void APreloadedRootIsSharedByEveryLoaderAndSpaceOfTheGame()
    {
        _ = new GameRuntime();
        var loader = new KVMobileEnvEntityLoader("Data/manifest", path => path == "Data/manifest" ? "Data/A" : """{"S":{"X":{"V":1}}}""");
        loader.Preload();
        // This loader's own folder does not exist, so whatever the second space finds must come
        // from the preloaded root.
        var other = new KVWindowsEntityLoader("/nowhere", new MemoryDataFolder("/data"));
        var first = new KVEntitySpace(loader);
        var second = new KVEntitySpace(other);
        Assert.Same(first.GetRoot(), second.GetRoot());
        first.GetEntity("S", "X")["V"] = 2;
        Assert.Equal(2, (int)second.GetEntity("S", "X")["V"]);
        Assert.False((bool)second.GetEntities("Absent"));

        // A new runtime drops the preloaded root, so the same loader falls back to its missing
        // folder and S is gone.
        _ = new GameRuntime();
        Assert.False((bool)new KVEntitySpace(other).GetEntities("S"));
    }
}
