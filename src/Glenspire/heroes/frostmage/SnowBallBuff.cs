using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Frostmage;

/// <summary>
/// A monster caught in a snowball (buff id always "SnowBallBuff", "RequireUnitHandle" = the snowball): it plays its
/// stun action ("LockAction"."SnowBall"), stays where the ball carries it, is no target (session "Targets" loses it
/// every frame), keeps its path one point ahead of the ball's and stores the damage of its ordinary hits in the
/// ball's "SnowBallTotalDamage". At the end it is dropped up to 10 away on each axis, detached from the ball, and
/// walks on from the ball's point.
/// </summary>
public sealed class SnowBallBuff : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        unit.entity["LockAction"][FrostKeys.SnowBall] = true;
        if (Ball(unit, buffContext) is not { } ball)
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        var toward = ball.position - unit.position;
        if (toward.LengthSquared() > 1e-10f)
            unit.Transform.LookDirection(Vector3.Normalize(toward));
        unit.offset = Vector3.Zero;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (Ball(unit, buffContext) is not { } ball)
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        var e = unit.entity;
        unit.dest = unit.position;
        unit.Runtime.State<TargetTable>().Remove(KVGame.session, e[UnitKeys.Handle].ToString());
        var move = ball.entity[FrostKeys.MoveContext];
        e[FrostKeys.MoveContext][FrostKeys.PathIndex] = move[FrostKeys.PathIndex].GetInt() + 1;
        e[FrostKeys.MoveContext]["Path"] = move["Path"];
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e["LockAction"][FrostKeys.SnowBall] = false;
        unit.currAction["PlayToEnd"] = false;
        var drop = new Vector3(HeroChance.Range(-10, 10), HeroChance.Range(-10, 10), HeroChance.Range(-10, 10));
        unit.position += drop;
        SnowBall.Drop(unit);
        e["NextPosition"] = false;
        e["KnockBackPosition"] = false;
    }

    public void AfterHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (EntityRead.Has(context, "CantChainHit") || Ball(unit, buffContext) is not { } ball)
            return;
        ball.entity[FrostKeys.SnowBallTotalDamage] = EntityRead.Number(ball.entity, FrostKeys.SnowBallTotalDamage) + EntityRead.Number(context, "Damage");
    }

    private static Unit? Ball(Unit unit, KVEntity buffContext) =>
        unit.world?.GetUnit(buffContext["RequireUnitHandle"].GetInt()) is { HasEntity: true } ball ? ball : null;
}
