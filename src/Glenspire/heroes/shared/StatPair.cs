using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes;

/// <summary>
/// One stat change of a buff kept as an exact pair with its undo, over <see cref="ColumnChanges"/>: the factor or
/// amount applied is written in the buff context, and exactly that is taken back, whatever the column or the buff's
/// numbers became meanwhile. Setting a column again with another value swaps (the old change is undone, the new one
/// applied); the same value changes nothing. A missing percent is a factor of 1 and a factor that is not positive is
/// not applied (it could not be undone), so in both cases the column is left without this buff's change.
/// A buff calls <see cref="Begin"/> in its start: a start always meets fresh columns (a new buff, or a restart by
/// <see cref="Unit.ResetBuff"/> after the stats were rebuilt), so what an earlier start kept is forgotten, never undone.
/// The end undoes everything with <see cref="End"/>.
/// </summary>
public static class StatPair
{
    /// <summary>Forgets what an earlier start applied (the columns were rebuilt since); call first in the buff's start.</summary>
    public static void Begin(KVEntity buffContext) => ColumnChanges.Forget(buffContext);

    /// <summary>Multiplies the column by the rate of a percent (<see cref="KVMath.ToKVRate(KVEntity)"/>; missing = 1).</summary>
    public static void SetRate(Unit unit, KVEntity buffContext, string column, KVEntity percent) =>
        SetFactor(unit, buffContext, column, KVMath.ToKVRate(percent));

    /// <summary>Makes the buff's factor on the column <paramref name="factor"/>: swaps a different one, skips one that is not positive.</summary>
    public static void SetFactor(Unit unit, KVEntity buffContext, string column, double factor)
    {
        bool applied = ColumnChanges.AppliedAmount(buffContext, column) != 0 || ColumnChanges.AppliedFactor(buffContext, column) != 1;
        if (applied && ColumnChanges.AppliedFactor(buffContext, column) == factor && ColumnChanges.AppliedAmount(buffContext, column) == 0)
            return;
        ColumnChanges.Undo(unit, buffContext, column);
        if (!(factor > 0) || factor == 1 || double.IsInfinity(factor))
            return;
        ColumnChanges.Multiply(unit, buffContext, column, factor);
    }

    /// <summary>Makes the buff's amount added to the column <paramref name="amount"/> (0 takes it away); a different one swaps.</summary>
    public static void SetAmount(Unit unit, KVEntity buffContext, string column, double amount)
    {
        if (ColumnChanges.AppliedAmount(buffContext, column) == amount && ColumnChanges.AppliedFactor(buffContext, column) == 1)
            return;
        ColumnChanges.Undo(unit, buffContext, column);
        if (double.IsFinite(amount))
            ColumnChanges.Add(unit, buffContext, column, amount);
    }

    /// <summary>Takes back the buff's change of one column.</summary>
    public static void Clear(Unit unit, KVEntity buffContext, string column) => ColumnChanges.Undo(unit, buffContext, column);

    /// <summary>Takes back every change the buff applied; call in the buff's end.</summary>
    public static void End(Unit unit, KVEntity buffContext) => ColumnChanges.UndoAll(unit, buffContext);
}
