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
/// attack-speed buff always goes with it. A factor that is not positive could not be undone, so it is not applied.
/// </summary>
public sealed class Potion : UnitBuff
{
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
        StatPair.Begin(c);
        StatPair.SetFactor(unit, c, ScientistKeys.ATKRate, factor);
        StatPair.SetAmount(unit, c, ScientistKeys.CriticalRatioBonus, critical);
        StatPair.SetAmount(unit, c, ScientistKeys.MultiShotValue, multiShot);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        StatPair.End(unit, buffContext);
        unit.RemoveBuff(ScientistKeys.ShinyPotionATKSpeedBonus);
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
