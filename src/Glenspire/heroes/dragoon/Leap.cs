using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Dragoon;

/// <summary>
/// The Dragoon's leap, timed by the buff's remaining "Duration" D: it rises 500 above its place (D ≥ 1 s), hovers
/// over the monster furthest along its path and follows it (1 s to 0.3 s), and drops straight onto it in the last
/// 0.3 s; from 0.5 s before the end it asks for its custom landing action. The landing strikes every monster within
/// "ActiveARangeValue" of the landing point, may fear them and may take half the HP of each once. Immobilised, it
/// ends at once back on its holding without a strike.
/// </summary>
public sealed class Leap : UnitBuff
{
    /// <summary>How high the leap rises and hovers.</summary>
    public const float Height = 500;

    /// <summary>The leap's move-speed factor under "MoveSpeedModify"."Leap".</summary>
    public const double Speed = 10;

    private const string FakeBuff = "FakeBuff";
    private const string TargetPosition = "TargetPosition";
    private const string FakeTargetHandle = "FakeTargetHandle";
    private const string ForceEnd = "ForceEnd";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        buffContext[FakeBuff]["BuffEffect"] = "Effects/DragoonTarget";
        buffContext[FakeBuff][UnitKeys.Bind] = true;
        e[UnitKeys.MoveSpeedModify][DragoonKeys.Leap] = Speed;
        e[AttackKeys.LockAction][DragoonKeys.Leap] = true;
        KVVectorMath.MakeXYZToEntity(buffContext[TargetPosition], unit.position + new Vector3(1, Height + 1, 1));
        SetTrail(unit);
        e[AttackKeys.NoAttack] = true;
        e[AttackKeys.NoRelic] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        double left = buffContext[UnitKeys.Duration].GetDouble();
        if (EntityRead.Has(e, "CantMove"))
        {
            buffContext[UnitKeys.End] = true;
            buffContext[ForceEnd] = true;
        }
        if (left < 0.5)
        {
            e[AttackKeys.ActionOverride]["NeedCustomAction"] = true;
            e[AttackKeys.LockAction][DragoonKeys.Leap] = false;
        }
        else
        {
            e[AttackKeys.LockAction][DragoonKeys.Leap] = true;
        }

        var aim = Aim(unit);
        if (aim is not null)
        {
            if (unit.world?.GetUnit(buffContext[FakeTargetHandle].GetInt()) is { } old && old != aim)
                old.RemoveBuff(DragoonKeys.LeapTarget);
            aim.AddBuff(DragoonKeys.LeapTarget, FakeBuff, buffContext[FakeBuff]);
            buffContext[FakeTargetHandle] = aim.entity[UnitKeys.Handle];
        }
        var below = aim?.position ?? BattleStats.Current.GetHoldingPosition(unit);
        if (left < 0.3)
            unit.position = below + new Vector3(0, (float)(Height * left / 0.3), 0);
        else if (left < 1)
            unit.dest = below + new Vector3(0, Height, 0);
        else
            unit.dest = KVVectorMath.ExtractEntityXYZ(buffContext[TargetPosition]);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e[AttackKeys.ATKDelay] = 0;
        e[UnitKeys.MoveSpeedModify][DragoonKeys.Leap] = false;
        e[AttackKeys.ActionOverride] = false;
        e[AttackKeys.LockAction][DragoonKeys.Leap] = false;
        e[AttackKeys.NoAttack] = false;
        e[AttackKeys.NoRelic] = false;
        if (!EntityRead.Has(e, "HeroHandle"))
            return;
        if (EntityRead.Has(buffContext, ForceEnd))
        {
            ResetTrail(unit);
            unit.position = BattleStats.Current.GetHoldingPosition(unit);
            return;
        }
        if (unit.world?.GetUnit(buffContext[FakeTargetHandle].GetInt()) is { } marked)
        {
            var mark = buffContext[FakeBuff];
            mark[UnitKeys.Duration] = 0.5;
            // The running mark has no duration, so giving it again would only refresh it and leave it for good:
            // it is given anew, and so lingers briefly after the landing.
            marked.RemoveBuff(DragoonKeys.LeapTarget);
            marked.AddBuff(DragoonKeys.LeapTarget, FakeBuff, mark);
        }
        var aim = Aim(unit);
        unit.position = aim?.position ?? BattleStats.Current.GetHoldingPosition(unit);
        Land(unit, e);
        ResetTrail(unit);
    }

    private static void Land(Unit unit, KVEntity e)
    {
        var landing = KVEntity.Empty;
        var struck = WorldUtil.GetUnitsArea(unit.world, (float)e["ActiveARangeValue"].GetDouble(), "Monster", unit.position,
            m => !EntityRead.Has(m.entity, HitKeys.CantTarget));
        bool fear = EntityRead.Has(e["Abilities"]["Dragoon06"], "Learned");
        double halfChance = e["LeapAttackHPHalfRatioValue"].GetDouble();
        foreach (var monster in struck)
        {
            if (monster.CheckMonsterImmuned())
                continue;
            var m = monster.entity;
            AttackUtil.SetTarget(landing["Targets"][m[UnitKeys.Handle].ToString()], monster);
            if (fear)
                monster.AddBuff(DragoonKeys.Fear, DragoonKeys.Fear, DragoonUtil.MakeFearContext(e));
            if (HeroChance.Roll(halfChance) && !EntityRead.Has(m, DragoonKeys.DragoonLeapHalf))
            {
                m[DragoonKeys.DragoonLeapHalf] = true;
                var half = KVEntity.Empty;
                half[HitKeys.DamageRate] = 1;
                half["ATK"] = m["HP"].GetDouble() * 0.5;
                half["HitGlow"] = 0.05;
                half["DamageType"] = "Normal";
                half[UnitKeys.HeroID] = e[UnitKeys.HeroID];
                half["HeroHandle"] = e[UnitKeys.Handle];
                half["AttackerHandle"] = e[UnitKeys.Handle];
                half["HPRateDamage"] = true;
                monster.Event("Hit", half);
            }
        }
        landing[HitKeys.DamageRate] = KVMath.ToKVRate(e[DragoonKeys.ActiveAATKRate]);
        landing["FakeSplash"] = true;
        unit.Event("Attack", landing);
    }

    /// <summary>The targetable monster furthest along its path, anywhere in the world.</summary>
    private static Unit? Aim(Unit unit) =>
        WorldUtil.GetTargetInArea(unit.world, unit, 100000000, "Monster", "Forward", unit.position, unit.position,
            m => !EntityRead.Has(m.entity, HitKeys.CantTarget));

    private static void SetTrail(Unit unit) => unit.Event("TrailStart");

    private static void ResetTrail(Unit unit) => unit.Event("TrailEnd");
}
