/*
 * Checks how a server's data patch is merged, applied, stored and dropped, over a small data set
 * kept in memory. A new test object, and so a new bed, is made for each case; the constructor
 * makes the bed current because PZGame, KVSystem and KVGame are then used through static members.
 * A typical test seeds the two preferences with Store, passes a packed Reply to PZGame.DataPatch,
 * and reads back both the live entities and the stored text and version. Both sides matter, since
 * some patches change the live data and leave the preferences as they were.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Shell;

public sealed class DataPatchTests : IDisposable
{
    /// <summary>
    /// The assertions lean on these numbers: an Archer ATK of 5 or a Knight ATK of 7 means
    /// untouched data, and version 1 for both server and base data is what CheckStoredPatch
    /// compares the preferences with.
    /// </summary>
    private const string Data = """
        {
          "Configuration": {"PZServerVersion": "1", "BaseDataVersion": 1},
          "Heroes": {"Archer": {"ATK": 5, "Name": "Archer"}, "Knight": {"ATK": 7}},
          "Stages": {"1": {"Boss": "True"}, "2": {"Boss": "True"}},
          "GlobalVariable": {"SaveTimeInterval": 30}
        }
        """;

    private readonly ShellBed _bed;

    public DataPatchTests()
    {
        _bed = new ShellBed(Data);
        _bed.Headless.MakeCurrent();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Packs the JSON as gzip in base64, the form DataPatch unpacks. Keys are dotted paths into the
    /// data and the value "__Remove" deletes the node. With noPatch set the reply still carries its
    /// patch, so a test can tell that the flag alone stops it.
    /// </summary>
    private static KVEntity Reply(string patchJson, int version, bool noPatch = false)
    {
        var reply = KVEntity.Empty;
        reply["Patch"] = new GZipper().CompressToBase64(patchJson);
        reply["DataVersion"] = version;
        reply["NoDataPatch"] = noPatch;
        return reply;
    }

    /// <summary>
    /// Writes the preferences directly and not through DataPatch, so a test can start from any
    /// state, also from text that is empty or does not parse.
    /// </summary>
    private void Store(int version, string patchJson)
    {
        _bed.Preferences.SetInt(PZGame.DataVersionPref, version);
        _bed.Preferences.SetString(PZGame.DataPatchPref, patchJson);
    }

    private string StoredPatch => _bed.Preferences.GetString(PZGame.DataPatchPref);

    private int StoredVersion => _bed.Preferences.GetInt(PZGame.DataVersionPref);

    [Fact]
    public void A_newer_patch_merges_into_the_stored_one_and_the_whole_stored_patch_is_applied()
    {
        Store(3, """{"Heroes.Archer.ATK":10,"Heroes.Knight.ATK":9}""");

        // Version 5 is above the stored 3, so the patches merge key by key: Archer's 10 becomes
        // 12, Knight's 9 stays from the stored patch, and the removal of stage 2 is added.
        PZGame.DataPatch(Reply("""{"Heroes.Archer.ATK":12,"Stages.2":"__Remove"}""", 5));

        Assert.Equal(12, KVSystem.GetEntity("Heroes", "Archer")["ATK"].GetInt());
        Assert.Equal(9, KVSystem.GetEntity("Heroes", "Knight")["ATK"].GetInt());
        // An entity converts to bool, and a removed one reads as false.
        Assert.False(KVSystem.GetEntity("Stages", "2"));
        Assert.True(KVSystem.GetEntity("Stages", "1"));
        Assert.Equal("Archer", KVSystem.GetEntity("Heroes", "Archer")["Name"].ToString());
        Assert.Equal(5, StoredVersion);
        // The exact text pins the key order too: an overwritten key keeps its place and a new one
        // goes to the end.
        Assert.Equal("""{"Heroes.Archer.ATK":12,"Heroes.Knight.ATK":9,"Stages.2":"__Remove"}""", StoredPatch);
    }

    [Fact]
    public void A_patch_of_the_version_held_changes_the_data_in_memory_only()
    {
        Store(3, """{"Heroes.Archer.ATK":10}""");

        // Version 3 equals the stored one, so the stored patch (Archer 10) is applied along with
        // the reply's (Knight 1), but nothing is written back.
        PZGame.DataPatch(Reply("""{"Heroes.Knight.ATK":1}""", 3));

        Assert.Equal(10, KVSystem.GetEntity("Heroes", "Archer")["ATK"].GetInt());
        Assert.Equal(1, KVSystem.GetEntity("Heroes", "Knight")["ATK"].GetInt());
        Assert.Equal(3, StoredVersion);
        Assert.Equal("""{"Heroes.Archer.ATK":10}""", StoredPatch);
    }

    [Fact]
    public void A_reply_without_a_patch_applies_nothing_not_even_the_stored_patch()
    {
        Store(3, """{"Heroes.Archer.ATK":10}""");

        PZGame.DataPatch(Reply("""{"Heroes.Archer.ATK":12}""", 4, noPatch: true));

        // Still the shipped 5: neither the stored 10 nor the reply's 12, although version 4 is
        // newer.
        Assert.Equal(5, KVSystem.GetEntity("Heroes", "Archer")["ATK"].GetInt());
        Assert.Equal(3, StoredVersion);
    }

    [Fact]
    public void A_whole_subtree_can_be_set_and_an_empty_stored_patch_counts_as_none()
    {
        Store(1, "");

        // The value may be an object as well as a number, and the path may name a hero the data
        // does not have yet.
        PZGame.DataPatch(Reply("""{"Heroes.Witch":{"ATK":3,"Name":"Witch"}}""", 2));

        Assert.Equal(3, KVSystem.GetEntity("Heroes", "Witch")["ATK"].GetInt());
        Assert.Equal(2, StoredVersion);
    }

    /// <summary>
    /// The empty segment sits in the middle, at the start and at the end of the path.
    /// </summary>
    [Theory]
    [InlineData("Heroes..Archer")]
    [InlineData(".Heroes.Archer")]
    [InlineData("Heroes.Archer.")]
    public void A_path_with_an_empty_segment_is_refused_with_a_log_line_and_the_rest_applies(string path)
    {
        Store(1, "");
        using var log = LogCapture.Start();

        // With two dollar signs only the doubled braces are a hole, so the single ones stay plain
        // JSON.
        PZGame.DataPatch(Reply($$"""{"{{path}}":"__Remove","Heroes.Knight.ATK":8}""", 2));

        // Each bad path would remove Archer if empty segments were merely skipped, so Archer's
        // survival shows the path was refused whole.
        Assert.True(KVSystem.GetEntity("Heroes", "Archer"));
        Assert.Equal(8, KVSystem.GetEntity("Heroes", "Knight")["ATK"].GetInt());
        Assert.Contains(log.Errors, e => e.Contains(path, StringComparison.Ordinal));
        // The refused path must stay out of the stored patch as well, or it would come back
        // whenever that patch is applied.
        Assert.DoesNotContain(path, StoredPatch, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("not base64 !")]
    [InlineData("H4sIAAAAAAAA")]
    public void A_patch_that_does_not_unpack_is_logged_and_changes_nothing(string packed)
    {
        Store(3, """{"Heroes.Archer.ATK":10}""");
        var reply = Reply("{}", 4);
        reply["Patch"] = packed;
        using var log = LogCapture.Start();

        PZGame.DataPatch(reply);

        Assert.Single(log.Errors);
        // The value is 5 and not 10: when the reply fails to unpack, the stored patch is not
        // applied either.
        Assert.Equal(5, KVSystem.GetEntity("Heroes", "Archer")["ATK"].GetInt());
        Assert.Equal(3, StoredVersion);
    }

    [Fact]
    public void A_stored_patch_that_does_not_parse_is_logged_and_replaced_by_the_replys()
    {
        // The stored text breaks off inside a string. The reply has the same version 3, which
        // would normally leave the preferences alone, but here its patch is stored because there
        // is no usable one to keep.
        Store(3, "{\"Heroes.Archer.ATK\":\"10");
        using var log = LogCapture.Start();

        PZGame.DataPatch(Reply("""{"Heroes.Knight.ATK":1}""", 3));

        Assert.Single(log.Errors);
        Assert.Equal(1, KVSystem.GetEntity("Heroes", "Knight")["ATK"].GetInt());
        Assert.Equal(5, KVSystem.GetEntity("Heroes", "Archer")["ATK"].GetInt());
        Assert.Equal("""{"Heroes.Knight.ATK":1}""", StoredPatch);
    }

    /// <summary>
    /// Only the second case keeps the patch: same server version, and 5 is above the shipped 1.
    /// Stored versions 1 and 0 are not above it, and a missing or different server version drops
    /// the patch even at version 9. After a drop the version is the shipped 1.
    /// </summary>
    [Theory]
    [InlineData(null, 5, true, 1)]
    [InlineData("1", 5, false, 5)]
    [InlineData("1", 1, true, 1)]
    [InlineData("1", 0, true, 1)]
    [InlineData("2", 9, true, 1)]
    public void The_stored_patch_is_dropped_for_a_new_server_version_or_a_shipped_version_that_caught_up(
        string? patchServerVersion, int storedVersion, bool dropped, int versionAfter)
    {
        Store(storedVersion, """{"Heroes.Archer.ATK":10}""");
        if (patchServerVersion is not null)
            _bed.Preferences.SetString(PZGame.PatchServerVersionPref, patchServerVersion);

        PZGame.CheckStoredPatch();

        Assert.Equal(dropped ? "" : """{"Heroes.Archer.ATK":10}""", StoredPatch);
        Assert.Equal(versionAfter, StoredVersion);
        // The data's server version is recorded in each case, also where none was stored, so the
        // next check has something to compare with.
        Assert.Equal("1", _bed.Preferences.GetString(PZGame.PatchServerVersionPref));
    }

    [Theory]
    [InlineData("DataPatch")]
    [InlineData("OnSuccessDataPatch")]
    [InlineData("OnReceivePlayGame")]
    [InlineData("OnSuccessDataCheck")]
    public void No_screen_can_apply_a_patch_or_a_reply_by_name(string name)
    {
        using var log = LogCapture.Start();

        // Command finds its target by name, so these names of handlers must not be reachable from
        // a screen; the ATK of 99 would show if one had run.
        KVGame.Command(name, Reply("""{"Heroes.Archer.ATK":99}""", 9));

        Assert.True(log.Has("Error", "Can't Run [{0}]"));
        Assert.Equal(5, KVSystem.GetEntity("Heroes", "Archer")["ATK"].GetInt());
    }

    [Fact]
    public void After_a_patch_the_sessions_copies_follow_the_data()
    {
        Store(1, "");

        // Goes in through the game's success handler and not the static DataPatch, so that the
        // session's copies and the DataPatchAnswered flag are covered too.
        _bed.Game.OnSuccessDataPatch(Reply("""{"GlobalVariable.SaveTimeInterval":60,"Stages.1":"__Remove"}""", 2));

        Assert.Equal(60, KVGame.session["GlobalVariable"]["SaveTimeInterval"].GetInt());
        Assert.False(KVGame.session["Stages"]["1"]);
        Assert.True(KVGame.session["Stages"]["2"]["Boss"]);
        Assert.True(_bed.Game.DataPatchAnswered);
    }
}
