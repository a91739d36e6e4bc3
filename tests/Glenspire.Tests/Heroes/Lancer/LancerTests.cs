/*
 * Checks the Lancer's Weaken, thrust refund and explosion spear on a small bed with its own data.
 * The constructor makes one Lancer with handles to itself and to a holding unit, and each test
 * adds its own monsters. Weaken, Thrust and Hit feed buffs, attacks and hits straight in, so most
 * tests need no fight to be played out. Results are read from buff entities, from the Lancer's
 * charge or from the attacks that AttackRecorder heard. Where a buff ends or an explosion lands,
 * the tests step the bed before they look.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Heroes.Lancer;
using Glenspire.Tests.Battle.Attack;

namespace Glenspire.Tests.Heroes.Lancer;

/// <summary>The Lancer's Weaken stacks, its triple thrust's refund and its explosion spear, in frames of 0.1 s.</summary>
public sealed class LancerTests : IDisposable
{
    /// <summary>
    /// UnitBinds maps action names to the LT_ entries, and the Lancer below selects that set
    /// through UnitBind. Thrust is the one action here flagged as an ActiveAbility, and Attack has
    /// a Length of 6 against 60 for the rest.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "AttackPerATKSpeed": 100, "ATKSpeedSetting": { "Pow": 0.5 } },
          "UnitBinds": { "LancerT": { "Actions": { "Idle": "LT_Idle", "Move": "LT_Move", "Attack": "LT_Attack", "Thrust": "LT_Thrust", "Relic": "LT_Relic" } } },
          "Actions": {
            "LT_Idle": { "Length": 60 }, "LT_Move": { "Length": 60, "Move": "True" }, "LT_Attack": { "Length": 6 },
            "LT_Thrust": { "Length": 60, "PlayToEnd": "True", "ActiveAbility": "True" },
            "LT_Relic": { "Length": 60, "PlayToEnd": "True" }
          }
        }
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the bed already exists when the
    /// constructor adds units to it.
    /// </summary>
    private readonly HeroBed _bed = new(Data);
    private readonly Unit _lancer;

    public LancerTests()
    {
        KVGame.session["Stage"]["Start"] = true;
        // Each template is registered with an action that does nothing, so the names resolve
        // without real effects. SpearBlast is the one the explosion test names in its spear.
        foreach (var template in (string[])["Effects/SpearBlast", "Effects/Hit_Common", "Particles/BoxParticleGenerator"])
            _bed.Attack.Bed.Runtime.Templates.Register(template, _ => { });
        var holding = _bed.Unit("Holding", "{}", Vector3.Zero);
        // The numbers used by later tests are set here: a charge of 4 per refund with 1 already
        // held, an explosion rate of 250 and a relic range of 30.
        _lancer = _bed.Hero("Lancer", """
            { "Type": "Unit", "ATK": 10, "ATKRate": 100, "ATKSpeed": 100, "ATKSpeedBase": 100, "Range": 6, "ViewRange": 80,
              "UnitBind": "LancerT", "ActiveAChargeValue": 4, "CurrentActiveACharge": 1, "ExplosionSpearDamageRate": 250,
              "RelicRangeBuffRangeValue": 30 }
            """, Vector3.Zero, typeof(Glenspire.Heroes.Lancer.Lancer), typeof(Melee), typeof(DamageDealer), typeof(AttackRecorder));
        // The handles can be linked only after both units exist, since the bed gives them out when
        // it makes the units.
        _lancer.entity["HeroHandle"] = _lancer.entity["Handle"];
        _lancer.entity["ParentHandle"] = holding.entity["Handle"];
    }

    public void Dispose() => _bed.Dispose();

    private KVEntity L => _lancer.entity;

    /// <summary>
    /// The huge HP keeps a monster alive through a test, so its buffs are not lost to a death.
    /// </summary>
    private Unit Monster(Vector3 at) =>
        _bed.Unit("Monster", """{ "HP": 1e9, "MaxHP": 1e9, "RealHP": 1e9 }""", at, typeof(Hitable), typeof(BuffUser), typeof(EventLog));

    /// <summary>A Weaken of the Lancer on the monster, given <paramref name="times"/> times (each a stack).</summary>
    private static void Weaken(Unit monster, int times, string extra = "", string id = "Lancer02", int heroHandle = 0)
    {
        // One AddBuff call is made per stack under the same id, so the buff itself has to do the
        // stacking. The extra text is spliced in after HeroHandle and must therefore start with a
        // comma. A different id makes a separate Weaken on the same monster.
        for (int i = 0; i < times; i++)
        {
            var weaken = HeroBed.Json($$"""{ "BuffPower": 10, "MaxStackCount": 5, "Duration": 20, "HeroHandle": {{heroHandle}} {{extra}} }""");
            monster.AddBuff(id, "Weaken", weaken);
        }
    }

    private static double Stacks(Unit monster, string id = "Lancer02") => Units.Buff(monster, id)["StackCount"].GetDouble();

    [Fact]
    public void EachWeakenStacksUpToItsMaximumAndShowsOnTheMonster()
    {
        var monster = Monster(new Vector3(20, 0, 0));
        monster.entity["HitParticle"]["Count"] = 4;
        monster.entity["DeadParticle"]["Count"] = 8;
        var plain = Monster(new Vector3(30, 0, 0));
        // The plain monster has no particle settings, and Weaken must not create HitParticle just
        // to write its keyword there.
        Weaken(plain, 1);
        Assert.False(EntityRead.Has(plain.entity, "HitParticle"));

        Weaken(monster, 3);
        Assert.Equal(3, Stacks(monster));
        // Three stacks plus four would be seven, and MaxStackCount holds them at 5.
        Weaken(monster, 4);
        Assert.Equal(5, Stacks(monster));

        var m = monster.entity;
        Assert.True(EntityRead.Has(Units.Buff(monster, "Lancer02"), "IsDebuff"));
        Assert.Equal(5, Units.Buff(monster, "Lancer02")["BaseMaxCount"].GetInt());
        Assert.Equal("WEAKEN_ON", m["HitParticle"]["ShaderKeyword"].ToString());
        Assert.Equal("WEAKEN_ON", m["DeadParticle"]["ShaderKeyword"].ToString());
    }

    [Fact]
    public void TheLookAndTheSharedSlowStayUntilTheLastWeakenEnds()
    {
        var monster = Monster(new Vector3(20, 0, 0));
        monster.entity["HitParticle"]["Count"] = 4;
        // Two Weakens under different ids carry the same slow, so the monster has one shared
        // WeakenSpeedChangeRate buff with two sources.
        Weaken(monster, 1, ", \"WeakenSpeedChangeRate\": 60");
        Weaken(monster, 1, ", \"WeakenSpeedChangeRate\": 60", id: "Lancer05");
        Assert.True(Units.HasBuff(monster, "WeakenSpeedChangeRate"));

        // Lancer05 is still on the monster, so the slow and the keyword have to survive this
        // removal.
        monster.RemoveBuff("Lancer02");
        _bed.Step(2);
        Assert.True(Units.HasBuff(monster, "WeakenSpeedChangeRate"));
        // The rate of 60 percent is stored as the fraction 0.6, once and not summed over the two
        // Weakens.
        Assert.Equal(0.6, monster.entity["SpeedModifyAdd"]["WeakenSpeedChangeRate"].GetDouble(), 6);
        Assert.Equal("WEAKEN_ON", monster.entity["HitParticle"]["ShaderKeyword"].ToString());

        monster.RemoveBuff("Lancer05");
        _bed.Step(2);
        Assert.False(Units.HasBuff(monster, "WeakenSpeedChangeRate"));
        // With the last Weaken gone the whole SpeedModifyAdd entry goes too, while the particle
        // loses only its keyword and keeps its Count of 4.
        Assert.False(EntityRead.Has(monster.entity, "SpeedModifyAdd"));
        Assert.False(EntityRead.Has(monster.entity["HitParticle"], "ShaderKeyword"));
        Assert.Equal(4, monster.entity["HitParticle"]["Count"].GetInt());
        Assert.False(EntityRead.Has(monster.entity, "Weaken"));
    }

    [Theory]
    [InlineData(2, 5, 1)]
    [InlineData(5, 2, 0)]
    [InlineData(5, 5, 0)]
    public void TheSpearPicksTheMostStacksAndTheFirstOfEquals(int first, int second, int chosen)
    {
        var monsters = new[] { Monster(new Vector3(20, 0, 0)), Monster(new Vector3(-20, 0, 0)) };
        // A third monster without Weaken stands just as far from the Lancer as the other two, so
        // distance cannot decide the choice and an unweakened monster must be passed over.
        Monster(new Vector3(0, 0, 20));
        Weaken(monsters[0], first);
        Weaken(monsters[1], second);

        Assert.Same(monsters[chosen], Glenspire.Heroes.Lancer.Lancer.FindSpearTarget(_lancer));
    }

    [Fact]
    public void WithoutAWeakenedMonsterTheSpearHasNoTarget()
    {
        Monster(new Vector3(20, 0, 0));

        Assert.Null(Glenspire.Heroes.Lancer.Lancer.FindSpearTarget(_lancer));
    }

    /// <summary>One thrust of the ability numbered <paramref name="count"/> against the monsters.</summary>
    private void Thrust(int count, params Unit[] struck)
    {
        // AttackCount tells the Lancer which thrust of the three this is, so the tests can send
        // them in any order and number.
        var attack = KVEntity.Empty;
        attack["AttackCount"] = count;
        // Targets are keyed by the monster's handle, which gives one entry per monster within a
        // single thrust.
        foreach (var monster in struck)
            AttackUtil.SetTarget(attack["Targets"][monster.entity["Handle"].ToString()], monster);
        _lancer.Event("Attack", attack);
    }

    [Fact]
    public void TheThirdThrustRefundsTheChargeForEveryDistinctMonsterTheFirstTwoHit()
    {
        var a = Monster(new Vector3(5, 0, 0));
        var b = Monster(new Vector3(6, 0, 2));
        // The refund depends on the THRUST action being played; the next test sends the same kind
        // of thrusts without it and gets nothing.
        HeroBed.Play(_lancer, "THRUST");

        Thrust(1, a, b);
        Thrust(2, a);
        Thrust(3, a, b);

        // Monster a is hit by both of the first two thrusts but counts once, so a and b make two
        // refunds of 4 on top of the starting 1, which is 9.
        Assert.Equal(1 + 2 * 4, L["CurrentActiveACharge"].GetDouble());

        // A new first thrust starts the list again: a is forgotten and b alone is remembered.
        Thrust(1, b);
        Assert.Equal([Units.Handle(b)], L["TripleAttackHandles"].Select(h => h.GetInt()));
    }

    [Fact]
    public void ThrustsOutsideTheAbilityRefundNothing()
    {
        var a = Monster(new Vector3(5, 0, 0));

        Thrust(1, a);
        Thrust(2, a);
        Thrust(3, a);

        Assert.Equal(1, L["CurrentActiveACharge"].GetDouble());
        // Outside the ability the list of struck handles is not even begun, so later thrusts
        // cannot refund from leftovers.
        Assert.False(EntityRead.Has(L, "TripleAttackHandles"));
    }

    [Fact]
    public void TheExplosionFillsTheWeakenAndDoublesItsMaximum()
    {
        var caught = Monster(new Vector3(10, 0, 0));
        // The second monster is 50 from the first, beyond the splash of 30 around the target.
        var away = Monster(new Vector3(60, 0, 0));
        Weaken(caught, 3);
        Weaken(away, 2);
        // This flag turns the maximum of 5 into 10 for the monsters the explosion reaches.
        L["WeakenMaxStack2X"] = true;
        _lancer.target = caught;
        HeroBed.Play(_lancer, "RELIC");

        var spear = HeroBed.Json("""{ "BuffIcon": "Sprites/Icons/Relic/icon_spear2x", "ExplosionEffect": "Effects/SpearBlast", "ExplosionEffectScaleBase": 0.05 }""");
        _lancer.Event("ExplosionSpear", spear);
        // Single also proves that one ExplosionSpear event makes exactly one attack.
        var attack = AttackRecorder.Of(_lancer).Heard.Single().Context;
        // ExplosionSpearDamageRate is a percentage, so 250 becomes a damage rate of 2.5. The
        // splash takes RelicRangeBuffRangeValue as it is.
        Assert.Equal(2.5, attack["DamageRate"].GetDouble(), 6);
        Assert.Equal(30, attack["Splash"].GetDouble());
        _bed.Step(2);

        Assert.Equal(10, Units.Buff(caught, "Lancer02")["MaxStackCount"].GetDouble());
        // The stacks go from 3 straight to the new maximum, not to the old one of 5.
        Assert.Equal(10, Stacks(caught));
        Assert.Equal("Sprites/Icons/Relic/icon_spear2x", Units.Buff(caught, "Lancer02")["Icon"].ToString());
        // Out of reach, this monster keeps the two stacks it had.
        Assert.Equal(2, Stacks(away));
    }

    [Fact]
    public void TheBattleWideExplosionHitsEveryMonsterAndLengthensTheirWeaken()
    {
        // The second monster is 290 away from the first, far outside the splash of 30, so reaching
        // it shows that range plays no part.
        var monsters = new[] { Monster(new Vector3(10, 0, 0)), Monster(new Vector3(300, 0, 0)) };
        foreach (var monster in monsters)
            Weaken(monster, 1);
        L["ExplosionSpearWeakenDurationAddValue"] = 5;
        double before = Units.Buff(monsters[1], "Lancer02")["Duration"].GetDouble();

        // Unlike the splash test above, no target is set, no RELIC action is played and the event
        // carries no data.
        _lancer.Event("ExplosionSpear", KVEntity.Empty);
        var attack = AttackRecorder.Of(_lancer).Heard.Single().Context;
        Assert.True(EntityRead.Has(attack, "FakeSplash"));
        // The targets are compared with the sorted handles of all monsters, so each must be listed
        // once and nobody else with them.
        Assert.Equal(monsters.Select(Units.Handle).Order(), AttackRecorder.Of(_lancer).Targets.Single());
        _bed.Step(2);

        foreach (var monster in monsters)
        {
            // WeakenMaxStack2X is not set here, so one stack fills up to the ordinary maximum of
            // 5.
            Assert.Equal(5, Stacks(monster));
            // The added value is 5, and asking for more than 4 leaves a margin for the frames
            // stepped in between.
            Assert.True(Units.Buff(monster, "Lancer02")["Duration"].GetDouble() > before + 4);
        }
    }

    [Theory]
    [InlineData("ClanRaid", -55, -40, -40)]
    [InlineData("NormalGame", 7, 0, 9)]
    public void TheBattleWideExplosionShowsAtTheTargetInTheRaidAndAtTheMapCentreElsewhere(string mode, float x, float y, float z)
    {
        var session = KVGame.session;
        session["PlayMode"]["Mode"] = mode;
        session["Map"]["Center"]["1"] = HeroBed.Json("""{ "X": 7, "Y": 0, "Z": 9 }""");
        var aim = Monster(new Vector3(10, 0, 0));

        // With the aim at (10, 0, 0), the raid row expects a point shifted from it by (−65, −40,
        // −40). The other row ignores the aim and expects the map centre (7, 0, 9).
        Assert.Equal(new Vector3(x, y, z), Glenspire.Heroes.Lancer.Lancer.ExplosionPoint(_lancer, aim));
    }

    [Fact]
    public void EveryHitOnAWeakenedMonsterGainsItsStacksAndOnlyTheLancersFullStackHitSpendsThem()
    {
        var monster = Monster(new Vector3(10, 0, 0));
        int lancer = Units.Handle(_lancer);
        Weaken(monster, 5, ", \"WeakenMaxATKRateValue\": 20", heroHandle: lancer);

        var other = KVEntity.Empty;
        other["DamageRate"] = 1;
        other["HeroHandle"] = lancer + 100;
        // Five stacks of power 10 add 50 percent: 1 × (1 + 5 × 10 / 100) = 1.5. The hit names
        // another hero, so the Weaken stays.
        Assert.Equal(1.5, Hit(monster, other), 6);
        Assert.True(Units.HasBuff(monster, "Lancer02"));

        var own = KVEntity.Empty;
        own["DamageRate"] = 2;
        own["HeroHandle"] = lancer;
        // The Lancer's own hit also carries a Weaken under the same id, which the hit of the other
        // hero does not.
        own["TargetBuff"]["Lancer02"]["TargetBuff"] = "Weaken";
        // (1 + 5 × 10 / 100) for the stacks, then 5 × 20 / 100 for the full-stack strike.
        Assert.Equal(2 * 1.5 * 1.0, Hit(monster, own), 6);
        // The spent buff is looked for after a frame, so the test does not demand that it vanish
        // inside BeforeHit.
        _bed.Step();
        Assert.False(Units.HasBuff(monster, "Lancer02"));
    }

    private static double Hit(Unit monster, KVEntity hit)
    {
        // BeforeHit is called directly and changes the hit in place, so the result is the bare
        // factor without the rest of the damage path. The monster must already carry Lancer02.
        var weaken = Units.Buff(monster, "Lancer02");
        new Weaken().BeforeHit(monster, weaken, hit);
        return hit["DamageRate"].GetDouble();
    }

    [Fact]
    public void AFullWeakenWithItsRateLeavesTheLastingWeaknessOfItsLancerOnce()
    {
        var monster = Monster(new Vector3(10, 0, 0));
        Weaken(monster, 5, ", \"FullWeakBuffRate\": 50, \"WeakenCriticalATKRate\": 120", heroHandle: 7);
        // The buff's key ends in the hero handle, here 7, so the lasting weakness belongs to one
        // Lancer.
        var full = Units.Buff(monster, "FullWeakBuff7");
        // Power 10 times 5 stacks gives 50, and FullWeakBuffRate takes half of it: 25.
        Assert.Equal(10 * 5 * 0.5, full["BuffPower"].GetDouble(), 6);

        Weaken(monster, 2, ", \"FullWeakBuffRate\": 50, \"BuffPower\": 99", heroHandle: 7);
        // Further stacks reach the full Weaken again, yet the lasting buff keeps the power of 25
        // it was made with.
        Assert.Equal(25, Units.Buff(monster, "FullWeakBuff7")["BuffPower"].GetDouble(), 6);

        var hit = KVEntity.Empty;
        hit["DamageRate"] = 1;
        hit["CriticalATK"] = 2;
        new FullWeakBuff().BeforeHit(monster, Units.Buff(monster, "FullWeakBuff7"), hit);
        // Power 25 raises the rate to 1 × 1.25, and the critical rate of 120 percent lifts 2 to
        // 2.4.
        Assert.Equal(1.25, hit["DamageRate"].GetDouble(), 6);
        Assert.Equal(2.4, hit["CriticalATK"].GetDouble(), 6);
    }
}
