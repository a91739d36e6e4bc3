using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Raid.Buffs;

/// <summary>
/// At its start puts the obstacle of "Obstacle" (the wind shield, say) at the bearer, guarding it ("Owner"), for
/// "Duration" seconds at "Scale" (4 when absent); the obstacle lives by itself from then on. Without "Obstacle"
/// nothing is made.
/// </summary>
public sealed class MakeObstacle : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var obstacle = KVEntity.Empty;
        obstacle["Type"] = buffContext["Obstacle"];
        obstacle["Duration"] = buffContext["Duration"];
        obstacle["Scale"] = buffContext.IsExistChild("Scale") ? buffContext["Scale"] : 4;
        obstacle["Owner"] = unit.entity[UnitKeys.Handle];
        UnitFactory.MakeObstacle(obstacle, unit.position);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }
}
