using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Dancer;

/// <summary>
/// The third dance on a monster: its "DefenseType" becomes the context's "DanceDefenseType" while the buff runs
/// (the one it had waits under "OldDefenseType"); a monster with "FixedDefenseType" keeps its own. The dancing
/// copy (without "Duration") follows the monster's defense type in its "BuffPower", so a change by others makes
/// the dance give it again. A debuff.
/// </summary>
public sealed class Changing : UnitBuff
{
    private const string DefenseType = "DefenseType";
    private const string OldDefenseType = "OldDefenseType";
    private const string DanceDefenseType = "DanceDefenseType";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        var e = unit.entity;
        if (!EntityRead.Has(buffContext, DanceDefenseType) || EntityRead.Has(e, "FixedDefenseType"))
            return;
        if (EntityRead.Has(e, OldDefenseType))
            e[DefenseType] = e[OldDefenseType].ToString();
        e[OldDefenseType] = e[DefenseType].ToString();
        e[DefenseType] = buffContext[DanceDefenseType].ToString();
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, UnitKeys.Duration))
            buffContext["BuffPower"] = unit.entity[DefenseType].ToString();
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (!EntityRead.Has(buffContext, DanceDefenseType) || !EntityRead.Has(e, OldDefenseType))
            return;
        e[DefenseType] = e[OldDefenseType].ToString();
        e[OldDefenseType] = false;
    }
}
