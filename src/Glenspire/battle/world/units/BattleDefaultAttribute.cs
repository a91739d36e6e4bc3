namespace Glenspire.Battle.World.Units;

/// <summary>
/// Marks the one class of a layer above the battle world (the stat engine, the attack rules) that answers a world
/// interface (<see cref="IBattleStats"/>, <see cref="IAttackRules"/>) while a game has installed nothing else, so the
/// world reaches those layers without naming them.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class BattleDefaultAttribute : Attribute;
