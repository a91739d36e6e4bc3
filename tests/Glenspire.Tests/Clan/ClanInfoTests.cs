/*
 * Follows the clan block from its arrival to its removal: the display keys derived from it, the
 * coin box state, the quest panel, the opening of the window, the syncs and the cleanup after a
 * kick. Unlike a setup with a fixed start, each test decides whether and with what extra fields
 * the player joins. Full clan info replies go in through PZGame, sync replies through the bed's
 * clan manager, and both end in the same trees under Session and Player. Season tests move
 * KVSystem.Now and call UpdateBoxState again, since the box state is worked out on that call.
 */
using Glenspire.Clan;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;

namespace Glenspire.Tests.Clan;

public sealed class ClanInfoTests : IDisposable
{
    private readonly ClanBed _bed = new();

    private static KVEntity Session => ClanBed.Session;

    private static KVEntity Player => ClanBed.Player;

    private static KVEntity Info => Session["Clan"]["Info"];

    private static KVEntity View => Session["ClanView"];

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_login_clan_block_makes_the_member_with_the_display_keys_box_state_and_quest_panel()
    {
        _bed.Join();

        // Code holds a text key for display here, not the code itself.
        Assert.Equal("STR_Clan_Private", Info["Code"].ToString());
        Assert.Equal(("1", "Bg1", "Icon1"), (Info["BackgroundID"].ToString(), Info["Background"].ToString(), Info["Icon"].ToString()));
        Assert.Equal((2, 50, 200, 20), (Info["Level"].GetInt(), Info["CurrentPoint"].GetInt(), Info["MaxPoint"].GetInt(), Info["Max"].GetInt()));
        // The total is the sum of the two before it, 3 personal coins and 10 from the clan.
        Assert.Equal((1, 20, 3, 10, 13), (Info["BoxLevel"].GetInt(), Info["CurrentWeeklyClanPoint"].GetInt(),
            Info["PersonalClanCoin"].GetInt(), Info["ClanClanCoin"].GetInt(), Info["TotalClanCoin"].GetInt()));
        Assert.Equal("EmblemCrown", Info["MasterEmblemIcon"].ToString());
        Assert.Equal(10, Info["Bonus"].GetInt());
        // A season counts points for five days and turns over after seven; the box states in the
        // season test hang on these two dates.
        Assert.Equal(ClanBed.Init.AddDays(5), KVDateTimeUtil.ToDateTime(Info["EndDate"]));
        Assert.Equal(ClanBed.Init.AddDays(7), KVDateTimeUtil.ToDateTime(Info["InitDate"]));
        Assert.True(Player["Clan"]["NextRewardTime"]);
        Assert.Equal("Collect", View["Box"]["State"].ToString());
        Assert.True(View["Editable"]);
        // Quests A 5/10, B 8/10, C 10/10: the unfinished one furthest along, with its reward's name.
        Assert.Equal((8, 3, 1), (View["Quest"]["CurrentValue"].GetInt(), View["Quest"]["MaxProgress"].GetInt(), View["Quest"]["CurrentProgress"].GetInt()));
        Assert.Equal("STR_Flag", View["Quest"]["RewardName"].ToString());
        Assert.False(View["On"], "a clan block does not open the window");
    }

    [Fact]
    public void With_every_quest_done_the_panel_shows_the_first_and_its_artifact()
    {
        _bed.Join();
        // B has the highest value, 12, yet the panel shows A with 10: once all are done it is the
        // order that decides, not the progress.
        Info["Quests"] = ClanBed.Json("""{ "A": 10, "B": 12, "C": 10 }""");

        _bed.Clan.UpdateQuestInfo();

        Assert.Equal((10, 3), (View["Quest"]["CurrentValue"].GetInt(), View["Quest"]["CurrentProgress"].GetInt()));
        Assert.Equal(("BannerIcon", "STR_Banner"), (View["Quest"]["Icon"].ToString(), View["Quest"]["RewardName"].ToString()));
    }

    [Fact]
    public void Store_items_in_effect_give_buffs_and_the_raid_icon_and_a_lapsed_one_keeps_its_record_only()
    {
        // Five hours either side of noon put one end time ahead of the clock and one behind it.
        double later = KVDateTimeUtil.ToKVDate(ClanBed.Noon.AddHours(5));
        double earlier = KVDateTimeUtil.ToKVDate(ClanBed.Noon.AddHours(-5));
        _bed.Join($$""", "Store": { "Flag": { "EndTime": {{later}} }, "RaidHorn": { "EndTime": {{later}} }, "Old": { "EndTime": {{earlier}} } }""");

        Assert.True(Info["Buffs"]["Flag"]["On"]);
        Assert.False(Info["Buffs"]["RaidHorn"], "a raid reward is no clan buff");
        Assert.False(Info["Buffs"]["Old"]);
        Assert.True(Info["Store"]["Old"]);
        // The horn still has an effect, but it shows as the raid icon instead of an entry in
        // Buffs.
        Assert.Equal("Horn", Info["RaidBuffIcon"].ToString());
    }

    /// <summary>
    /// Stage 30 is the first that lets a player without a clan in: 29 gives the teaser, 30 the
    /// welcome screens. A missing Tabs key reads as an empty string, which is what the teaser row
    /// expects.
    /// </summary>
    [Theory]
    [InlineData(true, 40, 1, "On", "Chat")]
    [InlineData(false, 29, 1, "Teaser", "")]
    [InlineData(false, 30, 1, "Welcome", "Directory")]
    public void Opening_the_window_depends_on_membership_and_the_best_stage(bool member, int stage, int nicknames, string shown, string tab)
    {
        if (member)
        {
            _bed.Join();
            // Set so that the last check shows the opening clearing the mark. Without a clan the
            // key is missing and reads as false anyway.
            Session["Clan"]["Notify"] = true;
        }
        Player["MaxClearStage"] = stage;
        Player["NicknameChangeCount"] = nicknames;

        KVGame.Command("ClanOn", KVEntity.Empty);

        // Each of the three screens is compared with the expected one, so a second screen open at
        // the same time fails the test too.
        Assert.Equal(shown == "Teaser", Session["Teasers"]["Teaser"]["Desc"].ToString() == "STR_ClanTeaser");
        Assert.Equal(shown == "On", (bool)View["On"]);
        Assert.Equal(shown == "Welcome", (bool)View["Welcome"]);
        Assert.Equal(tab, View["Tabs"].ToString());
        Assert.False(Session["Clan"]["Notify"]);
    }

    [Fact]
    public void After_a_clan_server_time_out_the_window_asks_once_and_the_reply_opens_it()
    {
        PZGameOf().OnReceiveClanInfo(ClanBed.Json("""{ "ClanTimeOut": "True" }"""));
        Assert.Equal("STR_Error_ClanInfo", Session["ErrorView"]["Error"]["Message"].ToString());
        Assert.True(Session["ClanTimeOut"]);

        KVGame.Command("ClanOn", KVEntity.Empty);
        // The flag remembers that the player wants the window, and the reply uses it to decide
        // whether to open it.
        Assert.True(Session["ClanOn"]);
        Assert.False(View["Welcome"]);

        KVGame.Command("ClanOn", KVEntity.Empty);   // while the reply is awaited: the welcome screens
        Assert.True(View["Welcome"]);

        // The join stands for the awaited reply. A clan block alone leaves the window closed; here
        // it opens because ClanOn was set, and both flags are used up.
        _bed.Join();
        Assert.False(Session["ClanOn"]);
        Assert.False(Session["ClanTimeOut"]);
        Assert.True(View["On"]);
    }

    /// <summary>
    /// The three rows are three ways in which a kick reaches the client: a State in a sync, an
    /// Error in a failed sync and a State in the full clan info. The cleanup must be the same for
    /// all.
    /// </summary>
    [Theory]
    [InlineData("sync")]
    [InlineData("error")]
    [InlineData("info")]
    public void A_kick_by_state_or_error_runs_the_whole_leave_cleanup(string how)
    {
        _bed.Join();
        // The next lines put something into each tree that the cleanup has to empty, so the checks
        // below cannot pass on trees that were never filled.
        Player["ClanChat"]["List"]["0"]["Contents"] = "hi";
        Player["ClanRaid"]["LastChargeTime"] = 1;
        Session["ClanRaid"]["Boss"] = 1;
        Session["ClanRaidView"]["On"] = true;
        Session["ClanRankingCache"]["RefreshTime"] = 1;
        Session["GlobalChatView"]["Tabs"] = "Clan";

        switch (how)
        {
            case "sync":
                _bed.Clan.OnReceiveClanSync(ClanBed.Json("""{ "State": "STR_Clan_Kicked", "ClanPoint": 999 }"""));
                break;
            case "error":
                _bed.Clan.OnReceiveErrorClanSync(ClanBed.Json("""{ "Error": "STR_Clan_Kicked" }"""));
                break;
            default:
                PZGameOf().OnReceiveClanInfo(ClanBed.Json("""{ "State": "STR_Clan_Kicked" }"""));
                break;
        }

        Assert.False(Session["Clan"]);
        Assert.False(Player["Clan"]);
        Assert.False(Player["ClanChat"]);
        Assert.False(Player["ClanRaid"]);
        Assert.False(Session["ClanRaid"]);
        Assert.False(Session["ClanRaidView"]);
        Assert.False(Session["ClanRankingCache"]);
        Assert.Equal("Global", Session["GlobalChatView"]["Tabs"].ToString());
        // Error must be the only key left, which holds only if the view is emptied before the
        // message is written; the other way round the message would be lost.
        Assert.Equal(["Error"], View.Select(k => k.ID));
        Assert.Equal("STR_Clan_Kicked", View["Error"].ToString());
    }

    [Fact]
    public void A_kick_state_outside_a_clan_and_a_vanished_clan_change_what_they_should()
    {
        // Without a clan there is nobody to kick, so the check reports false and must not create a
        // view with an error in it.
        Assert.False(_bed.Clan.CheckKicked("STR_Clan_Kicked"));
        Assert.False(View);

        _bed.Join();
        PZGameOf().OnReceiveClanInfo(ClanBed.Json("""{ "State": "STR_Clan_NotExist" }"""));
        Assert.False(Session["Clan"]);
        Assert.False(View, "a vanished clan shows no popup");
    }

    [Fact]
    public void A_sync_replaces_the_synced_keys_and_deletes_those_it_lacks_the_read_only_sync_only_its_four()
    {
        _bed.Join(""", "Tactics": { "Ballista": { "Level": 2 } }""");

        // The reply lacks Tactics and Quests. The read-only sync leaves both in place, where the
        // full sync below deletes what its reply does not name.
        _bed.Clan.OnReceiveClanSyncReadOnly(ClanBed.Json("""{ "ClanPoint": 400 }"""));
        Assert.Equal(400, Info["ClanPoint"].GetInt());
        Assert.True(Info["Tactics"]);
        Assert.True(Info["Quests"]);
        Assert.Equal(2, Info["Level"].GetInt());   // the read-only sync recomputes nothing

        _bed.Clan.OnReceiveClanSync(ClanBed.Json("""{ "ClanPoint": 50, "WeeklyClanPoint": 5, "Quests": { "A": 1 } }"""));
        Assert.False(Info["Tactics"]);
        Assert.False(Info["QuestSeason"]);
        // The full sync works out the level again: 50 points are level 1 with 50 points gained in
        // it.
        Assert.Equal((1, 50), (Info["Level"].GetInt(), Info["CurrentPoint"].GetInt()));
    }

    [Fact]
    public void The_box_state_follows_the_season_and_a_new_season_syncs_once()
    {
        _bed.Join();
        // Kept from the login; it has passed by day 6, while the day 9 used below has not.
        var next = Player["Clan"]["NextRewardTime"];

        KVSystem.Now = ClanBed.Init.AddDays(5).AddMinutes(30);
        _bed.Clan.UpdateBoxState(next);
        Assert.Equal("Calculate", View["Box"]["State"].ToString());
        // The count lasts one hour from day 5, and EndTime tells when it is over. Dates are stored
        // as floating-point numbers, hence the tolerance of a millisecond.
        Assert.Equal(ClanBed.Init.AddDays(5).AddHours(1), KVDateTimeUtil.ToDateTime(View["Box"]["EndTime"]), TimeSpan.FromMilliseconds(1));

        KVSystem.Now = ClanBed.Init.AddDays(5).AddMinutes(59);
        _bed.Clan.UpdateBoxState(KVDateTimeUtil.ToKVDate(ClanBed.Init.AddDays(9)));
        KVSystem.Now = ClanBed.Init.AddDays(6);
        // On day 6 the reward time alone decides: day 9 is still ahead, so the reward counts as
        // taken, while the login's time has passed, so it can be claimed.
        _bed.Clan.UpdateBoxState(KVDateTimeUtil.ToKVDate(ClanBed.Init.AddDays(9)));
        Assert.Equal("Rewarded", View["Box"]["State"].ToString());
        _bed.Clan.UpdateBoxState(next);
        Assert.Equal("Rewardable", View["Box"]["State"].ToString());
        Assert.Equal(ClanBed.Init.AddDays(7), KVDateTimeUtil.ToDateTime(View["Box"]["EndTime"]), TimeSpan.FromMilliseconds(1));

        var stamp = Session["Clan"]["LastRequestInfoTime"].GetDouble();
        KVSystem.Now = ClanBed.Init.AddDays(7).AddMinutes(1);
        _bed.Clan.UpdateBoxState(next);
        Assert.Equal("Collect", View["Box"]["State"].ToString());
        // A changed request time is the trace of the sync that the new season sets off.
        Assert.NotEqual(stamp, Session["Clan"]["LastRequestInfoTime"].GetDouble());
        stamp = Session["Clan"]["LastRequestInfoTime"].GetDouble();
        // The clock moves on a minute so that a second sync would leave a different time; with the
        // clock standing still it could go unnoticed.
        KVSystem.Now = ClanBed.Init.AddDays(7).AddMinutes(2);
        _bed.Clan.UpdateBoxState(next);
        Assert.Equal(stamp, Session["Clan"]["LastRequestInfoTime"].GetDouble());
    }

    [Fact]
    public void A_token_with_a_line_break_never_goes_into_a_header()
    {
        _bed.Join();
        // In HTTP a line break ends a header, so the rest of this token would be read as a header
        // of its own.
        Info["ClanToken"] = "me\r\nX-Other: 1";

        using var log = Glenspire.Testing.LogCapture.Start();
        _bed.Clan.RequestClanSyncInfo(KVEntity.Empty);

        // The refusal shows only in the log, so the capture has to start before the request is
        // made.
        Assert.Contains(log.Lines, l => l.Text.Contains("control characters", StringComparison.Ordinal));
        Assert.True(Session["Clan"]["LastRequestInfoTime"]);
    }

    /// <summary>
    /// The running game is reached through a static property, so this works only while the bed of
    /// the present test is alive.
    /// </summary>
    private static Glenspire.Shell.PZGame PZGameOf() => Glenspire.Shell.PZGame.Current;
}
