using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Swordman;

/// <summary>
/// The SwordMan's leap, from take-off to landing (no duration): it targets the monster furthest along the path within
/// "ViewRange" of its holding ("FixedTargetHandle", trail on) and moves a fifth of the way to it each buff update; it
/// ends by itself when the target is gone, the hero stopping where it is.
/// </summary>
public sealed class JumpAttackBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        var found = WorldUtil.GetTargetInArea(unit.world, unit, (float)EntityRead.Number(e, AttackKeys.ViewRange), "Monster", "Forward",
            UnitUtil.GetHoldingPosition(unit), unit.position, m => !EntityRead.Has(m.entity, HitKeys.CantTarget));
        if (found is not null)
        {
            unit.target = found;
            e["FixedTargetHandle"] = found.entity[UnitKeys.Handle];
        }
        unit.Event("TrailStart", KVEntity.Empty);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (unit.target is not { HasEntity: true } aim)
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        var at = unit.position + (aim.position - unit.position) * 0.2f;
        unit.position = at;
        unit.dest = at;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        unit.entity["FixedTargetHandle"] = false;
        unit.Event("TrailEnd", KVEntity.Empty);
    }
}
