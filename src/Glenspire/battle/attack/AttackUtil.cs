using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.Attack;

/// <summary>
/// Hit contexts: aiming an entry at a unit, and resolving a hit context in an attacker's name. This form hits
/// at once: every entry of "Targets" whose unit is alive gets the hit event; shots at a bare position and the
/// damage rules come with the full attack cycle.
/// </summary>
public static class AttackUtil
{
    private const string DefaultShootEvent = "Hit";

    /// <summary>Writes the target's "Handle" and "Position" ("X", "Y", "Z") into the entry.</summary>
    public static void SetTarget(KVEntity context, Unit target)
    {
        context[UnitKeys.Handle] = target.entity[UnitKeys.Handle];
        var p = target.position;
        var position = context["Position"];
        position[UnitKeys.X] = p.X;
        position[UnitKeys.Y] = p.Y;
        position[UnitKeys.Z] = p.Z;
    }

    /// <summary>
    /// Completes the context from the attacker ("ATK" and "AttackerHandle" when not set) and raises the event of
    /// its "ShootEvent" (default "Hit") on the unit of every entry of "Targets", with that entry as "Target".
    /// A context without "Targets" hits nothing; an entry without a live unit is skipped.
    /// </summary>
    public static void Attack(Unit unit, KVEntity context)
    {
        var attacker = unit.entity;
        if (Utility.IsNullOrFalse(context["ATK"]))
            context["ATK"] = attacker["ATK"];
        if (Utility.IsNullOrFalse(context["AttackerHandle"]))
            context["AttackerHandle"] = attacker[UnitKeys.Handle];
        var shootEvent = context["ShootEvent"];
        string eventName = Utility.IsNullOrFalse(shootEvent) ? DefaultShootEvent : shootEvent.ToString();
        foreach (var entry in context["Targets"])
        {
            var target = unit.world?.GetUnit(entry[UnitKeys.Handle].GetInt());
            if (target is null || Utility.IsNullOrFalse(target.entity))
                continue;
            var hit = context.Clone();
            hit["Targets"] = false;
            hit["Target"] = entry;
            target.Event(eventName, hit);
        }
    }
}
