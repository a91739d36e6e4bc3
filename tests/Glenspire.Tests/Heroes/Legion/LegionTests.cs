/*
 * Checks how the Legion arranges its summons and what its foot soldiers and banner bearers do to
 * allies and monsters. Soldier makes a summon owned by the shared _legion, while Roster also
 * enters it in the Legion's Summons, which is what puts it in the formation. Most tests then step
 * the bed, because posts, auras and counts are worked out during a frame. Attacks and hits are
 * sent as events and read back from the recorder or the monster's log.
 */
using System.Numerics;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Legion;
using Glenspire.Tests.Battle.Attack;

namespace Glenspire.Tests.Heroes.Legion;

/// <summary>The Legion's formation, its banner count and its soldiers' marks, stuns and critical stacks, in frames of 0.1 s.</summary>
public sealed class LegionTests : IDisposable
{
    private readonly HeroBed _bed = new();
    private readonly Unit _legion;

    public LegionTests()
    {
        _bed.Attack.Bed.Runtime.Templates.Register("Effects/Fire_001", _ => { });
        // The Legion stands at (10, 0, 5) and not at the origin, so the posts have to account for
        // its own position.
        _legion = _bed.Hero("Legion", """{ "Type": "Unit", "ATKRate": 100 }""", new Vector3(10, 0, 5), typeof(Glenspire.Heroes.Legion.Legion));
    }

    public void Dispose() => _bed.Dispose();

    private Unit Soldier(Type kind, string json = "{}", Vector3 at = default)
    {
        // The kind decides whether this is a foot soldier or a banner bearer; both get a BuffUser
        // and a recorder for their attacks.
        var soldier = _bed.Unit("Summon", json, at, kind, typeof(BuffUser), typeof(AttackRecorder));
        // Buffs and stats that come from the Legion are found through this handle, so a soldier
        // without it would have no owner.
        soldier.entity["OwnerHandle"] = _legion.entity["Handle"];
        soldier.entity["HeroID"] = "Legion";
        return soldier;
    }

    private List<Unit> Roster(int n)
    {
        var roster = new List<Unit>();
        for (int i = 0; i < n; i++)
        {
            var soldier = Soldier(typeof(Legionnaire));
            // The order in which the handles are entered is the order of the places in the
            // formation.
            _legion.entity["Summons"]["S" + i] = soldier.entity["Handle"];
            roster.Add(soldier);
        }
        return roster;
    }

    private static (double X, double Z) Post(Unit soldier) => (soldier.entity["HoldingOffsetX"].GetDouble(), soldier.entity["HoldingOffsetZ"].GetDouble());

    [Fact]
    public void FiveSummonsStandOnTwoRowsOfThreeColumnsAroundThePathPoint()
    {
        // No path in the bed's world: the nearest path point is the origin, so every post is relative to (−10, −5).
        var roster = Roster(5);

        _bed.Step();

        // Columns are 20 apart, at −30, −10 and 10, and the second row lies 20 further back at
        // −25. The fourth and fifth soldiers start that row from the left.
        Assert.Equal([(-30.0, -5.0), (-10.0, -5.0), (10.0, -5.0), (-30.0, -25.0), (-10.0, -25.0)], roster.Select(Post));
        // The timer reads 5 once the formation is laid; until it runs out, a newcomer waits unless
        // a Summon event arrives.
        Assert.Equal(5, _legion.entity["ArrangeTime"].GetDouble(), 6);
    }

    [Theory]
    [InlineData(8, 3)]
    [InlineData(15, 4)]
    [InlineData(24, 5)]
    public void TheColumnsGrowWithTheRoster(int summons, int columns)
    {
        var roster = Roster(summons);

        _bed.Step();

        // Rosters of 8, 15 and 24 are each one short of a square. Integer division gives a half of
        // 1, 2 and 2, so four columns run from −50 to 10 and lean to the left, while five run
        // evenly from −50 to 30.
        int half = columns / 2;
        Assert.Equal(-10.0 - 20 * half, Post(roster[0]).X, 6);
        Assert.Equal(-10.0 + 20 * (columns - 1 - half), Post(roster[columns - 1]).X, 6);
        // The first soldier after a full row must have moved to the second row, 20 behind −5.
        Assert.Equal(-25.0, Post(roster[columns]).Z, 6);
    }

    [Fact]
    public void ASummonLaysTheFormationAgainOnTheNextFrameAndAGoneSummonLeavesItsPlaceEmpty()
    {
        var roster = Roster(3);
        _bed.Step();
        var late = Soldier(typeof(Legionnaire));
        _legion.entity["Summons"]["S3"] = late.entity["Handle"];

        _bed.Step();
        // Being listed in Summons is not enough: without the Summon event the formation is not
        // laid again in this frame.
        Assert.False(late.entity.IsExistChild("HoldingOffsetX"));

        roster[1].world!.RemoveUnit(roster[1]);
        _legion.Event("Summon", KVEntity.Empty);
        _bed.Step();
        // The removed soldier's entry still holds the second place, so the late one gets the
        // fourth, at the start of the second row. Closing the gap would have put it at (10, −5).
        Assert.Equal((-30.0, -25.0), Post(late));
        Assert.Equal((10.0, -5.0), Post(roster[2]));
    }

    [Fact]
    public void ABannersAuraReachesItsRangeAndHoldsOutToItsOwnerRange()
    {
        var banner = Soldier(typeof(BannerLegionnaire), """
            { "BannerBuffATKRate": 120, "RelicRangeBuffRangeValue": 30, "AuraRangeAddValue": 10,
              "ActiveRelic": { "Name": "Relic_Legion", "Level": 2, "RelicRangeBuffRangeValue": 30 } }
            """);
        // This rate sits on the Legion, the banners' owner, and not on the banners.
        _legion.entity["LegionnaireBannerATKRate"] = 150;
        var other = Soldier(typeof(BannerLegionnaire), """
            { "BannerBuffATKRate": 110, "RelicRangeBuffRangeValue": 30, "ActiveRelic": { "Name": "Relic_Legion", "Level": 2, "RelicRangeBuffRangeValue": 30 } }
            """, new Vector3(0, 0, 2));
        var hero = _bed.Hero("Archer", """{ "Type": "Unit", "ATKRate": 100 }""", new Vector3(25, 0, 0), typeof(BuffUser));
        var foot = Soldier(typeof(Legionnaire), """{ "ATKRate": 100, "BattleAI": "Legionnaire" }""", new Vector3(-10, 0, 0));
        // The key ends in the banner's handle, so the auras of two banners lie side by side on one
        // hero.
        string key = "Relic_Legion" + banner.entity["Handle"];

        _bed.Step();
        // The aura is gained within 30 and kept out to 30 + 10 = 40.
        Assert.Equal(40, banner.entity["RangeOwnerRange"].GetDouble(), 6);
        Assert.True(Units.HasBuff(hero, key));
        Assert.True(Units.HasBuff(hero, "Relic_Legion" + other.entity["Handle"]));
        // The two auras multiply: 100 × 1.2 × 1.1 = 132.
        Assert.Equal(100 * 1.2 * 1.1, hero.entity["ATKRate"].GetDouble(), 6);
        // Each banner gives foot soldiers its own banner buff.
        Assert.Equal(100 * 1.2 * 1.1 * 1.5 * 1.5, foot.entity["ATKRate"].GetDouble(), 6);
        Assert.False(Units.HasBuff(hero, "LegionnaireBannerATK" + banner.entity["Handle"]));

        // At 35 the hero is past the range of 30 but inside 40, so a buff it already has stays. At
        // 45 it must go.
        hero.position = new Vector3(35, 0, 0);
        _bed.Step(2);
        Assert.True(Units.HasBuff(hero, key));

        hero.position = new Vector3(45, 0, 0);
        _bed.Step(2);
        Assert.False(Units.HasBuff(hero, key));
    }

    [Fact]
    public void EachBannerCountsItselfWhileItLives()
    {
        var first = Soldier(typeof(BannerLegionnaire));
        var second = Soldier(typeof(BannerLegionnaire));
        // No frame is stepped, so a banner must count itself as it is made and take itself off as
        // it is removed.
        Assert.Equal(2, KVGame.session["BannerLegionnareCount"].GetInt());

        first.world!.RemoveUnit(first);

        Assert.Equal(1, KVGame.session["BannerLegionnareCount"].GetInt());
        Assert.NotNull(second.world);
    }

    [Fact]
    public void EveryFurtherSoldierWhoHitsAMonsterMakesItTakeMore()
    {
        var monster = _bed.Unit("Monster", "{}", new Vector3(40, 0, 0), typeof(BuffUser), typeof(EventLog));
        var a = Soldier(typeof(Legionnaire));
        var b = Soldier(typeof(Legionnaire));
        var combat = HeroBed.Json("""{ "LegionnaireHitDamageRateValue": 10 }""");
        monster.AddBuff("Combat", "Combat", combat);

        // Sends one hit from the given unit and returns the damage rate as the monster logged it,
        // after its buffs have worked on it.
        double Hit(Unit by)
        {
            var hit = KVEntity.Empty;
            hit["DamageRate"] = 1;
            hit["AttackerHandle"] = by.entity["Handle"];
            monster.Event("Hit", hit);
            return AttackBed.Log(monster).Hits.Last()["DamageRate"].GetDouble();
        }

        // Each hit is raised by 10 percent for every soldier who had hit before it: none, then a,
        // then a and b. The soldier striking now is counted only for later hits, so a sees 1.2 the
        // second time.
        Assert.Equal(1.0, Hit(a), 6);
        Assert.Equal(1.1, Hit(b), 6);
        Assert.Equal(1.2, Hit(a), 6);
        // Adding the mark again must not forget the two soldiers already counted, and the Legion's
        // own hit profits from them too.
        monster.AddBuff("Combat", "Combat", combat);
        Assert.Equal(1.2, Hit(_legion), 6);
    }

    [Theory]
    [InlineData(typeof(Legionnaire))]
    [InlineData(typeof(BannerLegionnaire))]
    public void OnlyTheFirstAttackStunsAndEveryAttackPushesAndMarks(Type kind)
    {
        var soldier = Soldier(kind, """{ "SummonKnockBackPowerValue": 30, "LegionnaireFirstAttackStunDurationValue": 1.5, "LegionnaireHitDamageRateValue": 10 }""");
        // The push follows the way the soldier faces, so looking along Z must give a knock-back
        // direction with Z of 1.
        soldier.Transform.LookDirection(new Vector3(0, 0, 1));

        soldier.Event("Attack", KVEntity.Empty);
        soldier.Event("Attack", KVEntity.Empty);
        var first = AttackRecorder.Of(soldier).Heard[0].Context;
        var second = AttackRecorder.Of(soldier).Heard[1].Context;

        Assert.Equal(1.5, first["TargetBuff"]["Stun"]["Duration"].GetDouble(), 6);
        Assert.Equal("Stun", first["TargetBuff"]["Stun"]["TargetBuff"].ToString());
        // The stun is used up by the first attack, while the push and the Combat mark in the loop
        // below are on both.
        Assert.False(EntityRead.Has(second["TargetBuff"], "Stun"));
        foreach (var attack in (KVEntity[])[first, second])
        {
            Assert.Equal(30, attack["KnockBackPowerValue"].GetInt());
            Assert.Equal(1, attack["KnockBackDirection"]["Z"].GetDouble(), 5);
            Assert.Equal(10, attack["TargetBuff"]["Combat"]["LegionnaireHitDamageRateValue"].GetInt());
        }
    }

    [Fact]
    public void ThreeCriticalHitsAtFivePercentRaiseTheAttackRateBy15Percent()
    {
        var soldier = Soldier(typeof(Legionnaire), """{ "ATKRate": 200, "LegionATKPerCriticalRateValue": 5 }""");
        _legion.entity["Summons"]["S0"] = soldier.entity["Handle"];
        _bed.Step();
        Assert.Equal(1, soldier.entity["SummonsCount"].GetInt());
        // The attack names the event to be raised on a critical hit. The test then sends that
        // event itself, so no chance is involved.
        soldier.Event("Attack", KVEntity.Empty);
        Assert.Equal("LegionCritical", AttackRecorder.Of(soldier).Heard[0].Context["CriticalSkillUnit"].ToString());

        for (int i = 0; i < 3; i++)
            soldier.Event("LegionCritical", KVEntity.Empty);

        // The stacks add up before they are applied: 3 × 5 = 15 percent of 200 is 30. Compounding
        // would have given 231.525.
        Assert.Equal(230, soldier.entity["ATKRate"].GetDouble(), 6);
        Assert.Equal(3, Units.Buff(soldier, "LegionATKPerCriticalRateValue")["StackCount"].GetInt());
        soldier.RemoveBuff("LegionATKPerCriticalRateValue");
        _bed.Step();
        Assert.Equal(200, soldier.entity["ATKRate"].GetDouble(), 6);
    }
}
