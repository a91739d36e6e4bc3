using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// A buff that adds an amount of its context to one stat of its bearer and subtracts it again at its end,
/// reading the amount again. An absent amount leaves the stat as it is.
/// </summary>
public abstract class BonusStatBuff : UnitBuff
{
    private readonly string _statKey;
    private readonly string _amountKey;

    protected BonusStatBuff(string statKey, string amountKey)
    {
        _statKey = statKey;
        _amountKey = amountKey;
    }

    /// <summary>The bearer's stat this buff changes.</summary>
    public string StatKey => _statKey;

    /// <summary>The context key of the buff's amount.</summary>
    public string AmountKey => _amountKey;

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var amount = buffContext[_amountKey];
        if (!Utility.IsNullOrFalse(amount))
            unit.entity[_statKey] = unit.entity[_statKey] + amount;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var amount = buffContext[_amountKey];
        if (!Utility.IsNullOrFalse(amount))
            unit.entity[_statKey] = unit.entity[_statKey] - amount;
    }
}
