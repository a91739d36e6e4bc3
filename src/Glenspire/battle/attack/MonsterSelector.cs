using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.Attack;

/// <summary>
/// Chooses and keeps the monster a hero or summon fights, once per unit frame: it keeps a target while it stays
/// within "ViewRange" (whole part) of the holding, drops it beyond, nearer than "MinRange" or once "CantTarget",
/// and otherwise searches the area by the unit's "AIType". A forced "FixedTargetHandle", the shared ranged target,
/// walking units ("Type" "Unit", 10 shorter), "AIRefresh" and the ability-only wait are honoured. A new target
/// hears "Target"; a tanking unit raises "Tanked" and "Untanked" on its target.
/// </summary>
public sealed class MonsterSelector : UnitUpdator
{
    private const string MonsterTag = "Monster";

    /// <summary>The shared filter of every search: monsters that may be targeted.</summary>
    private static readonly Func<Unit, bool> Targetable = u => !u.CantTarget;

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (!SameValue(e, AttackKeys.Holding, AttackKeys.OldHolding) || Has(e, AttackKeys.LockAction))
            return;
        var action = self.PlayingNow;
        if (!Has(action, AttackKeys.Targeting))
            return;
        if (Has(e, AttackKeys.OnlyCanAbility) && !AbilityReady(e))
        {
            string tag = action[UnitKeys.Tag].ToString();
            if (tag is AttackKeys.Idle or AttackKeys.Attack or AttackKeys.Move)
            {
                target = null;
                self.dest = UnitUtil.GetHoldingPosition(self) + HoldingOffset(e);
                return;
            }
        }

        int range = (int)Number(e, AttackKeys.ViewRange);
        bool fixedTarget = Has(e, AttackKeys.FixedTargetHandle);
        bool walker = Text(e, AttackKeys.Type) == AttackKeys.TypeUnit;
        string aiType = Text(e, AttackKeys.AIType);
        if (fixedTarget)
        {
            target = world?.GetUnit(e[AttackKeys.FixedTargetHandle].GetInt());
        }
        else if (walker)
        {
            UntankMonster();
            range -= 10;
            if (aiType != "Far")
                target = null;
        }

        var centre = UnitUtil.GetHoldingPosition(self);
        var searchAt = Has(e, AttackKeys.RangeByUnitPos) ? self.position : centre;
        var session = KVGame.session;
        if (Has(session, WorldUtil.GlobalRangedTargetKey) && Text(e, AttackKeys.ATKType) == "Ranged" && !fixedTarget)
        {
            var current = target;
            if (current is null || !Has(session[WorldUtil.GlobalRangedTargetKey], current.entity[UnitKeys.Handle].ToString()))
                target = WorldUtil.GetTargetInGlobalRangedTarget(world, self, range, MonsterTag, aiType, searchAt, self.position, Targetable);
        }
        else if (target is { } kept && !Has(e, AttackKeys.NoCheckRange))
        {
            float d = KVVectorMath.Distance2D(kept.position, centre);
            if (d > range || Has(kept.entity, AttackKeys.CantTarget) || d < Number(e, AttackKeys.MinRange))
            {
                EntityWrite.Clear(e, AttackKeys.FixedTargetHandle);
                target = null;
            }
        }

        if (Has(e, AttackKeys.AIRefresh) && !Has(e, AttackKeys.FixedTargetHandle) && !(walker && aiType == "Far"))
            target = null;
        if (target is not null)
            return;

        double minRange = Number(e, AttackKeys.MinRange);
        var found = minRange > 0
            ? WorldUtil.GetTargetInAreaWithMinRange(world, self, range, (float)minRange, MonsterTag, aiType, searchAt, self.position, Targetable)
            : WorldUtil.GetTargetInArea(world, self, range, MonsterTag, aiType, searchAt, self.position, Targetable);
        target = found;
        if (found is null)
        {
            EntityWrite.Clear(e, AttackKeys.MultiShot);
            EntityWrite.Clear(e, AttackKeys.NextMultiShot);
        }
        TankMonster();
        found?.Event("Target");
    }

    /// <summary>A tanking unit lets its target go when it leaves the world.</summary>
    protected override void OnEnd() => UntankMonster();

    private void TankMonster() => RaiseTaunt("Tanked");

    private void UntankMonster() => RaiseTaunt("Untanked");

    private void RaiseTaunt(string eventName)
    {
        var e = entity;
        if (!Has(e, AttackKeys.Tank) || target is not { } taunted)
            return;
        var context = KVEntity.Empty;
        context[UnitKeys.Handle] = e[UnitKeys.Handle];
        taunted.Event(eventName, context);
    }

    /// <summary>Whether the active ability may start: its charge is full and its type waits for nothing else.</summary>
    private static bool AbilityReady(KVEntity e)
    {
        if (!Has(e, AttackKeys.MaxActiveACharge) || Number(e, AttackKeys.CurrentActiveACharge) < e[AttackKeys.MaxActiveACharge].GetDouble())
            return false;
        return Text(e, AttackKeys.ActiveAType) is not ("Corruption" or "ComboAttack" or "Vortex");
    }

    internal static Vector3 HoldingOffset(KVEntity e) =>
        new((float)Number(e, AttackKeys.HoldingOffsetX), (float)Number(e, AttackKeys.HoldingOffsetY), (float)Number(e, AttackKeys.HoldingOffsetZ));

    /// <summary>Whether two keys hold equal entities (both absent counts as equal), without making placeholders.</summary>
    internal static bool SameValue(KVEntity e, string a, string b)
    {
        bool hasA = e.IsExistChild(a);
        bool hasB = e.IsExistChild(b);
        if (!hasA && !hasB)
            return true;
        return e[a] == e[b];
    }

    internal static bool Has(KVEntity e, string key) => EntityRead.Has(e, key);

    internal static double Number(KVEntity e, string key) => EntityRead.Number(e, key);

    internal static string Text(KVEntity e, string key) => e.IsExistChild(key) ? e[key].ToString() : "";
}
