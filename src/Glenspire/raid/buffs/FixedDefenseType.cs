using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Raid.Buffs;

/// <summary>
/// Pins the bearer's "DefenseType" (to "BuffDefenseType" when given) and marks it "FixedDefenseType", so the hero
/// skills that change defence types leave it alone; the end restores the type it had.
/// </summary>
public sealed class FixedDefenseType : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        unit.entity["FixedDefenseType"] = true;
        buffContext["OldDefenseType"] = unit.entity["DefenseType"];
        if (buffContext["BuffDefenseType"])
            unit.entity["DefenseType"] = buffContext["BuffDefenseType"];
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        unit.entity["FixedDefenseType"] = false;
        unit.entity["DefenseType"] = buffContext["OldDefenseType"];
    }
}
