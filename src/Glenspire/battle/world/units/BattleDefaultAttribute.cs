namespace Glenspire.Battle.World.Units;

/// <summary>
/// Marks the one class of a layer above the unit core (the stat engine, the attack rules, the pooled effects) that
/// answers a unit-core interface (<see cref="IBattleStats"/>, <see cref="IAttackRules"/>, <see cref="IEffectMaker"/>)
/// while a game has installed nothing else, so the unit core reaches those layers without naming them.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class BattleDefaultAttribute : Attribute;
