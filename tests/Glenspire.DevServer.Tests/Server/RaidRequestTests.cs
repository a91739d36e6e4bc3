/*
 * Builds a two-member clan directly in the server's account store, writes raid state into it, then
 * runs the client's commands and reads what they leave in the session and the record.
 * JoinFixtureClanAsync comes first in each test, because it signs in and yields the clan id and
 * tokens that the raid data is keyed by. Damage then sets the members' totals in the store, so the
 * client learns of them only through its next request. Time is the fixture's clock, which a test
 * advances to reach the season's end.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Raid;
using Glenspire.DevServer.Rules;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The raid tab of a game against the local server in process: the game's player and a second member (over the
/// wire) share a fixture clan; the tab's information and the background sync show both members' damage and the
/// other's lent hero, and the season's ranking reward is paid once.
/// </summary>
public sealed class RaidRequestTests : ShippedServerTest, IClassFixture<ServerFixture>
{
    public RaidRequestTests(ServerFixture fixture)
        : base(fixture)
    {
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity View => Session["ClanRaidView"];

    /// <summary>
    /// Returns the second member's open client, which the caller must dispose. The first member's
    /// clan token is not returned; tests read it from the clan information loaded here.
    /// </summary>
    private async Task<(WireTestClient Client, string Token, string BobToken, long ClanId)> JoinFixtureClanAsync()
    {
        await SignInAsync(new JsonObject { ["Name"] = "Ann", ["NicknameChangeCount"] = 1, ["MaxClearStage"] = 50 }, _ => { });
        var store = Fixture.Server.Accounts;
        // Both members joined 20 days before the fixture's present, so neither counts as having
        // joined just now.
        var joined = Fixture.Clock.GetUtcNow().AddDays(-20);
        var (clanId, _) = store.CreateClan(new JsonObject { ["Name"] = "Guard", ["ClanPoint"] = 10 }, joined);
        // The lookup relies on the sign-in above having created the account; without it the result
        // would be null.
        store.AddClanMember(clanId, store.FindByAuthId(AuthId)!.Id, "Master", joined);
        var (client, token, account) = await Fixture.NewAccountAsync(r => r["Name"] = "Bob");
        var bobToken = store.AddClanMember(clanId, account, "Member", joined);
        // Asked for only after both members are stored, so the session's clan information
        // describes the finished clan.
        await RunAsync("RequestClanInfo");
        return (client, token, bobToken, clanId);
    }

    /// <summary>
    /// Replaces the whole damage map instead of adding to it: 50 followed by 500 leaves 500, not
    /// 550.
    /// </summary>
    private void Damage(long clanId, double ann, double bob, string bobToken, string annToken)
    {
        // The result is dropped; the call is there so that the clan has a raid for the current
        // time before the next line changes it.
        RaidApis.Current(Fixture.Server.Accounts, clanId, Fixture.Clock.GetUtcNow());
        Fixture.Server.Accounts.ChangeClanRaid(clanId, r => r["Damage"] = new JsonObject { [annToken] = ann, [bobToken] = bob });
    }

    [Fact]
    public async Task The_raid_tab_and_the_background_sync_show_both_members_and_the_other_s_lent_hero()
    {
        var (bob, _, bobToken, clanId) = await JoinFixtureClanAsync();
        // In this declaration the underscore is a real local, so the client is disposed when the
        // test ends, even after a failed assertion.
        using var _ = bob;
        string annToken = Session["Clan"]["Info"]["ClanToken"].ToString();
        Damage(clanId, 50, 80, bobToken, annToken);
        // End times are stored as OLE Automation dates, in days. Three hours ahead keeps the loan
        // running during the test.
        double end = Fixture.Clock.GetUtcNow().AddHours(3).UtcDateTime.ToOADate();
        Fixture.Server.Accounts.ChangeClanRaid(clanId, r => r["Supporters"] = new JsonObject
        {
            ["4"] = new JsonObject { [bobToken] = new JsonObject { ["EndTime"] = end, ["Name"] = "Bob", ["Hero"] = new JsonObject { ["HeroID"] = "Archer", ["Level"] = 30 } } },
        });

        await RunAsync("Clan_Raid");

        Assert.Equal("Select", View["Mode"].ToString());
        Assert.Equal(1, View["BossInfo"]["Level"].GetInt());
        Assert.True(View["BossInfo"]["HPBar"]["Count"].GetInt() > 0);
        // Ranks follow damage from the highest: Bob's 80 puts him first and Ann's 50 second.
        Assert.Equal((2, 50), (View["MyDamage"]["Rank"].GetInt(), View["MyDamage"]["Damage"].GetInt()));
        Assert.Equal((1, "Bob"), (View["TotalDamage"][bobToken]["Rank"].GetInt(), View["TotalDamage"][bobToken]["Name"].ToString()));
        // The view holds the path to the lent hero as text, built from the same slot and member
        // token used in the store.
        Assert.Equal("ClanRaidView.Supporters.4." + bobToken + ".Hero", View["Supporters"]["4"][bobToken]["Hero"]["MakeOtherUserHeroUnit"].ToString());

        // Only the store changes here, so the new rank can reach the view only through the sync
        // request that follows.
        Damage(clanId, 500, 80, bobToken, annToken);
        await RunAsync("RequestClanRaidPlay");

        Assert.Equal((1, 500), (View["MyDamage"]["Rank"].GetInt(), View["MyDamage"]["Damage"].GetInt()));
        Assert.True(Session["Clan"]["LastRaidPlayUpdateTime"].IsExist());
        Assert.False(Errors, string.Join(";", Errors.Select(e => e["Error"] + "/" + e["Contents"])));
    }

    [Fact]
    public async Task The_season_s_ranking_reward_is_paid_once()
    {
        var (bob, _, bobToken, clanId) = await JoinFixtureClanAsync();
        using var _ = bob;
        Damage(clanId, 50, 80, bobToken, Session["Clan"]["Info"]["ClanToken"].ToString());
        var rules = RaidRules.Shipped;
        var now = Fixture.Clock.GetUtcNow();
        // Moves the clock to five minutes past the season's end by advancing the difference from
        // now: an end two days away gives two days and five minutes.
        Fixture.Clock.Advance(rules.CalculateEnd(rules.SeasonStart(now)).AddMinutes(5) - now.UtcDateTime);
        // The sign-in record names no gems, so a missing entry counts as zero.
        double gems = ServerRecord()["Gem"]?.GetValue<double>() ?? 0;

        await RunAsync("RequestGetClanRaidRankingReward");
        double paid = ServerRecord()["Gem"]!.GetValue<double>();
        Assert.True(paid > gems);
        Assert.True(Session["ClanRaid"]["NextRewardTime"].GetDouble() > now.UtcDateTime.ToOADate());
        Assert.False(Errors);

        await RunAsync("RequestGetClanRaidRankingReward");

        Assert.Equal(paid, ServerRecord()["Gem"]!.GetValue<double>());
        // Errors was empty after the first claim, so entry 0 belongs to the second.
        Assert.Equal(RaidApis.AlreadyRewarded, Errors["0"]["Error"].ToString());
    }
}
