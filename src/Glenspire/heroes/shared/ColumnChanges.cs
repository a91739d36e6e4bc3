using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// Changes of a unit's stat columns that a buff makes and later takes back. Every change is written down in the
/// buff's own context (under "ColumnChanges".&lt;column&gt;), so the undo takes back exactly what was applied even
/// when the unit's values or the buff's amounts moved meanwhile, and a buff that never applied undoes nothing.
/// A factor of 0 could never be undone: it is skipped with a warning.
/// </summary>
public static class ColumnChanges
{
    /// <summary>The context key under which a buff's applied changes are kept.</summary>
    public const string Key = "ColumnChanges";

    private const string Factor = "Factor";
    private const string Amount = "Amount";

    /// <summary>Multiplies the unit's column by the factor and keeps it (two factors on one column multiply).</summary>
    public static void Multiply(Unit unit, KVEntity buffContext, string column, double factor)
    {
        if (factor == 0)
        {
            Battle.World.Buffs.StatFactors.IsZero(factor, buffContext[UnitKeys.Buff].ToString(), column);
            return;
        }
        unit.entity[column] = unit.entity[column] * factor;
        var kept = buffContext[Key][column];
        kept[Factor] = (EntityRead.Has(kept, Factor) ? kept[Factor].GetDouble() : 1) * factor;
    }

    /// <summary>Adds the amount to the unit's column and keeps it (two amounts on one column add up).</summary>
    public static void Add(Unit unit, KVEntity buffContext, string column, double amount)
    {
        if (amount == 0)
            return;
        unit.entity[column] = unit.entity[column] + amount;
        var kept = buffContext[Key][column];
        kept[Amount] = kept[Amount].GetDouble() + amount;
    }

    /// <summary>The factor the buff has applied to the column now (1 when none).</summary>
    public static double AppliedFactor(KVEntity buffContext, string column)
    {
        var kept = EntityRead.Child(buffContext, Key) is { } all ? EntityRead.Child(all, column) : null;
        return kept is not null && EntityRead.Has(kept, Factor) ? kept[Factor].GetDouble() : 1;
    }

    /// <summary>The amount the buff has added to the column now (0 when none).</summary>
    public static double AppliedAmount(KVEntity buffContext, string column)
    {
        var kept = EntityRead.Child(buffContext, Key) is { } all ? EntityRead.Child(all, column) : null;
        return kept is not null ? EntityRead.Number(kept, Amount) : 0;
    }

    /// <summary>
    /// Drops the record without touching the unit: a start always meets fresh stats (a new buff, or a restart
    /// after the stats were rebuilt from scratch), so what an earlier start applied is gone already.
    /// </summary>
    public static void Forget(KVEntity buffContext) => buffContext[Key] = false;

    /// <summary>Takes back what the buff applied to one column.</summary>
    public static void Undo(Unit unit, KVEntity buffContext, string column)
    {
        if (EntityRead.Child(buffContext, Key) is not { } all || EntityRead.Child(all, column) is not { } kept || !kept.IsExist())
            return;
        Revert(unit, column, kept);
        all[column] = false;
    }

    /// <summary>Takes back every change the buff applied (a unit without an entity is left alone).</summary>
    public static void UndoAll(Unit unit, KVEntity buffContext)
    {
        if (EntityRead.Child(buffContext, Key) is not { } all || !all.IsExist() || all.IsValue)
            return;
        foreach (var kept in all.ToList())
            Revert(unit, kept.ID!, kept);
        buffContext[Key] = false;
    }

    private static void Revert(Unit unit, string column, KVEntity kept)
    {
        if (!unit.HasEntity)
            return;
        if (EntityRead.Has(kept, Factor))
            unit.entity[column] = unit.entity[column] / kept[Factor].GetDouble();
        if (EntityRead.Has(kept, Amount))
            unit.entity[column] = unit.entity[column] - kept[Amount].GetDouble();
    }
}

/// <summary>
/// A buff whose whole effect is a set of column changes made when it starts (<see cref="Apply"/>, through
/// <see cref="ColumnChanges"/>) and taken back when it ends. <see cref="Reapply"/> takes the changes back and
/// makes them again from the current values.
/// </summary>
public abstract class ColumnBuff : UnitBuff
{
    /// <summary>Makes the buff's changes on the bearer with <see cref="ColumnChanges"/>.</summary>
    protected abstract void Apply(Unit unit, KVEntity buffContext);

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        ColumnChanges.Forget(buffContext);
        Apply(unit, buffContext);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => ColumnChanges.UndoAll(unit, buffContext);

    /// <summary>Takes every change back, then applies again.</summary>
    protected void Reapply(Unit unit, KVEntity buffContext)
    {
        ColumnChanges.UndoAll(unit, buffContext);
        Apply(unit, buffContext);
    }
}
