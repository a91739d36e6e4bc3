using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// A buff that multiplies one stat of its bearer by the factor of an amount in its context
/// (<see cref="KVMath.ToKVRate"/>: 1 when absent, else the amount × 0.01) and divides it by the same factor at
/// its end, reading the amount again. A stat that starts at 100 is first set to 100 when the bearer has none.
/// A stored amount of 0 would wipe the stat and could never be undone, so a zero factor applies and undoes
/// nothing (logged once per buff kind).
/// </summary>
public abstract class RateStatBuff : StatBuff
{
    private readonly bool _startsAt100;

    protected RateStatBuff(string statKey, string amountKey, bool startsAt100 = false)
        : base(statKey, amountKey)
    {
        _startsAt100 = startsAt100;
    }

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!Applies(unit))
            return;
        if (_startsAt100 && Utility.IsNullOrFalse(unit.entity[StatKey]))
            unit.entity[StatKey] = 100;
        double factor = KVMath.ToKVRate(buffContext[AmountKey]);
        if (StatFactors.IsZero(factor, GetType().Name, AmountKey))
            return;
        unit.entity[StatKey] = unit.entity[StatKey] * factor;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!Applies(unit))
            return;
        double factor = KVMath.ToKVRate(buffContext[AmountKey]);
        if (StatFactors.IsZero(factor, GetType().Name, AmountKey))
            return;
        unit.entity[StatKey] = unit.entity[StatKey] / factor;
    }

    /// <summary>Whether the buff acts on this bearer at all (checked at start and at end).</summary>
    protected virtual bool Applies(Unit unit) => true;
}
