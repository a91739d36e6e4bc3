using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Corsair;

/// <summary>
/// The Corsair's mark on a monster: its stack count is the monster's "CorsairMark"; it slows the monster
/// ("SpeedModifyAdd"."CorsairMark" = the factor of "SpeedRate") and makes it take more damage ("MarkDamageRate"),
/// more still from a dash ("MarkBalestraATKRate"). A mark given again adds the "MarkAdd" stored with the running
/// mark; a dash at the monster uses stacks up, and the mark ends with none left.
/// </summary>
public sealed class CorsairMark : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e[CorsairKeys.CorsairMark] = buffContext[CorsairKeys.MarkAdd].GetDouble();
        e[UnitKeys.SpeedModifyAdd][CorsairKeys.CorsairMark] = KVMath.ToKVRate(buffContext[CorsairKeys.SpeedRate]);
        buffContext[UnitKeys.IsDebuff] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        unit.entity[CorsairKeys.CorsairMark] = false;
        unit.entity[UnitKeys.SpeedModifyAdd][CorsairKeys.CorsairMark] = false;
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext) =>
        unit.entity[CorsairKeys.CorsairMark] = unit.entity[CorsairKeys.CorsairMark].GetDouble() + buffContext[CorsairKeys.MarkAdd].GetDouble();

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        context[HitKeys.DamageRate] = context[HitKeys.DamageRate] * KVMath.ToKVRate(buffContext[CorsairKeys.MarkDamageRate]);
        if (EntityRead.Has(context, CorsairKeys.Balestra))
            context[HitKeys.DamageRate] = context[HitKeys.DamageRate] * KVMath.ToKVRate(buffContext[CorsairKeys.MarkBalestraATKRate]);
    }

    /// <summary>A dash at this monster: all stacks with "UseAllCorsairMark", else one; none with "UseNoCorsairMark".</summary>
    public void BalestraTarget(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var e = unit.entity;
        int stacks = (int)EntityRead.Number(e, CorsairKeys.CorsairMark);
        int used = EntityRead.Has(context, "UseNoCorsairMark") ? 0 : EntityRead.Has(context, "UseAllCorsairMark") ? stacks : 1;
        double left = e[CorsairKeys.CorsairMark].GetDouble() - used;
        e[CorsairKeys.CorsairMark] = left;
        if (left <= 0)
            buffContext[UnitKeys.End] = true;
    }
}
