using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Ninja;

/// <summary>
/// The bleed a critical hit puts on a monster (id "CriticalBleed"): every full second of the "Game" clock gathered
/// in "Bleeding" (nothing gathers while that clock is paused) deals one hit of "ATK" × "BuffTickATKRateValue" % ×
/// rate("ExceedTraitBleedATKRate") × rate of the monster's "SmokeBleedATKRate" (inside the Ninja's smoke), at most
/// one a frame; with "InstantBleedReduceATKRate" the whole remaining bleed comes at once on the first update, × that
/// rate, and the bleed ends. Every bleed hit carries the account's and the context's "NoneSplashATKRate" as its damage
/// rate and, with "BleedCritical", the critical chance and damage of the hit that caused it. The monster shows
/// "BURN_ON" while it bleeds.
/// </summary>
public sealed class Bleed : UnitBuff
{
    public const string ClassName = "Bleed";
    public const string Look = "BURN_ON";
    private const string Bleeding = "Bleeding";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        buffContext[Bleeding] = 0;
        ParticleLook.Hold(unit, buffContext, Look);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        double smoke = KVMath.ToKVRate(e[SmokeBuff.BleedRate]);
        if (EntityRead.Has(buffContext, "InstantBleedReduceATKRate"))
        {
            double atk = buffContext[HitKeys.ATK].GetDouble() * KVMath.ToKVRateValue(buffContext["BuffTickATKRateValue"])
                * KVMath.ToKVRate(buffContext["InstantBleedReduceATKRate"]) * KVMath.ToKVRate(buffContext["ExceedTraitBleedATKRate"])
                * smoke * buffContext[UnitKeys.Duration].GetDouble();
            buffContext[UnitKeys.End] = true;
            Deal(unit, buffContext, atk);
            return;
        }
        double bleeding = buffContext[Bleeding].GetDouble() + unit.gameTime.DeltaTime;
        if (bleeding >= 1)
        {
            bleeding -= 1;
            buffContext[Bleeding] = bleeding;
            double atk = buffContext[HitKeys.ATK].GetDouble() * KVMath.ToKVRate(buffContext["ExceedTraitBleedATKRate"])
                * KVMath.ToKVRateValue(buffContext["BuffTickATKRateValue"]) * smoke;
            Deal(unit, buffContext, atk);
            return;
        }
        buffContext[Bleeding] = bleeding;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => ParticleLook.Release(unit, buffContext, Look);

    private static void Deal(Unit unit, KVEntity buffContext, double atk)
    {
        var hit = KVEntity.Empty;
        hit[HitKeys.DamageRate] = KVMath.ToKVRate(BattleStats.Current.GetRateBonus("NoneSplashATKRate")) * KVMath.ToKVRate(buffContext["NoneSplashATKRate"]);
        hit[HitKeys.ATK] = atk;
        if (EntityRead.Has(buffContext, "BleedCritical"))
        {
            hit["CriticalRatio"] = buffContext["CriticalRatio"];
            hit[HitKeys.CriticalATK] = buffContext[HitKeys.CriticalATK];
        }
        hit[HitKeys.HitEffect] = "Effects/Shuriken_hit";
        hit[HitKeys.HitGlow] = 0.05;
        hit[HitKeys.DamageType] = "Normal";
        foreach (var key in (string[])[HitKeys.HeroID, HitKeys.HeroHandle, HitKeys.AttackerHandle])
            hit[key] = buffContext[key];
        unit.Event(HitKeys.Hit, hit);
    }
}
