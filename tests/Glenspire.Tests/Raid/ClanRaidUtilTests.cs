/*
 * Checks the raid's rules as calculations on a small data set: boss HP, the stacked HP bar, key
 * regeneration and price, the season clock, the stage info and the drawn tactic timeline. The
 * constructor boots a headless game on that data, installs adjustable boosts and sets the time to
 * a fixed noon. Tests then change the player, a global variable or the clock and call
 * ClanRaidUtil, which reads them from the static game state. For the timeline, a scripted random
 * gives the draws in order and records the range asked for each.
 */
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Raid;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Raid;

public sealed class ClanRaidUtilTests : IDisposable
{
    // 2026-12-28 is day 46,384; the first season started on day 46,015 (2025-12-24), 369 days or 52 seasons and 5 days
    // before. Seasons last 7 days, 6 of play.
    private const string Data = """
        {
          "GlobalVariable": {
            "NormalToHugeNumber": 10, "ClanRaidBossHPBase": 100, "ClanRaidBossHPAdd": 10,
            "ClanRaidBossHPAddJump": 50, "ClanRaidBossHPAddJumpTerm": 5, "ClanRaidBossHPAddJump2": 1000, "ClanRaidBossHPAddJump2Term": 0,
            "ClanRaidBossHPChangeLevel": 10, "RaidHPPower": 2, "ClanRaidBossHPChangeLevel2": 20, "RaidHPPower2": 3,
            "ClanRaidKeyMax": 3, "ClanRaidKeyChargeTime": 100, "ClanRaidKeyChargeCost": 20, "ClanRaidKeyChargeCostMax": 50,
            "ClanRaidInitTime": 46015, "ClanSeasonTotalTime": 7, "ClanSeasonPlayTime": 6,
            "ClanRaidEndClanCoin": 30, "ClanRaidEndClanPoint": 40, "ClanRaidMaxClearReawrdLevel": 3
          },
          "ClanRaidDungeonThemes": { "ClanRaid1": { "BossMonster": "Golem", "Monster1": "Bat", "Monster2": "Imp", "Map": "ClanRaid" } },
          "Monsters": {
            "Golem": { "Name": "STR_Golem", "Icon": "Icons/Golem", "DefenseType": "Heavy", "HPBase": 9000 },
            "Bat": { "Name": "STR_Bat", "Icon": "Icons/Bat", "DefenseType": "Light", "HPBase": 20 },
            "Imp": { "Name": "STR_Imp", "Icon": "Icons/Imp", "DefenseType": "Medium", "HPBase": 600 }
          },
          "ClanRaidClearReward001": { "1": { "RewardDetail": "Horn" }, "2": { "RewardDetail": "Cup" }, "3": { "RewardDetail": "Orb" } },
          "ClanRaidClearReward002": { "1": { "RewardDetail": "Cup" } },
          "Artifacts": { "Horn": { "Name": "STR_Horn" }, "Cup": { "Name": "STR_Cup" }, "Orb": { "Name": "STR_Orb" } },
          "RaidTactics": {
            "Ballista": { "Type": "Ally", "RateBase": 100, "MinTime": 0, "MaxTime": 5 },
            "BallistaUp": { "Type": "AllyBuff", "RequireTactic": "Ballista", "RateBase": 100, "MinTime": 1, "MaxTime": 2 },
            "StatueUp": { "Type": "AllyBuff", "RequireTactic": "Statue", "RateBase": 100, "MinTime": 1, "MaxTime": 2 },
            "Statue": { "Type": "Ally", "RateBase": 0, "RateAdd": 10, "MinTime": 0, "MaxTime": 5 },
            "HPLineAttack": { "Type": "Conditional", "RateBase": 100 },
            "Fury": { "Type": "Buff", "RateBase": 100, "MinTime": 2, "MaxTime": 4 },
            "Guard": { "Type": "Buff", "RateBase": 100, "MinTime": 2, "MaxTime": 4 },
            "TacticalBook": { "Type": "Active", "RateBase": 100, "MinTime": 3, "MaxTime": 3 }
          }
        }
        """;

    /// <summary>
    /// Five and a half days into a season, so play is open; the key and price rows count their
    /// times from here.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 28, 12, 0, 0);

    private readonly HeadlessGame _game;
    private readonly FixedBoosts _boosts = new();

    /// <summary>
    /// The clock is set after the boot, so the tests start from Noon. The boosts start empty, and a
    /// test adds the one it needs.
    /// </summary>
    public ClanRaidUtilTests()
    {
        _game = new HeadlessGame(new GameBootOptions { Data = new InlineData(Data), Clock = new Glenspire.Tests.Framework.TextData.FixedClock() });
        GlobalBuff.Init(_boosts);
        KVSystem.Now = Noon;
    }

    public void Dispose()
    {
        // The boosts are held statically and would reach later tests if they were left installed.
        GlobalBuff.Init(null);
        _game.Dispose();
    }

    private static KVEntity Json(string json) => JsonLoader.Parse(json)!;

    /// <summary>
    /// Overrides one global variable in the booted game's data; each test boots its own game, so
    /// the change does not last beyond it.
    /// </summary>
    private static void SetGV(string id, KVEntity value) => KVSystem.GetEntities("GlobalVariable")[id] = value;

    /// <summary>
    /// The linear part is base + 10 per level after the first + 50 for every 5 such levels, times
    /// 10. From level 12 to 21 each level doubles the 3000 of level 11, giving 3,072,000, and level
    /// 22 triples that to 9,216,000.
    /// </summary>
    [Theory]
    [InlineData(1, 1000)]              // N × base
    [InlineData(6, 2000)]              // lin(5) = 100 + 50 + one jump of 50; a jump term of 0 adds nothing
    [InlineData(11, 3000)]             // C1 + 1 still linear: lin(10) = 100 + 100 + two jumps
    [InlineData(12, 6000)]             // C1 + 2: × RaidHPPower
    [InlineData(21, 3000 * 1024.0)]    // C2 + 1: RaidHPPower for 10 levels
    [InlineData(22, 3000 * 1024.0 * 3)] // past C2 + 1: × RaidHPPower2 per level
    public void Boss_HP_grows_by_its_bands(int level, double hp) => Assert.Equal(hp, ClanRaidUtil.CalcMaxHP(level));

    /// <summary>
    /// The count is rounded down, so 3.5 bars count as 3 and half a bar as 0, while exactly one bar
    /// counts as 1.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1, 0, 5)]
    [InlineData(1, 1, 1, 3)]
    [InlineData(3.5, 1, 3, 1)]
    [InlineData(5, 1, 5, 4)]
    public void The_stacked_HP_bar_counts_whole_bars_and_cycles_colours(double real, double max, int count, int color)
    {
        var bar = ClanRaidUtil.MakeMultiHPBar(real, max);
        Assert.Equal((count, color), (bar["Count"].GetInt(), bar["Color"].GetInt()));
    }

    /// <summary>
    /// Sets both inputs of the regeneration on the session's player: the key count directly on the
    /// player, the last charge time under its ClanRaid entry.
    /// </summary>
    private static KVEntity Player(int keys, DateTime lastCharge)
    {
        var player = KVGame.session["Player"];
        player["ClanRaidKey"] = keys;
        player["ClanRaid"]["LastChargeTime"] = KVDateTimeUtil.ToKVDate(lastCharge);
        return player;
    }

    private static DateTime LastCharge(KVEntity player) => KVDateTimeUtil.ToDateTime(player["ClanRaid"]["LastChargeTime"]);

    /// <summary>
    /// The cap is 3 keys and a period is 100 seconds; times are seconds relative to Noon. The
    /// charge time moves by the periods really turned into keys: 250 seconds with 1 key gives 2
    /// keys and moves it by 200, from -250 to -50.
    /// </summary>
    [Theory]
    [InlineData(3, -1000, 3, 0)]     // full keys: no time is banked, the charge time moves to now
    [InlineData(1, -250, 3, -50)]    // 2.5 periods: two keys, the charge moves two periods, the half period carries over
    [InlineData(0, -250, 2, -50)]
    [InlineData(1, -99, 1, -99)]     // not a whole period yet
    [InlineData(2, -1000, 3, -900)]  // capped at one key: the charge moves one period (the next call, with full keys, moves it to now)
    [InlineData(1, 500, 1, 0)]       // a charge time ahead of now is pulled back to now and charges nothing
    public void Keys_regenerate_by_whole_periods_up_to_the_cap(int keys, int lastSeconds, int keysAfter, int lastAfterSeconds)
    {
        var player = Player(keys, Noon.AddSeconds(lastSeconds));

        ClanRaidUtil.UpdateKeyChargeTime(player);

        Assert.Equal(3, player["ClanRaidKeyMax"].GetInt());
        Assert.Equal(keysAfter, player["ClanRaidKey"].GetInt());
        // The stored date is a day number with a fraction, so the way there and back is compared
        // within a millisecond.
        Assert.Equal(Noon.AddSeconds(lastAfterSeconds), LastCharge(player), TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public void The_key_cap_takes_the_boost_and_one_period_after_spending_a_key_it_returns()
    {
        // The boost adds to the data's cap: 3 + 2 = 5. With 5 keys the player is full, so the
        // first update leaves the charge time at Noon.
        _boosts.Boosts["ClanRaidKeyMaxCountValue"] = 2;
        var player = Player(5, Noon);
        ClanRaidUtil.UpdateKeyChargeTime(player);
        Assert.Equal(5, player["ClanRaidKeyMax"].GetInt());

        player["ClanRaidKey"] = 4;
        // Exactly one period of 100 seconds after the charge time, which is just enough for the
        // spent key.
        KVSystem.Now = Noon.AddSeconds(100);
        ClanRaidUtil.UpdateKeyChargeTime(player);
        Assert.Equal(5, player["ClanRaidKey"].GetInt());
    }

    [Fact]
    public void A_charge_time_of_zero_regenerates_nothing_and_says_so_once()
    {
        SetGV("ClanRaidKeyChargeTime", 0);
        // A whole day has passed, which would fill the keys at the normal period, so a count of 0
        // shows that nothing was charged.
        var player = Player(0, Noon.AddDays(-1));
        using var capture = new LogCapture();

        ClanRaidUtil.UpdateKeyChargeTime(player);
        ClanRaidUtil.UpdateKeyChargeTime(player);

        Assert.Equal(0, player["ClanRaidKey"].GetInt());
        // Both calls meet the same bad value, but only one line may name it; otherwise each update
        // would fill the log.
        Assert.Single(capture.Lines, l => l.Text.Contains("ClanRaidKeyChargeTime", StringComparison.Ordinal));
    }

    /// <summary>
    /// The price is 20 for each purchase today, this one included, up to 50. With 1 bought it is 20
    /// × 2 = 40; with 5 it would be 120 and is cut to 50. A last purchase on an earlier day makes
    /// the count start over.
    /// </summary>
    [Theory]
    [InlineData(-1, 9, 20)]   // first purchase of the day: one step, whatever yesterday's count
    [InlineData(0, 0, 20)]
    [InlineData(0, 1, 40)]    // the second purchase of a day costs two steps
    [InlineData(0, 5, 50)]    // up to the cap
    public void A_bought_key_costs_one_step_more_each_time_in_a_day(int dayOffset, int bought, double price)
    {
        var player = KVGame.session["Player"];
        player["ClanRaid"]["LastBuyKeyDate"] = KVDateTimeUtil.ToKVDate(Noon.Date.AddDays(dayOffset));
        player["ClanRaid"]["BuyKeyCount"] = bought;
        Assert.Equal(price, ClanRaidUtil.ClanRaidKeyBuyCost(player));
    }

    /// <summary>
    /// In day mode 52 seasons of 7 days after the first start give December 23, with 6 days of play
    /// and a seventh without. In minute mode the same lengths are minutes: 532,080 minutes have
    /// passed, 3 past a multiple of 7, so the season began at 11:57.
    /// </summary>
    [Theory]
    [InlineData(false, "2026-12-23 00:00", "2026-12-29 00:00", "2026-12-30 00:00", true)]
    [InlineData(true, "2026-12-28 11:57", "2026-12-28 12:03", "2026-12-28 12:04", true)]
    public void The_season_clock_counts_days_or_minutes_from_the_first_season(bool minutes, string start, string playEnd, string next, bool playable)
    {
        if (minutes)
            SetGV("ClanSeasonTest", "true");
        // The odd seconds show what is kept: the 30 whole seconds must vanish from the results in
        // both modes, the quarter second only in day mode.
        KVSystem.Now = Noon.AddSeconds(30.25);
        Assert.Equal(At(start), Date(ClanRaidUtil.GetRaidInitTime()) - Fraction(minutes));
        Assert.Equal(At(playEnd), Date(ClanRaidUtil.GetRaidEndTime()) - Fraction(minutes));
        // The reward is due at the moment play ends, not when the next season starts.
        Assert.Equal(Date(ClanRaidUtil.GetRaidEndTime()), Date(ClanRaidUtil.GetNextRewardTime()));
        Assert.Equal(At(next), Date(ClanRaidUtil.GetRaidNextInitTime()) - Fraction(minutes));
        Assert.Equal(playable, ClanRaidUtil.CanStartClanRaid());
    }

    // In minute mode the clock keeps the fraction of a second (a quarter here).
    private static TimeSpan Fraction(bool minutes) => minutes ? TimeSpan.FromSeconds(0.25) : TimeSpan.Zero;

    private static DateTime At(string text) => DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Cuts a KV date to whole milliseconds so that leftovers of the conversion do not disturb an
    /// exact comparison.
    /// </summary>
    private static DateTime Date(KVEntity kvDate)
    {
        var d = KVDateTimeUtil.ToDateTime(kvDate);
        return new DateTime(d.Ticks / TimeSpan.TicksPerMillisecond * TimeSpan.TicksPerMillisecond);
    }

    [Fact]
    public void The_last_day_of_a_season_has_no_play_and_the_play_end_is_the_next_seasons()
    {
        // December 29 is the seventh day of the season begun on the 23rd. The next one starts on
        // the 30th, and its 6 days of play end on January 5.
        KVSystem.Now = new DateTime(2026, 12, 29, 8, 0, 0);
        Assert.False(ClanRaidUtil.CanStartClanRaid());
        Assert.Equal(new DateTime(2027, 1, 5), Date(ClanRaidUtil.GetRaidEndTime()));
    }

    /// <summary>
    /// This season uses the first reward table, whose three rows repeat by level: level 4 gives (4
    /// - 1) mod 3 + 1 = row 1. The row's RewardDetail names the artifact that the stage shows.
    /// </summary>
    [Theory]
    [InlineData("{}", 1, "STR_Horn")]                 // no level: level 1, row "1"
    [InlineData("""{ "Level": 2 }""", 2, "STR_Cup")]
    [InlineData("""{ "Level": 4 }""", 4, "STR_Horn")]  // past the three rows the levels wrap to row "1"
    public void The_raid_stage_is_the_template_with_the_level_and_its_clear_reward(string bossInfo, int level, string reward)
    {
        var stage = ClanRaidUtil.MakeClanRaidInfo(Json(bossInfo));

        Assert.Equal(level, stage["Level"].GetInt());
        Assert.Equal(reward, stage["ClearReward"]["Name"].ToString());
        Assert.Equal("ClanRaid", stage["Map"].ToString());
        Assert.True(stage["Boss"]);
        Assert.Equal((1, 0, 2, 1), (stage["WaveCount"].GetInt(), stage["WaveCost"].GetInt(), stage["RandomPath"].GetInt(), stage["Cost"].GetInt()));
        Assert.Equal("Icons/Golem", stage["Icon"].ToString());
        // The two values are the clan coin and the clan point from the global variables, in that
        // order.
        Assert.Equal((30, 40), (stage["RewardValue1"].GetInt(), stage["RewardValue2"].GetInt()));
        Assert.Equal("Heavy", stage["MonsterBoss"]["DefenseType"].ToString());
        // Monsters holds only the two companions, while MonsterList puts the boss monster in front
        // of them.
        Assert.Equal(["STR_Bat", "STR_Imp"], stage["Monsters"].Select(m => m["Name"].ToString()));
        Assert.Equal(["Golem", "Bat", "Imp"], stage["MonsterList"].Select(m => m.ID));
        // The Boss flag is set for Imp as well as Golem, so it does not single out the theme's
        // boss monster.
        Assert.Equal([true, false, true], stage["MonsterList"].Select(m => (bool)m["Boss"]));
        // The level must go on a copy; written to the shared theme, it would show up in later
        // stages.
        Assert.False(KVSystem.GetEntity("ClanRaidDungeonThemes", "ClanRaid1").IsExistChild("Level"));
    }

    [Fact]
    public void The_clear_reward_spaces_take_turns_by_season()
    {
        // Seven days later is season 53 counted from 0. With two reward tables the even season 52
        // used the first and this one uses the second, whose row 1 is the Cup.
        KVSystem.Now = new DateTime(2026, 12, 28).AddDays(7);
        Assert.Equal("STR_Cup", ClanRaidUtil.MakeClanRaidInfo(Json("{}"))["ClearReward"]["Name"].ToString());
    }

    /// <summary>
    /// A tactic passes when its rate is not below its draw. Those with a RequireTactic wait until
    /// the others are drawn, although BallistaUp and StatueUp stand first in the clan's list, and
    /// Fury at level 0 is not drawn at all.
    /// </summary>
    [Fact]
    public void A_tactic_timeline_skips_unowned_and_orphaned_tactics_and_draws_in_prerequisite_order()
    {
        var clan = Json("""
            {
              "BallistaUp": { "Level": 1 }, "StatueUp": { "Level": 1 }, "Statue": { "Level": 2 }, "Ballista": { "Level": 1 },
              "HPLineAttack": { "Level": 1 }, "Fury": { "Level": 0 }
            }
            """);
        // Statue: rate 20 < 99, skipped. Ballista: passes, slot 4. HPLineAttack: passes. BallistaUp: slot 2. StatueUp: no Statue drawn.
        var random = new ScriptedRandom(99, 4, 4, 50, 0, 2);

        var list = ClanRaidUtil.MakeClanTactics(clan, 0, 0, random);

        Assert.Equal(["Ballista", "HPLineAttack", "BallistaUp"], list.Select(t => t.ID));
        // A conditional tactic has no slot to draw, but it still gets a Time of 0, which the next
        // check tells apart from a missing one.
        Assert.Equal([4, 0, 2], list.Select(t => t["Time"].GetInt()));
        Assert.True(list["HPLineAttack"].IsExistChild("Time"));
        // The recorded ranges prove the order and the skips: StatueUp used no draw, and MaxTime is
        // included, since 0 to 5 is asked for as [0,6).
        Assert.Equal(["int[0,100)", "int[0,100)", "int[0,6)", "int[0,100)", "int[0,100)", "int[1,3)"], random.Draws);
        Assert.Equal(0, clan["TacticalBook"]["Level"].GetInt());
    }

    [Fact]
    public void The_tactical_book_takes_its_level_and_plays_the_buff_with_the_smallest_draw()
    {
        // Statue: level 0 + bonus 2 → rate 20 passes a draw of 20. Book: rate 100, slot 3, then Fury 70, Guard 30.
        var random = new ScriptedRandom(20, 1, 0, 3, 70, 30);

        // The clan owns only the statue: its level 0.5 is enough to count as owned but adds 0 to
        // the rate. The book comes from the third argument, its level 4.
        var list = ClanRaidUtil.MakeClanTactics(Json("""{ "Statue": { "Level": 0.5 } }"""), 2, 4, random);

        Assert.Equal(1, list["Statue"]["Time"].GetInt());
        Assert.Equal(3, list["TacticalBook"]["Time"].GetInt());
        // Fury and Guard are taken from the data's Buff tactics, not from those the clan owns;
        // each gets a draw, and 30 beats 70.
        Assert.Equal("Guard", list["TacticalBook"]["RandomTactic"].ToString());
    }
}
