using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Samurai;

/// <summary>
/// The Samurai's continuous slash. Stacks come by the unit event "ContinuousSlashStack" {"StackCount"} (1 when
/// missing), capped at "MaxStackCount" (the hero's "ContinousSlashReadyStack"); reaching the cap while the hero has no
/// "ContinuousSlash" entry sets "ContinuousSlash"."Ready", which lets the attack cycle start the skill action. Its
/// frame events: "ContinuousSlashStart" lists the monsters then within "ViewRange" of the holding (ground plane),
/// each "ContinuousSlash" step dashes onto one of them and strikes (each once; with "SingleContinuousSlash" the same
/// target until it is lost), the step with "Count" 5 only returns home, and "ContinuousSlashEnd" clears the slash
/// state, the stacks and lowers karma by "KarmaStackRemoveValue". A stun ("CantMove") while a slash entry exists
/// forces the end: the hero is put on its holding and loses its stacks (the Sura form gains nothing from it).
/// </summary>
public sealed class ContinuousSlashBuff : UnitBuff
{
    private const string Reason = SamuraiKeys.ContinuousSlash;

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, SamuraiKeys.StackCount))
            buffContext[SamuraiKeys.StackCount] = 0;
        buffContext[SamuraiKeys.MaxStackCount] = unit.entity["ContinousSlashReadyStack"];
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (EntityRead.Has(e, AttackKeys.CantMove) && EntityRead.Has(e, SamuraiKeys.ContinuousSlash))
            ForceEnd(unit, buffContext, KVEntity.Empty);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        Clear(unit.entity);
        unit.Event("TrailEnd", KVEntity.Empty);
    }

    public void ContinuousSlashStack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (!EntityRead.Has(context, SamuraiKeys.StackCount))
            context[SamuraiKeys.StackCount] = 1;
        double max = EntityRead.Number(buffContext, SamuraiKeys.MaxStackCount);
        double stacks = Math.Min(max, EntityRead.Number(buffContext, SamuraiKeys.StackCount) + context[SamuraiKeys.StackCount].GetDouble());
        buffContext[SamuraiKeys.StackCount] = stacks;
        if (stacks == max && !EntityRead.Has(unit.entity, SamuraiKeys.ContinuousSlash))
            unit.entity[SamuraiKeys.ContinuousSlash][SamuraiKeys.Ready] = true;
    }

    /// <summary>The slash begins: the monsters now within view range of the holding are its targets, and the dash speed and lock go on.</summary>
    public void ContinuousSlashStart(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var e = unit.entity;
        var holding = UnitUtil.GetHoldingPosition(unit);
        var targets = e[SamuraiKeys.ContinuousSlash][SamuraiKeys.Targets];
        foreach (var monster in WorldUtil.GetUnitsArea(unit.world, (float)EntityRead.Number(e, AttackKeys.ViewRange), "Monster", holding, null))
        {
            var handle = monster.entity[UnitKeys.Handle];
            targets[handle.ToString()] = handle.GetInt();
        }
        ChargeMove.Begin(unit, Reason, SamuraiKeys.DashSpeed);
        Samurai.CountSlash(e);
    }

    /// <summary>One step of the slash: home at "Count" 5, else onto the next listed monster and strike it.</summary>
    public void ContinuousSlash(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var e = unit.entity;
        if (context["Count"].GetInt() == 5)
        {
            unit.dest = UnitUtil.GetHoldingPosition(unit);
            return;
        }
        bool single = EntityRead.Has(e, "SingleContinuousSlash");
        var aim = unit.target;
        if (single && (aim is not { HasEntity: true } || EntityRead.Has(aim.entity, HitKeys.CantTarget)))
        {
            Stop(unit, buffContext);
            return;
        }
        var targets = e[SamuraiKeys.ContinuousSlash][SamuraiKeys.Targets];
        if (aim is not { HasEntity: true } || !Listed(targets, aim))
        {
            aim = WorldUtil.GetNearestTarget(unit.world, unit.position,
                u => !EntityRead.Has(u.entity, HitKeys.CantTarget) && u.entity[UnitKeys.Tag].ToString() == "Monster" && Listed(targets, u));
            if (aim is null)
            {
                Stop(unit, buffContext);
                return;
            }
            unit.target = aim;
        }
        if (!single)
            targets[aim.entity[UnitKeys.Handle].ToString()] = false;
        unit.dest = aim.position;
        context[HitKeys.DamageRate] = KVMath.ToKVRate(e[SamuraiKeys.ActiveAATKRate]);
        unit.Event("Attack", context);
    }

    private static bool Listed(KVEntity targets, Unit monster) => EntityRead.Has(targets, monster.entity[UnitKeys.Handle].ToString());

    /// <summary>The slash found nothing left to strike: forced end, then idle.</summary>
    private static void Stop(Unit unit, KVEntity buffContext)
    {
        ForceEnd(unit, buffContext, KVEntity.Empty);
        if (unit.GetActionEntityByTag("IDLE") is { } idle)
            unit.ChangeAction(idle);
    }

    /// <summary>The end step of the skill action.</summary>
    public void ContinuousSlashEnd(Unit unit, KVEntity buffContext, KVEntity context) => End(unit, buffContext, context);

    private static void End(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var e = unit.entity;
        Clear(e);
        unit.Event("TrailEnd", KVEntity.Empty);
        unit.Event("LookTarget", KVEntity.Empty);
        buffContext[SamuraiKeys.StackCount] = 0;
        if (EntityRead.Has(e, SamuraiKeys.KarmaStackRemoveValue))
        {
            context[SamuraiKeys.KarmaStackRemoveValue] = e[SamuraiKeys.KarmaStackRemoveValue];
            unit.Event(SamuraiKeys.KarmaStackDown, context);
        }
    }

    /// <summary>A slash cut short: the hero stands on its holding at once, then the end step (only this buff's: the Sura form gains no stack).</summary>
    private static void ForceEnd(Unit unit, KVEntity buffContext, KVEntity context)
    {
        unit.position = UnitUtil.GetHoldingPosition(unit);
        End(unit, buffContext, context);
    }

    private static void Clear(KVEntity e)
    {
        e[UnitKeys.MoveSpeedModify][Reason] = false;
        e[AttackKeys.LockAction][Reason] = false;
        e[SamuraiKeys.ContinuousSlash] = false;
    }
}
