using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// What the battle world asks of the attack rules, which sit above it: aiming a hit entry at a unit and resolving a
/// hit context in an attacker's name. <see cref="AttackRules.Current"/> is the game's.
/// </summary>
public interface IAttackRules
{
    /// <summary>Writes the target's "Handle" and "Position" into the entry.</summary>
    void SetTarget(KVEntity context, Unit target);

    /// <summary>Resolves the hit context in the unit's name.</summary>
    void Attack(Unit unit, KVEntity context);
}
