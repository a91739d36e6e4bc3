using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// A buff made to show a count in its bearer's buff list (a <c>FakeBuff</c> "…ForView" or a display class of a
/// family): it is added again, with "ResetBuff", only when the count it shows ("StackCount") differs from the count to
/// show, so the shown number follows the count without a new buff every frame. A missing buff counts as different.
/// </summary>
public static class ShownCount
{
    /// <summary>Whether the buff's shown "StackCount" differs from the count (true when the unit lacks the buff).</summary>
    public static bool Differs(Unit unit, string buffID, double count)
    {
        var buffs = unit.entity[UnitKeys.Buffs];
        if (!buffs.IsExistChild(buffID))
            return true;
        var shown = buffs[buffID]["StackCount"];
        return !shown.IsExist() || shown.GetDouble() != count;
    }

    /// <summary>
    /// When the shown count differs, adds the buff again with the context <paramref name="make"/> builds for the count;
    /// the context gets "StackCount" and "ResetBuff". Returns whether it was added.
    /// </summary>
    public static bool Follow(Unit unit, string buffID, string buffClass, double count, Func<double, KVEntity> make)
    {
        if (!unit.HasEntity || !Differs(unit, buffID, count))
            return false;
        var context = make(count);
        context["StackCount"] = count;
        context[UnitKeys.ResetBuff] = true;
        unit.AddBuff(buffID, buffClass, context);
        return true;
    }
}
