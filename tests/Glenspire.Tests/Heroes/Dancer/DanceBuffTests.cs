/*
 * Puts the Dancer in a small battle world and checks what a dance does to the units around it,
 * from damage and speed to defense type, skill locks, charges and the resonance after a fully
 * watched dance. Each test builds its own DancerBed from JSON stats and slots, places units by
 * distance from the Dancer at the origin, and steps to a dance through UntilDancing. It then reads
 * the units' buffs, their entity values or a probe hit. A frame is 0.1 seconds, a dance 0.5 unless
 * changed, and the base range 50; positions and step counts are chosen against these.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Dancer;

public sealed class DanceBuffTests
{
    /// <summary>
    /// With the monster dance in all four slots, the same kind starts every second and no other
    /// kind's buff gets mixed in.
    /// </summary>
    private const string OnlyFirst = """{ "1": "Dance1", "2": "Dance1", "3": "Dance1", "4": "Dance1" }""";

    /// <summary>
    /// Steps until count dances have started since the bed was made, then one frame more, so that
    /// the dance's effects are on the units when the test reads them. The count is cumulative: 2
    /// after an earlier call waits for the second dance, and a count already reached costs just the
    /// extra frame.
    /// </summary>
    private static void UntilDancing(DancerBed bed, int count = 1)
    {
        bed.StepUntil(() => bed.Watch.Starts.Count >= count, 200);
        bed.Step();
    }

    [Fact]
    public void MonstersInTheAuraTakeMoreDamageUntilTheyLeaveIt()
    {
        using var bed = new DancerBed(slots: """{ "1": "Dance1", "2": "Dance2", "3": "Dance2", "4": "Dance2" }""");
        // Nine frames instead of five keep one dance running through the moves below, which use
        // four frames together.
        bed.E["Abilities"]["Dancer01"]["DanceDuration"] = 0.9;
        var near = bed.Unit("Monster", new Vector3(30, 0, 0));
        var far = bed.Unit("Monster", new Vector3(80, 0, 0));
        var hero = bed.Unit("Hero", new Vector3(10, 0, 0), "Knight");
        var immune = bed.Unit("Monster", new Vector3(0, 0, 20));
        // Stands at 20, well inside the range, so it is this flag that has to keep the debuff
        // away.
        immune.entity["Immuned"] = true;

        UntilDancing(bed);

        Assert.Equal(1.5, DancerBed.HitFactor(near), 9);
        Assert.Equal(1, DancerBed.HitFactor(far));
        Assert.False(DancerBed.HasBuff(hero, "Dancer01"));
        Assert.False(DancerBed.HasBuff(immune, "Dancer01"));
        Assert.True(DancerBed.BuffOf(near, "Dancer01")["IsDebuff"]);

        // 60 is outside the range, and a single frame must be enough to take the buff off again.
        near.position = new Vector3(60, 0, 0);
        bed.Step();
        Assert.Equal(1, DancerBed.HitFactor(near));
        Assert.False(DancerBed.HasBuff(near, "Dancer01"));

        // One unit returns and the other enters for the first time, so the running dance must pick
        // up units after its start.
        near.position = new Vector3(20, 0, 0);
        far.position = new Vector3(0, 0, -40);
        bed.Step(2);
        Assert.Equal(1.5, DancerBed.HitFactor(near), 9);
        Assert.Equal(1.5, DancerBed.HitFactor(far), 9);

        bed.StepUntil(() => !bed.E["CurrentDance"], 10);
        bed.Step();
        Assert.Equal(1, DancerBed.HitFactor(near));
        // The Dancer keeps its own entries of buffed units by handle; the monster's must go when
        // its buff does.
        Assert.False(bed.E["DancerBuff"].IsExistChild(near.entity["Handle"].ToString()));
    }

    [Fact]
    public void TheTranceSlowsByItsSpeedRateWhileItRuns()
    {
        using var bed = new DancerBed("""{ "TranceSpeedRate": 50, "RuneTranceSpeedRate": 80 }""", OnlyFirst);
        var monster = bed.Unit("Monster", new Vector3(30, 0, 0));

        UntilDancing(bed);

        // The two rates multiply as percentages: 0.5 x 0.8 = 0.4, entered under the dance's own
        // id.
        Assert.Equal(0.4, monster.entity["SpeedModifyAdd"]["Dancer01"].GetDouble(), 9);
        bed.StepUntil(() => !DancerBed.HasBuff(monster, "Dancer01"), 10);
        Assert.False(monster.entity["SpeedModifyAdd"]);
    }

    [Fact]
    public void SynergyAndThreeKindsInTheBarMakeThePower156()
    {
        using var bed = new DancerBed("""
            { "DanceDamageRate": 100, "SynergyDanceRangeValue": 10, "SynergyHero1": "Bard", "SynergyHero2": "Knight",
              "SynergyDancePowerRate": 120, "DanceTypeEnhanceRateValue": 10 }
            """);
        // 300 is far beyond the aura, so the partners must count by being on the field, not by
        // standing in range.
        bed.Unit("Hero", new Vector3(0, 0, 300), "Bard");
        bed.Unit("Hero", new Vector3(0, 0, -300), "Knight");
        var monster = bed.Unit("Monster", new Vector3(30, 0, 0));

        UntilDancing(bed);

        Assert.Equal(3, bed.E["DanceTypeCountValue"].GetInt());
        // The synergy makes 100 x 1.2 = 120, and three kinds at 10% each make 120 x 1.3 = 156.
        // Dance1 fills two slots but counts as one kind.
        Assert.Equal(156, DancerBed.BuffOf(monster, "Dancer01")["DamageRate"].GetDouble(), 9);
        Assert.Equal(1.56, DancerBed.HitFactor(monster), 9);
    }

    [Fact]
    public void HeroDancesRaiseAttackAndSpeedOfHeroesAndSummonsInRange()
    {
        using var bed = new DancerBed("""{ "Dance2ATKRate": 150 }""", """{ "1": "Dance2", "2": "Dance4", "3": "Dance2", "4": "Dance4" }""");
        var hero = bed.Unit("Hero", new Vector3(20, 0, 0), "Knight");
        hero.entity["ATKRate"] = 1;
        hero.entity["ATKSpeedBonus"] = 0;
        var summon = bed.Unit("Summon", new Vector3(0, 0, 20));
        summon.entity["ATKRate"] = 1;
        var monster = bed.Unit("Monster", new Vector3(10, 0, 0));

        UntilDancing(bed);

        // The default DanceATKRate of 120 and the Dance2ATKRate of 150 multiply: 1 x 1.2 x 1.5 =
        // 1.8. Summons gain it too, though the ability's BuffCondition names Hero.
        Assert.Equal(1.8, hero.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(1.8, summon.entity["ATKRate"].GetDouble(), 9);
        Assert.False(DancerBed.HasBuff(monster, "Dancer02"));
        // The Dancer carries the Hero tag and stands at the centre, yet its own dance must not
        // buff it.
        Assert.False(DancerBed.HasBuff(bed.Hero, "Dancer02"));

        UntilDancing(bed, 2);
        // Slot 2 dances Dance4 now, so the attack rate is back at its base of 1 and the speed
        // bonus is 0 + 30.
        Assert.Equal(1, hero.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(30, hero.entity["ATKSpeedBonus"].GetDouble(), 9);
    }

    [Fact]
    public void AKindNotYetFinishedInTheBarDancesWithTheOtherDancePower()
    {
        using var bed = new DancerBed("""{ "OtherDancePowerRate": 200, "DanceDamageRate": 100 }""",
            """{ "1": "Dance1", "2": "Dance2", "3": "Dance1", "4": "Dance2" }""");
        var monster = bed.Unit("Monster", new Vector3(30, 0, 0));

        UntilDancing(bed);
        Assert.Equal(200, DancerBed.BuffOf(monster, "Dancer01")["DamageRate"].GetDouble(), 9);

        // The third start is Dance1 in slot 3. Slot 1 has already finished that kind in this bar,
        // so the 200% no longer applies.
        UntilDancing(bed, 3);
        Assert.True(bed.E["PerfectBeatAlreadyDance"]["Dance1"]);
        Assert.Equal(100, DancerBed.BuffOf(monster, "Dancer01")["DamageRate"].GetDouble(), 9);

        // A new bar forgets what was danced.
        UntilDancing(bed, 5);
        Assert.Equal(200, DancerBed.BuffOf(monster, "Dancer01")["DamageRate"].GetDouble(), 9);
    }

    [Fact]
    public void TheFinishLeavesATimedCopyOnTheUnitsThenInRange()
    {
        using var bed = new DancerBed("""{ "AfterDanceDurationValue": 2, "FanServiceDurationValue": 1 }""", OnlyFirst);
        var monster = bed.Unit("Monster", new Vector3(30, 0, 0));
        UntilDancing(bed);
        bed.StepUntil(() => !bed.E["CurrentDance"], 10);

        var copy = DancerBed.BuffOf(monster, "Dancer01");
        // The copy lasts the sum of both values, 2 + 1 = 3 seconds; the bound of 2.8 allows for
        // time already spent.
        Assert.True(copy["Duration"].GetDouble() > 2.8);
        Assert.False(copy["RangeOwnerHandle"]);

        // Out here the next slots' Dance1 cannot renew the buff. Twenty frames use 2 of the 3
        // seconds, and eleven more make 3.1, which must end it.
        monster.position = new Vector3(500, 0, 0);
        bed.Step(20);
        Assert.True(DancerBed.HasBuff(monster, "Dancer01"));
        bed.Step(11);
        Assert.False(DancerBed.HasBuff(monster, "Dancer01"));
    }

    [Fact]
    public void UnitsThatWatchedAWholeDanceResonateAndThenGetTheStrongerCopy()
    {
        using var bed = new DancerBed("""{ "AfterDancePowerRate": 150, "ResonanceDurationValue": 5, "DanceDamageRate": 100 }""", OnlyFirst);
        // Resonance depends on this awaken ability, whose MainStat names the stat holding the
        // power rate; the stats alone give nothing.
        bed.E["AwakenAbilities"]["Awaken_Dancer_AfterDanceRate"]["MainStat"] = "AfterDancePowerRate";
        var stayer = bed.Unit("Monster", new Vector3(30, 0, 0));
        var leaver = bed.Unit("Monster", new Vector3(0, 0, 30));
        var hero = bed.Unit("Hero", new Vector3(10, 0, 0), "Knight");

        UntilDancing(bed);
        Assert.True(DancerBed.HasBuff(stayer, "Appreciation"));
        Assert.True(DancerBed.HasBuff(hero, "Appreciation"));
        Assert.False(DancerBed.HasBuff(bed.Hero, "Appreciation"));
        leaver.position = new Vector3(0, 0, 90);
        bed.StepUntil(() => !bed.E["CurrentDance"], 10);
        bed.Step();

        Assert.True(stayer.entity["Resonance"]);
        Assert.True(hero.entity["Resonance"]);
        Assert.False(DancerBed.HasBuff(stayer, "Appreciation"));
        Assert.False(leaver.entity["Resonance"]);
        Assert.Equal("STR_Awaken_Dancer_AfterDanceRate", DancerBed.BuffOf(stayer, "Resonance")["Name"].ToString());
        Assert.InRange(DancerBed.BuffOf(stayer, "Resonance")["Duration"].GetDouble(), 4.5, 5);

        leaver.position = new Vector3(0, 0, 30);
        UntilDancing(bed, 2);
        // Both units stand in the second dance: the resonating one takes 100 x 1.5 = 150, the
        // returned one the plain 100.
        Assert.Equal(150, DancerBed.BuffOf(stayer, "Dancer01")["DamageRate"].GetDouble(), 9);
        Assert.Equal(100, DancerBed.BuffOf(leaver, "Dancer01")["DamageRate"].GetDouble(), 9);

        // Away from the dances, the resonance runs out after its five seconds.
        stayer.position = new Vector3(0, 0, 500);
        bed.Step(50);
        Assert.False(stayer.entity["Resonance"]);
    }

    [Fact]
    public void WithoutTheAwakenAbilityNoUnitAppreciatesOrResonates()
    {
        using var bed = new DancerBed("""{ "AfterDancePowerRate": 150, "ResonanceDurationValue": 5 }""", OnlyFirst);
        var monster = bed.Unit("Monster", new Vector3(30, 0, 0));

        UntilDancing(bed);
        bed.StepUntil(() => !bed.E["CurrentDance"], 10);
        bed.Step();

        Assert.False(DancerBed.HasBuff(monster, "Appreciation"));
        Assert.False(monster.entity["Resonance"]);
    }

    [Theory]
    [InlineData("Melee,Ranged", "Medium,Light")]
    [InlineData("Magic", "Heavy")]
    [InlineData("", "")]
    public void TheThirdDanceGivesMonstersTheDefenseTheMostPlacedAttackTypeBeats(string major, string expected)
    {
        using var bed = new DancerBed("""{ "DanceDefenseType": "True" }""", """{ "1": "Dance3", "2": "Dance3", "3": "Dance3", "4": "Dance3" }""", withThird: true);
        foreach (var type in major.Split(',', StringSplitOptions.RemoveEmptyEntries))
            KVGame.session["MajorATKType"][type] = 3;
        var monster = bed.Unit("Monster", new Vector3(30, 0, 0));
        monster.entity["DefenseType"] = "Armored";
        var fixedOne = bed.Unit("Monster", new Vector3(0, 0, 30));
        fixedOne.entity["DefenseType"] = "Armored";
        fixedOne.entity["FixedDefenseType"] = true;

        var seen = new HashSet<string>();
        // One dance forces one type, so the types of eight dances are collected and compared as a
        // set. When Melee and Ranged tie at 3, both Medium and Light must turn up and nothing else
        // may.
        for (int dance = 1; dance <= 8; dance++)
        {
            UntilDancing(bed, dance);
            seen.Add(monster.entity["DefenseType"].ToString());
            Assert.Equal("Armored", fixedOne.entity["DefenseType"].ToString());
            bed.StepUntil(() => !bed.E["CurrentDance"], 10);
            bed.Step();
            Assert.Equal("Armored", monster.entity["DefenseType"].ToString());
            Assert.False(monster.entity["OldDefenseType"]);
        }

        var want = expected.Length == 0 ? new HashSet<string> { "Armored" } : expected.Split(',').ToHashSet();
        Assert.Equal(want, seen);
    }

    [Fact]
    public void ADefenseChangedByOthersDuringTheThirdDanceIsForcedAgain()
    {
        using var bed = new DancerBed("""{ "DanceDefenseType": "True" }""", """{ "1": "Dance3", "2": "Dance3", "3": "Dance3", "4": "Dance3" }""", withThird: true);
        KVGame.session["MajorATKType"]["Magic"] = 2;
        var monster = bed.Unit("Monster", new Vector3(30, 0, 0));
        monster.entity["DefenseType"] = "Armored";
        UntilDancing(bed);

        // The check uses three of the dance's five frames, counting the extra one in UntilDancing,
        // so the dance is still running when Heavy is expected.
        monster.entity["DefenseType"] = "Light";
        bed.Step(2);

        Assert.Equal("Heavy", monster.entity["DefenseType"].ToString());
        bed.StepUntil(() => !bed.E["CurrentDance"], 10);
        bed.Step();
        // What comes back is the type from before the dance, not the Light written during it.
        Assert.Equal("Armored", monster.entity["DefenseType"].ToString());
    }

    [Fact]
    public void TacetLocksMonsterSkillsAndRaisesCompatibilityDamageForTheDance()
    {
        using var bed = new DancerBed("""{ "DanceCompatibilityDamageRate": 130 }""", OnlyFirst);
        var monster = bed.Unit("Monster", new Vector3(30, 0, 0));

        UntilDancing(bed);

        Assert.True(monster.entity["LockSkill"]["Tacet"]);
        // A hit without a compatibility rate counts as 100 and leaves with 130; one that brings
        // 200 leaves with 200 x 1.3 = 260.
        Assert.Equal(130, DancerBed.SeenHit(monster, KVEntity.Empty)["CompatibilityATKRate"].GetDouble(), 9);
        var hit = KVEntity.Empty;
        hit["CompatibilityATKRate"] = 200;
        Assert.Equal(260, DancerBed.SeenHit(monster, hit)["CompatibilityATKRate"].GetDouble(), 9);

        bed.StepUntil(() => !bed.E["CurrentDance"], 10);
        bed.Step();
        Assert.False(monster.entity["LockSkill"]);
        Assert.False(DancerBed.HasBuff(monster, "Tacet"));
    }

    [Fact]
    public void AccelerationSpeedsTheChargesOfHeroesInAHeroDance()
    {
        using var bed = new DancerBed("""{ "DanceActiveAChargeBonus": 50, "DanceActiveRelicChargeBonus": 20, "AccelerationChargeRate": 200 }""",
            """{ "1": "Dance2", "2": "Dance2", "3": "Dance2", "4": "Dance2" }""");
        var hero = bed.Unit("Hero", new Vector3(20, 0, 0), "Knight");
        hero.entity["ActiveAChargeBonus"] = 10;
        hero.entity["ActiveRelicChargeBonus"] = 10;
        var plain = bed.Unit("Hero", new Vector3(0, 0, 20), "Archer");

        UntilDancing(bed);

        // The rate of 200 doubles the bonuses of 50 and 20 to 100% and 40%, which scale the hero's
        // own values: 10 x 2 = 20 and 10 x 1.4 = 14.
        Assert.Equal(20, hero.entity["ActiveAChargeBonus"].GetDouble(), 9);
        Assert.Equal(14, hero.entity["ActiveRelicChargeBonus"].GetDouble(), 9);
        Assert.True(DancerBed.HasBuff(plain, "Acceleration"));
        // The buff scales a stat that is there; it must not create one on a hero without it.
        Assert.False(plain.entity["ActiveAChargeBonus"]);
        Assert.False(DancerBed.HasBuff(bed.Hero, "Acceleration"));

        bed.StepUntil(() => !bed.E["CurrentDance"], 10);
        bed.Step();
        Assert.Equal(10, hero.entity["ActiveAChargeBonus"].GetDouble(), 9);
        Assert.Equal(10, hero.entity["ActiveRelicChargeBonus"].GetDouble(), 9);
    }
}
