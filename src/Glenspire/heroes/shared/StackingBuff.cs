using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// A buff that grows by one stack each time it is given again, up to a cap, and derives its whole effect from
/// its stack count: at every change the old column changes are taken back and made again for the new count, so
/// no rounding builds up. The count is "StackCount" in the buff context (1 at the first start). While the buff's
/// source no longer holds (<see cref="Holds"/>) the buff ends; with <see cref="ClampsOnUpdate"/> a cap that went
/// down brings the count back to it in the next frame.
/// </summary>
public abstract class StackingBuff : UnitBuff
{
    public const string StackCount = "StackCount";

    /// <summary>The highest stack count now.</summary>
    protected abstract double Cap(Unit unit, KVEntity buffContext);

    /// <summary>Makes the changes of that many stacks on the bearer with <see cref="ColumnChanges"/>.</summary>
    protected abstract void Apply(Unit unit, KVEntity buffContext, int stacks);

    /// <summary>Whether the buff's source is still there; when not, the buff ends.</summary>
    protected virtual bool Holds(Unit unit, KVEntity buffContext) => true;

    /// <summary>Whether each frame brings a count above the cap back to it.</summary>
    protected virtual bool ClampsOnUpdate => true;

    /// <summary>The buff's stack count now.</summary>
    public static int Stacks(KVEntity buffContext) => buffContext[StackCount].GetInt();

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, StackCount))
            buffContext[StackCount] = 1;
        ColumnChanges.Forget(buffContext);
        Apply(unit, buffContext, Stacks(buffContext));
        Stacked(unit, buffContext);
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext)
    {
        if (!Holds(unit, buffContext))
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        if (Stacks(buffContext) < Cap(unit, buffContext))
            SetStacks(unit, buffContext, Stacks(buffContext) + 1);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (!Holds(unit, buffContext))
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        if (ClampsOnUpdate && Stacks(buffContext) > Cap(unit, buffContext))
            SetStacks(unit, buffContext, (int)Math.Floor(Cap(unit, buffContext)));
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => ColumnChanges.UndoAll(unit, buffContext);

    /// <summary>Sets the count and derives the effect again from it.</summary>
    protected void SetStacks(Unit unit, KVEntity buffContext, int stacks)
    {
        ColumnChanges.UndoAll(unit, buffContext);
        buffContext[StackCount] = stacks;
        Apply(unit, buffContext, stacks);
        Stacked(unit, buffContext);
    }

    /// <summary>After every start or change of the count.</summary>
    protected virtual void Stacked(Unit unit, KVEntity buffContext)
    {
    }
}
