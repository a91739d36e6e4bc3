using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// A buff that changes one stat of its bearer by an amount in its context when it starts and undoes the change
/// when it ends; it does nothing per frame.
/// </summary>
public abstract class StatBuff : UnitBuff
{
    protected StatBuff(string statKey, string amountKey)
    {
        StatKey = statKey;
        AmountKey = amountKey;
    }

    /// <summary>The bearer's stat this buff changes.</summary>
    public string StatKey { get; }

    /// <summary>The context key of the buff's amount.</summary>
    public string AmountKey { get; }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }
}
