using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Hawkrider;

/// <summary>
/// The nature synergy on the Hawk Rider's "SynergyHero2" and "SynergyHero3" partners: after each normal attack of the
/// partner, on an "AddStackCountRatioBonus" draw, the Hawk Rider's charge gains a stack; the buff ends at the first
/// attack after the Hawk Rider left.
/// </summary>
public sealed class NatureSynergy : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void AfterAttack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (unit.world?.GetUnit(buffContext[HawkKeys.HawkRiderHandle].GetInt()) is not { HasEntity: true } hawk)
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        if (EntityRead.Has(context, "NormalAttack") && HeroChance.Roll(EntityRead.Number(buffContext, "AddStackCountRatioBonus")))
            hawk.Event("AddStackCount", context);
    }
}
