namespace Glenspire.Battle.World.Units;

/// <summary>The attack rules the battle world asks (see <see cref="IAttackRules"/>).</summary>
public static class AttackRules
{
    // The rules hold no state, so one instance serves every runtime.
    private static readonly Lazy<IAttackRules> Rules = new(BattleDefaults.Create<IAttackRules>);

    /// <summary>The game's attack rules.</summary>
    public static IAttackRules Current => Rules.Value;
}
