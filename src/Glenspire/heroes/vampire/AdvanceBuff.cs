using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Vampire;

/// <summary>
/// The Vampire's advance form: "ATKRate" × rate of its "AdvanceBuffATKRate" (kept as "BuffATKRate" and taken back
/// exactly), attacks that fire the frame's "AdvanceShoot" with a splash of "BuffSplashRangeValue" ending in a fire
/// explosion, and no active charge while it runs or when it ends. Every critical hit adds "BuffDurationAddValue"
/// seconds, never past the duration it started with ("AdvanceBuffMaxDuration"); "AdvanceBuffCurrentDuration" shows
/// what is left.
/// </summary>
public sealed class AdvanceBuff : UnitBuff
{
    private const string CurrentActiveACharge = "CurrentActiveACharge";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var v = unit.entity;
        StatPair.Begin(buffContext);
        buffContext[VampireKeys.BuffATKRate] = v["AdvanceBuffATKRate"];
        StatPair.SetRate(unit, buffContext, VampireKeys.ATKRate, buffContext[VampireKeys.BuffATKRate]);
        if (!EntityRead.Has(v, VampireKeys.AdvanceBuffMaxDuration))
            v[VampireKeys.AdvanceBuffMaxDuration] = buffContext[UnitKeys.Duration].GetDouble();
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        unit.entity[VampireKeys.AdvanceBuffCurrentDuration] = buffContext[UnitKeys.Duration].GetDouble();
        unit.entity[CurrentActiveACharge] = 0;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        StatPair.End(unit, buffContext);
        if (!unit.HasEntity)
            return;
        unit.entity[VampireKeys.AdvanceBuffMaxDuration] = false;
        unit.entity[VampireKeys.AdvanceBuffCurrentDuration] = false;
        unit.entity[CurrentActiveACharge] = 0;
    }

    /// <summary>The form's attack: the advance projectile, the splash and its fire explosion (scaled to the splash).</summary>
    public void BeforeAttack(Unit unit, KVEntity buffContext, KVEntity attack)
    {
        attack["Shoot"] = attack["AdvanceShoot"];
        double splash = EntityRead.Number(buffContext, "BuffSplashRangeValue");
        attack["Splash"] = splash;
        attack["ShootEndEffect"] = "Effects/Hit_FireExplosion";
        if (splash > 0)
            attack["ShootEndEffectScale"] = splash * 0.025;
    }

    /// <summary>A critical hit lengthens the form by "BuffDurationAddValue", held at the duration it started with.</summary>
    public void AdvanceBuffCritical(Unit unit, KVEntity buffContext, KVEntity hit)
    {
        var v = unit.entity;
        if (!EntityRead.Has(v, "BuffDurationAddValue"))
            return;
        double longer = buffContext[UnitKeys.Duration].GetDouble() + v["BuffDurationAddValue"].GetDouble();
        buffContext[UnitKeys.Duration] = Math.Min(longer, v[VampireKeys.AdvanceBuffMaxDuration].GetDouble());
    }
}
