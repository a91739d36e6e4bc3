/*
 * Checks what clan members are told about a raid and when the ranking reward is paid.
 * InitializeAsync sets the manual clock to a moment inside a season and starts a server that reads
 * this same clock, so a test passes time by assigning a new value. ClanAsync then creates a clan
 * with two members, and most tests edit the stored raid directly through ChangeClanRaid before
 * calling the endpoints. RaidApis.Current is called before such an edit, so that the edit lands on
 * the raid of the running season.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Clan;
using Glenspire.DevServer.Apis.Raid;
using Glenspire.DevServer.Rules;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// The clan raid module against a local server of its own on a manual clock: a clan of two members, the season's
/// boss and damage kept by the server, the lent heroes of members only, and the ranking reward once a season.
/// </summary>
public sealed class RaidApisTests : IAsyncLifetime
{
    /// <summary>
    /// InitializeAsync sets another time before the server starts, so no test runs at this one.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// xUnit awaits InitializeAsync before each test, so the field is set by the time a test body
    /// reads it.
    /// </summary>
    private ServerFixture _fixture = null!;

    /// <summary>
    /// ClanToken stands for this member inside the clan and is the key of the damage and supporter
    /// entries. Clan is the token of the clan itself, the same for both members.
    /// </summary>
    private sealed record Member(WireTestClient Client, string Token, long Account, string ClanToken, string Clan) : IDisposable
    {
        public void Dispose() => Client.Dispose();
    }

    public async Task InitializeAsync()
    {
        // The season is picked from the real date, then the clock is placed one day and three
        // hours after its start. The zero offset treats the season's start as UTC.
        var rules = RaidRules.Shipped;
        // The second day of a season's play part.
        _clock.Now = new DateTimeOffset(rules.SeasonStart(DateTimeOffset.UtcNow).AddDays(1).AddHours(3), TimeSpan.Zero);
        // The server gets the clock object itself, so changing its Now later also moves the time
        // of the running server.
        _fixture = await ServerFixture.StartOwnAsync(o => o.Clock = _clock);
    }

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    private async Task<(Member Ann, Member Bob, long ClanId)> ClanAsync()
    {
        var store = _fixture.Server.Accounts;
        // The clan and both memberships date from thirty days back, well before the season being
        // played.
        var (clanId, global) = store.CreateClan(new JsonObject { ["Name"] = "Guard", ["ClanPoint"] = 40, ["Tactics"] = new JsonObject { ["SetUpBallista"] = new JsonObject { ["Level"] = 2 } } }, _clock.Now.AddDays(-30));
        async Task<Member> Join(string name)
        {
            // The account has to exist first, because AddClanMember takes its number and returns
            // the token that identifies the member in the clan.
            var (client, token, account) = await _fixture.NewAccountAsync(r => r["Name"] = name);
            return new Member(client, token, account, store.AddClanMember(clanId, account, "Member", _clock.Now.AddDays(-30)), global);
        }
        return (await Join("Ann"), await Join("Bob"), clanId);
    }

    /// <summary>
    /// With no body given, the caller's own two tokens are sent. A given body replaces them
    /// completely, so a test that needs the tokens has to put them in itself.
    /// </summary>
    private static async Task<(int Status, JsonObject Reply)> Post(Member caller, string path, JsonObject? body = null) =>
        await caller.Client.PostJsonAsync(path, (body ?? new JsonObject { ["ClanToken"] = caller.ClanToken, ["ClanGlobalToken"] = caller.Clan }).ToJsonString(), caller.Token);

    private static JsonObject Contents(JsonObject reply) => reply["Contents"]!.AsObject();

    [Fact]
    public async Task Both_members_see_the_clan_s_boss_their_damage_and_the_lent_heroes_of_members()
    {
        var (ann, bob, clanId) = await ClanAsync();
        using var a = ann;
        using var b = bob;
        // Times in the raid data are OLE automation dates, counted in days. This one lies two
        // hours ahead, so the lendings planted below are still running.
        double end = _clock.Now.AddHours(2).UtcDateTime.ToOADate();
        // Called for its effect, with the result dropped: the raid is brought to the present
        // season before it is edited.
        RaidApis.Current(_fixture.Server.Accounts, clanId, _clock.Now);
        _fixture.Server.Accounts.ChangeClanRaid(clanId, r =>
        {
            r["Damage"] = new JsonObject { [ann.ClanToken] = 300, [bob.ClanToken] = 120 };
            // Supporters are grouped by holding and then keyed by the lender's clan token. The
            // "stranger" entry has not ended either, so it can be left out only because its key
            // belongs to no member.
            r["Supporters"] = new JsonObject
            {
                ["2"] = new JsonObject
                {
                    [bob.ClanToken] = new JsonObject { ["EndTime"] = end, ["Name"] = "Bob", ["Hero"] = new JsonObject { ["HeroID"] = "Archer" } },
                    ["stranger"] = new JsonObject { ["EndTime"] = end, ["Hero"] = new JsonObject { ["HeroID"] = "Knight" } },
                },
            };
            // The callback has to return a value; this one is not used.
            return 0;
        });

        var (status, info) = await Post(ann, "Clan/GetRaidInfo2");
        var (_, sync) = await Post(bob, "Clan/SyncRaidInfo");

        Assert.Equal(200, status);
        var boss = Contents(info)["BossInfo"]!;
        // The planted damage is just the members' tally. It does not touch the boss, which is
        // still at level 1 with full HP.
        Assert.Equal((1, RaidRules.Shipped.MaxHP(1)), (boss["Level"]!.GetValue<int>(), boss["BossHP"]!.GetValue<double>()));
        // The comparison includes the order of the rows: Ann with 300 comes before Bob with 120.
        var damage = Contents(info)["TotalDamage"]!.AsObject().Select(r => (r.Value!["Name"]!.GetValue<string>(), r.Value!["Damage"]!.GetValue<double>())).ToList();
        Assert.Equal([("Ann", 300.0), ("Bob", 120.0)], damage);
        Assert.Equal([bob.ClanToken], Contents(info)["Supporters"]!["2"]!.AsObject().Select(s => s.Key));
        Assert.True(Contents(info)["Sync"]!.AsObject().ContainsKey("Tactics"));
        Assert.False(Contents(sync)["Sync"]!.AsObject().ContainsKey("Tactics"), "the background sync carries the read-only part");
        // Comparing the serialized text makes sure both calls describe the boss with the same
        // fields and values.
        Assert.Equal(boss.ToJsonString(), Contents(sync)["BossInfo"]!.ToJsonString());
    }

    [Fact]
    public async Task Another_member_s_token_is_refused_and_another_clan_is_told_the_caller_was_removed()
    {
        var (ann, bob, _) = await ClanAsync();
        using var a = ann;
        using var b = bob;

        // Bob is signed in as himself but sends Ann's clan token, so the server has to compare the
        // token with the account behind the sign-in.
        var (status, refused) = await Post(bob, "Clan/GetRaidInfo2", new JsonObject { ["ClanToken"] = ann.ClanToken, ["ClanGlobalToken"] = bob.Clan });
        var (_, other) = await Post(bob, "Clan/GetRaidInfo2", new JsonObject { ["ClanToken"] = bob.ClanToken, ["ClanGlobalToken"] = "elsewhere" });

        Assert.Equal((ApiResult.RefusalStatus, ClanApis.NotOwnToken), (status, refused["Error"]!.GetValue<string>()));
        // A wrong clan is answered with a State inside Contents, unlike the wrong member token,
        // which is refused with an Error.
        Assert.Equal("STR_Clan_Kicked", Contents(other)["State"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_new_season_starts_the_boss_again()
    {
        var (ann, bob, clanId) = await ClanAsync();
        using var a = ann;
        using var b = bob;
        RaidApis.Current(_fixture.Server.Accounts, clanId, _clock.Now);
        // The assignment doubles as the callback's return value. Level 9 makes a reset to 1
        // visible.
        _fixture.Server.Accounts.ChangeClanRaid(clanId, r => r["Level"] = 9);

        // Seven days later the clock stands in the next season, and the next request has to notice
        // this by itself.
        _clock.Now = _clock.Now.AddDays(7);
        var (_, info) = await Post(ann, "Clan/GetRaidInfo2");

        Assert.Equal(1, Contents(info)["BossInfo"]!["Level"]!.GetValue<int>());
        // Assert.All accepts an empty list as well, so the rule tested is that no row carries
        // damage over.
        Assert.All(Contents(info)["TotalDamage"]!.AsObject(), r => Assert.Equal(0, r.Value!["Damage"]!.GetValue<double>()));
    }

    [Fact]
    public async Task The_ranking_reward_is_paid_once_after_the_ranking_and_not_to_a_member_without_damage()
    {
        var (ann, bob, clanId) = await ClanAsync();
        using var a = ann;
        using var b = bob;
        RaidApis.Current(_fixture.Server.Accounts, clanId, _clock.Now);
        // Ann alone has damage. Bob is left out to show that membership without damage earns
        // nothing.
        _fixture.Server.Accounts.ChangeClanRaid(clanId, r => r["Damage"] = new JsonObject { [ann.ClanToken] = 300 });
        // The body is empty, so the server has to find the clan from the signed-in account. The
        // season is still being played, hence the refusal.
        var (early, _) = await Post(ann, "Player/GetClanRaidRankingReward", new JsonObject());
        Assert.Equal(ApiResult.RefusalStatus, early);

        var rules = RaidRules.Shipped;
        // Five minutes after the end of the ranking calculation the reward can be collected, while
        // the season it belongs to is still the one SeasonStart returns for the clock.
        _clock.Now = new DateTimeOffset(rules.CalculateEnd(rules.SeasonStart(_clock.Now)).AddMinutes(5), TimeSpan.Zero);
        double gems = _fixture.Server.Accounts.LoadPlayer(ann.Account)!["Gem"]?.GetValue<double>() ?? 0;
        var (status, paid) = await Post(ann, "Player/GetClanRaidRankingReward", new JsonObject());
        var (again, twice) = await Post(ann, "Player/GetClanRaidRankingReward", new JsonObject());
        var (none, _) = await Post(bob, "Player/GetClanRaidRankingReward", new JsonObject());

        Assert.Equal(200, status);
        // Single also fails if the rewards contain no gem entry or more than one.
        var gem = Contents(paid)["Rewards"]!.AsObject().Select(r => r.Value!).Single(r => r["RewardDetail"]!.GetValue<string>() == "Gem");
        // The record is read after both of Ann's requests, so the equality also proves that the
        // second one added no gems.
        Assert.Equal(gems + gem["Value"]!.GetValue<double>(), _fixture.Server.Accounts.LoadPlayer(ann.Account)!["Gem"]!.GetValue<double>());
        Assert.Equal(1, Contents(paid)["ClanRank"]!.GetValue<int>());
        Assert.True(Contents(paid)["NextRewardTime"]!.GetValue<double>() > _clock.Now.UtcDateTime.ToOADate());
        Assert.Equal((ApiResult.RefusalStatus, RaidApis.AlreadyRewarded), (again, twice["Error"]!.GetValue<string>()));
        // Bob asks at the same moment as Ann, so the time cannot be the reason for his refusal.
        Assert.Equal(ApiResult.RefusalStatus, none);
    }
}
