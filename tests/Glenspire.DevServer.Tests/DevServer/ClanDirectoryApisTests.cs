/*
 * Follows clans through founding, lookup, joining, role changes, kicks and the raid ranking, and
 * checks both the replies and what the account store holds afterwards. NewPlayerAsync writes a
 * player's name, gems and best stage into a fresh account, ClanInfo builds the founding request,
 * and Player.Post sends requests under that player's session. Expected costs and limits come from
 * the shipped ClanRules and RaidRules, not from literals. The tests share one server, so clans
 * founded by one test can show up in another's listing or ranking; checks there look clans up by
 * name or token and do not count entries.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Clan;
using Glenspire.DevServer.Apis.Raid;
using Glenspire.DevServer.Rules;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// The clan directory against the local server over HTTP: founding a clan costs the shipped "ClanCreateCost" gems of
/// the server's own record, a second account finds it by its code and joins, and the server's own record of each
/// player (best stage, clan, gems) decides every refusal.
/// </summary>
public sealed class ClanDirectoryApisTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Costs, stage floors and member limits are read from here, so the expectations move along
    /// when the shipped values change.
    /// </summary>
    private static readonly ClanRules Rules = ClanRules.Shipped;

    /// <summary>
    /// Pairs a client with its session token, so that a request made through Post cannot go out
    /// under another player's session. Disposing the player closes the client.
    /// </summary>
    private sealed record Player(WireTestClient Client, string Token, long Account) : IDisposable
    {
        public Task<(int Status, JsonObject Reply)> Post(string path, JsonObject body) => Client.PostJsonAsync(path, body.ToJsonString(), Token);

        public void Dispose() => Client.Dispose();
    }

    /// <summary>
    /// The defaults of 1000 gems and best stage 500 are enough to found or join the clans used
    /// here. A refusal test lowers just the one value it is about, so that nothing else can cause
    /// the refusal.
    /// </summary>
    private async Task<Player> NewPlayerAsync(string name, double gems = 1000, double stage = 500)
    {
        var (client, token, account) = await fixture.NewAccountAsync(r =>
        {
            r["Name"] = name;
            r["Gem"] = gems;
            r["MaxClearStage"] = stage;
        });
        return new Player(client, token, account);
    }

    /// <summary>
    /// The founding fields sit one level down, under ClanInfo. The defaults make an open clan with
    /// stage limit 30.
    /// </summary>
    private static JsonObject ClanInfo(string name, string privacy = "Public", double limit = 30, string desc = "") => new()
    {
        ["ClanInfo"] = new JsonObject
        {
            ["Name"] = name, ["Desc"] = desc, ["Background"] = "1", ["Icon"] = "1", ["Privacy"] = privacy, ["StageLimit"] = limit,
            // What the request says of the player counts for nothing.
            ["Gem"] = 999999, ["MaxClearStage"] = 99999,
        },
    };

    private static JsonNode Contents(JsonObject reply) => reply["Contents"]!;

    private static string Text(JsonNode? node) => node!.GetValue<string>();

    [Fact]
    public async Task A_founded_clan_costs_the_gems_and_a_second_account_finds_it_by_code_and_joins_as_a_member()
    {
        using var ann = await NewPlayerAsync("Ann");
        using var bob = await NewPlayerAsync("Bob");

        var (status, created) = await ann.Post("Player/ClanCreate", ClanInfo("Wardens", "Private", 200));
        Assert.Equal(200, status);
        var info = Contents(created)["Info"]!;
        // The reply must show the stored 1000 gems less the cost. Had the server used the 999999
        // of the request, this difference would come out wrong.
        Assert.Equal(1000 - Rules.CreateCost, Contents(created)["Gem"]!.GetValue<double>());
        Assert.Equal(("Wardens", "Master", "Private"), (Text(info["Name"]), Text(info["Role"]), Text(info["Privacy"])));
        var code = Text(info["Code"]);
        Assert.Matches("^[A-Z1-9]{6}$", code);
        Assert.Equal(Rules.RaidKeyMax, Contents(created)["ClanRaidKey"]!.GetValue<double>());
        // Loads the record again from the store, which shows that the payment was saved and not
        // merely reported in the reply.
        Assert.Equal(1000 - Rules.CreateCost, fixture.Server.Accounts.LoadPlayer(ann.Account)!["Gem"]!.GetValue<double>());

        // A private clan's code is not given out by its identifier; the typed code shows it.
        var (_, byToken) = await bob.Post("Clan/Detail", new JsonObject { ["ClanGlobalToken"] = Text(info["ClanGlobalToken"]) });
        Assert.Null(Contents(byToken)["Info"]!["Code"]);
        // Whoever types the code already knows it, so the reply may repeat it. The member count of
        // 1 is Ann, as Bob has only looked so far.
        var (_, byCode) = await bob.Post("Clan/Detail", new JsonObject { ["ClanCode"] = code, ["Request"] = "CodeJoin" });
        Assert.Equal((code, 1), (Text(Contents(byCode)["Info"]!["Code"]), Contents(byCode)["Info"]!["MemberCount"]!.GetValue<int>()));

        var (_, joined) = await bob.Post("Player/ClanJoin", new JsonObject { ["Code"] = code });
        Assert.Equal(("Member", Text(info["ClanGlobalToken"])), (Text(Contents(joined)["Info"]!["Role"]), Text(Contents(joined)["Info"]!["ClanGlobalToken"])));
        Assert.Equal(2, fixture.Server.Accounts.ClanMembers(fixture.Server.Accounts.FindClanMembership(bob.Account)!.ClanId).Count);

        // This failure is read from ErrorState inside Contents, unlike the founding refusals,
        // which put their text in a top-level Error.
        var (_, again) = await bob.Post("Player/ClanJoin", new JsonObject { ["Code"] = code });
        Assert.Equal("STR_Clan_AlreadyMember", Text(Contents(again)["ErrorState"]));
    }

    [Fact]
    public async Task The_server_refuses_a_founding_from_its_own_record_and_its_own_text_rules()
    {
        // Each of these two players misses one requirement by exactly one, a gem for Poor and a
        // stage for Low, and meets the other one by the defaults.
        using var poor = await NewPlayerAsync("Poor", gems: Rules.CreateCost - 1);
        using var low = await NewPlayerAsync("Low", stage: Rules.LowestStage - 1);
        using var ann = await NewPlayerAsync("Ann2");

        Assert.Equal("STR_Error_NotEnoughGem", (await poor.Post("Player/ClanCreate", ClanInfo("Poor clan"))).Reply["Error"]!.GetValue<string>());
        Assert.Equal("STR_Clan_StageLimit", (await low.Post("Player/ClanCreate", ClanInfo("Low clan"))).Reply["Error"]!.GetValue<string>());
        // For a name of only spaces, Contents is itself the error string; there is no object
        // around it to read a field from.
        Assert.Equal("STR_Clan_RequireName", Text(Contents((await ann.Post("Player/ClanCreate", ClanInfo("  "))).Reply)));
        // Ann has the gems and the stage, so only the text can be refused. The names of 1 and 17
        // letters and the description of 201 letters share one length error, while the banned word
        // is caught in the name and in the description, in upper and lower case. Since no attempt
        // founds a clan, the same player can be used for every row.
        foreach (var (name, desc, error) in new[]
        {
            ("A", "", "STR_Clan_NameLength"), (new string('n', 17), "", "STR_Clan_NameLength"), ("Fine", new string('d', 201), "STR_Clan_NameLength"),
            ("The ADMIN", "", "STR_Clan_BannedWord"), ("Fine", "ask the admin", "STR_Clan_BannedWord"), ("Two\nlines", "", "STR_ClanChat_BadText"),
        })
        {
            var (status, reply) = await ann.Post("Player/ClanCreate", ClanInfo(name, desc: desc));
            Assert.Equal((ApiResult.RefusalStatus, error), (status, reply["Error"]!.GetValue<string>()));
        }
        var (_, badLimit) = await ann.Post("Player/ClanCreate", ClanInfo("Fine", limit: Rules.LowestStage - 1));
        Assert.Equal("STR_Clan_BadStageLimit", badLimit["Error"]!.GetValue<string>());
        // Guards against a refusal that still leaves a clan behind. The next line does the same
        // for the gems, which must still be one short of the cost.
        Assert.Null(fixture.Server.Accounts.FindClanMembership(ann.Account));
        Assert.Equal(Rules.CreateCost - 1, fixture.Server.Accounts.LoadPlayer(poor.Account)!["Gem"]!.GetValue<double>());
    }

    [Fact]
    public async Task A_join_is_refused_below_the_clan_s_stage_when_full_and_for_an_unknown_code()
    {
        using var ann = await NewPlayerAsync("Ann3");
        using var low = await NewPlayerAsync("Low3", stage: 100);
        // A limit of 230 lies between Low3's best stage of 100 and the 500 that the other players
        // have, so it stops Low3 alone.
        var (_, created) = await ann.Post("Player/ClanCreate", ClanInfo("High clan", limit: 230));
        var code = Text(Contents(created)["Info"]!["Code"]);

        Assert.Equal("STR_Clan_StageLimit", Text(Contents((await low.Post("Player/ClanJoin", new JsonObject { ["Code"] = code })).Reply)["ErrorState"]));
        Assert.Equal("STR_Clan_NotExist", Text(Contents((await low.Post("Player/ClanJoin", new JsonObject { ["Code"] = "NOSUCH" })).Reply)["ErrorState"]));

        var clanId = fixture.Server.Accounts.FindClanMembership(ann.Account)!.ClanId;
        int max = Rules.MemberMax(fixture.Server.Accounts.LoadClan(clanId)!);
        // Counting starts at 1 because Ann, the master, already takes one place; with a limit of
        // 10, for example, nine accounts would be added. They go straight into the store, so no
        // join request is needed to fill the clan.
        for (int i = 1; i < max; i++)
        {
            var (_, _, account) = await fixture.NewAccountAsync(r => r["MaxClearStage"] = 500);
            fixture.Server.Accounts.AddClanMember(clanId, account, "Member", DateTimeOffset.UtcNow);
        }
        // Late3 has best stage 500, above the clan's 230, which leaves the full clan as the only
        // reason to refuse.
        using var late = await NewPlayerAsync("Late3");
        Assert.Equal("STR_Clan_Full", Text(Contents((await late.Post("Player/ClanJoin", new JsonObject { ["Code"] = code })).Reply)["ErrorState"]));
    }

    [Fact]
    public async Task The_directory_lists_joinable_clans_first_and_hides_private_codes()
    {
        using var ann = await NewPlayerAsync("Ann4");
        using var cid = await NewPlayerAsync("Cid4");
        using var viewer = await NewPlayerAsync("View4", stage: 100);
        await ann.Post("Player/ClanCreate", ClanInfo("Open four", limit: 30));
        await cid.Post("Player/ClanCreate", ClanInfo("Shut four", "Private", limit: 30));

        // The request claims stage 99999 while the viewer's record says 100. The order checked
        // below is worked out against 100, the stored value.
        var (_, listed) = await viewer.Post("Clan/List", new JsonObject { ["MaxClearStage"] = 99999 });

        var clans = Contents(listed).AsObject().Select(c => c.Value!).ToList();
        Assert.Contains(clans, c => Text(c["Name"]) == "Open four" && c["Code"] is not null);
        Assert.Contains(clans, c => Text(c["Name"]) == "Shut four" && c["Code"] is null);
        // Marks each clan as true when its stage limit is above the viewer's 100, counting a
        // missing limit as 0. False sorts before true, so the list equals its sorted copy only
        // when no clan the viewer can join stands after one that is out of reach: false, false,
        // true passes, and false, true, false fails.
        var limits = clans.Select(c => (c["StageLimit"]?.GetValue<double>() ?? 0) > 100).ToList();
        Assert.Equal(limits.OrderBy(x => x), limits);
    }

    [Fact]
    public async Task Roles_change_only_with_both_permissions_the_master_is_never_demoted_and_a_kick_removes_the_member()
    {
        using var ann = await NewPlayerAsync("Ann5");
        using var bob = await NewPlayerAsync("Bob5");
        using var cid = await NewPlayerAsync("Cid5");
        var (_, created) = await ann.Post("Player/ClanCreate", ClanInfo("Roles five"));
        var code = Text(Contents(created)["Info"]!["Code"]);
        var annToken = Text(Contents(created)["Info"]!["ClanToken"]);
        var bobToken = Text(Contents((await bob.Post("Player/ClanJoin", new JsonObject { ["Code"] = code })).Reply)["Info"]!["ClanToken"]);
        var cidToken = Text(Contents((await cid.Post("Player/ClanJoin", new JsonObject { ["Code"] = code })).Reply)["Info"]!["ClanToken"]);

        // The member to change is named by clan token, and the reply's List is keyed by those same
        // tokens, which is how the new role is looked up.
        var (status, promoted) = await ann.Post("Clan/MemberChangeRole", new JsonObject { ["ClanToken"] = bobToken, ["Member"] = bobToken, ["Role"] = "Officer" });
        Assert.Equal(200, status);
        Assert.Equal("Officer", Text(Contents(promoted)["List"]![bobToken]!["Role"]));
        Assert.Equal(fixture.Server.Accounts.PlayerCodeOf(bob.Account), Text(Contents(promoted)["List"]![bobToken]!["Code"]));

        // In order: the new officer Bob tries to demote the master, the master tries to demote
        // herself, Bob tries to make Cid a master, and Ann gives a role called "King". All four
        // must end in the same refusal.
        foreach (var (caller, target, role) in new[] { (bob, annToken, "Member"), (ann, annToken, "Member"), (bob, cidToken, "Master"), (ann, bobToken, "King") })
        {
            var (refused, reply) = await caller.Post("Clan/MemberChangeRole", new JsonObject { ["Member"] = target, ["Role"] = role });
            Assert.Equal((ApiResult.RefusalStatus, ClanMemberApis.Unable), (refused, reply["Error"]!.GetValue<string>()));
        }
        Assert.Equal("Master", fixture.Server.Accounts.FindClanMembership(ann.Account)!.Role);

        // An officer cannot remove the master but can remove a plain member. The list in the
        // second reply must hold exactly Ann and Bob, compared in sorted order because the order
        // of the keys does not matter.
        Assert.Equal(ClanMemberApis.Unable, (await bob.Post("Clan/MemberKick", new JsonObject { ["ClanToken"] = annToken })).Reply["Error"]!.GetValue<string>());
        var (_, kicked) = await bob.Post("Clan/MemberKick", new JsonObject { ["ClanToken"] = cidToken });
        Assert.Equal(new[] { annToken, bobToken }.Order(), Contents(kicked)["List"]!.AsObject().Select(m => m.Key).Order());
        Assert.Null(fixture.Server.Accounts.FindClanMembership(cid.Account));
        // Cid has just lost his membership, so his own attempt to kick is answered as coming from
        // a kicked player, before or without any effect on Bob.
        Assert.Equal("STR_Clan_Kicked", (await cid.Post("Clan/MemberKick", new JsonObject { ["ClanToken"] = bobToken })).Reply["Error"]!.GetValue<string>());

        // Sent in place of a code, this text asks for the caller's own clan. Bob gets its two
        // remaining members, while Cid, who is in no clan now, is told that it does not exist.
        var (_, own) = await bob.Post("Clan/Members", new JsonObject { ["Code"] = "STR_Clan_Private" });
        Assert.Equal(2, Contents(own)["List"]!.AsObject().Count);
        Assert.Equal("STR_Clan_NotExist", (await cid.Post("Clan/Members", new JsonObject { ["Code"] = "STR_Clan_Private" })).Reply["Error"]!.GetValue<string>());

        // Someone outside the clan sees its members by their player codes, without the tokens its members' requests take.
        var (_, seen) = await cid.Post("Clan/Members", new JsonObject { ["Code"] = code });
        var outside = Contents(seen)["List"]!.AsObject();
        Assert.Equal(new[] { ann.Account, bob.Account }.Select(fixture.Server.Accounts.PlayerCodeOf).Order(), outside.Select(m => m.Key).Order());
        Assert.DoesNotContain(annToken, outside.ToJsonString());
        Assert.DoesNotContain(bobToken, outside.ToJsonString());
        // The same code asked by a member gives entries keyed by clan token, with the token inside
        // as well.
        var (_, inside) = await bob.Post("Clan/Members", new JsonObject { ["Code"] = code });
        Assert.Equal(bobToken, Text(Contents(inside)["List"]![bobToken]!["ClanToken"]));
    }

    [Fact]
    public async Task The_ranking_orders_clans_by_their_raid_progress_of_the_season_and_holds_the_caller_s_clan()
    {
        using var ann = await NewPlayerAsync("Ann6");
        var store = fixture.Server.Accounts;
        var rules = RaidRules.Shipped;
        var now = DateTimeOffset.UtcNow;
        var (high, _) = store.CreateClan(new JsonObject { ["Name"] = "High six" }, now);
        var (low, lowToken) = store.CreateClan(new JsonObject { ["Name"] = "Low six", ["Code"] = "LOW666", ["Privacy"] = "Private" }, now);
        var (old, _) = store.CreateClan(new JsonObject { ["Name"] = "Old six" }, now);
        store.AddClanMember(low, ann.Account, "Master", now);
        // Sets a clan's raid to a level with a given share of the boss's health left.
        // RaidApis.Current runs first, for the same moment, and the change then overwrites the
        // level and health of that raid.
        void Raid(long clan, int level, double hpLeft, bool lastSeason = false)
        {
            RaidApis.Current(store, clan, now);
            store.ChangeClanRaid(clan, r =>
            {
                r["Level"] = level;
                r["BossHP"] = hpLeft * rules.MaxHP(level);
                if (lastSeason)
                    r["Season"] = rules.SeasonStart(now).AddDays(-30).ToOADate();
                return r;
            });
        }
        // Progress is the level plus the share of health already taken: 12 + 0.5 for High six and
        // 8 + 0.25 for Low six. Old six would lead with 40.5 if its season still counted.
        Raid(high, 12, 0.5);
        Raid(low, 8, 0.75);
        Raid(old, 40, 0.5, lastSeason: true);

        var (_, ranking) = await ann.Post("ClanRanking/Ranking", new JsonObject { ["ClanGlobalToken"] = lowToken });

        var entries = Contents(ranking).AsObject().Select(e => e.Value!).ToList();
        int Rank(string name) => entries.Single(e => Text(e["Name"]) == name)["Ranking"]!.GetValue<int>();
        var mine = entries.Single(e => Text(e["ClanGlobalToken"]) == lowToken);
        // Neighbouring ranks mean that no other clan on the shared server stands between 12.5 and
        // 8.25.
        Assert.Equal(Rank("High six") + 1, Rank("Low six"));
        Assert.True(Rank("Old six") > Rank("Low six"));
        // Compared to six decimals, because the value comes from dividing health as floating-point
        // numbers.
        Assert.Equal(8.25, mine["RaidPoint"]!.GetValue<double>(), 6);
        // Low six is private, yet Ann sees its code here because she belongs to it.
        Assert.Equal("LOW666", Text(mine["Code"]));
        Assert.Equal(0, entries.Single(e => Text(e["Name"]) == "Old six")["RaidPoint"]!.GetValue<double>());
    }
}
