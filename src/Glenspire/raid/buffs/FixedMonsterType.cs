using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Raid.Buffs;

/// <summary>Gives the bearer the monster type flag named by "BuffMonsterType" ("Air", say) and takes it away at the end, whether or not it had it before.</summary>
public sealed class FixedMonsterType : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => unit.entity[buffContext["BuffMonsterType"]] = true;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => unit.entity[buffContext["BuffMonsterType"]] = false;
}
