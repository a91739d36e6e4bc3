using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// A buff that changes the damage its bearer takes: before every hit on the bearer (the buff handler of
/// "BeforeHit") the hit's "DamageRate" is multiplied by <see cref="Factor"/> (a hit without a "DamageRate" counts
/// as 1). A factor of 1 leaves the hit untouched. The subclass may end the buff from <see cref="Factor"/> by
/// setting "End" in the buff context.
/// </summary>
public abstract class DamageTakenDebuff : UnitBuff
{
    public const string DamageRate = "DamageRate";

    /// <summary>The factor for this hit on the bearer.</summary>
    protected abstract double Factor(Unit unit, KVEntity buffContext, KVEntity hit);

    /// <summary>Whether the buff counts as a debuff (marked at its start).</summary>
    protected virtual bool IsDebuff => true;

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (IsDebuff)
            buffContext[UnitKeys.IsDebuff] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        double factor = Factor(unit, buffContext, context);
        if (factor == 1)
            return;
        double rate = EntityRead.Has(context, DamageRate) ? context[DamageRate].GetDouble() : 1;
        context[DamageRate] = rate * factor;
    }
}
