using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Striker;

/// <summary>
/// The allies' attack buff of the Striker's finisher ("Combo4BuffRate" percent, "MaxStackCount", "Duration"): it
/// multiplies "ATKRate" by the factor of "BuffATKRate", which compounds by "Combo4BuffRate" with every stack (110:
/// 1.1, 1.21, 1.331 …) up to the cap.
/// </summary>
public sealed class Combo4ATKBuff : UnitBuff
{
    private const string BuffATKRate = "BuffATKRate";
    private const string StackCount = "StackCount";

    /// <summary>
    /// Gives the buff to every hero but a Striker, then every summon, within "Combo4BuffRangeValue" of the Striker (in
    /// three dimensions); a changed "Combo4BuffRate" gives it with "ResetBuff", so running ones restart at one stack.
    /// </summary>
    public static void GiveAround(Unit striker)
    {
        var e = striker.entity;
        var c = KVEntity.Empty;
        c["Combo4BuffRate"] = e["Combo4BuffRate"];
        if (EntityRead.Number(e, "CurrentCombo4BuffRate") != EntityRead.Number(e, "Combo4BuffRate"))
        {
            c[UnitKeys.ResetBuff] = true;
            e["CurrentCombo4BuffRate"] = e["Combo4BuffRate"];
        }
        c["MaxStackCount"] = e["Combo4BuffMaxStackCountValue"];
        c["MovableBuff"] = true;
        c[UnitKeys.Duration] = e["Combo4BuffDurationValue"];
        c["Name"] = "STR_Awaken_Striker_Combo4Buff1";
        c[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Striker_Combo4Buff";
        c[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        double range = EntityRead.Number(e, "Combo4BuffRangeValue");
        foreach (var hero in WorldUtil.GetRangeBuffTarget(striker.world, "Hero", range, "Hero", striker.position, true))
        {
            if (hero.entity[UnitKeys.HeroID].ToString() != Striker.HeroID)
                hero.AddBuff(nameof(Combo4ATKBuff), nameof(Combo4ATKBuff), c);
        }
        foreach (var summon in WorldUtil.GetRangeBuffTarget(striker.world, "Summon", range, "Hero", striker.position, true))
            summon.AddBuff(nameof(Combo4ATKBuff), nameof(Combo4ATKBuff), c);
    }

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, StackCount))
            buffContext[StackCount] = 1;
        buffContext[BuffATKRate] = buffContext["Combo4BuffRate"];
        Scale(unit, KVMath.ToKVRate(buffContext[BuffATKRate]));
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext)
    {
        if (!(EntityRead.Number(buffContext, StackCount) < EntityRead.Number(buffContext, "MaxStackCount")))
            return;
        buffContext[StackCount] = EntityRead.Number(buffContext, StackCount) + 1;
        Scale(unit, 1 / KVMath.ToKVRate(buffContext[BuffATKRate]));
        buffContext[BuffATKRate] = EntityRead.Number(buffContext, BuffATKRate) * KVMath.ToKVRate(buffContext["Combo4BuffRate"]);
        Scale(unit, KVMath.ToKVRate(buffContext[BuffATKRate]));
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity)
            Scale(unit, 1 / KVMath.ToKVRate(buffContext[BuffATKRate]));
    }

    // A rate of 0 would wipe the stat for good: such a buff changes nothing.
    private static void Scale(Unit unit, double factor)
    {
        if (factor == 0 || double.IsInfinity(factor) || double.IsNaN(factor))
            return;
        unit.entity["ATKRate"] = unit.entity["ATKRate"] * factor;
    }
}
