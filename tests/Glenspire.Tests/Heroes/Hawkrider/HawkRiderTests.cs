/*
 * Checks the Hawk Rider's own rules, one per test, by writing the columns a rule reads straight
 * onto the hero's entity, sending it events and reading back keys, buffs and recorded strikes.
 * xUnit builds a new instance for each case, so every test starts with its own bed and hero and
 * disposes them afterwards. Some results are read right after an event and others only after a
 * step, because part of the behaviour runs with the frames. Removing the hero is also part of
 * several tests: it shows which effects end with the hero and which outlive it.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Heroes;

namespace Glenspire.Tests.Heroes.Hawkrider;

/// <summary>The Hawk Rider's holding change, spear bundle, wound, tornado rate and synergies.</summary>
public sealed class HawkRiderTests : IDisposable
{
    private readonly HawkBed _h = new("""{ "Holding": "H0" }""");

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Writes the point into the session's map, which has to happen before a change names that
    /// holding: the placeholder is expected at these coordinates.
    /// </summary>
    private static void Holding(string id, Vector3 at) => KVVectorMath.MakeXYZToEntity(KVGame.session["Map"]["Holdings"][id], at);

    /// <summary>
    /// Looked up from the handle on each read, so after another change it gives the new unit. Keep
    /// it in a local to examine a placeholder once the hero is gone.
    /// </summary>
    private Unit? Placeholder => _h.World.GetUnit(_h.Hawk.entity["EmptyHoldingEntity"]["Handle"].GetInt());

    [Fact]
    public void ASecondChangeReplacesThePlaceholderKeepsOtherReasonsAndTheChoiceBringsTheHeroBack()
    {
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        Holding("H1", new Vector3(100, 0, 0));
        Holding("H2", new Vector3(0, 0, 100));
        var e = _h.Hawk.entity;
        // A reason under another key than the hero's own, to prove that the second change replaces
        // only its own entry.
        e["ChangeHolding"]["VassalCall"]["Priority"] = 5;

        _h.Hawk.Event("StartHoldingChange", HeroBed.Json("""{ "HoldingID": "H1" }"""));
        Assert.Equal(Placeholder!.entity["Handle"].GetInt(), e["ChangeHoldingHandle"].GetInt());
        Assert.Equal(-40, e["HoldingOffsetX"].GetInt());
        _h.Hawk.Event("StartHoldingChange", HeroBed.Json("""{ "HoldingID": "H2" }"""));

        // No frame has run since the second change, so the first placeholder must already have
        // left the world with the event itself.
        Assert.Single(WorldUtil.UnitQuerys(_h.World.ByTag("Holding")));
        Assert.Equal("H2", e["ChangeHoldingID"].ToString());
        Assert.Equal("H2", HoldingChange.Chosen("HawkRider"));
        Assert.True(EntityRead.Has(e["ChangeHolding"], "VassalCall"));
        _h.Step();
        Assert.Equal(new Vector3(0, 0, 100), Placeholder!.position);

        // The placeholder leaves with its hero but the chosen holding does not. The hero made next
        // therefore starts with H2, although its column still says H0.
        var second = Placeholder!;
        _h.World.RemoveUnit(_h.Hawk);
        Assert.False(second.HasEntity);
        Assert.Equal("H2", HoldingChange.Chosen("HawkRider"));
        var again = _h.Hero("""{ "Holding": "H0" }""");
        Assert.Equal("H2", again.entity["ChangeHoldingID"].ToString());
        Assert.True(EntityRead.Has(again.entity["ChangeHolding"], "HawkRider"));
    }

    [Theory]
    // Without a factor the bundle's percent becomes the factor; a carried factor is scaled by it.
    [InlineData("", 1.5)]
    [InlineData("\"DamageRate\": 3", 4.5)]
    public void ABundleStrikesTheFirstMonstersInViewAtItsRate(string carried, double rate)
    {
        var e = _h.Hawk.entity;
        e["SpearBundleRatioValue"] = 100;
        e["SpearBundleCountValue"] = 2;
        e["SpearBundleATKRate"] = 150;
        e["ViewRange"] = 200;
        var monsters = new[] { 50, 80, 120, 500 }.Select(x => _h.Monster(new Vector3(x, 0, 0))).ToList();
        // The monster at 80 can't be targeted and the one at 500 lies outside the view range of
        // 200. The count of 2 is therefore filled by those at 50 and 120: a skipped monster takes
        // up no place.
        monsters[1].entity["CantTarget"]["Smoke"] = true;

        _h.Hawk.Event("Attack", HeroBed.Json($$"""{ {{carried}} }"""));

        var attack = AttackRecorder.Of(_h.Hawk).Heard.Single().Context;
        // 150 percent gives 1.5 when nothing is carried, and 3 × 1.5 = 4.5 when the context brings
        // a factor of 3.
        Assert.Equal(rate, attack["DamageRate"].GetDouble(), 9);
        Assert.Equal([Units.Handle(monsters[0]), Units.Handle(monsters[2])], _h.Strikes.Single());
    }

    [Theory]
    [InlineData(3, 3)]
    // Without a cap the wound stays at one stack.
    [InlineData(null, 1)]
    public void WoundsStackToTheirCapRaiseEveryHitsCriticalChanceAndEndWithTheHawkRider(int? cap, int stacks)
    {
        var e = _h.Hawk.entity;
        e["HurtRatioValue"] = 100;
        e["HurtCriticalRatio"] = 5;
        // Left unwritten for null, so that case tests an absent column and not a cap of zero.
        if (cap is not null)
            e["HurtMaxCountValue"] = cap;
        var monster = _h.Monster(new Vector3(50, 0, 0));

        // Five wounds are more than the larger cap of 3, so the count read below is the cap and
        // not the number of events.
        for (int i = 0; i < 5; i++)
            _h.Hawk.Event("Hurt", HeroBed.Json($$"""{ "Handle": {{Units.Handle(monster)}} }"""));

        Assert.Equal(stacks, Units.Buff(monster, "HurtDebuff")["StackCount"].GetInt());
        var hit = HeroBed.Json("""{ "CriticalRatio": 10 }""");
        // Hands the buff a hit context directly instead of making an attack. The buff raises the
        // chance in that same context: 10 + 5 × 3 = 25 with three stacks, 10 + 5 × 1 = 15 with
        // one.
        Glenspire.Battle.World.Units.UnitBuff.Event("BeforeHit", "HurtDebuff", monster, Units.Buff(monster, "HurtDebuff"), hit);
        Assert.Equal(10 + 5 * stacks, hit["CriticalRatio"].GetDouble(), 9);
        _h.World.RemoveUnit(_h.Hawk);
        _h.Step();
        Assert.False(Units.HasBuff(monster, "HurtDebuff"));
    }

    [Theory]
    [InlineData(4, 2, 200 * 1.2 * 1.1)]
    // Each counter is capped at 10 first.
    [InlineData(30, 50, 200 * 1.5 * 1.5)]
    public void TheTornadoRateTakesTheCappedCounters(int tornadoes, int seconds, double rate)
    {
        var e = _h.Hawk.entity;
        e["TornadoATKRate"] = 200;
        e["TornadoATKPerStageTornadoCountRateValue"] = 5;
        e["TornadoATKPerStageTornadoTimeRateValue"] = 5;
        e["StageTornadoCount"] = tornadoes;
        e["StageTornadoTime"] = seconds;

        // Each counter adds 5 percent per unit and the two factors multiply: 4 and 2 give 200 ×
        // 1.2 × 1.1 = 264. Counters of 30 and 50 are both cut to 10, giving 200 × 1.5 × 1.5 = 450.
        Assert.Equal(rate, Glenspire.Heroes.Hawkrider.HawkRider.TornadoActualATKRate(_h.World), 6);
        _h.World.RemoveUnit(_h.Hawk);
        // The method takes only the world and finds the hero there, so with no Hawk Rider left the
        // rate is 0.
        Assert.Equal(0, Glenspire.Heroes.Hawkrider.HawkRider.TornadoActualATKRate(_h.World));
    }

    [Fact]
    public void TheStormPartnerLoopsLongerAndItsWhirlwindAddsItsLoopsWhileANaturePartnersAttackAddsOne()
    {
        var e = _h.Hawk.entity;
        foreach (var (key, value) in new (string, KVEntity)[] { ("MaxStackCountValue", 10), ("TornadoATKRate", 100), ("SynergyHero1", "SwordMan"),
            ("SwordManLoopCountAddValue", 3), ("SynergyHero2", "Druid"), ("SynergyHero3", "Elf"), ("TornadoChargeRatioBonus", 100) })
            e[key] = value;
        var sword = _h.Bed.Hero("SwordMan", """{ "AALoopCountValue": 2 }""", Vector3.One);
        var druid = _h.Bed.Hero("Druid", "{}", Vector3.One);
        _h.Step();
        // The partner's own 2 loops plus the 3 of the Hawk Rider's column.
        Assert.Equal(5, sword.entity["AALoopCountValue"].GetInt());
        Assert.Equal(Units.Handle(_h.Hawk), sword.entity["HawkRiderHandle"].GetInt());
        // One nature partner is not enough, so the Druid stays without the synergy until the Elf
        // has joined.
        Assert.False(Units.HasBuff(druid, "NatureSynergy"));

        var elf = _h.Bed.Hero("Elf", "{}", Vector3.One);
        _h.Step();
        _h.Hawk.Event("AddStackCount", HeroBed.Json("""{ "WhirlWind": "True" }"""));
        elf.Event("Attack", HeroBed.Json("""{ "NormalAttack": "True" }"""));
        druid.Event("Attack", HeroBed.Json("{}"));
        // The whirlwind and the two partner attacks together bring the charge to 4, well below the
        // maximum of 10, so no release empties it before it is read.
        Assert.Equal(4, Units.Buff(_h.Hawk, "TornadoBuff")["StackCount"].GetInt());

        _h.World.RemoveUnit(sword);
        _h.Step();
        Assert.False(EntityRead.Has(e, "StormHeroes"));
        // With the storm partner gone the same event is worth a single stack, from 4 to 5.
        _h.Hawk.Event("AddStackCount", HeroBed.Json("""{ "WhirlWind": "True" }"""));
        Assert.Equal(5, Units.Buff(_h.Hawk, "TornadoBuff")["StackCount"].GetInt());
    }

    [Fact]
    public void WithoutALoopColumnTheStormSynergyIsNeverPutOn()
    {
        // Names the partner but leaves out SwordManLoopCountAddValue. Two frames run, so the
        // synergy would have had time to appear.
        _h.Hawk.entity["SynergyHero1"] = "SwordMan";
        var sword = _h.Bed.Hero("SwordMan", "{}", Vector3.One);
        _h.Step(2);
        Assert.False(Units.HasBuff(sword, "HawkRiderSynergy"));
    }
}
