using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Hawkrider;

/// <summary>
/// A monster taken by the huge tornado: hidden and untargetable, it runs back to point 1 of its path at ten times its
/// speed and comes back into view past point 2 (or when the debuff ends, at 10 s or when it enrages or turns
/// speed-immune); at the end the Hawk Rider strikes it.
/// </summary>
public sealed class FarBeyond : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        buffContext[UnitKeys.IsDebuff] = true;
        e[UnitKeys.MoveSpeedModify][buffContext.ID!] = 10;
        e[HawkKeys.CantTarget][nameof(FarBeyond)] = true;
        e[HawkKeys.CantTargetMissile][nameof(FarBeyond)] = true;
        e["MoveContext"]["PathIndex"] = 1;
        unit.Show = false;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (EntityRead.Has(e, HawkKeys.StageRage) || EntityRead.Has(e, HawkKeys.SpeedChangeImmune))
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        if (e["MoveContext"]["PathIndex"].GetInt() > 2)
        {
            unit.Show = true;
            buffContext[UnitKeys.End] = true;
        }
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e[UnitKeys.MoveSpeedModify][buffContext.ID!] = false;
        e[HawkKeys.CantTarget][nameof(FarBeyond)] = false;
        e[HawkKeys.CantTargetMissile][nameof(FarBeyond)] = false;
        unit.Show = true;
        if (unit.world?.GetUnit(buffContext[HawkKeys.HawkRiderHandle].GetInt()) is { HasEntity: true } hawk)
            HawkRider.Strike(hawk, unit);
    }
}
