/*
 * Checks how the raid boss hands out drops, gives season buffs, credits damage, stuns and pushes
 * heroes, picks its attacks and reacts to minions. The test framework makes a new instance, and so
 * a new bed, for each case. A test first fills the session and then makes the boss, since the boss
 * reads its drops and level from there. It queues random values in the order they will be drawn,
 * raises an event or steps the bed, and then reads entities, the session and the recorded draws.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Raid;
using static Glenspire.Tests.Raid.RaidBed;

namespace Glenspire.Tests.Raid;

public sealed class RaidBossTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the check-duration test swaps in a bed with another frame time;
    /// Dispose then releases whichever bed is current.
    /// </summary>
    private RaidBed _raid = new();

    public void Dispose() => _raid.Dispose();

    /// <summary>
    /// The key "Rage" is also the key under which the buff appears in a unit's "Buffs", which is
    /// what the tests look up.
    /// </summary>
    private static void SeasonBuff(string json) => Session["ClanRaidView"]["SeasonBuffs"]["Rage"] = Json(json);

    /// <summary>
    /// Matches the recorded text of a percent roll, so float draws, such as those that choose a
    /// drop, are left out of the count.
    /// </summary>
    private int ChanceDraws() => _raid.Random.Draws.Count(d => d == "int[0,100)");

    [Fact]
    public void The_boss_starts_with_its_charge_its_two_attacks_and_the_allotted_drops_by_type()
    {
        // "Nothing" has no row in RaidDrops, so it must appear in none of the lists. The others
        // are grouped by their DropType: Gem under Kill, Rune under Line, Shard and Dust under
        // Hit.
        Session["Stage"]["RaidDrops"] = Json("""{ "Gem": 1, "Rune": 2, "Shard": 3, "Dust": 4, "Nothing": 5 }""");

        var e = _raid.Boss().entity;

        Assert.Equal((5, 0, 1), (e["MaxActiveACharge"].GetInt(), e["CurrentActiveACharge"].GetInt(), e["ActiveAChargeBonus"].GetInt()));
        Assert.Equal(["LEFTATK", "RIGHTATK"], e["ActionList"].Select(a => a.ToString()));
        Assert.Equal(["Kill", "Line", "Hit"], e["Drops"].Select(d => d.ID));
        Assert.Equal(["Shard", "Dust"], e["Drops"]["Hit"].Select(d => d["DropID"].ToString()));
        Assert.Equal(["0", "1"], e["Drops"]["Hit"].Select(d => d.ID));
        Assert.Equal((4, "Icons/Dust"), (e["Drops"]["Hit"]["1"]["Count"].GetInt(), e["Drops"]["Hit"]["1"]["Icon"].ToString()));
    }

    /// <summary>
    /// With 1 s frames the timer reaches 3 exactly at the third and sixth step. With 2 s frames it
    /// holds 2, then 4; giving the buff takes off 3 and leaves 1, so the next frame reaches 3
    /// again. If the remainder were dropped, the third value would be 1 instead of 2.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0, 0, 1, 1, 1, 2, 2 })]
    [InlineData(2f, new[] { 0, 1, 2, 2, 3, 4, 4 })] // at 4 s (1 left over), 6 s, 10 s, 12 s
    public void A_season_buff_with_a_check_duration_waits_and_carries_the_remainder(float frame, int[] applied)
    {
        // The old bed goes first because Dispose clears static state; disposing it after the new
        // one was made would take the world and boosts away from the new bed.
        _raid.Dispose();
        _raid = new RaidBed(frameTime: frame);
        SeasonBuff("""{ "CheckDuration": 3, "BuffTarget": "Self", "BuffName": "FakeBuff", "CheckRatio": 100 }""");
        _raid.Boss();
        var seen = new List<int>();
        for (int i = 0; i < applied.Length; i++)
        {
            _raid.Step();
            // The roll against CheckRatio stands in for the giving of the buff. With the boss
            // alone in the world, one giving makes one roll, so the running count shows the step
            // at which it happened.
            seen.Add(ChanceDraws());
        }
        Assert.Equal(applied, seen);
    }

    /// <summary>
    /// The required level is inclusive: 2 is below 3 and gets nothing, while 3 and 4 both get the
    /// buff.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void A_season_buff_waits_for_its_boss_level(int level, bool given)
    {
        // Must come before Boss, which stores level 1 only when none is there.
        Session["ClanRaidView"]["BossInfo"]["Level"] = level;
        SeasonBuff("""{ "RequireLevel": 3, "BuffTarget": "Hero", "BuffName": "ATKRateUp", "BuffATKRate": 150, "BuffHeroEffect": "Effects/HeroBuff", "BuffBossEffect": "Effects/BossBuff" }""");
        var boss = _raid.Boss();
        var hero = _raid.Hero();
        var summon = _raid.Summon();

        _raid.Step();

        // The buff targets heroes, so the boss gets only a "FakeBuff" entry that carries the
        // effect, while the hero gets the real ATKRateUp. The summon is given an entry as well.
        Assert.Equal(given, boss.entity["Buffs"]["Rage"]["Buff"].ToString() == "FakeBuff");
        Assert.Equal(given, hero.entity["Buffs"]["Rage"]["Buff"].ToString() == "ATKRateUp");
        Assert.Equal(given, summon.entity["Buffs"].IsExistChild("Rage"));
        if (given)
        {
            Assert.Equal(("Effects/BossBuff", -25), (boss.entity["Buffs"]["Rage"]["BuffEffect"].ToString(), boss.entity["Buffs"]["Rage"]["BuffEffectContext"]["Y"].GetInt()));
            Assert.Equal("Effects/HeroBuff", hero.entity["Buffs"]["Rage"]["BuffEffect"].ToString());
        }
    }

    /// <summary>
    /// A roll gives the buff when it is below the ratio: 29 passes against 30, and 30 does not. A
    /// ratio stored as 0 blocks the buff, whereas a row with no ratio at all, as in the level test,
    /// is given.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(100, 99, true)]
    [InlineData(30, 29, true)]
    [InlineData(30, 30, false)]
    public void A_check_ratio_is_a_percent_chance_and_a_stored_zero_never_gives(int ratio, int draw, bool given)
    {
        SeasonBuff($$"""{ "BuffTarget": "Summon", "BuffName": "ATKRateUp", "CheckRatio": {{ratio}} }""");
        var boss = _raid.Boss();
        var summon = _raid.Summon();
        // The first value feeds the boss's own roll and the second the summon's. With 0 the boss
        // passes at any ratio above 0, so only the summon's result depends on the draw under test.
        _raid.Random.Ints.Enqueue(0);
        _raid.Random.Ints.Enqueue(draw);

        _raid.Step();

        Assert.Equal(ratio > 0, boss.entity["Buffs"].IsExistChild("Rage"));
        Assert.Equal(given, summon.entity["Buffs"].IsExistChild("Rage"));
    }

    [Fact]
    public void A_value_name_feeds_the_entry_before_it_is_given()
    {
        // The row has no BuffATKRate of its own. ValueName says which field receives Value, so the
        // hero's entry must hold 175 there.
        SeasonBuff("""{ "BuffTarget": "Hero", "BuffName": "ATKRateUp", "ValueName": "BuffATKRate", "Value": 175 }""");
        _raid.Boss();
        var hero = _raid.Hero();
        _raid.Step();
        Assert.Equal(175, hero.entity["Buffs"]["Rage"]["BuffATKRate"].GetInt());
    }

    /// <summary>
    /// Allots one of each drop, so a drop once given is used up. The session has to be filled
    /// before the boss is made, because the boss sorts the allotment into its lists as it starts.
    /// </summary>
    private static Unit Allot(RaidBed raid, double bossHP = 1000)
    {
        Session["Stage"]["RaidDrops"] = Json("""{ "Gem": 1, "Rune": 1, "Shard": 1, "Dust": 1 }""");
        return raid.Boss(bossHP: bossHP);
    }

    /// <summary>
    /// Raw damage makes the HP lost equal to ATK, so tests can state exact HP. Extra fields are
    /// pasted in after the ATK value and must therefore begin with a comma.
    /// </summary>
    private static KVEntity Hit(Unit boss, double atk, string extra = "")
    {
        var hit = Json($$"""{ "RawDamage": "True", "ATK": {{atk}} {{extra}} }""");
        boss.Event("Hit", hit);
        return hit;
    }

    /// <summary>
    /// Reads what has been given out so far, by drop ID. What is still left to give is counted
    /// separately, in the boss's own "Drops".
    /// </summary>
    private static Dictionary<string, int> RealDrops() =>
        Session["ClanRaidView"]["RealDrops"].ToDictionary(d => d.ID!, d => d["Count"].GetInt());

    [Fact]
    public void A_hit_that_breaks_a_bar_draws_for_a_line_drop_then_for_a_hit_drop_and_fires_the_conditionals()
    {
        var boss = Allot(_raid);
        // Puts Rally in the tactics view first. Its condition is HPLineReduce, so the broken bar
        // is what should make it active.
        ClanRaidTacticsManager.StartTactics(Json("""{ "Rally": { "Time": 0 } }"""));
        _raid.Random.Ints.Enqueue(49);   // line: 49 <= 49, a drop
        _raid.Random.Ints.Enqueue(4);    // hit: 4 <= 4, a drop
        _raid.Random.Floats.Enqueue(0.7f);
        _raid.Random.Floats.Enqueue(0.3f); // of Shard and Dust, Dust draws lower

        Hit(boss, 100);

        // Each list rolls its chance first and then draws one float per candidate: one for Rune,
        // the only line drop, and two for Shard and Dust.
        Assert.Equal(["int[0,100)", "float", "int[0,100)", "float", "float"], _raid.Random.Draws);
        Assert.Equal(new Dictionary<string, int> { ["Rune"] = 1, ["Dust"] = 1 }, RealDrops());
        Assert.Equal("Icons/Dust", Session["ClanRaidView"]["RealDrops"]["Dust"]["Icon"].ToString());
        // Giving Dust takes it out of the boss's allotment, from 1 to 0, so it cannot be given
        // again.
        Assert.Equal(0, boss.entity["Drops"]["Hit"]["1"]["Count"].GetInt());
        Assert.True(View["Conditional"]["Rally"]["Active"]);
        Assert.Equal(900, boss.entity["RealHP"].GetDouble());
    }

    [Fact]
    public void The_killing_hit_gives_the_kill_drop_then_draws_once_for_a_hit_drop()
    {
        var boss = Allot(_raid, bossHP: 50);
        // A hit drop needs a roll of 4 or less, so 5 just misses and leaves Gem as the only drop.
        _raid.Random.Ints.Enqueue(5);

        Hit(boss, 60);

        // The kill drop has no chance roll, only the float that picks from its list, and the
        // killing hit makes no line roll.
        Assert.Equal(["float", "int[0,100)"], _raid.Random.Draws);
        Assert.Equal(new Dictionary<string, int> { ["Gem"] = 1 }, RealDrops());
        // The whole hit of 60 is credited although the boss had only 50 HP left.
        Assert.Equal(60, Session["ClanRaidView"]["CurrentDamage"].GetDouble());
        Assert.False(boss.HasEntity);
    }

    [Fact]
    public void A_list_with_nothing_left_gives_nothing_and_draws_nothing()
    {
        Session["Stage"]["RaidDrops"] = Json("""{ "Shard": 0, "Dust": 0 }""");
        var boss = _raid.Boss();

        Hit(boss, 1);

        // Only the chance roll is recorded. Entries with a count of 0 are not candidates, so no
        // float is drawn to choose between them.
        Assert.Equal(["int[0,100)"], _raid.Random.Draws);
        Assert.Empty(RealDrops());
    }

    [Fact]
    public void Damage_is_credited_to_the_dealer_or_the_tactic_and_to_the_total_but_not_for_a_vanished_dealer()
    {
        var boss = _raid.Boss();
        var hero = _raid.Hero();
        // Keeps the handle of a hero that is then removed, so a later hit can name a dealer who is
        // no longer in the world.
        int gone = _raid.Hero().entity[UnitKeys.Handle].GetInt();
        _raid.World.RemoveUnit(_raid.World.GetUnit(gone)!);

        Hit(boss, 7, $$""", "HeroHandle": {{hero.entity[UnitKeys.Handle].GetInt()}}""");
        Hit(boss, 11, """, "TacticID": "DirectDamage" """);
        Hit(boss, 13, $$""", "HeroHandle": {{gone}}""");
        Hit(boss, 17);

        Assert.Equal(7, hero.entity["CurrentDamage"].GetDouble());
        Assert.Equal(11, Session["HeroUnits"]["DirectDamage"]["CurrentDamage"].GetDouble());
        // The 13 from the vanished hero is missing here, so the total is 35, yet the boss still
        // loses all 48.
        Assert.Equal(7 + 11 + 17, Session["ClanRaidView"]["CurrentDamage"].GetDouble());
        Assert.Equal(1000 - 48, boss.entity["RealHP"].GetDouble());
    }

    [Fact]
    public void The_stun_reaches_heroes_in_range_that_can_be_debuffed()
    {
        var boss = _raid.Boss();
        var near = _raid.Hero("""{ "CurrentActiveACharge": 3 }""", new Vector3(5, 0, 0));
        var far = _raid.Hero("{}", new Vector3(50, 0, 0));
        var guarded = _raid.Hero("""{ "CantDebuff": "True" }""", new Vector3(1, 0, 0));
        var immune = _raid.Hero("""{ "Immuned": "True" }""", new Vector3(1, 0, 0));
        var custom = _raid.Hero("{}", new Vector3(200, 0, 0));

        // The first stun is centred on the boss at the origin with range 10: the hero at 5 is
        // reached, the one at 50 is not, and the two at 1 refuse it. The second is centred on x =
        // 205 and reaches the hero at 200. The third has no range and reaches nobody, even a hero
        // standing on its centre.
        boss.Event("AddStun", Json("""{ "BuffRange": 10, "BuffDuration": 3, "ResetActiveACharge": "True" }"""));
        boss.Event("AddStun", Json("""{ "BuffRange": 10, "BuffDuration": 2, "CustomBuffPosition": { "X": 205, "Y": 0, "Z": 0 } }"""));
        boss.Event("AddStun", Json("""{ "BuffDuration": 2, "CustomBuffPosition": { "X": 5, "Y": 0, "Z": 0 } }"""));

        Assert.Equal([true, false, false, false, true], new[] { near, far, guarded, immune, custom }.Select(h => h.entity["Buffs"].IsExistChild("Stun")));
        var stun = near.entity["Buffs"]["Stun"];
        // A duration of 3 also shows that the third stun, which lasts 2, did not replace the
        // first.
        Assert.Equal((3, true, true), (stun["Duration"].GetInt(), (bool)stun["FixDuration"], (bool)stun["IsDebuff"]));
        Assert.Equal(0, near.entity["CurrentActiveACharge"].GetInt());
    }

    [Fact]
    public void The_knock_back_pushes_listed_holdings_per_listing_and_a_custom_area_once_each()
    {
        var boss = _raid.Boss();
        var first = _raid.Hero("""{ "Holding": "H1" }""", new Vector3(10, 0, 0));
        var second = _raid.Hero("""{ "Holding": "H2" }""", new Vector3(0, 0, 30));
        var immune = _raid.Hero("""{ "Holding": "H3", "Immuned": "True" }""", new Vector3(0, 0, 5));

        // H1 is listed twice and is pushed twice; H3 is listed but immune. The direction is the
        // plain offset from the boss to the hero, (10, 0, 0), not a unit vector.
        boss.Event("KnockBackAttack", Json("""{ "TargetHoldings": { "0": "H1", "1": "H1", "2": "H3" }, "BuffPower": 40 }"""));
        Assert.Equal(2, KnockBackLog.Of(first).KnockBacks.Count);
        var push = KnockBackLog.Of(first).KnockBacks[0];
        Assert.Equal((40, 10, 0), (push["KnockBackPower"].GetInt(), push["Direction"]["X"].GetInt(), push["Direction"]["Z"].GetInt()));

        // A custom position replaces the listing by an area. From (5, 0, 20) the first hero is
        // about 20.6 away and the second about 11.2, both within 25, so each gets one push
        // although only H1 is listed. The immune hero is in range too, at about 15.8, and is
        // passed over.
        boss.Event("KnockBackAttack", Json("""{ "TargetHoldings": { "0": "H1" }, "BuffPower": 40, "BuffRange": 25, "CustomBuffPosition": { "X": 5, "Y": 0, "Z": 20 } }"""));
        Assert.Equal(3, KnockBackLog.Of(first).KnockBacks.Count);
        Assert.Single(KnockBackLog.Of(second).KnockBacks);
        Assert.Empty(KnockBackLog.Of(immune).KnockBacks);
    }

    [Fact]
    public void After_the_fever_the_ability_chooses_among_three_attacks_and_heroes_are_silenced()
    {
        var boss = _raid.Boss();
        var hero = _raid.Hero();
        var immune = _raid.Hero("""{ "Immuned": "True" }""");

        boss.Event("Fever", KVEntity.Empty);

        Assert.Equal(["LEFTATK", "RIGHTATK", "BREATH"], boss.entity["ActionList"].Select(a => a.ToString()));
        Assert.Equal(1.667, boss.entity["ActiveAChargeBonus"].GetDouble());
        Assert.Equal(5, hero.entity["Buffs"]["Silence"]["Duration"].GetInt());
        Assert.False(immune.entity["Buffs"].IsExistChild("Silence"));

        // One float per attack, in list order, and the lowest wins: LEFTATK draws 0.5, RIGHTATK
        // 0.4 and BREATH 0.1.
        foreach (var f in new[] { 0.5f, 0.4f, 0.1f })
            _raid.Random.Floats.Enqueue(f);
        boss.entity["CurrentActiveACharge"] = 7;
        boss.GameObject.GetComponent<RaidBoss>()!.ActiveAbility();
        Assert.Equal("BREATH", boss.currAction["Tag"].ToString());
        // Using the ability spends the full charge of 5 and keeps the surplus: 7 becomes 2, not 0.
        Assert.Equal(2, boss.entity["CurrentActiveACharge"].GetInt());
    }

    [Fact]
    public void A_minion_at_its_path_end_sets_the_bosss_skill_flag_and_leaves_without_dying()
    {
        var boss = Allot(_raid);
        var minion = _raid.Monster("""{ "EndPathSkill": "Roar" }""", Vector3.Zero, typeof(RaidMonster));
        // A control case: this minion is removed without reaching its path end, so its skill flag
        // must stay unset.
        var dying = _raid.Monster("""{ "EndPathSkill": "Howl" }""", Vector3.Zero, typeof(RaidMonster));
        _raid.World.RemoveUnit(dying);

        minion.entity["EndPath"] = true;
        _raid.Step();

        Assert.True(boss.entity["UseRoar"]);
        Assert.False(boss.entity["UseHowl"]);
        Assert.False(minion.HasEntity);
        // The boss has drops allotted, so an empty result shows that a minion leaving this way
        // gives none of them.
        Assert.Empty(RealDrops());
    }
}
