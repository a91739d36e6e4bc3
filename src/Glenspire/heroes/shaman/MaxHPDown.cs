using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Shaman;

/// <summary>
/// Lowers a monster's "MaxHP" to "MaxHP" ÷ rate("TotemHPReduceRate") (125 gives 80 percent) and caps its "HP" there;
/// "ChangeMaxHP" keeps the maximum it had. The end gives the maximum back exactly, not the HP lost. A raid boss is
/// never changed, and a rate of 0 (or below) changes nothing, since dividing by it could not be undone.
/// </summary>
public sealed class MaxHPDown : UnitBuff
{
    private const string MaxHP = "MaxHP";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (EntityRead.Has(e, "RaidBoss"))
            return;
        buffContext[UnitKeys.IsDebuff] = true;
        e["ChangeMaxHP"] = e[MaxHP].GetDouble();
        StatPair.Begin(buffContext);
        StatPair.SetFactor(unit, buffContext, MaxHP, 1 / KVMath.ToKVRate(buffContext["TotemHPReduceRate"]));
        if (EntityRead.Number(e, "HP") > EntityRead.Number(e, MaxHP))
            e["HP"] = EntityRead.Number(e, MaxHP);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity || EntityRead.Has(unit.entity, "RaidBoss"))
            return;
        unit.entity["ChangeMaxHP"] = false;
        StatPair.End(unit, buffContext);
    }
}
