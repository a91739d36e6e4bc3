using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// One buff that several buffs of a unit share (a slow that comes with every stack of a debuff, whatever its giver):
/// each holder is written under "SharedBuffHolders".&lt;shared buff id&gt;.&lt;holder id&gt;, the shared buff is given
/// while any holder remains and removed only when the last one lets go, so the end of one holder never takes the
/// shared effect from the others. Holding twice under one holder id counts once, so a restarted holder is safe.
/// </summary>
public static class SharedBuff
{
    public const string Key = "SharedBuffHolders";

    /// <summary>The holder takes the shared buff (given, or refreshed when it runs).</summary>
    public static void Hold(Unit unit, string holderID, string buffID, string className, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        unit.entity[Key][buffID][holderID] = true;
        unit.AddBuff(buffID, className, buffContext);
    }

    /// <summary>The holder lets go; the last one removes the shared buff. A holder that never held changes nothing.</summary>
    public static void Release(Unit unit, string holderID, string buffID)
    {
        if (!unit.HasEntity || EntityRead.Child(unit.entity, Key) is not { } all || EntityRead.Child(all, buffID) is not { } holders
            || !EntityRead.Has(holders, holderID))
            return;
        holders[holderID] = false;
        if (Holders(unit, buffID) == 0)
            unit.RemoveBuff(buffID);
    }

    /// <summary>How many holders the shared buff has on the unit.</summary>
    public static int Holders(Unit unit, string buffID) =>
        unit.HasEntity && EntityRead.Child(unit.entity, Key) is { } all && EntityRead.Child(all, buffID) is { } holders && holders.IsExist() && !holders.IsValue
            ? holders.Count()
            : 0;
}
