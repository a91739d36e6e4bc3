using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Miner;

/// <summary>
/// The Miner's drilling frenzy for "Duration" seconds: its multi-shot chance rises by "MultiAttackRatio" (exactly that
/// is taken back at the end), and while it has a target the attack cycle walks it up to the target ("NeedMove",
/// farther than √10 from its move destination on the ground) and then plays its custom drilling action in place of
/// timed attacks ("CanCustomAction").
/// </summary>
public sealed class Drill : UnitBuff
{
    private const string MultiShotValue = "MultiShotValue";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        StatPair.Begin(buffContext);
        StatPair.SetAmount(unit, buffContext, MultiShotValue, buffContext["MultiAttackRatio"].GetDouble());
        unit.entity[AttackKeys.ActionOverride]["CanCustomAction"] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (unit.target is not { HasEntity: true })
        {
            if (e.IsExistChild(AttackKeys.ActionOverride))
                e[AttackKeys.ActionOverride] = false;
            return;
        }
        var over = e[AttackKeys.ActionOverride];
        over["CanCustomAction"] = true;
        var gap = new Vector2(unit.dest.X - unit.position.X, unit.dest.Z - unit.position.Z);
        bool needMove = gap.LengthSquared() > 10;
        if (needMove != EntityRead.Has(over, "NeedMove"))
            over["NeedMove"] = needMove;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        StatPair.End(unit, buffContext);
        if (unit.HasEntity)
            unit.entity[AttackKeys.ActionOverride] = false;
    }
}
