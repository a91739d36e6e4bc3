using Glenspire.Entity;
using Glenspire.Framework;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// A buff that multiplies one stat of its bearer by the factor of an amount in its context
/// (<see cref="KVMath.ToKVRate"/>: 1 when absent, else the amount × 0.01) and divides it by the same factor at
/// its end, reading the amount again. A stat that starts at 100 is first set to 100 when the bearer has none.
/// A stored amount of 0 would wipe the stat and could never be undone, so a zero factor applies and undoes
/// nothing (logged once per buff kind).
/// </summary>
public abstract class RateStatBuff : UnitBuff
{
    private readonly string _statKey;
    private readonly string _amountKey;
    private readonly bool _startsAt100;

    protected RateStatBuff(string statKey, string amountKey, bool startsAt100 = false)
    {
        _statKey = statKey;
        _amountKey = amountKey;
        _startsAt100 = startsAt100;
    }

    /// <summary>The bearer's stat this buff changes.</summary>
    public string StatKey => _statKey;

    /// <summary>The context key of the buff's amount.</summary>
    public string AmountKey => _amountKey;

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!Applies(unit))
            return;
        if (_startsAt100 && Utility.IsNullOrFalse(unit.entity[_statKey]))
            unit.entity[_statKey] = 100;
        double factor = KVMath.ToKVRate(buffContext[_amountKey]);
        if (StatFactors.IsZero(factor, GetType().Name, _amountKey))
            return;
        unit.entity[_statKey] = unit.entity[_statKey] * factor;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!Applies(unit))
            return;
        double factor = KVMath.ToKVRate(buffContext[_amountKey]);
        if (StatFactors.IsZero(factor, GetType().Name, _amountKey))
            return;
        unit.entity[_statKey] = unit.entity[_statKey] / factor;
    }

    /// <summary>Whether the buff acts on this bearer at all (checked at start and at end).</summary>
    protected virtual bool Applies(Unit unit) => true;
}
