/*
 * Checks how AttackUtil.Attack completes an attack context from the attacker's entity before the
 * hit is judged. Most tests build a hero from inline JSON, pass it with a partial context to the
 * private Attack helper, and read keys back from the same context object, which the call changes
 * in place. Together they separate three merge rules: the attacker fills only missing keys, the
 * attacker's group replaces the context's group, or a key is removed. A stored zero counts as
 * present, so tests compare absent keys with zero ones.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Testing;

namespace Glenspire.Tests.Battle.Attack;

public sealed class HitContextTests : IDisposable
{
    /// <summary>
    /// Only the marking test binds a unit to Caster. Its Skill action carries ActiveAbility and its
    /// Idle action does not, which is the difference that test depends on.
    /// </summary>
    private const string Data = """
        {
          "UnitBinds": { "Caster": { "Actions": { "Idle": "Caster_Idle", "Skill": "Caster_Skill" } } },
          "Actions": { "Caster_Idle": { "Length": 60 }, "Caster_Skill": { "Length": 60, "ActiveAbility": "True" } }
        }
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row starts with
    /// its own bed and Dispose ends it.
    /// </summary>
    private readonly AttackBed _bed = new(Data);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The EventLog component lets a test count the events the hero received, as the normal attack
    /// skill test does.
    /// </summary>
    private Unit Hero(string json = "{}") => _bed.Unit("Hero", json, Vector3.Zero, typeof(EventLog));

    /// <summary>Completes a context aimed at a fresh monster and returns the context as the attack left it.</summary>
    private KVEntity Attack(Unit hero, string context = "{}")
    {
        var c = AttackBed.Json(context);
        // A context that brings its own Targets keeps them; otherwise a new monster five units
        // along X is the target, so repeated calls do not share one.
        if (!c.IsExistChild("Targets"))
            AttackUtil.SetTarget(c["Targets"]["Target"], _bed.Monster(new Vector3(5, 0, 0)));
        AttackUtil.Attack(hero, c);
        return c;
    }

    [Theory]
    [InlineData("{}", 1.0, "Normal")]
    [InlineData("""{ "DamageRate": 0 }""", 0.0, "Normal")]
    [InlineData("""{ "DamageRate": 2.5, "DamageType": "Skill" }""", 2.5, "Skill")]
    public void AMissingDamageRateBecomesOneAndAStoredZeroStays(string context, double rate, string type)
    {
        // The rows separate absent from zero: an empty context ends with rate 1, while a stored 0
        // stays 0 and is not taken for a gap.
        var c = Attack(Hero(), context);

        Assert.Equal(rate, c["DamageRate"].GetDouble());
        Assert.Equal(type, c["DamageType"].ToString());
    }

    [Theory]
    [InlineData("ExecutionRate")]
    [InlineData("SplashATKRate")]
    [InlineData("ATK")]
    [InlineData("CriticalRatio")]
    [InlineData("KnockBackPowerValue")]
    [InlineData("ChainShotValue")]
    [InlineData("DragonFireRate")]
    public void TheAttackersValuesFillOnlyTheGaps(string key)
    {
        var hero = Hero($$"""{ "{{key}}": 30, "Handle": 0 }""");

        // The hero holds 30 for the key. A context holding 0 must keep 0, and the empty context
        // below must receive 30.
        var own = Attack(hero, $$"""{ "{{key}}": 0 }""");
        var filled = Attack(hero);

        Assert.Equal(0, own[key].GetDouble());
        Assert.Equal(30, filled[key].GetDouble());
    }

    [Fact]
    public void TheAttackerIsCreditedAndItsAttackClassPrefixesTheCompatibilityKeys()
    {
        var hero = Hero("""{ "ATKType": "Magic", "HeroHandle": 77, "HeroID": "Witch", "MagicCompatibilityATKRate": 150, "MagicCompatibilityActiveAChargeValue": 4, "CompatibilityATKRate": 110 }""");
        var plain = Hero("""{ "CompatibilityATKRate": 120, "CompatibilityActiveAChargeValue": 2 }""");

        // The hero with ATKType Magic passes on both its Magic-prefixed keys and the plain rate of
        // 110; the hero without a class has only the plain keys to pass on.
        var c = Attack(hero);
        var p = Attack(plain);

        Assert.Equal(hero.entity[UnitKeys.Handle].GetInt(), c["AttackerHandle"].GetInt());
        Assert.Equal((77, "Witch", "Magic"), (c["HeroHandle"].GetInt(), c["HeroID"].ToString(), c["ATKType"].ToString()));
        Assert.Equal((150, 4, 110), (c["MagicCompatibilityATKRate"].GetInt(), c["MagicCompatibilityActiveAChargeValue"].GetInt(), c["CompatibilityATKRate"].GetInt()));
        Assert.Equal((120, 2), (p["CompatibilityATKRate"].GetInt(), p["CompatibilityActiveAChargeValue"].GetInt()));
    }

    [Theory]
    [InlineData(null, 10)]
    [InlineData(0, 0)]
    [InlineData(100, 10)]
    public void TheNormalAttackSkillFiresOnEveryNormalAttackUnlessItsRatioSaysOtherwise(int? ratio, int expected)
    {
        // A null ratio leaves the key out of the JSON altogether, which is a different case from
        // 0: absent fires on all ten attacks, 0 on none.
        string extra = ratio is { } r ? $$""", "NormalAttackSkillRatioValue": {{r}}""" : "";
        var hero = Hero($$"""{ "NormalAttackSkill": "Strike" {{extra}} }""");

        for (int i = 0; i < 10; i++)
            Attack(hero, """{ "NormalAttack": "True" }""");
        // An eleventh attack without the NormalAttack flag must not raise Strike, so the expected
        // count stays 10 and not 11.
        Attack(hero);

        Assert.Equal(expected, AttackBed.Log(hero).Heard.Count(h => h.Name == "Strike"));
    }

    [Fact]
    public void AnEventNameNothingAnswersIsIgnoredQuietly()
    {
        var hero = Hero("""{ "NormalAttackSkill": "NoSuchSkill" }""");
        // Capture starts after the hero is made, so only lines logged by the attack itself can
        // fail the test.
        using var log = LogCapture.Start();

        var c = Attack(hero, """{ "NormalAttack": "True", "ShootEvent": "NoSuchHit" }""");

        Assert.Empty(log.Lines);
        Assert.Equal("NoSuchHit", c["ShootEvent"].ToString());
    }

    [Fact]
    public void NoKnockbackRemovesTheContextsKnockBackAndItsDirection()
    {
        var pusher = Hero("""{ "KnockBackPowerValue": 20 }""");
        var steady = Hero("""{ "NoKnockback": "True" }""");
        // The push direction follows the attacker's facing, so looking along X must give an X
        // component of 1.
        pusher.Transform.LookDirection(new Vector3(1, 0, 0));

        var pushed = Attack(pusher);
        // The 50 comes from the context, not the hero, which shows that the attacker's NoKnockback
        // also strips a value the context already had.
        var kept = Attack(steady, """{ "KnockBackPowerValue": 50 }""");

        Assert.Equal(1, pushed["KnockBackDirection"]["X"].GetDouble(), 5);
        Assert.False(kept.IsExistChild("KnockBackPowerValue"));
        Assert.False(kept.IsExistChild("KnockBackDirection"));
    }

    [Fact]
    public void ABarrageNeverPiercesAndCarriesItsOrigin()
    {
        var hero = Hero("""{ "BarrageRangeValue": 8, "PenetrateRangeValue": 30 }""");
        hero.position = new Vector3(3, 0, 4);

        var c = Attack(hero);

        Assert.False(c.IsExistChild("PenetrateRangeValue"));
        // Neither the hero nor the context gives the 1200 and the 10; the attack supplies them
        // when they are missing.
        Assert.Equal((8, 1200, 10), (c["BarrageRangeValue"].GetInt(), c["MaxBarrageDamageRate"].GetInt(), c["BarrageDamageRate"].GetInt()));
        // The origin is the hero's position, X 3 and Z 4, not that of the monster at X 5.
        Assert.Equal((3.0, 4.0), (c["Barrage"]["X"].GetDouble(), c["Barrage"]["Z"].GetDouble()));
    }

    [Fact]
    public void TargetBuffsComeFromTheAttackerAndItsAbilities()
    {
        var hero = Hero("""
            {
              "TargetBuffDurationValue": 3, "BuffPowerValue": 10, "BuffPower": 5, "BuffPowerRate": 200, "TargetBuffRate": 50,
              "TargetBuff": { "Slow": { "TargetBuff": "SpeedChange", "Duration": 4 }, "Poison": { "TargetBuff": "Poison", "Duration": 1 } },
              "Abilities": {
                "Freeze1": { "Learned": "True", "TargetBuff": "Freeze", "Infection": 9 },
                "Burn1": { "Learned": "True", "TargetBuff": "Burn" },
                "Unlearned1": { "TargetBuff": "Burn" }
              },
              "AwakenAbilities": {
                "Burn1": { "TargetBuff": "Blaze" },
                "Mark1": { "TargetBuff": "Marking" }
              }
            }
            """);

        var c = Attack(hero, """{ "TargetBuff": { "Slow": { "Duration": 2 }, "Poison": { "Rate": 5 } } }""");

        var buffs = c["TargetBuff"];
        // The context's own buffs come first, then learned abilities, then awakened ones.
        // Unlearned1 is left out for lack of Learned, while Mark1 gets in without it because
        // awakened abilities need no such flag.
        Assert.Equal(["Slow", "Poison", "Freeze1", "Burn1", "Mark1"], buffs.Select(b => b.ID!));
        // Slow had a Duration of 2 in the context and ends with the attacker's 4. Poison had none,
        // so the attacker's 1 is not added.
        Assert.Equal(4, buffs["Slow"]["Duration"].GetDouble());
        Assert.False(buffs["Poison"].IsExistChild("Duration"));
        // Burn1 exists in both ability lists; the awakened entry wins, so Burn becomes Blaze under
        // the same key.
        Assert.Equal("Blaze", buffs["Burn1"]["TargetBuff"].ToString());
        // Powers add before the percentages apply: 10 + 5 = 15, times 200% is 30, times 50% is 15.
        Assert.Equal(15 * 2 * 0.5, buffs["Freeze1"]["BuffPower"].GetDouble(), 6);
        Assert.Equal(3, buffs["Freeze1"]["Duration"].GetDouble());
        // The attacker has no "Infection": the ability's own is removed from the buff.
        Assert.False(buffs["Freeze1"].IsExistChild("Infection"));
        Assert.Equal(hero.entity[UnitKeys.Handle].GetInt(), buffs["Freeze1"]["CasterHandle"].GetInt());
    }

    [Fact]
    public void AMarkingAwakenedAbilityIsLeftOutOfActiveAbilityAttacksOnly()
    {
        var hero = _bed.Bed.StartBoundUnit("Hero", "Caster");
        hero.entity["AwakenAbilities"]["Mark1"]["TargetBuff"] = "Marking";
        var monster = _bed.Monster(new Vector3(5, 0, 0));
        // Each attack needs a context of its own, because the first call writes Mark1 into the one
        // it is given and would spoil the second check.
        var normal = AttackBed.Json("{}");
        AttackUtil.SetTarget(normal["Targets"]["Target"], monster);

        AttackUtil.Attack(hero, normal);
        // The switch must come between the two attacks: the same hero and monster are used, so the
        // current action is the only thing that changes the result.
        hero.unitAction.ChangeAction(hero.unitAction.GetActionEntityByTag("SKILL"));
        var active = AttackBed.Json("{}");
        AttackUtil.SetTarget(active["Targets"]["Target"], monster);
        AttackUtil.Attack(hero, active);

        Assert.True(normal["TargetBuff"].IsExistChild("Mark1"));
        Assert.False(active["TargetBuff"].IsExistChild("Mark1"));
    }

    [Fact]
    public void ShotKeysComeFromTheAttackerUnlessTheContextShoots()
    {
        var archer = Hero("""{ "Shoot": "Models/Arrow", "ShootType": "Parabola", "ShootTime": 0.4, "ShootEndEffect": "Effects/Boom" }""");
        var plain = Hero();

        var taken = Attack(archer);
        // With no Shoot on either side, the leftover type and speed are removed rather than kept.
        var dropped = Attack(plain, """{ "ShootType": "Straight", "ShootSpeed": 90 }""");
        // A context with its own Shoot keeps its model and its time of 0.9 instead of the archer's
        // 0.4, yet the override still sets the type.
        var own = Attack(archer, """{ "Shoot": "Models/Bolt", "ShootTime": 0.9, "ShootTypeOverride": "Straight" }""");
        // A speed override of 300 becomes ShootSpeed and removes ShootTime, so the shot is not
        // governed by both.
        var fast = Attack(archer, """{ "Shoot": "Models/Bolt", "ShootTime": 0.9, "ShootSpeedOverride": 300 }""");

        Assert.Equal(("Models/Arrow", "Parabola", 0.4, "Effects/Boom"), (taken["Shoot"].ToString(), taken["ShootType"].ToString(), taken["ShootTime"].GetDouble(), taken["ShootEndEffect"].ToString()));
        Assert.False(dropped.IsExistChild("ShootType"));
        Assert.False(dropped.IsExistChild("ShootSpeed"));
        Assert.Equal(("Models/Bolt", "Straight", 0.9), (own["Shoot"].ToString(), own["ShootType"].ToString(), own["ShootTime"].GetDouble()));
        Assert.False(fast.IsExistChild("ShootTime"));
        Assert.Equal(300, fast["ShootSpeed"].GetInt());
    }

    [Fact]
    public void ABerserkersHitThirstsAndAChampionMarksItsTarget()
    {
        var berserker = Hero("""{ "HeroID": "Berserker", "IsChampion": "True" }""");

        var c = Attack(berserker);

        // Only the presence of both keys is checked; one follows from the HeroID, the other from
        // the IsChampion flag.
        Assert.True(c.IsExistChild("BloodThirst"));
        Assert.True(c.IsExistChild("ChampionTarget"));
    }

    [Fact]
    public void ABulletBurstAndVampireBatsAreCopiedWhole()
    {
        var hero = Hero("""{ "BulletBurstATKRate": 50, "BulletBurstAngle": 60, "BulletBurstCountValue": 5, "VampireBatATKCountValue": 3, "VampireBatATKSpeed": 0.2 }""");

        var c = Attack(hero, """{ "BulletBurstAngle": 10, "BulletBurstRangeValue": 7 }""");

        // Unlike the gap-filling keys, the burst group is replaced as a unit: the hero's 60
        // overrides the context's 10, and the context's range of 7 disappears because the hero has
        // none.
        Assert.Equal(60, c["BulletBurstAngle"].GetInt());
        Assert.False(c.IsExistChild("BulletBurstRangeValue"));
        Assert.True(c.IsExistChild("VampireBat"));
        Assert.Equal((3, 0.2), (c["VampireBatATKCountValue"].GetInt(), c["VampireBatATKSpeed"].GetDouble()));
    }
}
