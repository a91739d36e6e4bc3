using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Legion;

/// <summary>
/// The soldiers' mark on a monster: every hit on it deals 1 + "LegionnaireHitDamageRateValue" percent × the number of
/// distinct Legion summons that have hit it ("Legionnaire", a set of handles); a soldier joins the set after its hit,
/// so its own first hit is not raised by its mark. A refresh keeps the set; it lasts until the monster dies.
/// </summary>
public sealed class Combat : UnitBuff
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

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        int soldiers = EntityRead.Children(buffContext, nameof(Legionnaire)).Count();
        if (soldiers == 0)
            return;
        double rate = EntityRead.Has(context, HitKeys.DamageRate) ? context[HitKeys.DamageRate].GetDouble() : 1;
        context[HitKeys.DamageRate] = rate * (1 + KVMath.ToKVRateValue(buffContext[LegionKeys.HitDamageRate]) * soldiers);
    }

    public void AfterHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (unit.world?.GetUnit(context[HitKeys.AttackerHandle].GetInt()) is not { HasEntity: true } attacker)
            return;
        var a = attacker.entity;
        if (a[UnitKeys.HeroID].ToString() == LegionKeys.Legion && a[UnitKeys.Tag].ToString() == "Summon")
        {
            string handle = a[UnitKeys.Handle].ToString();
            if (!EntityRead.Has(buffContext[nameof(Legionnaire)], handle))
                buffContext[nameof(Legionnaire)][handle] = true;
        }
    }
}
