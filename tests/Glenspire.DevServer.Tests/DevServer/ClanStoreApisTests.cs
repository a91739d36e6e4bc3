/*
 * Drives the clan endpoints over HTTP as real accounts and checks both the reply and what the
 * server stored. A test makes its players with JoinAsync, which creates the account, the clan when
 * none is given and the membership, then posts through Member and compares the result with numbers
 * worked out from the shipped rules or by hand. Tests share one server through the class fixture,
 * so they stay apart by using fresh accounts and clans; the coin box test starts its own server
 * because it moves the clock. Refusals arrive in two shapes, as an "Error" of the reply or as a
 * state inside "Contents", and the tests tell them apart.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Clan;
using Glenspire.DevServer.Apis.Raid;
using Glenspire.DevServer.Rules;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// A member's purchases and changes against the local server over HTTP: a store buff, a trait's levels and its resets,
/// a contribution reward, the coin box, the clan's settings and title, and the leave. Every price, cap, requirement,
/// token count and role is the server's own record's; the requests name only what is wanted.
/// </summary>
public sealed class ClanStoreApisTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Expected prices, limits and reward times are read from these rules, so the tests follow a
    /// change of the shipped data. They match the replies only while the server under test runs
    /// with the same rules.
    /// </summary>
    private static readonly ClanRules Rules = ClanRules.Shipped;

    /// <summary>
    /// A signed-in player in a clan. Token signs the requests, ClanToken is what this membership
    /// was given on joining, and Clan is the global token read back from the stored membership.
    /// Disposing it disposes the client, hence the "using" in the tests.
    /// </summary>
    private sealed record Member(WireTestClient Client, string Token, long Account, string ClanToken, string Clan) : IDisposable
    {
        public async Task<(int Status, JsonObject Reply)> Post(string path, JsonObject body) => await Client.PostJsonAsync(path, body.ToJsonString(), Token);

        public void Dispose() => Client.Dispose();
    }

    /// <summary>
    /// Makes a ready player in three steps that depend on one another: the account, then the clan,
    /// then the membership that needs both ids. Without a clanId the player gets a new clan, so two
    /// calls without one give two separate clans; pass the first player's clan id to put a second
    /// player beside them.
    /// </summary>
    private static async Task<Member> JoinAsync(ServerFixture server, string role, Action<JsonObject> setUp, long? clanId = null)
    {
        var (client, token, account) = await server.NewAccountAsync(r =>
        {
            r["Name"] = role + "Player";
            r["MaxClearStage"] = 500;
            // Runs after the defaults, so a test can replace the name or the best stage as well as
            // add its own balances.
            setUp(r);
        });
        var store = server.Server.Accounts;
        long id = clanId ?? store.CreateClan(new JsonObject { ["Name"] = "Wardens", ["Desc"] = "", ["ClanPoint"] = 0, ["WeeklyClanPoint"] = 0, ["Background"] = "1", ["Icon"] = "1" }, DateTimeOffset.UtcNow).ClanId;
        var memberToken = store.AddClanMember(id, account, role, DateTimeOffset.UtcNow);
        // The global token can be read only now, because the membership it belongs to was stored
        // by the call above.
        return new Member(client, token, account, memberToken, store.FindClanMembership(account)!.GlobalToken);
    }

    /// <summary>
    /// Loads the stored record from the shared fixture's server, which proves a change was saved
    /// and not only reported. A test with its own server must load from that server instead.
    /// </summary>
    private JsonObject Record(Member member) => fixture.Server.Accounts.LoadPlayer(member.Account)!;

    private static JsonNode Contents(JsonObject reply) => reply["Contents"]!;

    /// <summary>
    /// Throws when the reply has no "Error", so a request that wrongly succeeds fails the test here
    /// instead of passing unnoticed.
    /// </summary>
    private static string Error(JsonObject reply) => reply["Error"]!.GetValue<string>();

    private static double Number(JsonNode? node) => node!.GetValue<double>();

    /// <summary>
    /// Needs no server: it pins the data that the purchase test below leans on, namely that this
    /// buff is priced in clan coins and already unlocked.
    /// </summary>
    [Fact]
    public void The_shipped_clan_buff_gives_attack_for_a_day_and_is_bought_with_clan_coins()
    {
        var row = Rules.StoreRow("ClanATK")!;
        Assert.Equal(("ClanBuff", "ATKRate", "ClanCoin"), (row["Type"]!.GetValue<string>(), row["ClanBuffType"]!.GetValue<string>(), row["PriceType"]!.GetValue<string>()));
        Assert.True(PlayerRecord.Flag(row["Unlocked"]));
    }

    [Fact]
    public async Task A_store_buff_costs_its_clan_coins_runs_for_the_clan_and_is_refused_while_it_runs_or_unpaid()
    {
        // This player founds a separate clan, so the refusal cannot come from a buff already
        // running in the other player's clan.
        using var poor = await JoinAsync(fixture, "Master", r => r["ClanCoin"] = 10);
        // The request claims 99999 coins while the record holds 10. The refusal shows that the
        // balance is taken from the record and the claimed amount has no effect.
        Assert.Equal(ClanStoreApis.NotEnoughClanCoin, Error((await poor.Post("Player/ClanStoreBuy", new JsonObject { ["ItemID"] = "ClanATK", ["ClanCoin"] = 99999 })).Reply));

        using var ann = await JoinAsync(fixture, "Master", r => r["ClanCoin"] = 500);
        var (status, reply) = await ann.Post("Player/ClanStoreBuy", new JsonObject { ["ItemID"] = "ClanATK" });
        Assert.Equal(200, status);
        double price = Number(Rules.StoreRow("ClanATK")!["Price"]);
        Assert.Equal((500 - price, "ClanATK"), (Number(Contents(reply)["ClanCoin"]), Contents(reply)["ItemID"]!.GetValue<string>()));
        // The same balance is checked twice, in the reply and in the stored record, so a price
        // that is only reported and not saved would be caught.
        Assert.Equal(500 - price, Number(Record(ann)["ClanCoin"]));
        var bought = Contents(reply)["Sync"]!["Store"]!["ClanATK"]!;
        Assert.Equal("MasterPlayer", bought["MemberName"]!.GetValue<string>());
        // End times are date numbers, so the current time goes through KVDate before the two are
        // compared.
        Assert.True(Number(bought["EndTime"]) > KVDate.From(DateTimeOffset.UtcNow));
        Assert.Equal(Number(Rules.StoreRow("ClanATK")!["Contribute"]), Number(Contents(reply)["ContributePoint"]));

        // A buff that is still running is answered with a state inside "Contents" and not with an
        // "Error". The coins must stay at 500 less one price, which shows the second request was
        // not charged.
        var (_, again) = await ann.Post("Player/ClanStoreBuy", new JsonObject { ["ItemID"] = "ClanATK" });
        Assert.Equal("STR_Clan_ExistBuff", Contents(again)["State"]!.GetValue<string>());
        Assert.Equal(500 - price, Number(Record(ann)["ClanCoin"]));
        // A buff no quest of the season has unlocked yet is not sold.
        Assert.Equal("STR_Clan_BuffLocked", Error((await ann.Post("Player/ClanStoreBuy", new JsonObject { ["ItemID"] = "ClanGold" })).Reply));
    }

    [Fact]
    public async Task A_trait_levels_up_for_its_price_within_its_key_trait_and_cap_and_a_reset_pays_the_coins_back()
    {
        using var ann = await JoinAsync(fixture, "Member", r => r["ClanCoin"] = 1000);
        // Fixes the manor to "Attack", so a trait of another manor has to be posted by hand, as
        // the mismatch check further down does.
        async Task<(int Status, JsonObject Reply)> Upgrade(string trait) =>
            await ann.Post("Player/UpgradeClanCoinTrait", new JsonObject { ["TraitID"] = trait, ["ManorID"] = "Attack" });

        // The order matters: this must run before Attack_Key has a level, since the same request
        // succeeds once the key trait has been raised three times.
        Assert.Equal("STR_ClanTrait_Requirement", Error((await Upgrade("Attack_Critical")).Reply));
        for (int level = 1; level <= 3; level++)
            Assert.Equal(level, Number(Contents((await Upgrade("Attack_Key")).Reply)["Level"]));
        // "Add" 50: 50 + 100 + 150 spent.
        Assert.Equal(700, Number(Record(ann)["ClanCoin"]));
        // The first level of this trait costs 80, which takes the coins from 700 to 620 and the
        // total spent to 300 + 80 = 380.
        var (_, crit) = await Upgrade("Attack_Critical");
        Assert.Equal((1, 700 - 80), (Number(Contents(crit)["Level"]), Number(Contents(crit)["ClanCoin"])));
        // The trait exists but not in the manor named here, so the pair is refused. Nothing is
        // charged, as the full 1000 coins after the reset confirm.
        Assert.Equal("STR_Error_NoTrait", Error((await ann.Post("Player/UpgradeClanCoinTrait", new JsonObject { ["TraitID"] = "Attack_Key", ["ManorID"] = "Wealth" })).Reply));

        // Spent 380: the reset costs 380 × 0.5 + 100 gems; too few are refused and change nothing.
        var record = Record(ann);
        // One gem short of the 290 that the reset costs, to test the exact edge of the price.
        record["Gem"] = 289;
        fixture.Server.Accounts.SavePlayer(ann.Account, record, DateTimeOffset.UtcNow);
        Assert.Equal(ClanStoreApis.NotEnoughGem, Error((await ann.Post("Player/ResetClanCoinTrait", [])).Reply));
        // The refused reset must leave the levels as they were; a reset that cleared the traits
        // before checking the gems would fail here.
        Assert.Equal(3, Number(Record(ann)["ClanCoinTraits"]!["Attack_Key"]));
        Assert.Equal(ClanStoreApis.NotEnoughToken, Error((await ann.Post("Player/ResetClanCoinTraitByToken", [])).Reply));

        // Loaded afresh, because SavePlayer stores the record it is handed and an older copy could
        // undo what the server has written since.
        record = Record(ann);
        record["Gem"] = 290;
        fixture.Server.Accounts.SavePlayer(ann.Account, record, DateTimeOffset.UtcNow);
        var (_, reset) = await ann.Post("Player/ResetClanCoinTrait", []);
        // With exactly 290 gems the reset goes through and leaves 0. The 380 coins spent come back
        // on top of the 620 left, which makes 1000, and no trait keeps a level.
        Assert.Equal((0, 1000, 0), (Number(Contents(reset)["Gem"]), Number(Contents(reset)["ClanCoin"]), Contents(reset)["ClanCoinTraits"]!.AsObject().Count));
    }

    [Fact]
    public async Task A_token_reset_spends_one_refund_token()
    {
        // Puts the traits and the token straight into the record, so the refund must be worked out
        // from the stored levels and not from a history of purchases.
        using var ann = await JoinAsync(fixture, "Member", r =>
        {
            r["ClanCoin"] = 0;
            r["ClanCoinTraits"] = new JsonObject { ["Wealth_Key"] = 2 };
            r["Tokens"] = new JsonObject { [ClanStoreApis.RefundToken] = 1 };
        });

        var (_, reset) = await ann.Post("Player/ResetClanCoinTraitByToken", []);

        // "Add" 40 for two levels: 40 + 80 back.
        Assert.Equal((0, 120), (Number(Contents(reset)[ClanStoreApis.RefundToken]), Number(Contents(reset)["ClanCoin"])));
        // The only token went with the first reset, so the second is refused for want of a token.
        Assert.Equal(ClanStoreApis.NotEnoughToken, Error((await ann.Post("Player/ResetClanCoinTraitByToken", [])).Reply));
    }

    [Fact]
    public async Task A_contribution_reward_spends_its_points_and_grants_its_entry()
    {
        using var ann = await JoinAsync(fixture, "Member", r =>
        {
            r["ClanCoin"] = 0;
            r[ClanStoreApis.ContributeKey] = 150;
        });
        var (_, claimed) = await ann.Post("Player/ClanContributeReward", new JsonObject { ["RewardID"] = "Step1" });

        // Step1 takes 100 points, so 150 falls to 50, and it pays 100 clan coins. The 50 left
        // cannot pay for a second claim, which is why the next request is refused.
        Assert.Equal((50, "ClanCoin", 100), (Number(Contents(claimed)["ContributePoint"]), Contents(claimed)["Reward"]!["RewardDetail"]!.GetValue<string>(), Number(Record(ann)["ClanCoin"])));
        Assert.Equal("STR_ClanContribute_NotEnough", Error((await ann.Post("Player/ClanContributeReward", new JsonObject { ["RewardID"] = "Step1" })).Reply));
    }

    [Fact]
    public async Task An_officer_edits_the_clan_within_the_bounds_and_a_member_is_refused()
    {
        using var master = await JoinAsync(fixture, "Master", _ => { });
        var clanId = fixture.Server.Accounts.FindClanMembership(master.Account)!.ClanId;
        using var member = await JoinAsync(fixture, "Member", _ => { }, clanId);
        // Builds a valid edit by default, so a case changes just the one value it tests. The clan
        // token is that of the player passed in, who need not be the one who posts.
        JsonObject Edit(Member who, double stage = 1200, double kick = 3, string desc = "We hold the line") => new()
        {
            ["ClanToken"] = who.ClanToken, ["Desc"] = desc, ["Notice"] = "Raid at nine", ["StageLimit"] = stage, ["Privacy"] = "Private", ["AutoKick"] = kick,
        };

        // The member sends a valid edit with their own token, which leaves the role as the reason
        // for the refusal.
        Assert.Equal(ClanEditApis.Unable, Error((await member.Post("Clan/Edit", Edit(member))).Reply));
        // One above the largest allowed value, the first number outside the range.
        Assert.Equal("STR_Clan_BadAutoKick", Error((await master.Post("Clan/Edit", Edit(master, kick: Rules.AutoKickMax + 1))).Reply));
        Assert.Equal("STR_Clan_BannedWord", Error((await master.Post("Clan/Edit", Edit(master, desc: "ask the admin"))).Reply));
        // Here the master's role would allow the edit, but the body carries the other member's
        // clan token. A token of the same clan is not enough; it must belong to the account that
        // posts.
        Assert.Equal(ClanApis.NotOwnToken, Error((await master.Post("Clan/Edit", Edit(member))).Reply));

        var (status, edited) = await master.Post("Clan/Edit", Edit(master));
        Assert.Equal(200, status);
        Assert.Equal(("We hold the line", "Private", 1200), (Contents(edited)["Desc"]!.GetValue<string>(), Contents(edited)["Privacy"]!.GetValue<string>(), Number(Contents(edited)["StageLimit"])));
        // Notice and AutoKick are checked in the stored clan, while the description, privacy and
        // stage limit above are checked in the reply.
        var stored = fixture.Server.Accounts.LoadClan(clanId)!;
        Assert.Equal(("Raid at nine", 3), (stored["Notice"]!.GetValue<string>(), Number(stored["AutoKick"])));
    }

    [Fact]
    public async Task The_title_costs_its_gems_and_needs_a_role_that_may_change_it()
    {
        // Five gems more than one change costs: the first change leaves 5, and the second is then
        // refused for too few gems.
        using var master = await JoinAsync(fixture, "Master", r => r["Gem"] = Rules.TitleEditCost + 5);
        var clanId = fixture.Server.Accounts.FindClanMembership(master.Account)!.ClanId;
        using var officer = await JoinAsync(fixture, "Officer", r => r["Gem"] = 5000, clanId);
        var title = new JsonObject { ["Name"] = "Iron Wardens", ["Icon"] = "2", ["Background"] = "2" };

        // The officer carries 5000 gems and the answer is still the role's refusal, not the one
        // for missing gems.
        Assert.Equal(ClanEditApis.Unable, Error((await officer.Post("Player/ClanEditTitle", title)).Reply));
        var (_, changed) = await master.Post("Player/ClanEditTitle", title);
        Assert.Equal((5, "Iron Wardens"), (Number(Contents(changed)["Gem"]), Contents(changed)["Name"]!.GetValue<string>()));
        Assert.Equal(ClanStoreApis.NotEnoughGem, Error((await master.Post("Player/ClanEditTitle", title)).Reply));
        Assert.Equal("Iron Wardens", fixture.Server.Accounts.LoadClan(clanId)!["Name"]!.GetValue<string>());
    }

    [Fact]
    public async Task The_last_master_stays_while_others_remain_and_the_last_member_takes_the_clan_away()
    {
        using var master = await JoinAsync(fixture, "Master", _ => { });
        var clanId = fixture.Server.Accounts.FindClanMembership(master.Account)!.ClanId;
        using var member = await JoinAsync(fixture, "Member", _ => { }, clanId);

        // "Contents" is a plain text value here, not an object with a "State". The master is
        // refused because the other member is still in the clan, so this step has to come before
        // that member leaves.
        Assert.Equal("STR_Clan_MemberExist", Contents((await master.Post("Player/ClanLeave", [])).Reply).GetValue<string>());
        Assert.Equal(200, (await member.Post("Player/ClanLeave", [])).Status);
        Assert.Null(fixture.Server.Accounts.FindClanMembership(member.Account));
        // The same request now succeeds because the master is the last one left, and the clan
        // itself goes with them.
        Assert.Equal(200, (await master.Post("Player/ClanLeave", [])).Status);
        Assert.Null(fixture.Server.Accounts.LoadClan(clanId));
        // With no membership left, leaving again is an error and not a silent success.
        Assert.Equal("STR_Clan_Kicked", Error((await master.Post("Player/ClanLeave", [])).Reply));
    }

    [Fact]
    public async Task The_coin_box_opens_once_after_the_season_s_count_and_pays_the_clan_s_box()
    {
        // A separate server, since moving the clock of the shared one would shift the time for the
        // other tests of the class.
        await using var own = await ServerFixture.StartOwnAsync();
        using var ann = await JoinAsync(own, "Master", r => r["ClanCoin"] = 0);
        var box = new JsonObject { ["ClanToken"] = ann.ClanToken };
        var now = DateTimeOffset.UtcNow;
        // The refusal is expected only while the reward time is still ahead, so the check is
        // skipped when the test happens to run at or after it.
        if (KVDate.From(now) < Rules.NextRewardTime(now))
            Assert.Equal("STR_Clan_BoxNotReady", Error((await ann.Post("Player/GetClanCoinBox", box)).Reply));

        // Moves the clock to one minute past the reward time. The step is measured from the
        // machine's own time, so it relies on the server's clock not lagging that by more than the
        // extra minute.
        own.Clock.Advance(DateTime.FromOADate(Rules.NextRewardTime(now)) - now.UtcDateTime + TimeSpan.FromMinutes(1));
        var (status, claimed) = await ann.Post("Player/GetClanCoinBox", box);

        Assert.Equal(200, status);
        double coins = Rules.BoxCoins(own.Server.Accounts.LoadClan(own.Server.Accounts.FindClanMembership(ann.Account)!.ClanId)!, 0);
        Assert.True(coins > 0);
        Assert.Equal(coins, Number(Contents(claimed)["Rewards"]!["0"]!["Value"]));
        Assert.Equal(coins, Number(own.Server.Accounts.LoadPlayer(ann.Account)!["ClanCoin"]));
        // Worked out from the time before the clock moved, so it is the reward time after the one
        // just claimed. Dates are in days, and six decimals allow for a difference of roughly a
        // tenth of a second.
        Assert.Equal(Rules.FollowingRewardTime(now), Number(Contents(claimed)["NextRewardTime"]), 6);
        Assert.Equal("STR_Clan_BoxNotReady", Error((await ann.Post("Player/GetClanCoinBox", box)).Reply));
    }
    [Fact]
    public async Task A_season_s_tactic_rises_a_level_for_its_gems_and_a_stale_level_or_a_tactic_not_sold_is_refused()
    {
        // Picks a tactic from the quests of the season that is running today, so no name is tied
        // to one season. The test fails at First if that season has no quest with a tactic as its
        // reward.
        var now = DateTimeOffset.UtcNow;
        string tactic = Rules.QuestSpace(Rules.QuestSeason(now)).Select(q => q.Value as JsonObject)
            .First(q => q?["RewardType"]?.GetValue<string>() == "RaidTactics")!["RewardDetail"]!.GetValue<string>();
        double price = Number(Rules.SoldTactic(tactic, now)!["CostBase"]);
        using var ann = await JoinAsync(fixture, "Member", r => r["Gem"] = price + 10);
        JsonObject Buy(string id, double level) => new() { ["ItemID"] = id, ["ItemLevel"] = level };

        // ItemLevel is the level the player believes they have. Level 0 with enough gems becomes
        // level 1 and leaves the 10 spare gems.
        var (_, bought) = await ann.Post("Player/ClanTacticsBuy", Buy(tactic, 0));
        Assert.Equal((10, 1), (Number(Contents(bought)["Gem"]), Number(Contents(bought)["Sync"]!["Tactics"]![tactic]!["Level"])));
        // The same request again still says level 0 while the record says 1, so a repeated
        // purchase is stopped before it can be charged twice.
        var (_, stale) = await ann.Post("Player/ClanTacticsBuy", Buy(tactic, 0));
        Assert.Equal(RaidTacticsApis.TacticsInvalidLevel, Contents(stale)["State"]!.GetValue<string>());
        Assert.Equal(ClanStoreApis.NotEnoughGem, Error((await ann.Post("Player/ClanTacticsBuy", Buy(tactic, 1))).Reply));
        Assert.Equal("STR_Error_NoItem", Error((await ann.Post("Player/ClanTacticsBuy", Buy("TacticalBook", 0))).Reply));
        // Three refusals later the 10 gems are untouched.
        Assert.Equal(10, Number(Record(ann)["Gem"]));
    }
    [Fact]
    public async Task The_raid_information_s_clan_sync_carries_the_season_s_quests_and_the_buyable_store_as_the_clan_sync_does()
    {
        using var ann = await JoinAsync(fixture, "Member", _ => { });
        var ids = new JsonObject { ["ClanGlobalToken"] = ann.Clan, ["ClanToken"] = ann.ClanToken };

        var (_, raid) = await ann.Post("Clan/GetRaidInfo2", ids);
        var (_, clan) = await ann.Post("Clan/SyncInfo2", ids);

        var sync = Contents(raid)["Sync"]!;
        Assert.Equal(Rules.QuestSeason(DateTimeOffset.UtcNow), sync["QuestSeason"]!.GetValue<string>());
        Assert.True(Number(sync["Store"]!["ClanATK"]!["BuyableTime"]) > 0);
        // Compared as JSON text, so the order of the quests and of their fields must agree too,
        // not just their values.
        Assert.Equal(Contents(clan)["Quests"]!.ToJsonString(), sync["Quests"]!.ToJsonString());
    }
}
