/*
 * Plays raid runs from entry to end and checks which part of a reported result the server accepts.
 * ClanRaidEnter spends a key, draws a seed, tactics and drops, and holds the raid for one member;
 * ClanRaidEnd then counts the report against that run and the boss, and closes it. ClanAsync gives
 * both members keys, gems and a running lending, while Entry and Damage build the two request
 * bodies. The manual clock matters throughout, because the time since the entry limits the damage
 * and also recharges keys.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.DevServer.Apis.Raid;
using Glenspire.DevServer.Rules;

namespace Glenspire.Tests.DevServer;

/// <summary>
/// A raid run against a local server of its own on a manual clock: keys spent at the entry and bought with gems, one
/// member at a time, the reported damage counted only for what the run entered and drew, at most the boss's HP, a kill
/// raising the level and winning the clan an artifact, the fixed rewards and the drawn drops, and one end per run.
/// </summary>
public sealed class RaidRunApisTests : RaidServerTest
{
    /// <summary>
    /// Both members get the same keys and gems. Each also gets a lending that runs for five hours,
    /// because entry is refused without one, and a charge time of now, so recharging counts from
    /// the start of the test.
    /// </summary>
    private async Task<(Member Ann, Member Bob, long ClanId)> ClanAsync(double keys = 2, double gems = 0)
    {
        var store = Fixture.Server.Accounts;
        // One tactic has level 2 and the other level 0, so the entry can show that a tactic
        // without a level is not handed to a run.
        var tactics = new JsonObject { ["SetUpBallista"] = new JsonObject { ["Level"] = 2 }, ["HPLineAttack"] = new JsonObject { ["Level"] = 0 } };
        var (clanId, global) = store.CreateClan(new JsonObject { ["Name"] = "Guard", ["ClanPoint"] = 40, ["Tactics"] = tactics }, Clock.Now.AddDays(-30));
        Task<Member> Join(string name) => JoinAsync(clanId, global, Clock.Now.AddDays(-30), r =>
        {
            r["Name"] = name;
            r["ClanRaidKey"] = keys;
            r["Gem"] = gems;
            r["ClanRaid"] = new JsonObject
            {
                ["LastChargeTime"] = Clock.Now.UtcDateTime.ToOADate(),
                ["Supporter"] = new JsonObject { ["HeroID"] = "Knight", ["EndTime"] = Clock.Now.AddHours(5).UtcDateTime.ToOADate() },
            };
        });
        return (await Join("Ann"), await Join("Bob"), clanId);
    }

    // An entry with the knight on own holding 10 and a supporter placement.
    private static JsonObject Entry(JsonObject? holdings = null) => new()
    {
        ["ClanRaidStage"] = 1,
        ["Modes"] = new JsonObject { ["ClanRaid"] = new JsonObject { ["Default"] = new JsonObject { ["Holdings"] = new JsonObject { ["10"] = "Knight" } } } },
        ["Holdings"] = holdings ?? [],
    };

    /// <summary>
    /// Builds the report that ends a run at level 1. Entries with the same key go into one group,
    /// and a repeated id inside a group would replace the earlier one.
    /// </summary>
    private static JsonObject Damage(params (string Key, string Id, double Damage)[] entries)
    {
        var end = new JsonObject { ["ClanRaidStage"] = 1 };
        foreach (var (key, id, damage) in entries)
        {
            // The group is made on its first use; the assignment inside the parentheses both
            // stores it in the report and returns it.
            var group = end[key] as JsonObject ?? (JsonObject)(end[key] = new JsonObject());
            group[id] = new JsonObject { ["Damage"] = damage };
        }
        return end;
    }

    [Fact]
    public async Task One_member_plays_at_a_time_and_only_what_the_run_entered_and_drew_counts_once()
    {
        var (ann, bob, clanId) = await ClanAsync();
        using var a = ann;
        using var b = bob;
        double lent = Clock.Now.AddHours(2).UtcDateTime.ToOADate();
        RaidApis.Current(Fixture.Server.Accounts, clanId, Clock.Now);
        // Bob's Archer is planted on holding 3 straight into the clan's list, so that Ann's entry
        // has a real lent hero to place.
        Fixture.Server.Accounts.ChangeClanRaid(clanId, r => r["Supporters"] = new JsonObject
        {
            ["3"] = new JsonObject { [bob.ClanToken] = new JsonObject { ["EndTime"] = lent, ["Hero"] = new JsonObject { ["HeroID"] = "Archer" } } },
        });

        // Holding 3 names a real lending, 5 names nobody in the clan, and Count is a number among
        // the placements. The entry must succeed and later count damage for 3 alone of these.
        var (status, entered) = await Post(ann, "Player/ClanRaidEnter", Entry(new JsonObject { ["3"] = bob.ClanToken, ["5"] = "stranger", ["Count"] = 2 }));
        // Ann's run is still open, so Bob is told that somebody is playing and keeps both of his
        // keys.
        var (_, held) = await Post(bob, "Player/ClanRaidEnter", Entry());
        // Bob never got a run, so his huge report has to be refused before it reaches the boss.
        var (bobEnd, _) = await Post(bob, "Player/ClanRaidEnd", Damage(("Damages", "10", 1e30)));
        // A minute is long enough for the limit by elapsed time not to reduce the damage reported
        // below.
        Clock.Now = Clock.Now.AddSeconds(60);
        // The accepted entries add up to 400 + 50 + 60 + 40 = 550. The negative one has to be
        // ignored as well, or it would lower the sum.
        var end = Damage(("Damages", "10", 400), ("Damages", "3", 50), ("Damages", "5", 9000), ("Damages", "11", 7000),
            ("EtcDamages", "SetUpBallista", 60), ("EtcDamages", "RaidBallista", 40), ("EtcDamages", "DirectDamage", 8000),
            ("EtcDamages", "Bad", -5000));
        var (ended, after) = await Post(ann, "Player/ClanRaidEnd", end);
        var (again, _) = await Post(ann, "Player/ClanRaidEnd", end);

        Assert.Equal(200, status);
        Assert.Equal(Rules.MaxHP(1), Contents(entered)["BossInfo"]!["BossHP"]!.GetValue<double>());
        // The entry itself costs the key: 2 - 1 = 1.
        Assert.Equal(1, Contents(entered)["ClanRaidKey"]!.GetValue<double>());
        Assert.True(Contents(entered)["Seed"]!.GetValue<int>() > 0);
        Assert.Equal(["SetUpBallista"], Contents(entered)["Tactics"]!.AsObject().Select(t => t.Key));
        Assert.Equal(("STR_ClanRaid_NowPlaying", 2.0), (Contents(held)["Error"]!.GetValue<string>(), Record(bob)["ClanRaidKey"]!.GetValue<double>()));
        Assert.Equal(ApiResult.RefusalStatus, bobEnd);
        Assert.Equal(200, ended);
        // The own holding 10, the lent archer on 3 and the ballista tactic with its ally; not the stranger, not 11, not an undrawn tactic.
        Assert.Equal(Rules.MaxHP(1) - 550, Contents(after)["BossInfo"]!["BossHP"]!.GetValue<double>());
        // The first end closed the run, so sending the same report again finds nothing to count.
        Assert.Equal(ApiResult.RefusalStatus, again);
        // The fixed reward for one run. It is read after the repeated report, so a second payment
        // would show here and in the clan's points below.
        Assert.Equal(Rules.Global("ClanRaidEndClanCoin"), Record(ann)["ClanCoin"]!.GetValue<double>());
        Assert.Equal(40 + Rules.Global("ClanRaidEndClanPoint"), Fixture.Server.Accounts.LoadClan(clanId)!["ClanPoint"]!.GetValue<double>());
        // The boss survived with HP left, so there is no reward for clearing it.
        Assert.Null(Contents(after)["ClearReward"]);
    }

    [Fact]
    public async Task A_kill_takes_at_most_the_boss_s_HP_raises_the_level_and_wins_the_artifact_and_drops_are_capped_at_the_draw()
    {
        var (ann, bob, clanId) = await ClanAsync();
        using var a = ann;
        using var b = bob;
        var (_, entered) = await Post(ann, "Player/ClanRaidEnter", Entry());
        var drawn = Contents(entered)["Drops"]!.AsObject();
        // Fifty times the boss's HP, enough for a kill with a large excess that must not be
        // credited.
        var end = Damage(("Damages", "10", Rules.MaxHP(1) * 50));
        // The report claims 99 of a drop that was drawn in a much smaller number, and an Unknown
        // one that the entry never offered.
        end["Drops"] = new JsonObject { ["Drop_RaidDust"] = 99, ["Drop_RaidCrest"] = 1, ["Unknown"] = 5 };
        Clock.Now = Clock.Now.AddSeconds(60);

        var (_, after) = await Post(ann, "Player/ClanRaidEnd", end);

        var reply = Contents(after);
        Assert.Equal((2, 1), (reply["BossInfo"]!["Level"]!.GetValue<int>(), reply["BeforeLevel"]!.GetValue<int>()));
        // The next boss starts with full HP: the excess damage is not carried over to level 2.
        Assert.Equal(Rules.MaxHP(2), reply["BossInfo"]!["BossHP"]!.GetValue<double>());
        Assert.Equal(Rules.MaxHP(1), reply["Damage"]!.GetValue<double>());
        // The expected artifact depends on the clock, which has not moved since the run ended, so
        // both sides use the same time.
        string artifact = Rules.ClearArtifact(1, Clock.Now);
        Assert.Equal(artifact, reply["ClearReward"]!["RewardDetail"]!.GetValue<string>());
        Assert.Equal(1, reply["ClearReward"]!["Info"]!["Level"]!.GetValue<double>());
        // The artifact belongs to the clan, so the stored clan is checked and not just the reply.
        Assert.Equal(1, Fixture.Server.Accounts.LoadClan(clanId)!["Artifacts"]![artifact]!["Level"]!.GetValue<double>());
        double dust = drawn["Drop_RaidDust"]!.GetValue<double>();
        // The draw lies between 1 and 6, which keeps it below the claimed 99 and makes the cap
        // visible in the next check.
        Assert.InRange(dust, 1, 6);
        Assert.Equal(dust, reply["Drops"]!["Drop_RaidDust"]!.GetValue<double>());
        Assert.Null(reply["Drops"]!["Unknown"]);
        Assert.Equal(dust, Record(ann)["Drop_RaidDust"]!.GetValue<double>());
    }

    /// <summary>
    /// The share grows by a tenth of the boss's HP per second: 0 seconds allow nothing, 2 allow 0.2
    /// and 9 allow 0.9.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0.2)]
    [InlineData(9, 0.9)]
    public async Task A_run_ended_soon_after_its_entry_deals_at_most_its_share_of_the_boss_by_the_server_s_clock(int seconds, double share)
    {
        var (ann, bob, _) = await ClanAsync();
        using var a = ann;
        using var b = bob;
        await Post(ann, "Player/ClanRaidEnter", Entry());
        Clock.Now = Clock.Now.AddSeconds(seconds);

        // The report asks for fifty times the boss's HP, so the time limit decides the result in
        // each row.
        var (_, after) = await Post(ann, "Player/ClanRaidEnd", Damage(("Damages", "10", Rules.MaxHP(1) * 50)));

        Assert.Equal(Rules.MaxHP(1) * share, Contents(after)["Damage"]!.GetValue<double>(), 6);
        // Even the largest share leaves a tenth of the HP, so the boss is not killed and its level
        // stays.
        Assert.Equal(1, Contents(after)["BossInfo"]!["Level"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_report_of_another_level_gives_the_key_back_and_leaves_the_boss()
    {
        // One key makes the refund easy to see: the entry brings it to 0 and the invalid report
        // back to 1.
        var (ann, bob, _) = await ClanAsync(keys: 1);
        using var a = ann;
        using var b = bob;
        await Post(ann, "Player/ClanRaidEnter", Entry());
        var end = Damage(("Damages", "10", 400));
        // The run was entered at level 1, so a report for level 7 does not belong to it.
        end["ClanRaidStage"] = 7;

        var (status, after) = await Post(ann, "Player/ClanRaidEnd", end);
        var (_, info) = await Post(ann, "Clan/GetRaidInfo2");

        Assert.Equal(200, status);
        // The answer has status 200 with an ErrorType in its Contents, together with the returned
        // key; it is not sent as a refusal.
        Assert.Equal((RaidRunApis.NotValidRun, 1.0), (Contents(after)["ErrorType"]!.GetValue<string>(), Contents(after)["ClanRaidKey"]!.GetValue<double>()));
        Assert.NotNull(Contents(after)["ClanRaid"]!["LastChargeTime"]);
        // Read through a separate request, so the boss's full HP is what the server kept and not
        // an echo of the report.
        Assert.Equal(Rules.MaxHP(1), Contents(info)["BossInfo"]!["BossHP"]!.GetValue<double>());
        Assert.Equal(0, Record(ann)["ClanCoin"]?.GetValue<double>() ?? 0);
    }

    [Fact]
    public async Task A_player_whose_lending_is_over_or_gone_cannot_enter()
    {
        var (ann, bob, _) = await ClanAsync();
        using var a = ann;
        using var b = bob;
        // Ann loses her lending entirely, while Bob keeps his entry and lets it run out. The bool
        // returned by Remove serves as the callback's result.
        Fixture.Server.Accounts.ChangePlayer(ann.Account, Clock.Now, () => [], r => ((JsonObject)r["ClanRaid"]!).Remove("Supporter"));
        // Six hours pass the five-hour lending that ClanAsync set up.
        Clock.Now = Clock.Now.AddHours(6);

        var (gone, goneReply) = await Post(ann, "Player/ClanRaidEnter", Entry());
        var (over, overReply) = await Post(bob, "Player/ClanRaidEnter", Entry());

        Assert.Equal((ApiResult.RefusalStatus, RaidRunApis.NeedLending), (gone, goneReply["Error"]!.GetValue<string>()));
        Assert.Equal((ApiResult.RefusalStatus, RaidRunApis.NeedLending), (over, overReply["Error"]!.GetValue<string>()));
    }

    [Fact]
    public async Task Keys_recharge_with_time_and_are_bought_with_gems_at_a_price_rising_through_the_day()
    {
        // With no keys at the start, each key seen later was either bought or recharged.
        var (ann, bob, _) = await ClanAsync(keys: 0, gems: 200);
        using var a = ann;
        using var b = bob;

        var (none, _) = await Post(ann, "Player/ClanRaidEnter", Entry());
        var (first, bought) = await Post(ann, "Player/ClanRaidCharge", []);
        var (second, again) = await Post(ann, "Player/ClanRaidCharge", []);
        var (third, _) = await Post(ann, "Player/ClanRaidCharge", []);
        // One and a half periods add a single key, which the entry then spends.
        Clock.Now = Clock.Now.AddSeconds(Rules.Global("ClanRaidKeyChargeTime") * 1.5);
        var (entered, entry) = await Post(ann, "Player/ClanRaidEnter", Entry());

        // The first key costs one step and the second two, three steps in all. With a step of 50,
        // for example, 200 gems would fall to 150 and then to 50.
        double step = Rules.Global("ClanRaidKeyChargeCost");
        Assert.Equal(ApiResult.RefusalStatus, none);
        Assert.Equal((200, 200 - step, 1.0), (first, Contents(bought)["Gem"]!.GetValue<double>(), Contents(bought)["ClanRaidKey"]!.GetValue<double>()));
        Assert.Equal(1, Contents(bought)["ClanRaid"]!["BuyKeyCount"]!.GetValue<double>());
        Assert.Equal((200, 200 - (3 * step), 2.0), (second, Contents(again)["Gem"]!.GetValue<double>(), Contents(again)["ClanRaidKey"]!.GetValue<double>()));
        Assert.Equal(ApiResult.RefusalStatus, third);
        // Two bought, one recharged after 1.5 periods, one spent.
        Assert.Equal((200, 2.0), (entered, Contents(entry)["ClanRaidKey"]!.GetValue<double>()));
    }
}
