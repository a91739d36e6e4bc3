/*
 * Exercises the windows through which a member edits the clan, changes its title, leaves it or
 * claims the coin box. The constructor sets the bounds and prices, joins a clan with a known
 * description and stage limit, and opens the clan window. Tests then send button commands and read
 * the window's working copy under View.Edit or View.EditTitle, or feed a server reply to
 * ClanEditCommands and read what reached Session.Clan.Info and the player. Writes to the working
 * copy reach the clan only through a request and its reply.
 */
using System.Globalization;
using Glenspire.Clan.Edit;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;

namespace Glenspire.Tests.Clan;

/// <summary>The edit and title windows, the leave and the coin box of a member's clan window.</summary>
public sealed class ClanEditTests : IDisposable
{
    private readonly ClanBed _bed = new();

    public ClanEditTests()
    {
        var gv = KVSystem.GetEntities("GlobalVariable");
        gv["HardModeStartStage"] = 1200;
        gv["MaxStage"] = 5000;
        gv["ClanAutoKickMin"] = 1;
        gv["ClanAutoKickMax"] = 7;
        gv["ClanAutoKickDefault"] = 3;
        gv["ClanTitleEditCost"] = 300;
        // Member gets a name and no rights, which the test of the missing right depends on.
        KVSystem.GetEntities("ClanRoles")["Member"] = ClanBed.Json("""{ "Name": "STR_Member" }""");
        KVSystem.GetEntities("ClanIcons")["Background"]["2"] = ClanBed.Json("""{ "Resource": "Bg2" }""");
        KVSystem.GetEntities("ClanIcons")["Icon"]["2"] = ClanBed.Json("""{ "Resource": "Icon2" }""");
        // The text is spliced into the JSON of the clan's Info, hence the leading comma.
        _bed.Join(""", "Desc": "Old words", "StageLimit": 1100""");
        KVGame.Command("ClanOn", KVEntity.Empty);
    }

    private static KVEntity Session => ClanBed.Session;

    private static KVEntity Player => ClanBed.Player;

    private static KVEntity Info => Session["Clan"]["Info"];

    private static KVEntity View => Session["ClanView"];

    private static KVEntity Edit => View["Edit"];

    private ClanEditCommands Commands => ClanEditCommands.Of(_bed.Headless.Runtime);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Narrows the record to one path, so requests sent by the setup do not count.
    /// </summary>
    private static List<(string Path, KVEntity Body)> Asked(string path) => ClanBed.Asked().Where(a => a.Path == path).ToList();

    [Theory]
    // The hard-mode start is 1200. Down: nothing at or below 1000 (tested before the step), 200 up to the start, 100 above it.
    [InlineData(1100, "ClanEditRequireDecrease", 900)]
    [InlineData(900, "ClanEditRequireDecrease", 900)]
    [InlineData(1000, "ClanEditRequireDecrease", 1000)]
    [InlineData(1300, "ClanEditRequireDecrease", 1200)]
    [InlineData(1200, "ClanEditRequireDecrease", 1000)]
    [InlineData(1000, "ClanEditRequireIncrease", 1200)]
    [InlineData(1200, "ClanEditRequireIncrease", 1300)]
    [InlineData(5000, "ClanEditRequireIncrease", 5000)]
    public void The_required_stage_steps_with_the_edit_window_s_bound_of_1000(double from, string command, double to)
    {
        KVGame.Command("ClanEditOn", KVEntity.Empty);
        // Written after the window is opened, because opening fills the copy from the clan, whose
        // limit is 1100.
        Edit["ClanInfo"]["StageLimit"] = from;

        KVGame.Command(command, KVEntity.Empty);

        Assert.Equal(to, Edit["ClanInfo"]["StageLimit"].GetDouble());
    }

    [Fact]
    public void The_auto_kick_value_opens_at_the_default_and_stays_within_its_bounds()
    {
        KVGame.Command("ClanEditOn", KVEntity.Empty);
        // The joined clan has no AutoKick value, so the window falls back to the default.
        Assert.Equal(3, Edit["ClanInfo"]["AutoKick"].GetInt());
        // Four steps lead from 3 to 7, and the other two show that the value stays there. Below,
        // six of the nine steps lead down to 1.
        for (int i = 0; i < 6; i++)
            KVGame.Command("ClanEditAutoKickIncrease", KVEntity.Empty);
        Assert.Equal(7, Edit["ClanInfo"]["AutoKick"].GetInt());
        for (int i = 0; i < 9; i++)
            KVGame.Command("ClanEditAutoKickDecrease", KVEntity.Empty);
        Assert.Equal(1, Edit["ClanInfo"]["AutoKick"].GetInt());

        // A stored 0 counts as a value: it is neither replaced by the default of 3 nor raised to
        // the minimum of 1 when the window opens.
        Info["AutoKick"] = 0;
        KVGame.Command("ClanEditOn", KVEntity.Empty);
        Assert.Equal(0, Edit["ClanInfo"]["AutoKick"].GetInt());
        Assert.False(Info["TitleEditable"], "the window edits a copy");
    }

    [Fact]
    public void The_send_carries_the_texts_as_typed_whatever_the_hints_say_and_leaves_banned_words_to_the_server()
    {
        KVGame.Command("ClanEditOn", KVEntity.Empty);
        Edit["ClanInfo"]["Desc"] = "the ogre club";
        KVGame.Command("ClanEditDescChanged", Edit);
        Assert.True(Edit["BannedWord"]["Desc"]);
        Assert.False(Edit["BannedWord"]["ValidText"]);

        KVGame.Command("RequestClanEdit", Edit);

        var sent = Asked("Clan/Edit").Single().Body;
        // The stage limit was not touched in the window, so its 1100 shows that the request
        // carries the unchanged fields of the copy too.
        Assert.Equal(("the ogre club", "me", 1100), (sent["Desc"].ToString(), sent["ClanToken"].ToString(), sent["StageLimit"].GetInt()));
        Assert.False(View["Error"]);
    }

    [Fact]
    public void A_role_without_the_right_gets_unable_and_sends_nothing()
    {
        // Changed after the join, so the right is judged by the role at the time of the click. The
        // window itself still opens; only sending is refused.
        Info["Role"] = "Member";
        KVGame.Command("ClanEditOn", KVEntity.Empty);
        KVGame.Command("RequestClanEdit", Edit);
        Assert.True(View["Unable"]);

        // Cleared so that the second check cannot pass on the flag left by the first refusal.
        View["Unable"] = false;
        // 500 gems cover the title price of 300, so a lack of gems cannot be the cause of the
        // refusal.
        Player["Gem"] = 500;
        KVGame.Command("ClanTitleEditOn", KVEntity.Empty);
        Assert.False(View["Edit"], "the title window replaces the edit window");
        KVGame.Command("RequestClanTitleEdit", View["EditTitle"]);
        Assert.True(View["Unable"]);
        Assert.Empty(Asked("Player/ClanEditTitle"));
    }

    [Fact]
    public void The_edit_reply_updates_the_clan_and_a_title_change_keeps_ids_and_shows_resources()
    {
        KVGame.Command("ClanEditOn", KVEntity.Empty);
        Commands.OnReceiveClanEdit(ClanBed.Json("""{ "Desc": "New", "StageLimit": 1300, "Privacy": "Private", "Notice": "Hi", "AutoKick": 5 }"""));
        Assert.Equal(("New", 1300, "Private", 5), (Info["Desc"].ToString(), Info["StageLimit"].GetInt(), Info["Privacy"].ToString(), Info["AutoKick"].GetInt()));
        Assert.False(View["Edit"]);

        Player["Gem"] = 500;
        KVGame.Command("ClanTitleEditOn", KVEntity.Empty);
        // The clan's Info holds the resource name under Background and the id under BackgroundID.
        // The title window needs the id for its choice and keeps the resource apart, under Icon.
        Assert.Equal(("1", "Bg1"), (View["EditTitle"]["ClanInfo"]["Background"].ToString(), View["EditTitle"]["Icon"]["Background"]["Resource"].ToString()));
        // The gems are the server's new total, 500 - 300 = 200. The ids in the reply are resolved
        // through the ClanIcons table, so "2" becomes "Bg2" and "Icon2".
        Commands.OnReceiveClanTitleEdit(ClanBed.Json("""{ "Gem": 200, "Name": "Iron", "Icon": "2", "Background": "2" }"""));
        Assert.Equal((200, "Iron", "2", "Bg2", "Icon2"), (Player["Gem"].GetInt(), Info["Name"].ToString(), Info["BackgroundID"].ToString(), Info["Background"].ToString(), Info["Icon"].ToString()));
        Assert.False(View["EditTitle"]);
    }

    [Fact]
    public void A_leave_refused_for_other_members_changes_nothing_but_the_error_and_a_leave_ends_the_clan()
    {
        // A bare string is a refusal and must leave the membership alone; only the object with
        // Left ends it.
        Commands.OnReceiveClanLeave("STR_Clan_MemberExist");
        Assert.Equal("STR_Clan_MemberExist", View["Error"].ToString());
        Assert.True(Session["Clan"]);

        Commands.OnReceiveClanLeave(ClanBed.Json("""{ "Left": "True" }"""));
        Assert.False(Session["Clan"]);
        Assert.False(Player["Clan"]);
        Assert.False(View["On"]);
    }

    [Fact]
    public void The_coin_box_claim_sets_the_next_reward_time_and_the_box_state()
    {
        // After the count of the season: day 6.
        KVSystem.Now = ClanBed.Init.AddDays(6);
        Commands.RequestGetClanCoinBox(Info);
        Assert.Equal("me", Asked("Player/GetClanCoinBox").Single().Body["ClanToken"].ToString());
        // Moving the clock does not refresh the box by itself. The reward time from the login has
        // passed by day 6, so the box can be claimed.
        _bed.Clan.UpdateBoxState(Player["Clan"]["NextRewardTime"]);
        Assert.Equal("Rewardable", View["Box"]["State"].ToString());

        // Formatted with the invariant culture because the number goes into JSON, where a decimal
        // comma would break it. The date is day 5 plus one hour of the next seven-day season.
        string next = KVDateTimeUtil.ToKVDate(ClanBed.Init.AddDays(12).AddHours(1)).ToString(CultureInfo.InvariantCulture);
        Commands.OnReceiveGetClanCoinBox(ClanBed.Json($$"""{ "NextRewardTime": {{next}}, "Rewards": { "0": { "Type": "Coin", "RewardDetail": "ClanCoin", "Value": 40 } } }"""));

        // The new reward time lies ahead of the clock, which turns the same box from Rewardable to
        // Rewarded.
        Assert.Equal("Rewarded", View["Box"]["State"].ToString());
        Assert.Equal(ClanBed.Init.AddDays(12).AddHours(1), KVDateTimeUtil.ToDateTime(Player["Clan"]["NextRewardTime"]));
        Assert.Equal(40, Player["ClanCoin"].GetInt());
        Assert.Equal("ClanCoinBoxResultOn", Session["RewardConfirm"]["Command"].ToString());
    }

    [Fact]
    public void A_coin_box_reply_that_reports_a_kick_still_grants_its_rewards_but_writes_no_clan_state()
    {
        Commands.OnReceiveGetClanCoinBox(ClanBed.Json("""
            { "State": "STR_Clan_Kicked", "NextRewardTime": 99999, "Rewards": { "0": { "Type": "Coin", "RewardDetail": "ClanCoin", "Value": 25 } } }
            """));

        Assert.False(Session["Clan"]);
        // Writing to a nested key creates the nodes above it, so storing NextRewardTime after the
        // cleanup would bring Player.Clan back.
        Assert.False(Player["Clan"], "no clan block is made again for a player who is out");
        Assert.False(View["Box"]);
        Assert.Equal("STR_Clan_Kicked", View["Error"].ToString());
        // ClanCoin lies directly on the player, outside the clan block, so the cleanup does not
        // take it away.
        Assert.Equal(25, Player["ClanCoin"].GetInt());
    }

    [Fact]
    public void The_coin_box_result_popup_counts_its_rewards_and_holds_the_game_clock()
    {
        KVGame.Command("ClanCoinBoxResultOn", ClanBed.Json("""{ "Rewards": { "0": { "Type": "Coin" }, "1": { "Type": "Coin" } } }"""));

        Assert.Equal(("STR_ClanGearSuccess", 2), (View["Purchase"]["Title"].ToString(), View["Purchase"]["RewardCount"].GetInt()));
        // The clock is held under the name "Purchase", and closing the popup must release that
        // same name or the game would stay paused.
        Assert.True(KVTime.Get(KVTime.Game).IsPause("Purchase"));
        KVGame.Command("ClanStorePurchaseOff", KVEntity.Empty);
        Assert.False(KVTime.Get(KVTime.Game).IsPause("Purchase"));
    }
}
