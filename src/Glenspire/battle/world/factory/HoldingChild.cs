using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Time;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// Keeps a unit at its holding. After its "Holding" changes, or its holding moves (a new map), the unit walks home:
/// it drops its target, cannot be targeted ("CantTarget"), runs on the "Frame" clock (the game clock's pauses and
/// speed do not hold it) at "HoldingSpeed" (240 when absent) and gets its "DefaultMoveSpeed" back once within 0.1 of
/// the slot on the ground.
/// Otherwise a unit is held at its holding position (plus its "HoldingOffset" keys) every step, except that a unit
/// of "Type" "Unit" heads home only after more than 2 seconds of game time without a target, and one with
/// "NoAttack" never. A unit that is locked in an action, pushed or fixed in place is left alone.
/// </summary>
public sealed class HoldingChild : UnitUpdator
{
    /// <summary>Speed of a walk home when the unit has no "HoldingSpeed".</summary>
    public const double DefaultHoldingSpeed = 240;

    /// <summary>Seconds of game time a "Unit" waits without a target before it heads home.</summary>
    public const double ReturnSeconds = 2;

    private const string Holding = "Holding";
    private const string OldHolding = "OldHolding";
    private const string HoldingControl = "HoldingControl";
    private const string DefaultMoveSpeed = "DefaultMoveSpeed";
    private const string ReturnDelay = "ReturnDelay";

    /// <summary>How far a holding must move between two steps for its unit to walk after it.</summary>
    private const float MovedDistance = 1;

    private int _holdingHandle;
    private Vector3 _holdingAt;

    protected override void OnStart()
    {
        var e = entity;
        e[DefaultMoveSpeed] = e[UnitKeys.MoveSpeed];
        e[OldHolding] = e[Holding];
        _holdingHandle = 0;
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        var k = _keys;
        if (k.Has(e, F.LockAction) || k.Has(e, F.KnockBack) || k.Has(e, F.PositionFix))
            return;
        var p = BattleStats.Current.GetHoldingPosition(self) + new Vector3(
            (float)k.Number(e, F.HoldingOffsetX),
            (float)k.Number(e, F.HoldingOffsetY),
            (float)k.Number(e, F.HoldingOffsetZ));
        bool moved = HoldingMoved(e);
        if (!k.Has(e, F.HoldingControl) && (HoldingChanged(e) || moved))
            SetGotoHoldingPosition(p);
        if (k.Has(e, F.HoldingControl))
        {
            GoToHoldingPosition(p);
            return;
        }
        // A present key's text, as the child's text the ordinary read gives.
        if (k.Text(e, F.Type) == "Unit")
        {
            if (self.target is not null || k.Has(e, F.NoAttack))
            {
                if (k.Number(e, F.ReturnDelay) != 0)
                    e[ReturnDelay] = 0;
                return;
            }
            double waited = k.Number(e, F.ReturnDelay) + self.gameTime.DeltaTime;
            k.SetNumber(e, F.ReturnDelay, waited);
            if (!(waited > ReturnSeconds))
                return;
        }
        self.dest = p;
    }

    /// <summary>Where the keys of <see cref="F"/> sit in the unit entity (slots only: values are read at each use).</summary>
    private readonly KVKeySlots _keys = new(F.Names);

    /// <summary>The unit entity's keys the hold reads every frame, by their index in <see cref="Names"/>.</summary>
    private static class F
    {
        public const int LockAction = 0, KnockBack = 1, PositionFix = 2, HoldingOffsetX = 3, HoldingOffsetY = 4, HoldingOffsetZ = 5,
            HoldingControl = 6, Type = 7, NoAttack = 8, ReturnDelay = 9, OldHolding = 10, Holding = 11, ChangeHoldingHandle = 12,
            ParentHandle = 13;

        public static readonly string[] Names =
        [
            "LockAction", "KnockBack", "PositionFix", SummonKeys.HoldingOffsetX, SummonKeys.HoldingOffsetY,
            SummonKeys.HoldingOffsetZ, HoldingChild.HoldingControl, SummonKeys.Type, "NoAttack", HoldingChild.ReturnDelay,
            HoldingChild.OldHolding, HoldingChild.Holding, UnitKeys.ChangeHoldingHandle, UnitKeys.ParentHandle,
        ];
    }

    protected override void OnEnd()
    {
        var e = entity;
        e[UnitKeys.MoveSpeed] = e[DefaultMoveSpeed];
    }

    /// <summary>Whether "OldHolding" and "Holding" differ; two absent keys are alike and are compared without placeholders.</summary>
    private bool HoldingChanged(KVEntity e)
    {
        // A present key's child is the one the ordinary read gives; an absent one reads as that read's placeholder.
        var old = _keys.Child(e, F.OldHolding);
        var now = _keys.Child(e, F.Holding);
        return (old is not null || now is not null) && (old ?? e[OldHolding]) != (now ?? e[Holding]);
    }

    /// <summary>Starts the walk home to <paramref name="p"/>.</summary>
    public void SetGotoHoldingPosition(Vector3 p)
    {
        var self = unit;
        if (self is null)
            return;
        var e = self.entity;
        self.target = null;
        e[SummonKeys.CantTarget] = true;
        e[HoldingControl] = true;
        e[UnitKeys.Time] = KVTime.Frame;
        self.dest = p;
        e[UnitKeys.MoveSpeed] = Has(e, "HoldingSpeed") ? e["HoldingSpeed"] : DefaultHoldingSpeed;
    }

    /// <summary>Walks on toward <paramref name="p"/>; within 0.1 of it on the ground the walk is over and the unit is at home.</summary>
    public void GoToHoldingPosition(Vector3 p)
    {
        var self = unit;
        if (self is null)
            return;
        var e = self.entity;
        self.dest = p;
        self.target = null;
        if (KVVectorMath.Distance2D(self.position, p) < 0.1f)
        {
            e[SummonKeys.CantTarget] = false;
            e[HoldingControl] = false;
            // A player skill's cast runs the hero on the "Frame" clock while the "Game" clock waits for it: its own
            // phases hand the hero back to the game clock, and taking the frame clock now would stop them for good.
            if (self.GetComponent<IFrameClockHolder>() is not { HoldsFrameClock: true })
                e[UnitKeys.Time] = false;
            e[UnitKeys.MoveSpeed] = e[DefaultMoveSpeed];
            e[OldHolding] = e[Holding];
        }
    }

    /// <summary>
    /// Whether the unit's holding (the same holding unit as at the last step) stands elsewhere than it did then: a new
    /// map puts every holding on its own slot of that map, and a unit that does not walk by itself would stay behind.
    /// Never for a unit kept by a stand-in.
    /// </summary>
    private bool HoldingMoved(KVEntity e)
    {
        // A stand-in unit ("ChangeHoldingHandle") walks by itself and the unit keeps to it by the ordinary hold; only a
        // holding is moved at once by a new map. Counting a stand-in's walk would keep the unit on an untargetable walk
        // home for as long as the stand-in moves.
        int handle = HoldingHandle(e, F.ChangeHoldingHandle) != 0 ? 0 : HoldingHandle(e, F.ParentHandle);
        if (handle == 0)
        {
            _holdingHandle = 0;
            return false;
        }
        var at = world!.GetUnit(handle)!.position;
        bool moved = handle == _holdingHandle && Vector3.DistanceSquared(at, _holdingAt) > MovedDistance * MovedDistance;
        _holdingHandle = handle;
        _holdingAt = at;
        return moved;
    }

    /// <summary>The handle the entity holds under the key of <see cref="F"/> when it names a live unit other than this one; else 0.</summary>
    private int HoldingHandle(KVEntity e, int key)
    {
        if (!_keys.Has(e, key))
            return 0;
        int handle = _keys.Int(e, key);
        return world?.GetUnit(handle) is { HasEntity: true } holding && holding != unit ? handle : 0;
    }

    private static bool Has(KVEntity e, string key) => EntityRead.Has(e, key);
}
