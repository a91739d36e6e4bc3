using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Striker;

/// <summary>
/// A monster thrown into the air ("Duration", "CasterHandle", "IsDebuff"; the Striker's combo and the tornadoes give
/// it): while it lasts the monster cannot move (reason "AirBorne" under "CantMove", the id of the buff), and it walks
/// again at the end when nothing else holds it. The seam other families add by class name; the lifting look and the
/// Striker's own rules come with the Striker.
/// </summary>
public class AirBorne : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        buffContext[UnitKeys.IsDebuff] = true;
        unit.entity["CantMove"][buffContext.ID!] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        unit.entity["CantMove"][buffContext.ID!] = false;
        if (!EntityRead.Has(unit.entity, "CantMove") && unit.GetActionEntityByTag("MOVE") is { } move)
            unit.ChangeAction(move);
    }
}
