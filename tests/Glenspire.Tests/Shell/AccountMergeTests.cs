/*
 * Checks how AccountMerge.Merge builds the player account out of a local save and a server reply,
 * and how RebuildChatRing cuts saved clan chat to a maximum. The merge tests pass two JSON texts
 * through the Merge helper, which empties the session's account first and returns the merged one.
 * The chat tests call RebuildChatRing directly on rings made by Chat and read them back with
 * Texts. Each test instance owns one ShellBed, made current in the constructor and disposed after
 * the test, because the account and the auto fever flag live in the static session.
 */
using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Tests.Shell;

public sealed class AccountMergeTests : IDisposable
{
    private readonly ShellBed _bed;

    public AccountMergeTests()
    {
        // xUnit makes a new instance for each test case, so no row of a theory sees the account
        // left by another.
        _bed = new ShellBed();
        _bed.Headless.MakeCurrent();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Returns the session's account after the merge. The session's player is emptied first, so a
    /// second call in one test starts from the save and the reply alone and not from the last
    /// result.
    /// </summary>
    private KVEntity Merge(string save, string reply)
    {
        KVGame.session["Player"] = false;
        AccountMerge.Merge(_bed.Game, ShellBed.Player, ShellBed.Json(save), ShellBed.Json(reply));
        return ShellBed.Player;
    }

    /// <summary>
    /// Builds a saved chat whose message texts carry their slot numbers. Without a skip the slots 0
    /// to entries - 1 are filled; with one, the ring has entries + 1 slots and the skipped one
    /// stays empty. Chat(30, 5, skip: 5) fills 0 to 4 and 6 to 30, which is 30 messages in 31
    /// slots.
    /// </summary>
    private static KVEntity Chat(int entries, int index, int skip = -1)
    {
        var chat = KVEntity.Empty;
        for (var i = 0; i <= entries; i++)
        {
            if (i != skip && (skip >= 0 || i < entries))
                chat["List"][Key(i)]["Text"] = "m" + Key(i);
        }
        chat["Index"] = index;
        return chat;
    }

    private static string Key(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads slots 1 to max, oldest first. Slot 0 is left out because a rebuilt ring has its index
    /// at 0, the slot of the next write.
    /// </summary>
    private static string[] Texts(KVEntity list, int max) =>
        Enumerable.Range(1, max).Select(k => list[Key(k)]["Text"].ToString()).ToArray();

    [Fact]
    public void Thirty_dense_saved_messages_under_a_maximum_of_twenty_keep_the_newest_twenty_newest_last()
    {
        var chat = KVEntity.Empty;
        AccountMerge.RebuildChatRing(chat, Chat(30, 0), 20);

        // With the index at 0 the newest message is in slot 29, the last one filled. Twenty back
        // from there is slot 10, so m10 lands in slot 1 and m29 in slot 20.
        Assert.Equal(Enumerable.Range(10, 20).Select(i => "m" + Key(i)), Texts(chat["List"], 20));
        Assert.Equal(20, chat["List"].Count());
        Assert.Equal(0, chat["Index"].GetInt());
    }

    [Fact]
    public void A_saved_ring_with_its_empty_slot_is_read_backwards_round_the_ring()
    {
        // A ring of 31 slots: the next write goes to slot 5, which is the empty one; the newest message is in slot 4.
        var saved = Chat(30, 5, skip: 5);
        var chat = KVEntity.Empty;
        AccountMerge.RebuildChatRing(chat, saved, 20);

        // Slots 4 down to 0 give five messages and slots 30 down to 16 the other fifteen. Sorting
        // by slot number would wrongly put m30 last.
        var expected = new[] { 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 0, 1, 2, 3, 4 }.Select(i => "m" + Key(i));
        Assert.Equal(expected, Texts(chat["List"], 20));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_maximum_of_zero_or_less_keeps_no_message(int max)
    {
        var chat = KVEntity.Empty;
        // An entry already in the target shows that the rebuild clears the old list even when it
        // keeps nothing.
        chat["List"]["0"] = "old";
        AccountMerge.RebuildChatRing(chat, Chat(5, 2), max);

        Assert.False(chat["List"]);
        Assert.Equal(0, chat["Index"].GetInt());
    }

    [Fact]
    public void A_short_saved_list_is_kept_as_it_was()
    {
        var player = Merge("""{"ClanChat":{"List":{"0":"a","1":"b"},"Index":2}}""", "{}");

        Assert.Equal("b", player["ClanChat"]["List"]["1"].ToString());
        Assert.Equal(2, player["ClanChat"]["Index"].GetInt());
    }

    /// <summary>
    /// Gold, stages, heroes and the lottery come from the save. Gem, Medal and Name come from the
    /// reply even though the save has its own values, so an edited save cannot raise them.
    /// </summary>
    [Fact]
    public void The_save_supplies_the_progress_and_the_server_what_it_grants()
    {
        var player = Merge(
            """
            {"Gold": 1234.5, "ClearStage": 40, "CurrentStage": 41, "Heroes": {"Knight": {"Level": 12}}, "Gem": 999,
             "Name": "Saved", "Lottery": {"Mimic": {"TryCount": 3}}, "Medal": 5, "ClanCoin": 9}
            """,
            """{"Gem": 7, "Name": "Server", "MaxClearStage": 60, "Session": 2, "Medal": 1, "Tutorials": {"T1": 1, "T2": 1}}""");

        Assert.Equal(1234.5, player["Gold"].GetDouble());
        Assert.Equal(1234.5, player["SessionGold"].GetDouble());
        Assert.Equal(40, player["ClearStage"].GetInt());
        Assert.Equal(41, player["CurrentStage"].GetInt());
        Assert.Equal(12, player["Heroes"]["Knight"]["Level"].GetInt());
        Assert.Equal(3, player["Lottery"]["Mimic"]["TryCount"].GetInt());
        Assert.Equal(7, player["Gem"].GetInt());
        Assert.Equal(1, player["Medal"].GetInt());
        Assert.Equal("Server", player["Name"].ToString());
        Assert.Equal(60, player["MaxClearStage"].GetInt());
        // The saved 9 is dropped because the reply has no ClanCoin. The next check tells a stored
        // 0 from an entry that is missing.
        Assert.Equal(0, player["ClanCoin"].GetInt());
        Assert.True(player["ClanCoin"].IsExist());
        Assert.Equal(0, player["Mileage"].GetInt());
        Assert.Equal(700, player["MileageMax"].GetInt());
        Assert.True(player["Tutorials"]["T1"]);
        Assert.True(player["Tutorials"]["T2"]);
    }

    [Theory]
    [InlineData("""{"Gold": "lots"}""")]
    [InlineData("""{}""")]
    public void Gold_that_is_not_a_number_becomes_zero_and_the_session_gold_follows(string save)
    {
        // Text and a missing entry both end as a numeric 0, so later sums on the gold have a
        // number to work with.
        var player = Merge(save, "{}");

        Assert.True(player["Gold"].IsNumeric);
        Assert.Equal(0, player["Gold"].GetDouble());
        Assert.Equal(0, player["SessionGold"].GetDouble());
    }

    /// <summary>
    /// With NewDeviceSync the DeviceSync block takes the place of the saved progress, even where
    /// the save is further on: stage 25 wins over 90. The lottery and MimicScrollMax are in no part
    /// of the reply and stay as saved.
    /// </summary>
    [Fact]
    public void A_new_device_sync_takes_the_progress_from_the_server_and_keeps_the_client_only_state()
    {
        var player = Merge(
            """
            {"Gold": 50, "ClearStage": 90, "CurrentStage": 91, "Modes": {"NormalGame": {"SubMode": "Preset2"}},
             "Heroes": {"Knight": {"Level": 80}}, "Lottery": {"Mimic": {"TryCount": 8}}, "MimicScrollMax": 4}
            """,
            """
            {"NewDeviceSync": "True", "DeviceSync": {"Gold": 700, "ClearStage": 25, "Heroes": {"Archer": {"Level": 9, "Promote": 2}}},
             "Heroes": {"Archer": {"Level": 1, "Rank": 3}, "Knight": {"Level": 1, "Rank": 2}}, "BuyCounts": {"P1": 2}}
            """);

        Assert.Equal(700, player["Gold"].GetDouble());
        Assert.Equal(25, player["ClearStage"].GetInt());
        // DeviceSync names no current stage, so it becomes the clear stage plus one, 25 + 1 = 26.
        Assert.Equal(26, player["CurrentStage"].GetInt());
        Assert.Equal(25, player["MaxClearStage"].GetInt());
        Assert.Equal(2, player["ClickerPoint"].GetInt());
        // Archer is put together from two blocks of the reply: level 9 from DeviceSync over the 1
        // in Heroes, and rank 3 from Heroes.
        Assert.Equal(9, player["Heroes"]["Archer"]["Level"].GetInt());
        Assert.Equal(3, player["Heroes"]["Archer"]["Rank"].GetInt());
        // Knight is missing from DeviceSync, so the level in the reply's Heroes counts and the
        // saved 80 is lost.
        Assert.Equal(1, player["Heroes"]["Knight"]["Level"].GetInt());
        Assert.Equal("Preset1", player["Modes"]["NormalGame"]["SubMode"].ToString());
        Assert.Equal(8, player["Lottery"]["Mimic"]["TryCount"].GetInt());
        Assert.Equal(4, player["MimicScrollMax"].GetInt());
        Assert.Equal(2, player["BuyCounts"]["P1"].GetInt());
    }

    [Fact]
    public void The_servers_modes_replace_the_saved_ones_and_set_the_auto_fever_of_the_current_preset_every_time()
    {
        const string save = """{"Modes": {"NormalGame": {"SubMode": "Preset1", "Preset1": {"Leader": "Knight"}}}}""";
        const string reply = """{"Modes": {"NormalGame": {"SubMode": "Preset2", "Preset2": {"AutoFever": "True"}}}}""";

        // The second load finds the session's AutoFever already set by the first and must end in
        // the same state.
        for (var load = 0; load < 2; load++)
        {
            var player = Merge(save, reply);
            Assert.Equal("Preset2", player["Modes"]["NormalGame"]["SubMode"].ToString());
            // The server's modes replace the whole block. Had the two been joined, the saved
            // Preset1 with its leader would still be here.
            Assert.False(player["Modes"]["NormalGame"]["Preset1"]);
            Assert.True(player["Modes"]["NormalGame"]["Preset2"]["AutoFever"]);
            Assert.True(KVGame.session["AutoFever"]);
        }
    }

    [Theory]
    [InlineData("""{"Modes": {"NormalGame": {"SubMode": "Preset1", "Preset1": {"Tinker": {"2": "TurretSlow"}}}}}""", "{}")]
    [InlineData("{}", """{"Modes": {"NormalGame": {"SubMode": "Preset1", "Preset1": {"Tinker": {"2": "TurretSlow"}}}}}""")]
    public void A_turret_choice_kept_in_the_line_up_comes_back_from_the_save_or_the_servers_echo(string save, string reply)
    {
        var player = Merge(save, reply);

        Assert.Equal("TurretSlow", player["Modes"]["NormalGame"]["Preset1"]["Tinker"]["2"].ToString());
    }

    /// <summary>
    /// The second row names no SubMode, and the fever of Preset1 still counts. In the third the
    /// fever is on a preset that is not the current one. In the fourth the server's empty Preset1
    /// replaces the saved one, so its fever is gone.
    /// </summary>
    [Theory]
    [InlineData("""{"Modes": {"NormalGame": {"SubMode": "Preset2", "Preset2": {"AutoFever": "True"}}}}""", "{}", true)]
    [InlineData("""{"Modes": {"NormalGame": {"Preset1": {"AutoFever": "True"}}}}""", "{}", true)]
    [InlineData("""{"Modes": {"NormalGame": {"SubMode": "Preset2", "Preset1": {"AutoFever": "True"}}}}""", "{}", false)]
    [InlineData("""{"Modes": {"NormalGame": {"SubMode": "Preset1", "Preset1": {"AutoFever": "True"}}}}""",
        """{"Modes": {"NormalGame": {"SubMode": "Preset1", "Preset1": {}}}}""", false)]
    public void The_auto_fever_follows_the_merged_preset_whether_it_came_from_the_save_or_the_server(string save, string reply, bool on)
    {
        // Starts from the opposite value, so the test passes only if the merge writes the flag,
        // off as well as on.
        KVGame.session["AutoFever"] = !on;

        Merge(save, reply);

        Assert.Equal(on, (bool)KVGame.session["AutoFever"]);
    }

    [Fact]
    public void An_account_without_a_preset_gets_the_first_preset_of_the_data()
    {
        var player = Merge("{}", "{}");

        Assert.Equal("Preset1", player["Modes"]["NormalGame"]["SubMode"].ToString());
    }

    /// <summary>
    /// A count of 5 keeps the saved show time; 6 takes the reset time from the reply.
    /// </summary>
    [Theory]
    [InlineData(5, "saved")]
    [InlineData(6, "reset")]
    public void The_rewarded_video_waits_only_past_the_daily_limit(int count, string showTime)
    {
        var player = Merge("""{"ADRewardShowTime": "saved"}""", $$"""{"DailyADRewardCount": {{count}}, "DailyADRewardCountResetTime": "reset"}""");

        Assert.Equal(showTime, player["ADRewardShowTime"].ToString());
    }

    /// <summary>
    /// Zero and negative times count as missing on either side: a server 0 gives way to the saved
    /// 80, and with nothing else to take, no time is stored.
    /// </summary>
    [Theory]
    [InlineData(100.5, 80.0, 100.5)]
    [InlineData(10.0, 80.0, 80.0)]
    [InlineData(null, 80.0, 80.0)]
    [InlineData(0.0, 80.0, 80.0)]
    [InlineData(null, null, null)]
    [InlineData(0.0, null, null)]
    [InlineData(0.0, 0.0, null)]
    [InlineData(-5.0, null, null)]
    public void The_pause_time_is_the_later_of_the_servers_and_the_saves_and_never_zero(double? server, double? saved, double? expected)
    {
        // The invariant culture keeps the decimal point, since a comma as in 100,5 would break the
        // JSON.
        var reply = server is { } s ? $$"""{"PauseTime": {{s.ToString(CultureInfo.InvariantCulture)}}}""" : "{}";
        // Three dollar signs, because the text ends in two literal braces, which two dollar signs
        // would read as the end of a hole.
        var save = saved is { } v ? $$$"""{"ResumeBonus": {"PauseTime": {{{v.ToString(CultureInfo.InvariantCulture)}}}}}""" : "{}";

        var player = Merge(save, reply);

        if (expected is { } time)
        {
            Assert.True(player["ResumeBonus"]["PauseTime"].IsNumeric);
            Assert.Equal(time, player["ResumeBonus"]["PauseTime"].GetDouble());
        }
        else
        {
            // No pause time at all: a stored 0 would read as a date in 1899 and pay a century of offline gold.
            Assert.False(player["ResumeBonus"]["PauseTime"].IsExist());
        }
    }

    [Fact]
    public void A_pause_time_given_as_text_counts_as_none()
    {
        var player = Merge("""{"ResumeBonus": {"PauseTime": "yesterday"}}""", "{}");

        Assert.False(player["ResumeBonus"]["PauseTime"].IsExist());
    }

    /// <summary>
    /// For a held hero the saved level stands and the server gives the rank, so Knight ends at
    /// level 30 and rank 4. Witch is only in the reply and comes with the level given there.
    /// </summary>
    [Fact]
    public void The_hero_block_keeps_held_levels_and_a_reply_without_a_clan_leaves_no_clan()
    {
        var player = Merge(
            """{"Heroes": {"Knight": {"Level": 30, "Rank": 1}}, "Clan": {"Old": 1}}""",
            """{"Heroes": {"Knight": {"Level": 1, "Rank": 4}, "Witch": {"Level": 2}}, "ChangeDevice": "True"}""");

        Assert.Equal(30, player["Heroes"]["Knight"]["Level"].GetInt());
        Assert.Equal(4, player["Heroes"]["Knight"]["Rank"].GetInt());
        Assert.Equal(2, player["Heroes"]["Witch"]["Level"].GetInt());
        // The saved clan must not outlive a reply that names none, in the account or in the
        // session's own copy of the clan state.
        Assert.False(player["Clan"]);
        Assert.False(KVGame.session["Clan"]);
        Assert.Equal(2, player["RatingRequest"]["Count"].GetInt());
    }
}
