/*
 * Checks a preference store that keeps string and integer values in memory and writes them to a
 * file only on `Save`. Tests usually fill one store, save it, and open a second on the same
 * folder, because only a fresh store shows what is really on disk. Beside the main file the tests
 * watch a temporary file used while writing, a last good copy holding the previous save, and
 * `.bad` files that preserve damaged content. Loading falls back from the main file to the last
 * good copy, then to whatever whole values can still be read from either.
 */
using Glenspire.Engine.Preferences;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Preferences;

public class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own folder, and
    /// `Dispose` ends it afterwards.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_survive_a_reload_and_keep_their_kind()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetString("Player", """{"Name":"Ann","Gold":5}""");
        store.SetInt("Slot", 2);
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");
        store.SetString("Korean", "한글");
        Assert.True(store.Save());

        var again = new FilePreferenceStore(_folder.Path);

        Assert.Equal("""{"Name":"Ann","Gold":5}""", again.GetString("Player"));
        Assert.Equal(2, again.GetInt("Slot"));
        Assert.Equal("한글", again.GetString("Korean"));
        Assert.False(again.HasKey("Gone"));
        // A key is read only as the kind it was stored as: asking for an int where a string is
        // held, or the reverse, gives the caller's default without converting.
        Assert.Equal(7, again.GetInt("Player", 7));
        Assert.Equal("none", again.GetString("Slot", "none"));
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("A", 1);
        // The second store loads from the folder, so it sees only what has been saved.
        Assert.False(new FilePreferenceStore(_folder.Path).HasKey("A"));
    }

    [Fact]
    public void A_torn_write_leaves_the_old_file_intact()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("Level", 10);
        store.Save();
        // A crash mid-save leaves a partial temporary file beside the real one.
        File.WriteAllText(store.FilePath + ".tmp", """{"ints":{"Level":""");

        // Loading must ignore the temporary file; the value comes from the completed save.
        Assert.Equal(10, new FilePreferenceStore(_folder.Path).GetInt("Level"));
    }

    [Fact]
    public void A_failed_save_reports_false_and_keeps_the_old_file()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetInt("Level", 10);
        store.Save();
        // A folder where the temporary file should go makes the write fail part-way.
        Directory.CreateDirectory(store.FilePath + ".tmp");
        // The value has to change, because a save with nothing new succeeds without writing and
        // would never meet the blocked path.
        store.SetInt("Level", 11);

        using (Glenspire.Engine.Logging.EngineLog.Capture(out var lines))
        {
            Assert.False(store.Save());
            Assert.Contains(lines, l => l.Level == Glenspire.Engine.Logging.LogLevel.Error);
        }
        Assert.Equal(10, new FilePreferenceStore(_folder.Path).GetInt("Level"));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty()
    {
        // The file is in place before the store is constructed, since loading and setting aside
        // happen in the constructor. No last good copy exists here, so nothing can be recovered.
        var path = _folder.Write(FilePreferenceStore.FileName, "{ broken");

        var store = new FilePreferenceStore(_folder.Path);

        Assert.False(store.HasKey("Level"));
        Assert.Equal("{ broken", File.ReadAllText(path + ".bad"));
        store.SetInt("Level", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new FilePreferenceStore(_folder.Path).GetInt("Level"));
    }

    /// <summary>
    /// Besides cut or non-JSON text, the rows cover a wrong root, a missing section, a section that
    /// is an array, a number where a string belongs and a fraction where an int belongs. One row
    /// holds a readable `AuthID` of "other" but lacks `ints`; it must still lose to the last good
    /// copy.
    /// </summary>
    [Theory]
    [InlineData("{\"strings\":{\"AuthID\":\"abc")]
    [InlineData("")]
    [InlineData("\u0001\u0002garbage")]
    [InlineData("[1, 2]")]
    // Valid JSON of another shape than the store writes is damage too, not an empty store.
    [InlineData("{}")]
    [InlineData("{\"Player1\":\"{}\"}")]
    [InlineData("{\"strings\":{\"AuthID\":\"other\"}}")]
    [InlineData("{\"strings\":[],\"ints\":{}}")]
    [InlineData("{\"strings\":{\"AuthID\":5},\"ints\":{}}")]
    [InlineData("{\"strings\":{},\"ints\":{\"Level\":1.5}}")]
    public void A_damaged_file_is_kept_aside_under_a_new_name_and_the_last_good_copy_keeps_the_guest_id(string damage)
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetString("AuthID", "guest-secret");
        store.SetString("Player1", """{"Gold":5}""");
        Assert.True(store.Save());
        // A second save with a real change is needed: it moves the first save's content into the
        // last good copy, from which the values are recovered below.
        store.SetInt("Level", 3);
        Assert.True(store.Save());
        // An earlier damage is kept already: it must stay as it is.
        File.WriteAllText(store.FilePath + ".bad", "earlier damage");
        File.WriteAllText(store.FilePath, damage);

        using (Glenspire.Engine.Logging.EngineLog.Capture(out var lines))
        {
            var again = new FilePreferenceStore(_folder.Path);

            Assert.Equal("guest-secret", again.GetString("AuthID"));
            Assert.Equal("""{"Gold":5}""", again.GetString("Player1"));
            var line = Assert.Single(lines, l => l.Level == Glenspire.Engine.Logging.LogLevel.Error);
            Assert.Contains("last good copy", line.Message, StringComparison.Ordinal);
            // The repaired values are written back at the next save.
            Assert.True(again.Save());
        }
        // The name `.bad` is taken, so the new damage goes to `.bad-2` and both texts survive.
        Assert.Equal("earlier damage", File.ReadAllText(store.FilePath + ".bad"));
        Assert.Equal(damage, File.ReadAllText(store.FilePath + ".bad-2"));
        // `again` changed no value itself, so finding the id here proves that recovery alone marks
        // the store as needing a save.
        Assert.Equal("guest-secret", new FilePreferenceStore(_folder.Path).GetString("AuthID"));
    }

    [Fact]
    public void When_both_files_are_cut_the_whole_values_still_readable_are_taken_the_newer_file_first()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetString("AuthID", "guest-secret");
        store.SetString("Player1", """{"Gold":5}""");
        store.SetInt("Level", 3);
        Assert.True(store.Save());
        // After this save the main file holds Gold 9 and Level 4, while the last good copy holds
        // Gold 5 and Level 3.
        store.SetString("Player1", """{"Gold":9}""");
        store.SetInt("Level", 4);
        Assert.True(store.Save());
        var newer = File.ReadAllText(store.FilePath);
        var older = File.ReadAllText(store.LastGoodPath);
        // The newer file is cut inside its account text, the older one inside its numbers.
        File.WriteAllText(store.FilePath, newer[..(newer.IndexOf("Gold", StringComparison.Ordinal) + 4)]);
        // Keeps only the opening quote and two letters of the key, so Level is lost here as well
        // as in the newer file, which ends before reaching it.
        File.WriteAllText(store.LastGoodPath, older[..(older.IndexOf("\"Level\"", StringComparison.Ordinal) + 3)]);

        using (Glenspire.Engine.Logging.EngineLog.Capture(out var lines))
        {
            var again = new FilePreferenceStore(_folder.Path);

            Assert.Equal("guest-secret", again.GetString("AuthID"));
            // `AuthID` is whole in the newer file, but its `Player1` text is cut, so that one
            // value comes from the older file: 5, not 9.
            Assert.Equal("""{"Gold":5}""", again.GetString("Player1"));
            Assert.False(again.HasKey("Level"));
            var line = Assert.Single(lines, l => l.Level == Glenspire.Engine.Logging.LogLevel.Error);
            Assert.Contains("AuthID", line.Message, StringComparison.Ordinal);
            // The log may name the recovered keys but must not reveal their values.
            Assert.DoesNotContain("guest-secret", line.Message, StringComparison.Ordinal);
            Assert.True(again.Save());
        }
        Assert.Equal("guest-secret", new FilePreferenceStore(_folder.Path).GetString("AuthID"));
    }

    [Fact]
    public void Saving_creates_a_missing_folder_several_levels_deep()
    {
        var folder = Path.Combine(_folder.Path, "user", "data", "Glenspire");
        // Constructing a store on a folder that does not exist is allowed; the folders are made by
        // `Save`.
        var store = new FilePreferenceStore(folder);
        store.SetString("Name", "Ann");

        Assert.True(store.Save());
        Assert.Equal("Ann", new FilePreferenceStore(folder).GetString("Name"));
    }

    [Fact]
    public void Saves_from_several_threads_at_once_all_succeed_and_keep_every_value()
    {
        var store = new FilePreferenceStore(_folder.Path);
        var saved = new bool[16];

        Parallel.For(0, saved.Length, i =>
        {
            store.SetInt($"Key{i}", i);
            // Each index writes its own array slot, so the results need no lock. A save must also
            // return true when another thread's save has already written its key.
            saved[i] = store.Save();
        });

        Assert.All(saved, Assert.True);
        var again = new FilePreferenceStore(_folder.Path);
        // The default of -1 tells a lost key apart from Key0, whose stored value is 0.
        Assert.All(Enumerable.Range(0, saved.Length), i => Assert.Equal(i, again.GetInt($"Key{i}", -1)));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Fact]
    public void The_file_and_a_left_over_temporary_file_become_the_owners_alone()
    {
        // Unix file modes are not supported on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows())
            return;
        var store = new FilePreferenceStore(_folder.Path);
        File.WriteAllText(store.FilePath + ".tmp", "left by a crash");
        // Octal 644 lets everyone read. If the save reused the left-over file with its mode, the
        // finished file would be readable by others too.
        File.SetUnixFileMode(store.FilePath + ".tmp", (UnixFileMode)Convert.ToInt32("644", 8));
        store.SetString("AuthID", "bearer");
        Assert.True(store.Save());

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Fact]
    public void A_value_kept_aside_goes_to_a_new_file_each_time_and_is_never_overwritten()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetString("Player1", "{broken");
        // Takes the value from memory, as nothing has been saved yet, and returns the path it
        // wrote. The number in the name rises with each call for the same key.
        var first = store.KeepAside("Player1");
        store.SetString("Player1", "{broken again");
        var second = store.KeepAside("Player1");

        Assert.Equal(Path.Combine(store.KeptFolder, "Player1-1.txt"), first);
        Assert.Equal(Path.Combine(store.KeptFolder, "Player1-2.txt"), second);
        Assert.Equal("{broken", File.ReadAllText(first!));
        Assert.Equal("{broken again", File.ReadAllText(second!));
        store.SetInt("Slot", 1);
        // Only a string value can be kept aside; an int or a missing key gives null.
        Assert.Null(store.KeepAside("Slot"));
        Assert.Null(store.KeepAside("Absent"));
    }

    [Fact]
    public void Writing_back_the_value_a_key_holds_leaves_nothing_to_save()
    {
        var store = new FilePreferenceStore(_folder.Path);
        store.SetString("A", "x");
        Assert.True(store.Save());
        // Deleting the file makes a write visible: it comes back only if `Save` really writes.
        File.Delete(store.FilePath);

        store.SetString("A", "x");
        Assert.True(store.Save());
        Assert.False(File.Exists(store.FilePath));

        // The same key now holds another kind of value, which counts as a change, so this save
        // writes again.
        store.SetInt("A", 1);
        Assert.True(store.Save());
        Assert.True(File.Exists(store.FilePath));
    }
}
