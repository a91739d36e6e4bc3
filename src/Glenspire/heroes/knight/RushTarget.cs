using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Knight;

/// <summary>
/// The rush target kept: from a rush start the Knight keeps the rushed monster as its target ("FixedTargetHandle")
/// and every attack on it has the damage rate of "ATKRate"; the first attack on another target ends the buff, which
/// lets the monster go. A new rush replaces it ("ResetBuff").
/// </summary>
public sealed class RushTarget : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) =>
        unit.entity[KnightKeys.FixedTargetHandle] = buffContext[KnightKeys.RushTargetHandle];

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity)
            unit.entity[KnightKeys.FixedTargetHandle] = false;
    }

    /// <summary>An attack on the kept target takes the buff's rate; one on another target ends the buff.</summary>
    public void BeforeAttack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var e = unit.entity;
        if (unit.target is { } aim && EntityRead.Has(e, KnightKeys.FixedTargetHandle)
            && aim.entity[UnitKeys.Handle].GetInt() == e[KnightKeys.FixedTargetHandle].GetInt())
        {
            context[Battle.Attack.HitKeys.DamageRate] = KVMath.ToKVRate(buffContext["ATKRate"]);
            return;
        }
        unit.RemoveBuff(buffContext.ID!);
    }
}
