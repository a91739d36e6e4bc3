using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Scientist;

/// <summary>
/// A potion of the Scientist on a hero: "ATKRate" × rate("ActiveAATKRate") × bonus("PotionBonus"); × rate of
/// "DoublePotionATKRate" when the hero was a receiver of the shot just before ("BeforePotionTargets"); a super shiny
/// potion × half the shiny rate ("ShinyPotionATKRate") and the attack-speed buff of "ShinyPotionATKSpeedBonus" +
/// "SuperShinyATKSpeedBonus", a shiny one × the shiny rate × (1 + "ShinyRateValue" %) and the speed bonus raised
/// alike; a relic potion of the table × "RelicPotionATKRate" (a factor), + "CriticalAddRatio" to "CriticalRatioBonus"
/// or + "MultiShotValueAdd" to "MultiShotValue", and × rate("EffectPotionATKRate"). The factor and the amounts applied
/// are kept in the buff context and exactly those are undone at the end, whatever the context says by then; the
/// attack-speed buff always goes with it. A factor of 0 would wipe the stat for good, so it is skipped (logged once).
/// </summary>
public sealed class Potion : UnitBuff
{
    private const string AppliedATKRate = "AppliedATKRate";
    private const string AppliedCritical = "AppliedCriticalRatioBonus";
    private const string AppliedMultiShot = "AppliedMultiShotValue";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        var c = buffContext;
        double factor = KVMath.ToKVRate(c["ActiveAATKRate"]) * KVMath.ToKVBonus(c["PotionBonus"]);
        if (EntityRead.Has(c, "DoublePotionATKRate") && EntityRead.Has(c["BeforePotionTargets"], e[UnitKeys.Handle].ToString()))
            factor *= KVMath.ToKVRate(c["DoublePotionATKRate"]);
        if (EntityRead.Has(c, "SuperShiny"))
        {
            factor *= KVMath.ToKVRate(c["ShinyPotionATKRate"]) * 0.5;
            if (EntityRead.Has(c, ScientistKeys.ShinyPotionATKSpeedBonus) || EntityRead.Has(c, ScientistKeys.SuperShinyATKSpeedBonus))
                SpeedUp(unit, c, EntityRead.Number(c, ScientistKeys.ShinyPotionATKSpeedBonus) + EntityRead.Number(c, ScientistKeys.SuperShinyATKSpeedBonus));
        }
        else if (EntityRead.Has(c, "Shiny"))
        {
            double shine = 1 + KVMath.ToKVRateValue(c["ShinyRateValue"]);
            factor *= KVMath.ToKVRate(c["ShinyPotionATKRate"]) * shine;
            if (EntityRead.Has(c, ScientistKeys.ShinyPotionATKSpeedBonus))
                SpeedUp(unit, c, EntityRead.Number(c, ScientistKeys.ShinyPotionATKSpeedBonus) * shine);
        }
        double critical = 0;
        double multiShot = 0;
        if (EntityRead.Has(c, "RelicPotion"))
        {
            factor *= EntityRead.Number(c, ScientistKeys.RelicPotionATKRate);
            if (EntityRead.Has(c, "CriticalAddRatio"))
                critical = EntityRead.Number(c, "CriticalAddRatio");
            else if (EntityRead.Has(c, "MultiShotValueAdd"))
                multiShot = EntityRead.Number(c, "MultiShotValueAdd");
            if (EntityRead.Has(c, "EffectPotionATKRate"))
                factor *= KVMath.ToKVRate(c["EffectPotionATKRate"]);
        }
        if (factor == 0)
        {
            Battle.World.Buffs.StatFactors.IsZero(factor, nameof(Potion), ScientistKeys.ATKRate);
            factor = 1;
        }
        e[ScientistKeys.ATKRate] = e[ScientistKeys.ATKRate] * factor;
        c[AppliedATKRate] = factor;
        Add(e, ScientistKeys.CriticalRatioBonus, c, AppliedCritical, critical);
        Add(e, ScientistKeys.MultiShotValue, c, AppliedMultiShot, multiShot);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        var c = buffContext;
        if (EntityRead.Has(c, AppliedATKRate) && EntityRead.Number(c, AppliedATKRate) is var factor and not 0)
            e[ScientistKeys.ATKRate] = e[ScientistKeys.ATKRate] / factor;
        if (EntityRead.Has(c, AppliedCritical))
            e[ScientistKeys.CriticalRatioBonus] = e[ScientistKeys.CriticalRatioBonus] - c[AppliedCritical];
        if (EntityRead.Has(c, AppliedMultiShot))
            e[ScientistKeys.MultiShotValue] = e[ScientistKeys.MultiShotValue] - c[AppliedMultiShot];
        c[AppliedATKRate] = false;
        c[AppliedCritical] = false;
        c[AppliedMultiShot] = false;
        unit.RemoveBuff(ScientistKeys.ShinyPotionATKSpeedBonus);
    }

    private static void Add(KVEntity e, string stat, KVEntity c, string applied, double amount)
    {
        if (amount == 0)
            return;
        e[stat] = e[stat] + amount;
        c[applied] = amount;
    }

    private static void SpeedUp(Unit unit, KVEntity c, double bonus)
    {
        var speed = KVEntity.Empty;
        speed["BuffATKSpeedBonus"] = bonus;
        speed[UnitKeys.HeroID] = c[UnitKeys.HeroID];
        speed[UnitKeys.Icon] = c[UnitKeys.Icon];
        unit.AddBuff(ScientistKeys.ShinyPotionATKSpeedBonus, "ATKSpeedBonusUp", speed);
    }
}
