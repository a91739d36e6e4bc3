/*
 * Follows a lent hero from the request to its end, by reward or by cancel. The state lives in two
 * places that must agree: the lender's own ClanRaid block and the clan raid's Supporters list,
 * which Listed reads. MemberAsync builds a clan with one member who owns an Archer, Lend builds
 * the request body, and the inherited helpers send it and read the record back. Times are worked
 * out from the global rules and the manual clock, so the tests follow the configured durations.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Raid;
using Glenspire.DevServer.Rules;
using Glenspire.Testing;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// Lending a hero to the raid against a local server of its own on a manual clock: who may lend what where, the
/// lending listed for the clan, its reward once it is over (the completed periods and one more), and a cancel.
/// </summary>
public sealed class RaidLendingApisTests : RaidServerTest
{
    /// <summary>
    /// Each call creates a clan of its own. The clan is forty days old, so a member who joined
    /// thirty days or one day ago never predates it.
    /// </summary>
    private async Task<(Member Member, long ClanId)> MemberAsync(double joinedDaysAgo = 30)
    {
        var store = Fixture.Server.Accounts;
        var (clanId, global) = store.CreateClan(new JsonObject { ["Name"] = "Guard", ["ClanPoint"] = 0 }, Clock.Now.AddDays(-40));
        var member = await JoinAsync(clanId, global, Clock.Now.AddDays(-joinedDaysAgo), r =>
        {
            r["Name"] = "Ann";
            // The Archer is the one hero this member owns, which is why lending a Knight is
            // refused.
            r["Heroes"] = new JsonObject { ["Archer"] = new JsonObject { ["Level"] = 12, ["Promote"] = 1 } };
        });
        return (member, clanId);
    }

    private static JsonObject Lend(string hero = "Archer", string holding = "4") => new() { ["HeroID"] = hero, ["HoldingID"] = holding, ["AwakenPage"] = 2 };

    /// <summary>
    /// Reads the list as it stands for the clock's present time. A raid without a Supporters object
    /// gives an empty one, so the callers need no null check.
    /// </summary>
    private JsonObject Listed(long clanId) => RaidApis.Current(Fixture.Server.Accounts, clanId, Clock.Now)["Supporters"] as JsonObject ?? [];

    /// <summary>
    /// The first row fails on the hero and the other two on the holding; each changes one thing in
    /// a request that is accepted with Archer on holding 4.
    /// </summary>
    [Theory]
    [InlineData("Knight", "4", "STR_Error_NoHero")]
    [InlineData("Archer", "10", "STR_Error_InvalidHolding")]
    [InlineData("Archer", "0", "STR_Error_InvalidHolding")]
    public async Task Only_an_own_hero_on_a_supporter_holding_is_lent(string hero, string holding, string error)
    {
        var (member, clanId) = await MemberAsync();
        using var m = member;

        var (status, reply) = await Post(member, "Player/SendClanRaidSupporter", Lend(hero, holding));

        Assert.Equal((ApiResult.RefusalStatus, error), (status, reply["Error"]!.GetValue<string>()));
        // A refusal must also leave nothing behind in the clan's list.
        Assert.Empty(Listed(clanId));
    }

    [Fact]
    public async Task A_newcomer_lends_nothing_and_a_member_lends_one_hero_at_a_time_listed_for_the_clan()
    {
        // The newcomer joined one day ago and belongs to a different clan from the member below,
        // so the two requests cannot affect each other.
        var (newcomer, _) = await MemberAsync(joinedDaysAgo: 1);
        using var n = newcomer;
        var (member, clanId) = await MemberAsync();
        using var m = member;

        var (refused, _) = await Post(newcomer, "Player/SendClanRaidSupporter", Lend());
        var lend = Lend();
        // The request may carry game mode settings along with the lending; the last assertion
        // checks that they reached the player record.
        lend["Modes"] = new JsonObject { ["NormalGame"] = new JsonObject { ["SubMode"] = "1" } };
        var (status, reply) = await Post(member, "Player/SendClanRaidSupporter", lend);
        // Another holding is used, so the refusal has to come from the lending still running and
        // not from an occupied place.
        var (again, againReply) = await Post(member, "Player/SendClanRaidSupporter", Lend(holding: "5"));

        Assert.Equal(ApiResult.RefusalStatus, refused);
        Assert.Equal(200, status);
        var lending = reply["Contents"]!["ClanRaid"]!["Supporter"]!;
        double start = Clock.Now.UtcDateTime.ToOADate();
        Assert.Equal(("Archer", start), (lending["HeroID"]!.GetValue<string>(), lending["StartTime"]!.GetValue<double>()));
        // The rule is in seconds and the dates are in days, hence the division by 86400: a lending
        // of 43200 seconds would end 0.5 after its start.
        Assert.Equal(start + (Rules.Global("ClanRaidSupporterLendTime") / 86400), lending["EndTime"]!.GetValue<double>(), 9);
        var listed = Listed(clanId)["4"]![member.ClanToken]!;
        // The name is taken from the player's record, while page 2 is the AwakenPage of the
        // request, listed as CurrentAwakenPage.
        Assert.Equal(("Ann", "Archer", 2), (listed["Name"]!.GetValue<string>(), listed["Hero"]!["HeroID"]!.GetValue<string>(), listed["Hero"]!["CurrentAwakenPage"]!.GetValue<int>()));
        Assert.Equal((ApiResult.RefusalStatus, RaidLendingApis.AlreadyLent), (again, againReply["Error"]!.GetValue<string>()));
        Assert.Equal("1", Record(member)["Modes"]!["NormalGame"]!["SubMode"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_game_started_again_gets_its_lending_and_its_recharged_keys_with_the_account()
    {
        var (member, _) = await MemberAsync();
        using var m = member;
        await Post(member, "Player/SendClanRaidSupporter", Lend());
        // Zero keys and a charge time of now are set together, so the keys counted later come from
        // the time that passes below.
        Fixture.Server.Accounts.ChangePlayer(member.Account, Clock.Now, () => [], record =>
        {
            record["ClanRaidKey"] = 0;
            RaidRules.Block(record)["LastChargeTime"] = Clock.Now.UtcDateTime.ToOADate();
            return 0;
        });
        // One and a half charge periods complete one recharge, so exactly one key is expected and
        // the half period adds nothing.
        Clock.Now = Clock.Now.AddSeconds(Rules.Global("ClanRaidKeyChargeTime") * 1.5);

        var (status, reply) = await Post(member, "Player/PlayGame", []);

        Assert.Equal(200, status);
        var load = Contents(reply);
        Assert.Equal(("Archer", "4"), (load["ClanRaid"]!["Supporter"]!["HeroID"]!.GetValue<string>(), load["ClanRaid"]!["Supporter"]!["HoldingID"]!.GetValue<string>()));
        Assert.Equal(1, load["ClanRaidKey"]!.GetValue<double>());
        Assert.Equal(Rules.Global("ClanRaidKeyMax"), load["ClanRaidKeyMax"]!.GetValue<double>());
    }

    [Fact]
    public async Task A_player_outside_a_clan_gets_no_raid_blocks_with_the_account()
    {
        // This account signs in without joining a clan, unlike the members made by MemberAsync.
        using var client = new WireTestClient(Fixture.Server.BaseAddress);
        var token = (await client.SignInAsync())["Token"]!.GetValue<string>();

        var (_, reply) = await client.PostJsonAsync("Player/PlayGame", "{}", token);

        // The blocks have to be absent altogether; a key with a null value would fail here.
        Assert.False(reply["Contents"]!.AsObject().ContainsKey("ClanRaid"));
        Assert.False(reply["Contents"]!.AsObject().ContainsKey("ClanRaidKey"));
    }

    [Fact]
    public async Task The_reward_waits_for_the_end_and_pays_the_completed_periods_and_one_more_once()
    {
        var (member, clanId) = await MemberAsync();
        using var m = member;
        await Post(member, "Player/SendClanRaidSupporter", Lend());

        var (early, _) = await Post(member, "Player/GetClanRaidSupporterReward", []);
        // One minute past the end of the lending is enough for the reward, which was refused just
        // before.
        Clock.Now = Clock.Now.AddSeconds(Rules.Global("ClanRaidSupporterLendTime") + 60);
        var (status, reply) = await Post(member, "Player/GetClanRaidSupporterReward", []);
        var (again, _) = await Post(member, "Player/GetClanRaidSupporterReward", []);

        // Completed periods are rounded down and one is added. With a lending of 10 hours and a
        // period of 4, that is floor(2.5) + 1 = 3.
        double periods = Math.Floor(Rules.Global("ClanRaidSupporterLendTime") / Rules.Global("ClanRaidSupporterReturnTime")) + 1;
        Assert.Equal(ApiResult.RefusalStatus, early);
        Assert.Equal(200, status);
        // The coins go to the player and the points to the clan. Both started from nothing, so
        // each total equals the single grant.
        Assert.Equal(periods * Rules.Global("ClanRaidSupporterClanCoin"), Record(member)["ClanCoin"]!.GetValue<double>());
        Assert.Equal(periods * Rules.Global("ClanRaidSupporterClanPoint"), Fixture.Server.Accounts.LoadClan(clanId)!["ClanPoint"]!.GetValue<double>());
        Assert.Equal(periods * Rules.Global("ClanRaidSupporterClanCoin"), reply["Contents"]!["Rewards"]!["0"]!["Value"]!.GetValue<double>());
        Assert.Null(reply["Contents"]!["ClanRaid"]!["Supporter"]);
        // Collecting the reward also clears the lending in both places, the player's block and the
        // clan's list.
        Assert.Empty(Listed(clanId));
        Assert.Equal(ApiResult.RefusalStatus, again);
    }

    [Fact]
    public async Task A_cancel_ends_the_lending_with_nothing_granted()
    {
        var (member, clanId) = await MemberAsync();
        using var m = member;
        await Post(member, "Player/SendClanRaidSupporter", Lend());
        // The lending is already three hours old, so the zero coins below are not simply due to a
        // cancel in the same instant.
        Clock.Now = Clock.Now.AddHours(3);

        var (status, reply) = await Post(member, "Player/CancelClanRaidSupporter", new JsonObject { ["Modes"] = new JsonObject() });

        Assert.Equal(200, status);
        Assert.Null(reply["Contents"]!["ClanRaid"]!["Supporter"]);
        Assert.Empty(Listed(clanId));
        // A record without a ClanCoin entry counts as zero.
        Assert.Equal(0, Record(member)["ClanCoin"]?.GetValue<double>() ?? 0);
    }
}
