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
        var k = _keys;
        if (!SameValue(e, AttackKeys.Holding, AttackKeys.OldHolding) || k.Has(e, F.LockAction))
            return;
        var action = self.PlayingNow;
        if (!Has(action, AttackKeys.Targeting))
            return;
        if (k.Has(e, F.OnlyCanAbility) && !AbilityReady(e))
        {
            string tag = action[UnitKeys.Tag].ToString();
            if (tag is AttackKeys.Idle or AttackKeys.Attack or AttackKeys.Move)
            {
                target = null;
                self.dest = UnitUtil.GetHoldingPosition(self) + HoldingOffset(e);
                return;
            }
        }

        int range = (int)k.Number(e, F.ViewRange);
        bool fixedTarget = k.Has(e, F.FixedTargetHandle);
        // Texts read from the slots are the ordinary read's texts of the keys present, and empty for the keys absent.
        bool walker = k.Text(e, F.Type) == AttackKeys.TypeUnit;
        string aiType = k.Text(e, F.AIType);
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
        var searchAt = k.Has(e, F.RangeByUnitPos) ? self.position : centre;
        var session = KVGame.session;
        if (Has(session, WorldUtil.GlobalRangedTargetKey) && k.Text(e, F.ATKType) == "Ranged" && !fixedTarget)
        {
            var current = target;
            if (current is null || !Has(session[WorldUtil.GlobalRangedTargetKey], current.entity[UnitKeys.Handle].ToString()))
                target = WorldUtil.GetTargetInGlobalRangedTarget(world, self, range, MonsterTag, aiType, searchAt, self.position, Targetable);
        }
        else if (target is { } kept && !k.Has(e, F.NoCheckRange))
        {
            float d = KVVectorMath.Distance2D(kept.position, centre);
            if (d > range || kept.CantTarget || d < k.Number(e, F.MinRange))
            {
                EntityWrite.Clear(e, AttackKeys.FixedTargetHandle);
                target = null;
            }
        }

        if (k.Has(e, F.AIRefresh) && !k.Has(e, F.FixedTargetHandle) && !(walker && aiType == "Far"))
            target = null;
        if (target is not null)
            return;

        double minRange = k.Number(e, F.MinRange);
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

    /// <summary>Where the keys of <see cref="F"/> sit in the unit entity (slots only: values are read at each use).</summary>
    private readonly KVKeySlots _keys = new(F.Names);

    /// <summary>The unit entity's keys the choice reads every frame, by their index in <see cref="Names"/>.</summary>
    private static class F
    {
        public const int LockAction = 0, OnlyCanAbility = 1, ViewRange = 2, FixedTargetHandle = 3, Type = 4, AIType = 5,
            RangeByUnitPos = 6, ATKType = 7, NoCheckRange = 8, MinRange = 9, AIRefresh = 10;

        public static readonly string[] Names =
        [
            AttackKeys.LockAction, AttackKeys.OnlyCanAbility, AttackKeys.ViewRange, AttackKeys.FixedTargetHandle,
            AttackKeys.Type, AttackKeys.AIType, AttackKeys.RangeByUnitPos, AttackKeys.ATKType, AttackKeys.NoCheckRange,
            AttackKeys.MinRange, AttackKeys.AIRefresh,
        ];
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
