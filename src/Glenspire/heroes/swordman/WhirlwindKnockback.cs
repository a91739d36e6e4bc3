using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Swordman;

/// <summary>
/// The pulling whirlwind after a landing ("Duration", "DamageRate" in percent): whirlwind hits, spun or thrown, deal
/// "DamageRate" percent; a spin pulls every monster it hit to 5 from the SwordMan (a thrown one pulls through its own
/// "WhirlwindKnockBack" flag).
/// </summary>
public sealed class WhirlwindKnockback : UnitBuff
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

    public void BeforeAttack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (SwordMan.Tag(unit) is not (SwordMan.Whirlwind or SwordMan.WhirlwindShoot))
            return;
        double rate = EntityRead.Has(context, HitKeys.DamageRate) ? context[HitKeys.DamageRate].GetDouble() : 1;
        context[HitKeys.DamageRate] = rate * KVMath.ToKVRate(buffContext[HitKeys.DamageRate]);
    }

    public void AfterAttack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (SwordMan.Tag(unit) != SwordMan.Whirlwind)
            return;
        foreach (var entry in context["Targets"].ToList())
        {
            if (unit.world?.GetUnit(entry[UnitKeys.Handle].GetInt()) is not { HasEntity: true } monster || monster.CheckMonsterImmuned())
                continue;
            SwordMan.Pull(unit, monster, null);
        }
    }
}
