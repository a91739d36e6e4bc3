/*
 * Checks what a Freeze buff does to monsters: the count that leads to the FreezeToIceStone buff,
 * the shader look, the slow, and the changes to damage when a frozen monster is hit. Most tests
 * build a buff context with the Freeze helper, add it by hand under the ability name FrostMage02,
 * then step frames or raise a Hit event and read the monster's entity or its logged damage. The
 * number of frozen monsters lives in the shared session, not on a monster, so it is read through
 * FrostBed.Frozen.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Frostmage;

/// <summary>The freeze on monsters: its count toward the ice form, its look, its damage rules and its ricochet.</summary>
public sealed class FreezeTests : IDisposable
{
    private readonly FrostBed _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Splices a 5 s duration and a slow rate of 200 into the given object by cutting its closing
    /// brace. For example, { "FreezeCount": 3 } becomes { "FreezeCount": 3, "Duration": 5,
    /// "SlowBuffRate": 200 }, while {} gets no comma. Two adjacent closing braces at the end would
    /// both be cut, so the argument must not end that way.
    /// </summary>
    private static KVEntity Freeze(string json = "{}") =>
        HeroBed.Json(json.TrimEnd().TrimEnd('}').TrimEnd() + (json.Trim() == "{}" ? "" : ",") + """ "Duration": 5, "SlowBuffRate": 200 }""");

    [Theory]
    [InlineData("{}", true)]
    [InlineData("""{ "StageRage": "True" }""", false)]
    [InlineData("""{ "SpeedChangeImmune": "True" }""", false)]
    public void TheThirdFreezeTurnsAMonsterToIceOnceAndAnEnragedOrSpeedImmuneOneNeverCounts(string monster, bool ice)
    {
        var m = _f.Monster(new Vector3(50, 0, 0), monster);
        var freeze = Freeze("""{ "FreezeToIceStoneDuration": 2, "FreezeCount": 3 }""");

        m.AddBuff("FrostMage02", "Freeze", freeze);
        m.AddBuff("FrostMage02", "Freeze", freeze);
        Assert.False(Units.HasBuff(m, "FreezeToIceStone"));
        m.AddBuff("FrostMage02", "Freeze", freeze);
        Assert.Equal(ice, Units.HasBuff(m, "FreezeToIceStone"));
        _f.Step(3);
        m.AddBuff("FrostMage02", "Freeze", freeze);

        // Four freezes were added, and the ice case counts them all; in the other cases the count
        // ends at 1, below the threshold of 3.
        Assert.Equal(ice ? 4 : 1, m.entity["FreezeCount"].GetInt());
        // Three frames of 0.1 s have passed since the ice form began, so 0.3 shows that the fourth
        // freeze neither restarted nor renewed it.
        if (ice)
            Assert.Equal(0.3, Units.Buff(m, "FreezeToIceStone")["Dur"].GetDouble(), 4);
        // Repeated freezes on one monster still make one entry in the session.
        Assert.Equal(1, FrostBed.Frozen);
        // The slow rate is a percentage: 200 / 100 = 2, not summed over the four freezes.
        Assert.Equal(2, m.entity["SpeedModifyAdd"]["Freeze"].GetDouble(), 6);
        // A monster without particles of its own gets no half-made one for the frozen look.
        Assert.False(EntityRead.Has(m.entity, "HitParticle"));
    }

    [Fact]
    public void TheIceFormStopsTheMonsterAndTheFrozenLookLastsUntilBothEnd()
    {
        var m = _f.Monster(new Vector3(50, 0, 0), """{ "HitParticle": { "Emitter": "Spark" } }""");
        var freeze = Freeze("""{ "FreezeToIceStoneDuration": 1, "FreezeToIceStoneDurationValue": 1, "FreezeCount": 2 }""");
        // Replaces the helper's 5 s so that the freeze runs out well before the ice form does.
        freeze["Duration"] = 0.5;
        m.AddBuff("FrostMage02", "Freeze", freeze);
        m.AddBuff("FrostMage02", "Freeze", freeze);
        // At 1.3 s the 0.5 s freeze is over but the ice form still holds, although its base
        // duration is 1 s; the extra duration value of 1 extends it.
        _f.Step(13);

        Assert.False(Units.HasBuff(m, "FrostMage02"));
        Assert.Equal(0, FrostBed.Frozen);
        Assert.True(EntityRead.Has(m.entity["CantMove"], "FreezeToIceStone"));
        Assert.Equal("FREEZE_ON", m.entity["HitParticle"]["ShaderKeyword"].ToString());

        // At 2.3 s the ice form is over too, and it has to take its own keys with it while leaving
        // the monster's particle settings in place.
        _f.Step(10);
        Assert.False(Units.HasBuff(m, "FreezeToIceStone"));
        Assert.False(EntityRead.Has(m.entity, "CantMove"));
        Assert.False(EntityRead.Has(m.entity["HitParticle"], "ShaderKeyword"));
        Assert.Equal("Spark", m.entity["HitParticle"]["Emitter"].ToString());
        Assert.Equal(0, m.entity["FreezeCount"].GetInt());
    }

    [Fact]
    public void ABrittleFreezeFreesAHeldMonsterAndTheIceFormThenSlowsItWithoutHoldingIt()
    {
        var m = _f.Monster(new Vector3(50, 0, 0));
        // A hold from another source, written directly, so the test can see the freeze clear a
        // hold that it did not place.
        m.entity["CantMove"]["Stun"] = true;
        var freeze = Freeze("""{ "FreezeCriticalRatioBonus": 20, "FreezeToIceStoneDuration": 3, "FreezeCount": 2 }""");

        m.AddBuff("FrostMage02", "Freeze", freeze);
        Assert.False(EntityRead.Has(m.entity, "CantMove"));
        Assert.True(EntityRead.Has(m.entity, "CantMoveImmune"));
        Assert.Equal("MOVE", m.currAction["Tag"].ToString());
        m.AddBuff("FrostMage02", "Freeze", freeze);
        _f.Step(8);

        // The ice form lasts 3 s, so at 0.8 s it is still running: it acts through the speed
        // entry, now at 0, and adds no CantMove key.
        Assert.Equal(0, m.entity["SpeedModify"]["FreezeToIceStone"].GetDouble());
        Assert.False(EntityRead.Has(m.entity, "CantMove"));
    }

    [Theory]
    [InlineData("\"DamageRate\": 1")]
    // A hit without a factor counts as 1, not as a factor of 100.
    [InlineData("")]
    public void ThreeFrozenMonstersAtTenPercentEachMakeAHitThirtyPercentHarder(string rate)
    {
        var monsters = Enumerable.Range(0, 3).Select(i => _f.Monster(new Vector3(100 * i + 50, 0, 0))).ToList();
        foreach (var m in monsters)
            m.AddBuff("FrostMage02", "Freeze", Freeze("""{ "FreezeDamagePerFreezeCountRateValue": 10 }"""));

        // One monster is hit, but the bonus counts every frozen one: 3 x 10 = 30 percent, so 100
        // becomes 130.
        monsters[0].Event("Hit", FrostBed.HitOf(100, rate));

        Assert.Equal(130, FrostBed.Dealt(monsters[0]), 6);
    }

    [Fact]
    public void AFrozenMonsterSplashesRawDamageOnItsNeighboursAndASplashNeverSplashesAgain()
    {
        var hit = _f.Monster(new Vector3(50, 0, 0));
        var near = _f.Monster(new Vector3(60, 0, 0));
        var far = _f.Monster(new Vector3(150, 0, 0));
        var splashing = Freeze("""{ "FreezeFixDamageRate": 50, "FreezeFixDamageSplash": 30 }""");
        hit.AddBuff("FrostMage02", "Freeze", splashing);
        near.AddBuff("FrostMage02", "Freeze", splashing);

        // The neighbour at distance 10 is inside the splash radius of 30 and takes 50 percent of
        // 100; the one at distance 100 is outside. The neighbour carries the same splash, so a
        // second round would raise the first monster's total above 100.
        hit.Event("Hit", FrostBed.HitOf(100, "\"DamageRate\": 1"));

        Assert.Equal(100, FrostBed.Dealt(hit), 6);
        Assert.Equal(50, FrostBed.Dealt(near), 6);
        Assert.Equal(0, FrostBed.Dealt(far), 6);
    }

    [Fact]
    public void TheForemostFrozenMonsterPassesItsDamageToTheRearmostOnce()
    {
        var front = _f.Monster(new Vector3(50, 0, 0), """{ "PathValue": 30 }""");
        var back = _f.Monster(new Vector3(150, 0, 0), """{ "PathValue": 10 }""");
        front.AddBuff("FrostMage02", "Freeze", Freeze());
        // No frame is stepped here, so the test writes the foremost monster's handle into the
        // session itself.
        KVGame.session["AllFrozenForwardMonsterHandle"] = front.entity["Handle"];

        front.Event("Hit", FrostBed.HitOf(100, "\"DamageRate\": 1"));
        // The rearmost gets 100 passed on plus its own 10. The front one staying at 100 shows that
        // nothing is passed back.
        back.Event("Hit", FrostBed.HitOf(10, "\"DamageRate\": 1"));

        Assert.Equal(100, FrostBed.Dealt(front), 6);
        Assert.Equal(110, FrostBed.Dealt(back), 6);
    }

    [Fact]
    public void ARicochetFreezesTheNearestUnfrozenMonsterAndNoneWhenAllAreFrozen()
    {
        // The ricochet's freeze is added under this ability's name, which tells it apart from the
        // FrostMage02 freezes added by hand.
        _f.Frost.entity["Abilities"]["FrostMage01"] = HeroBed.Json("""{ "TargetBuff": "Freeze", "SlowBuffRate": 200 }""");
        var hit = _f.Monster(new Vector3(50, 0, 0));
        var near = _f.Monster(new Vector3(70, 0, 0));
        var far = _f.Monster(new Vector3(150, 0, 0));
        hit.AddBuff("FrostMage02", "Freeze", Freeze());

        hit.Event("Hit", FrostBed.HitOf(1, "\"DamageRate\": 1, \"FreezeRicochet\": \"True\""));
        Assert.True(Units.HasBuff(near, "FrostMage01"));
        Assert.False(Units.HasBuff(far, "FrostMage01"));

        // With this, all three monsters are frozen, so the second ricochet has no target left and
        // the count stays at 3.
        far.AddBuff("FrostMage02", "Freeze", Freeze());
        hit.Event("Hit", FrostBed.HitOf(1, "\"DamageRate\": 1, \"FreezeRicochet\": \"True\""));
        Assert.Equal(3, FrostBed.Frozen);
        Assert.False(Units.HasBuff(far, "FrostMage01"));
    }
}
