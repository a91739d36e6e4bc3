/*
 * Changes the carrier's own numbers once when the buff starts and reverses them with the opposite
 * arithmetic when it ends, so both ends need the same context values.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Queen;

/// <summary>The Queen's draft call on a hero or summon (buff id "DraftCall"): "ATKRate" × the rate of "BuffATKRate", and "DraftCallAddRange" more "RangeValue" and "TowerRangeValue".</summary>
public sealed class DraftCallBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        double range = EntityRead.Number(buffContext, "DraftCallAddRange");
        e["ATKRate"] = EntityRead.Number(e, "ATKRate") * KVMath.ToKVRate(buffContext["BuffATKRate"]);
        e["RangeValue"] = EntityRead.Number(e, "RangeValue") + range;
        e["TowerRangeValue"] = EntityRead.Number(e, "TowerRangeValue") + range;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        // Without an entity there are no numbers left to restore.
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        // Undoing by subtraction and division keeps what others changed meanwhile: with 3 added, a
        // range of 10 becomes 13, another bonus of 2 makes 15, and 12 remains here.
        double range = EntityRead.Number(buffContext, "DraftCallAddRange");
        e["ATKRate"] = EntityRead.Number(e, "ATKRate") / KVMath.ToKVRate(buffContext["BuffATKRate"]);
        e["RangeValue"] = EntityRead.Number(e, "RangeValue") - range;
        e["TowerRangeValue"] = EntityRead.Number(e, "TowerRangeValue") - range;
    }
}
