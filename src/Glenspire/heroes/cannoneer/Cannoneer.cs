using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Cannoneer;

/// <summary>
/// The Cannoneer never hits anything itself: it summons exactly one cannon at its start, stands 20 behind it (on the
/// line from its target through the cannon when it has one), keeps both turned over the cannon toward the target,
/// and hands every normal attack and active skill to the cannon. The cannon is looked up among its summons at every
/// step (a pooled unit may have lost or changed it); without a live cannon the Cannoneer does nothing.
/// </summary>
public sealed class Cannoneer : Attacker
{
    private const float Behind = 20;

    /// <summary>The live cannon among the Cannoneer's summons (the last listed), or null.</summary>
    public Unit? FindCannon()
    {
        if (unit is not { world: { } w } self)
            return null;
        Unit? cannon = null;
        foreach (var handle in EntityRead.Children(self.entity, "Summons"))
        {
            if (w.GetUnit(handle.GetInt()) is { HasEntity: true } summon)
                cannon = summon;
        }
        return cannon;
    }

    protected override void OnStart()
    {
        var self = unit!;
        var e = self.entity;
        e["SummonCountValue"] = 1;
        e["SummonType"] = "Cannon";
        self.Event("Summon", e);
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (FindCannon() is not { } cannon)
            return;
        var c = cannon.entity;
        EntityWrite.Copy(e, UnitKeys.Time, c);
        if (c["Holding"] != e["Holding"])
            c["Holding"] = e["Holding"];
        else if (!EntityRead.Has(c, "HoldingControl"))
            e["OldHolding"] = e["Holding"];
        else
            UpdateTargetPosition();
        EntityWrite.Copy(c, UnitKeys.ChangeHoldingHandle, e);
        if (!EntityRead.Has(KVGame.session["Stage"], "Start"))
        {
            UpdateTargetPosition();
            SetAction(KVVectorMath.Distance2DSq(self.position, self.dest) > 0.1f ? "MOVE" : "IDLE");
        }
        e["CantAttack"] = EntityRead.Child(cannon.PlayingNow, UnitKeys.PlayToEnd);
        base.OnUpdateBehavior();
    }

    /// <summary>The destination 20 behind the cannon: behind its facing without a target, else past it on the line from the target.</summary>
    protected override void UpdateTargetPosition()
    {
        var self = unit!;
        if (FindCannon() is not { } cannon)
            return;
        var at = cannon.position;
        if (target is not { } aim || EntityRead.Has(aim.entity, "CantTarget"))
        {
            self.dest = at - Behind * cannon.Transform.Forward;
        }
        else
        {
            var away = new Vector3(at.X - aim.position.X, 0, at.Z - aim.position.Z);
            var direction = away.Length() > 1e-5f ? Vector3.Normalize(away) : Vector3.Zero;
            var candidate = at + Behind * direction;
            if (Vector3.DistanceSquared(self.dest, candidate) > 25)
                self.dest = candidate;
        }
        if (KVVectorMath.Distance2D(self.position, self.dest) < 0.1f)
            UpdateDirection(cannon);
    }

    /// <summary>Both the Cannoneer and the cannon face from the Cannoneer toward the cannon.</summary>
    private void UpdateDirection(Unit cannon)
    {
        var d = cannon.position - unit!.position;
        d.Y = 0;
        if (d.LengthSquared() <= 1e-10f)
            return;
        unit.Transform.LookDirection(d);
        cannon.Transform.LookDirection(d);
    }

    protected override void OnAttack()
    {
        if (FindCannon() is not { } cannon)
            return;
        UpdateDirection(cannon);
        SetAction("ATTACK");
        cannon.target = target;
        var c = KVEntity.Empty;
        c["Action"] = "ATTACK";
        cannon.Event("OnAttack", c);
    }

    protected override void OnActiveAbility()
    {
        var self = unit!;
        var e = self.entity;
        if (FindCannon() is not { } cannon)
            return;
        UpdateDirection(cannon);
        if (EntityRead.Has(e, "ZeroRangeAttackATKRate"))
        {
            double loops = e["CannonCountValue"].GetDouble() - 1;
            e[UnitKeys.LoopCount] = loops;
            cannon.entity[UnitKeys.LoopCount] = loops;
        }
        self.Event("SkillChat", e["ActiveAbility"]);
        string action = e["ActiveAAction"].ToString().ToUpperInvariant();
        if (action.Length == 0)
            return;
        SetAction(action);
        cannon.target = target;
        var c = KVEntity.Empty;
        c["Action"] = action;
        cannon.Event("OnAttack", c);
    }

    /// <summary>The Cannoneer's relic skill plays nothing.</summary>
    protected override void OnActiveRelic()
    {
    }

    protected override void OnEnd()
    {
        base.OnEnd();
        entity[UnitKeys.ParentHandle] = false;
    }
}
