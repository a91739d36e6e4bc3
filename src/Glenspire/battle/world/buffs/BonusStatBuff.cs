using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// A buff that adds an amount of its context to one stat of its bearer and subtracts it again at its end,
/// reading the amount again. An absent amount leaves the stat as it is.
/// </summary>
public abstract class BonusStatBuff : StatBuff
{
    protected BonusStatBuff(string statKey, string amountKey)
        : base(statKey, amountKey)
    {
    }

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var amount = buffContext[AmountKey];
        if (!Utility.IsNullOrFalse(amount))
            unit.entity[StatKey] = unit.entity[StatKey] + amount;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var amount = buffContext[AmountKey];
        if (!Utility.IsNullOrFalse(amount))
            unit.entity[StatKey] = unit.entity[StatKey] - amount;
    }
}
