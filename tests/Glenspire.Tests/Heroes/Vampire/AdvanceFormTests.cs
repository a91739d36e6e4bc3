/*
 * Drives the Vampire's "AdvanceBuff" on a live unit and reads back the keys it writes there. Each
 * test fires the "AdvanceBuff" event first, which adds the buff and raises the attack rate, then
 * steps frames of 0.1 s or sends further events, and checks the unit's entity and the buff's own
 * entity. The attack hooks are called directly instead, with a hand-made attack frame that they
 * change in place.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes.Vampire;

namespace Glenspire.Tests.Heroes.Vampire;

/// <summary>The Vampire's advance form: its attack rate, critical extensions held at its start duration, its attacks and the charge it keeps at 0.</summary>
public sealed class AdvanceFormTests : IDisposable
{
    /// <summary>
    /// Duration 5 s, rate 150 and splash 30 are the numbers the assertions below derive from.
    /// </summary>
    private readonly VampireBed _v = new("""{ "AADurationValue": 5, "AdvanceBuffATKRate": 150, "BuffSplashRangeValue": 30 }""");

    public void Dispose() => _v.Dispose();

    /// <summary>
    /// Looked up again on each read, so it needs the buff to be on the Vampire at that moment.
    /// </summary>
    private KVEntity Form => Units.Buff(_v.Vampire, "AdvanceBuff");

    [Theory]
    // With an extension a critical hit refills the form only up to its start; without one it changes nothing.
    [InlineData(3, 5)]
    [InlineData(1, 4)]
    [InlineData(0, 3)]
    public void ACriticalHitLengthensTheFormNeverPastItsStartAndAlwaysPrimesTheNextAttack(double add, double after)
    {
        // For 0 the column stays absent, which is the case without an extension.
        if (add > 0)
            _v.Vampire.entity["BuffDurationAddValue"] = add;
        _v.Vampire.Event("AdvanceBuff", KVEntity.Empty);
        Assert.Equal(1.5, _v.Vampire.entity["ATKRate"].GetDouble(), 9);
        Assert.Equal(5, _v.Vampire.entity["AdvanceBuffMaxDuration"].GetDouble(), 9);

        // 20 frames of 0.1 s take 2 s off the 5, leaving 3. The critical hit then gives 3 + 1 = 4,
        // while 3 + 3 = 6 is cut to the starting 5.
        _v.Step(20);
        Assert.Equal(3, Form["Duration"].GetDouble(), 3);

        _v.Vampire.Event("VampireCritical", KVEntity.Empty);

        Assert.Equal(after, Form["Duration"].GetDouble(), 3);
        Assert.True(EntityRead.Has(_v.Vampire.entity, "BeforeATKCritical"));
    }

    [Fact]
    public void TheFormKeepsTheChargeAtZeroAndItsEndTakesBackItsRateAndDurations()
    {
        _v.Vampire.Event("AdvanceBuff", KVEntity.Empty);
        _v.Vampire.entity["CurrentActiveACharge"] = 40;
        _v.Step();
        // One frame is enough to wipe the 40 written by hand, so charge gained during the form
        // does not add up.
        Assert.Equal(0, _v.Vampire.entity["CurrentActiveACharge"].GetDouble());
        Assert.True(_v.Vampire.entity["AdvanceBuffCurrentDuration"].GetDouble() > 4);

        // 5.5 s more outlasts the 5 s form; its end must remove both duration keys, not just zero
        // them.
        _v.Step(55);

        Assert.False(Units.HasBuff(_v.Vampire, "AdvanceBuff"));
        Assert.Equal(1, _v.Vampire.entity["ATKRate"].GetDouble(), 9);
        Assert.False(_v.Vampire.entity.IsExistChild("AdvanceBuffMaxDuration") || _v.Vampire.entity.IsExistChild("AdvanceBuffCurrentDuration"));
    }

    [Fact]
    public void EveryAttackNamesTheCriticalSkillAndTheFormsAttacksShootTheAdvanceProjectileWithASplash()
    {
        var attack = HeroBed.Json("""{ "Shoot": "Models/BloodOrb", "AdvanceShoot": "Models/Bat" }""");
        _v.Behaviour.BeforeAttack(attack);
        Assert.Equal("VampireCritical", attack["CriticalSkill"].ToString());

        _v.Vampire.Event("AdvanceBuff", KVEntity.Empty);
        // A new AdvanceBuff works here because the unit, the buff entity and the attack frame are
        // all passed in.
        new AdvanceBuff().BeforeAttack(_v.Vampire, Form, attack);

        Assert.Equal("Models/Bat", attack["Shoot"].ToString());
        Assert.Equal(30, attack["Splash"].GetDouble());
        Assert.Equal("Effects/Hit_FireExplosion", attack["ShootEndEffect"].ToString());

        var plain = HeroBed.Json("""{ "Shoot": "Models/BloodOrb" }""");
        new AdvanceBuff().BeforeAttack(_v.Vampire, Form, plain);
        Assert.False(plain.IsExistChild("Shoot"), "an attack frame without an advance projectile shoots none");
    }
}
