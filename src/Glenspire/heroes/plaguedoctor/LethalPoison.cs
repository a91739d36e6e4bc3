using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Plaguedoctor;

/// <summary>
/// The Plague Doctor's relic debuff on a monster (id "LethalPoison" + the monster's handle; it ends with the hero by
/// "RequireUnitHandle"). While it runs the monster cannot heal ("CantHeal"), and every hit on it has its
/// "CompatibilityATKRate" (100 when the hit has none) multiplied by the rate of "BuffCompatibilityDamageRate", then by
/// x = rate("LethalPoisonDamageRate") once, once more at or below "LethalPoisonHPRate1" % of "MaxHP" and once more at
/// or below "LethalPoisonHPRate2" % (an absent share reads as 100 %, so its factor always applies). The hit step
/// applies that rate only to hits with a type advantage.
/// </summary>
public sealed class LethalPoison : UnitBuff
{
    public const string ClassName = "LethalPoison";
    public const string CantHeal = "CantHeal";
    private const string CompatibilityATKRate = "CompatibilityATKRate";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        unit.entity[CantHeal] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity)
            unit.entity[CantHeal] = false;
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity hit)
    {
        double rate = EntityRead.Has(hit, CompatibilityATKRate) ? hit[CompatibilityATKRate].GetDouble() : 100;
        rate *= KVMath.ToKVRate(buffContext["BuffCompatibilityDamageRate"]);
        if (EntityRead.Has(buffContext, "LethalPoisonDamageRate"))
        {
            var e = unit.entity;
            double x = KVMath.ToKVRate(buffContext["LethalPoisonDamageRate"]);
            double hp = e["HP"].GetDouble();
            double max = e["MaxHP"].GetDouble();
            rate *= x;
            if (hp <= max * KVMath.ToKVRate(buffContext["LethalPoisonHPRate1"]))
                rate *= x;
            if (hp <= max * KVMath.ToKVRate(buffContext["LethalPoisonHPRate2"]))
                rate *= x;
        }
        hit[CompatibilityATKRate] = rate;
    }
}
